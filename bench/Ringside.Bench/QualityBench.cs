using System.Globalization;
using Ringside.Desktop;
using Ringside.Desktop.Rendering;
using Ringside.Engine;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Ringside.Bench;

/// <summary>The first start's quality measurement: the stand-in fight frame at every level, over interleaved rounds, and the level it would choose.</summary>
public static class QualityBench
{
    public static int Run(string[] args)
    {
        var (width, height) = (1280, 720);
        int rounds = 5;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--size") (width, height) = WindowFrames.ParseSize(args[i + 1]);
            else if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"quality bench options: --size WxH, --rounds N (not '{args[i]}')");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        DesktopHost.OpenWindow(width, height, capped: false);
        try
        {
            using var textures = new GpuTextures();
            using var renderer = new SceneRenderer(textures);
            var probe = new QualityProbe();
            var spread = new Spread();
            var chosen = new List<int>();
            // Going through all levels within each round spreads a slow spell of the machine over
            // the levels instead of charging it to one.
            for (int r = 0; r < rounds; r++)
            {
                for (int level = 0; level < ApplicationServices.QualityNames.Length; level++)
                    spread.Add($"level {level} ({ApplicationServices.QualityNames[level]}) stand-in median", "ms", probe.Measure(renderer, level, width, height));
                // The predictions below use the timings returned by this call, not the medians
                // measured above, so they match this round's pick.
                var (pick, ms) = probe.Choose(renderer, width, height);
                chosen.Add(pick);
                for (int level = 0; level < ApplicationServices.QualityNames.Length; level++)
                    spread.Add($"level {level} predicted fight p95", "ms", QualityProbe.PredictedFightMs(level, ms));
            }
            Console.WriteLine($"quality bench: the first start's stand-in fight frame at {width}x{height}, {rounds} rounds; the highest level whose predicted fight p95 is at most {QualityProbe.TargetMs:F0} ms is chosen");
            Console.WriteLine($"  renderer: {Desktop.Rendering.GlDirect.RendererName()} (software: {renderer.SoftwareRasteriser})");
            spread.Print();
            Console.WriteLine($"  chosen in each round: {string.Join(", ", chosen)}");
        }
        finally
        {
            // The using declarations end with the try block, so the renderer and then the textures
            // are disposed while the window is still open.
            Raylib.CloseWindow();
        }
        return 0;
    }
}
