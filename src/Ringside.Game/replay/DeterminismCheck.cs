using System.Diagnostics;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Scenes;

namespace Ringside.Game.Replay;

/// <summary>One run to play twice: a scene, a seed, the stored keys it starts with, a scripted player and a length.</summary>
public sealed record DeterminismScenario(string Scene, int Seed, int Frames, IReadOnlyList<KeyValuePair<string, int>> Prefs, Func<IInputSource> Player);

/// <summary>How two plays of a scenario compared: the first frame and field that differ, or none.</summary>
public sealed record DeterminismReport(string Scene, int Frames, int? Frame, string? Field, TimeSpan Took)
{
    public bool Same => Frame == null;

    public override string ToString() => Same
        ? $"{Scene}: {Frames} frames, the same every frame ({Took.TotalSeconds:F1} s)"
        : $"{Scene}: differs at frame {Frame}: {Field}";
}

/// <summary>
/// Plays a scenario twice side by side, from the same seed and the same input, and compares the whole match state after
/// every frame. Anything that leaks into play from outside the seed and the input (the wall clock, the order of a hash,
/// a value never set, another thread) shows up as the first frame and field where the two part.
/// </summary>
public static class DeterminismCheck
{
    /// <summary>Seconds each scene of the standard check plays: a one-round match from the walk-in to past its end screen.</summary>
    public const double StandardSeconds = 100;

    /// <summary>
    /// A short match of every level (one round, with its walk-in, countdown and end), a different fighter each, and the
    /// practice arena with its training tools in use.
    /// </summary>
    public static IReadOnlyList<DeterminismScenario> Standard(double seconds = StandardSeconds, int seed = 7)
    {
        int frames = (int)Math.Round(seconds * 60);
        var list = new List<DeterminismScenario>();
        foreach (var level in LevelTable.Levels)
            list.Add(new(level.SceneName, seed + level.Number, frames,
                [new(StoredKeys.SelectedFighter.Name, level.Number % Roster.Count), new(StoredKeys.Rounds.Name, 1)],
                () => ScriptedPlayer.Fighting(seed + level.Number, seconds)));
        list.Add(new(PracticeArena.Name, seed, frames, [new(StoredKeys.SelectedPlayer.Name, 3)], () => ScriptedPlayer.Training(seed, seconds)));
        return list;
    }

    /// <summary>
    /// Plays the standard scenarios (or the one of <paramref name="scene"/>) twice each, <paramref name="seconds"/> long with
    /// <paramref name="seed"/>, and writes how each compared; 1 when any differed.
    /// </summary>
    public static int PlayAll(double seconds, int seed, string? scene, TextWriter output)
    {
        var scenarios = Standard(seconds, seed);
        if (scene != null)
        {
            scenarios = [.. scenarios.Where(s => s.Scene.Equals(scene, StringComparison.OrdinalIgnoreCase))];
            if (scenarios.Count == 0) throw new BootException($"--check-determinism: no check plays '{scene}' (levels 'Level 1'..'Level 9' and 'Practice Arena')");
        }
        var clock = Stopwatch.StartNew();
        int differing = 0;
        foreach (var scenario in scenarios)
        {
            var report = Run(scenario);
            output.WriteLine(report);
            if (!report.Same) differing++;
        }
        output.WriteLine($"determinism check: {scenarios.Count - differing} of {scenarios.Count} scenes the same in {clock.Elapsed.TotalSeconds:F1} s");
        return differing == 0 ? 0 : 1;
    }

    /// <summary>Plays <paramref name="scenario"/> twice; <paramref name="disturb"/> may change the second play after a frame, as a test does to see the check catch it.</summary>
    public static DeterminismReport Run(DeterminismScenario scenario, Action<World, int>? disturb = null)
    {
        var clock = Stopwatch.StartNew();
        using var first = Start(scenario);
        using var second = Start(scenario);
        var a = new StateFieldList();
        var b = new StateFieldList();
        for (int frame = 1; frame <= scenario.Frames; frame++)
        {
            first.Host.Step();
            second.Host.Step();
            disturb?.Invoke(second.World, frame);
            if (a.Of(first.World).FirstDifference(b.Of(second.World)) is { } field)
                return new(scenario.Scene, scenario.Frames, frame, field, clock.Elapsed);
        }
        return new(scenario.Scene, scenario.Frames, null, null, clock.Elapsed);
    }

    static HeadlessGame Start(DeterminismScenario s)
    {
        var game = GameBoot.Headless(new GameOptions { Seed = s.Seed, StartScene = s.Scene, Prefs = s.Prefs });
        game.Host.Script(s.Player());
        return game;
    }
}
