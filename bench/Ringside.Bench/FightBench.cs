/*
 * Plays fresh self-fought matches in a real window and records frame times for two stretches of
 * each, the fight and the moments after a knock-out. Run reads the options, opens one window for
 * all rounds and gathers their figures in a shared Spread, which prints them at the end. Each
 * round boots its own game, steps undrawn to the fight, measures, steps undrawn to the knock-out
 * and measures again. A match without a knock-out in time contributes only the first stretch.
 */
using System.Globalization;
using Ringside.Desktop;
using Ringside.Desktop.Rendering;
using Ringside.Engine;
using Ringside.Game.Boot;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Ringside.Bench;

/// <summary>
/// The real "Level 1" in the window without vsync, both fighters fighting by themselves: frame times of the round under way
/// and of the stretch after the knock-out (a limp body on the floor), over several rounds of fresh matches.
/// </summary>
public static class FightBench
{
    const string Scene = "Level 1";
    const float Frame = 1f / 60f;
    // The entrance (19 s) and the countdown (5 s) are over by then, so the round is on.
    const double RoundUnderWay = 25.0;
    /// <summary>
    /// Limit on the match's unscaled time, so that a fight nobody wins can't keep a round going
    /// forever.
    /// </summary>
    const double LongestMatch = 400.0;

    public static int Run(string[] args)
    {
        // The default quality is the last index of the names, so it follows the list if levels are
        // added.
        int quality = ApplicationServices.QualityNames.Length - 1, rounds = 3, frames = 300;
        var (width, height) = (1280, 720);
        string? screenshot = null;
        var smoothing = EdgeSmoothing.Auto;
        // Options come as name and value pairs, hence the step of two. An unknown name or an
        // unreadable number throws before the window opens.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--quality": quality = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--size": (width, height) = WindowFrames.ParseSize(value); break;
                case "--rounds": rounds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = value; break;
                case "--edge-smoothing": smoothing = Enum.Parse<EdgeSmoothing>(value, ignoreCase: true); break;
                default: throw new ArgumentException($"fight bench options: --quality 0..5, --size WxH, --rounds N, --frames N, --screenshot PATH, --edge-smoothing auto|on|off (not '{args[i]}')");
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        DesktopHost.OpenWindow(width, height, capped: false);
        var spread = new Spread();
        int drawCalls = 0, knockOuts = 0;
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                // Only the first round gets the path, so later rounds don't take the picture
                // again.
                var (calls, knockedOut) = Round(spread, quality, smoothing, frames, r == 0 ? screenshot : null);
                // Overwritten each time: the report shows the draw calls of the last round, not an
                // average.
                drawCalls = calls;
                if (knockedOut) knockOuts++;
            }
        }
        finally
        {
            // Runs even when a round throws. By then the round has already disposed its presenter
            // and game, which happens while the window is still open.
            Raylib.CloseWindow();
        }
        Console.WriteLine($"fight bench: \"{Scene}\", {width}x{height}, quality {quality} ({ApplicationServices.QualityNames[quality]}), edge smoothing {smoothing}, vsync off, {rounds} rounds of fresh matches");
        // The printed start adds the warm-up frames to the 25 s run-up, since the first measured
        // frame comes after both.
        Console.WriteLine($"  each round: {frames} frames of the fight from {RoundUnderWay + WindowFrames.WarmUp * Frame:F0} s, then {frames} right after the knock-out ({knockOuts} of {rounds} rounds had one)");
        Console.WriteLine($"  3D draw calls per frame: {drawCalls}; times per frame, cpu counts every thread (the software rasteriser's too)");
        spread.Print();
        return 0;
    }

    static (int DrawCalls, bool KnockedOut) Round(Spread spread, int quality, EdgeSmoothing smoothing, int frames, string? screenshot)
    {
        // A new directory for each round, so no preferences carry over from an earlier match or
        // from the player's own settings.
        var prefs = Path.Combine(Directory.CreateTempSubdirectory("ringside-fight-bench-").FullName, "prefs.json");
        // The start scene is held back so that quality and smoothing are set before the level is
        // loaded below.
        using var game = GameBoot.Create(new GameOptions { PreferencesPath = prefs, Autoplay = true, LoadStartScene = false, Audio = new SilentAudioOutput() });
        var world = game.World;
        world.Application.SetQualityLevel(quality);
        using var presenter = new Presenter(world);
        presenter.Renderer.Smoothing = smoothing;
        world.Scenes.Load(Scene);
        // The run-up is stepped without drawing: only the round and the knock-out are measured.
        while (world.Time.UnscaledTime < RoundUnderWay) world.Step(Frame);
        // The same label in every round makes the Spread collect one value per round for each
        // figure.
        spread.Add("fight", WindowFrames.Measure(world, presenter, Frame, frames));
        // Taken after the measurement, so drawing and saving the picture stay out of the fight's
        // times.
        if (screenshot != null) WindowFrames.Screenshot(world, presenter, Frame, screenshot);
        while (!KnockedOut(world) && world.Time.UnscaledTime < LongestMatch) world.Step(Frame);
        // The loop above ends on a knock-out or on the time limit; this second test tells which.
        if (!KnockedOut(world)) return (presenter.Renderer.DrawCalls, false);
        spread.Add("knock-out", WindowFrames.Measure(world, presenter, Frame, frames));
        return (presenter.Renderer.DrawCalls, true);
    }

    /// <summary>
    /// Needs a loaded scene. Disabled puppets are ignored, so one that is switched off doesn't
    /// count as a knock-out.
    /// </summary>
    static bool KnockedOut(World world) => world.Scene!.All<RagdollPuppet>().Any(p => p.IsActiveAndEnabled && p.Phase == PuppetPhase.Dead);
}
