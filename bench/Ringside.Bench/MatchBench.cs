/*
 * Times whole self-played matches without picture or sound and prints how each figure spreads over
 * several rounds. Run reads the options and calls Round repeatedly in one process, handing it the
 * same Spread to add samples to. Round takes three timings in a fixed order: booting the game,
 * stepping until Ended sees the game-over interface, and stepping through the frames that remain.
 */
using System.Diagnostics;
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Fighter;
using Ringside.Game.Match;

namespace Ringside.Bench;

/// <summary>
/// Whole self-played headless matches, as the executable's --headless runs them (nothing drawn or heard): the boot, the match
/// from the entrance to the end screen, and the end screen after it, in wall and CPU time, over several rounds in one process.
/// </summary>
public static class MatchBench
{
    const float Frame = 1f / 60f;
    const double LongestMatch = 400.0;

    public static int Run(string[] args)
    {
        string scene = "Level 1";
        int rounds = 5;
        double seconds = 600.0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--scene": scene = value; break;
                case "--rounds": rounds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"match bench options: --scene NAME, --rounds N, --seconds S (not '{args[i]}')");
            }
        }
        var spread = new Spread();
        int errors = 0;
        for (int r = 0; r < rounds; r++) errors += Round(spread, scene, seconds, first: r == 0);
        Console.WriteLine($"match bench: \"{scene}\" self-played headless for {seconds:F0} s of game time, {rounds} rounds in one process");
        Console.WriteLine("  the first round also makes the generated content, which later rounds share; cpu counts every thread");
        spread.Print();
        if (errors > 0) Console.WriteLine($"errors logged: {errors}");
        return errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays the same amount of game time however soon the match ends, and returns the number of
    /// errors the game logged, which Run sums into its exit code.
    /// </summary>
    static int Round(Spread spread, string scene, double seconds, bool first)
    {
        var prefs = Path.Combine(Directory.CreateTempSubdirectory("ringside-match-bench-").FullName, "prefs.json");
        var (wall, cpu) = (Stopwatch.StartNew(), CpuClock.Milliseconds());
        using var game = GameBoot.Headless(new GameOptions
        {
            PreferencesPath = prefs, Autoplay = true, StartScene = scene, Unseen = true, Audio = new SilentAudioOutput(),
        });
        // The first boot gets labels of its own, so the cost of making content does not blur the
        // figures of the later boots.
        string boot = first ? "boot, content made" : "boot, content shared";
        spread.Add($"{boot} wall", "ms", wall.Elapsed.TotalMilliseconds);
        spread.Add($"{boot} cpu", "ms", CpuClock.Milliseconds() - cpu);

        (wall, cpu) = (Stopwatch.StartNew(), CpuClock.Milliseconds());
        // 600 s give 36000 frames. Frame is a float slightly above 1/60, so the quotient falls
        // just short and truncating it would lose a frame.
        int total = (int)Math.Round(seconds / Frame), played = 0;
        while (played < total && !Ended(game.World))
        {
            game.Host.Step();
            played++;
        }
        spread.Add("match game time", "s", played * Frame);
        spread.Add("match wall", "ms", wall.Elapsed.TotalMilliseconds);
        spread.Add("match cpu", "ms", CpuClock.Milliseconds() - cpu);
        // Game milliseconds over wall milliseconds: 120 s played in 4 s of wall time is a speed of
        // 30.
        spread.Add("match speed", "x real time", played * Frame * 1000.0 / wall.Elapsed.TotalMilliseconds);

        (wall, cpu) = (Stopwatch.StartNew(), CpuClock.Milliseconds());
        game.Host.Step(total - played);
        // A match that used up every frame leaves none to divide by, so these two samples are then
        // left out.
        if (total > played)
        {
            spread.Add("after the match wall", "us/frame", wall.Elapsed.TotalMilliseconds * 1000.0 / (total - played));
            spread.Add("after the match cpu", "us/frame", (CpuClock.Milliseconds() - cpu) * 1000.0 / (total - played));
        }
        return game.Host.Memory.Errors.Count();
    }

    /// <summary>The end screen of the match is up.</summary>
    static bool Ended(World world) =>
        world.Scene?.FindWithTag(HitReaction.DirectorTag)?.GetComponent<FKManage>() is { } director && director.Screen.GameOverUI.ActiveSelf;
}
