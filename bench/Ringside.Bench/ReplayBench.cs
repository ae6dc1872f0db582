/*
 * Checks that recorded matches play back to the same outcome, and reports what recording and
 * playback cost. Run reads the options, makes a temporary replay folder and calls Match once per
 * level. Match lets a scripted player fight in one headless game, takes the finished replay from
 * it, then plays that replay in a second game and reads the verdict. A level that fails does not
 * stop the ones after it, but it makes the exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Ringside.Bench.Ladder;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Replay;
using Ringside.Game.Scenes;

namespace Ringside.Bench;

/// <summary>
/// Replays of whole matches: each level's real fight scene played from the walk-in through all its rounds to the end
/// screen by a scripted player, recorded, then played back headless in a game of its own. Prints each replay's size and
/// length and whether its playback matched, with the time each took.
/// </summary>
public static class ReplayBench
{
    public static int Run(string[] args)
    {
        var levels = Enumerable.Range(1, LevelTable.Count).ToArray();
        string policy = "blocker";
        int seed = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--levels": levels = args[i + 1].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--policy": policy = args[i + 1]; break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("replay bench options: --levels 1,5,9 --policy idle|masher|novice|blocker|ai --seed N");
                    return 2;
            }
        }
        // Each run records into a fresh folder of its own, which the finally block deletes even
        // when a match throws.
        var folder = Directory.CreateTempSubdirectory("ringside-replay-bench-").FullName;
        int failed = 0;
        try
        {
            Console.WriteLine($"replay bench: a whole match per level, the {policy} player, seed {seed}");
            foreach (int level in levels) failed += Match(folder, level, policy, seed) ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
        return failed == 0 ? 0 : 1;
    }

    static bool Match(string folder, int level, string policy, int seed)
    {
        // Started before the game is created, so the recording time includes the boot; the restart
        // below does the same for playback.
        var clock = Stopwatch.StartNew();
        Replay replay;
        using (var game = GameBoot.Headless(new GameOptions
        {
            Seed = seed,
            StartScene = FightScene.SceneName(level),
            ReplayFolder = folder,
            Autoplay = policy == "ai",
            Prefs = [new(StoredKeys.SelectedFighter.Name, (seed + level) % Roster.Count)],
        }))
        {
            var player = PlayerPolicy.Create(policy, seed);
            player.Attach(game.World);
            game.Host.Script(player);
            var replays = game.Services.Replays;
            // The wait ends when a finished match is available or the limit of 400 runs out;
            // running out counts as a failed level.
            if (!game.Host.RunUntil(() => replays.LastMatch != null, 400) || replays.LastMatch is not { } last)
            {
                Console.WriteLine($"Level {level}: no end screen within 400 s");
                return false;
            }
            replay = last;
        }
        var recorded = clock.Elapsed;
        int bytes = replay.ToBytes().Length;
        clock.Restart();
        // The replay goes through bytes and back, so playback also tests that nothing it needs is
        // lost in the saved form.
        using var playback = GameBoot.Headless(new GameOptions { Replay = Replay.FromBytes(replay.ToBytes()), QuitAfterReplay = true });
        var playing = playback.Services.Replays.Playing ?? throw new InvalidOperationException("The boot did not start the replay.");
        // Steps past the recorded frames and the hold, with 60 frames to spare, so that the
        // verdict is read after the end of the replay.
        playback.Host.Step(replay.Frames + ReplayPlayback.HoldFrames + 60);
        var s = replay.Summary;
        // Length is shown as minutes and seconds at 60 frames a second: 7530 frames give 2:05.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level {level}: {s.Result}, {replay.Frames} frames ({replay.Frames / 3600}:{replay.Frames / 60 % 60:00}), input {replay.Input.Length} bytes, "
            + $"{replay.Checkpoints.Count} checkpoints, file {bytes} bytes; recorded in {recorded.TotalSeconds:F1} s, played back in {clock.Elapsed.TotalSeconds:F1} s: {playing.Verdict}"));
        return playing.Verdict == ReplayVerdict.Matched;
    }
}
