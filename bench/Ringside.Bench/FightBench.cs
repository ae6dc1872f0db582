using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Ringside.Desktop;
using Ringside.Engine;
using Ringside.Game.Boot;

namespace Ringside.Bench;

/// <summary>The real "Level 1" in the window at 1280x720 without vsync, both fighters fighting by themselves: frame times, draw calls and allocations during a round.</summary>
public static class FightBench
{
    const string Scene = "Level 1";
    const float Frame = 1f / 60f;
    // The entrance (19 s) and the countdown (5 s) are over by then, so the round is on.
    const double RoundUnderWay = 25.0;

    public static int Run(string[] args)
    {
        int quality = ApplicationServices.QualityNames.Length - 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--quality") quality = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else throw new ArgumentException($"fight bench options: --quality 0..5 (not '{args[i]}')");
        }
        var prefs = Path.Combine(Directory.CreateTempSubdirectory("ringside-fight-bench-").FullName, "prefs.json");
        var game = GameBoot.Create(new GameOptions { PreferencesPath = prefs, Autoplay = true, LoadStartScene = false });
        var world = game.World;
        world.Application.SetQualityLevel(quality);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        DesktopHost.OpenWindow(1280, 720, capped: false);
        try
        {
            using var presenter = new Presenter(world);
            world.Scenes.Load(Scene);
            // The run-up is stepped without drawing: only the round is measured.
            while (world.Time.UnscaledTime < RoundUnderWay) world.Step(Frame);
            var frames = WindowFrames.Measure(world, presenter, Frame);
            Console.WriteLine($"fight bench: \"{Scene}\", 1280x720, quality {quality} ({ApplicationServices.QualityNames[quality]}), {WindowFrames.Measured} frames from {RoundUnderWay + WindowFrames.WarmUp * Frame:F0} s, vsync off");
            Console.WriteLine($"  scene: {world.Scene!.All<MeshRenderer>().Count} meshes, {frames.Items} interface items, scene now \"{world.Scenes.CurrentName}\"");
            frames.Print();
        }
        finally
        {
            game.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }
}
