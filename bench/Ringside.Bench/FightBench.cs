using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Ringside.Desktop;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Scenes;

namespace Ringside.Bench;

/// <summary>The real "Level 1" in the window at 1280x720 without vsync, both fighters fighting by themselves: frame times, draw calls and allocations during a round.</summary>
public static class FightBench
{
    const string Scene = "Level 1";
    const float Frame = 1f / 60f;
    // The entrance (19 s) and the countdown (5 s) are over by then, so the round is on.
    const double RoundUnderWay = 25.0;
    const int WarmUpFrames = 60;
    const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        int quality = ApplicationServices.QualityNames.Length - 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--quality") quality = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else throw new ArgumentException($"fight bench options: --quality 0..5 (not '{args[i]}')");
        }
        var log = new Log();
        var prefs = Path.Combine(Directory.CreateTempSubdirectory("ringside-fight-bench-").FullName, "prefs.json");
        var host = new HeadlessHost(BuildList.Create(new SceneOptions(Autoplay: true)), prefs, log: log);
        var world = host.World;
        EngineLayers.Install(world);
        AdService.Install(world);
        world.Application.SetQualityLevel(quality);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        DesktopHost.OpenWindow(1280, 720, capped: false);
        var times = new double[MeasuredFrames];
        int drawCalls = 0, items = 0;
        long allocatedBefore = 0;
        try
        {
            using var presenter = new Presenter(world);
            host.Load(Scene);
            // The run-up is stepped without drawing: only the round is measured.
            while (world.Time.UnscaledTime < RoundUnderWay) world.Step(Frame);
            var clock = new Stopwatch();
            for (int frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
            {
                clock.Restart();
                world.Step(Frame);
                Raylib.BeginDrawing();
                presenter.Draw();
                Raylib.EndDrawing();
                if (frame == WarmUpFrames) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                if (frame < WarmUpFrames) continue;
                times[frame - WarmUpFrames] = clock.Elapsed.TotalMilliseconds;
                drawCalls = presenter.Renderer.DrawCalls;
                items = presenter.Painter.Items;
            }
            double allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)MeasuredFrames;
            Array.Sort(times);
            Console.WriteLine($"fight bench: \"{Scene}\", 1280x720, quality {quality} ({ApplicationServices.QualityNames[quality]}), {MeasuredFrames} frames from {RoundUnderWay + WarmUpFrames * Frame:F0} s, vsync off");
            Console.WriteLine($"  scene: {world.Scene!.All<MeshRenderer>().Count} meshes, {items} interface items, scene now \"{world.Scenes.CurrentName}\"");
            Console.WriteLine($"  frame time: median {times[times.Length / 2]:F2} ms, 95th percentile {times[(int)(times.Length * 0.95)]:F2} ms, worst {times[^1]:F2} ms");
            Console.WriteLine($"  3D draw calls per frame: {drawCalls}");
            Console.WriteLine($"  allocated per frame (engine step, renderer, interface): {allocated:F0} bytes");
        }
        finally
        {
            world.Shutdown();
            Raylib.CloseWindow();
        }
        return 0;
    }
}
