/*
 * Records matches in a headless game and plays them back in a second one, comparing the two
 * through the replay's checkpoints. Record boots a game with a scripted player and runs it until
 * the replay service offers a LastMatch; PlayBack boots another game from that replay and steps it
 * past the end, leaving a verdict to read. Tests either play the replay untouched and expect
 * Matched, or alter it first and expect the frame of the first difference. Record also supplies
 * the match for the replay file tests. Recordings go to a temporary folder that belongs to one
 * test instance.
 */
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Replay;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Replay;

/// <summary>Recording a match headless and playing its replay back in a game of its own.</summary>
public sealed class ReplayTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("ringside-replays-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The last round of a match on <paramref name="scene"/>, played to its end screen by a scripted player; its replay.</summary>
    internal static Ringside.Game.Replay.Replay Record(string folder, string scene = "Level 2", int seed = 3, int fighter = 4)
    {
        using var game = GameBoot.Headless(new GameOptions
        {
            Seed = seed,
            StartScene = scene,
            ReplayFolder = folder,
            Prefs = [new(StoredKeys.SelectedFighter.Name, fighter), new(StoredKeys.Rounds.Name, 1), new(StoredKeys.Entrancenumber.Name, 1)],
        });
        // The script is seeded like the game, so the same arguments give the same presses as well
        // as the same random stream.
        game.Host.Script(ScriptedPlayer.Fighting(seed, 120));
        var replays = game.Services.Replays;
        // LastMatch stays null until a match has been recorded to its end, which makes it the
        // signal to stop; the limit turns a match that hangs into a failure.
        Assert.True(game.Host.RunUntil(() => replays.LastMatch != null, 120), "the match reached no end screen");
        return replays.LastMatch;
    }

    internal static ReplayPlayback PlayBack(Ringside.Game.Replay.Replay replay, out HeadlessGame game)
    {
        // The seed is unlike those the recordings use, so a match can come only from the random
        // state stored in the replay. The caller owns the game and must dispose it.
        game = GameBoot.Headless(new GameOptions { Seed = 999, Replay = replay, QuitAfterReplay = true });
        var playback = game.Services.Replays.Playing;
        // Runs beyond the recorded frames and the hold after them, with ten frames to spare, so
        // that the verdict and the quit request have both happened before anyone looks.
        game.Host.Step(replay.Frames + ReplayPlayback.HoldFrames + 10);
        return playback;
    }

    [Fact]
    public void A_match_started_from_the_menus_partway_through_a_run_plays_back_from_a_fresh_start()
    {
        Ringside.Game.Replay.Replay replay;
        using (var game = GameBoot.Headless(new GameOptions { Seed = 11, StartScene = "Main Menu", ReplayFolder = folder }))
        {
            // Time has run, the random stream has moved and the menu's ads are on their way when the level is chosen.
            game.Host.Script(ScriptedPlayer.Fighting(11, 200)).Run(7.3);
            game.World.Random.NextUInt();
            game.World.Prefs.SetInt(StoredKeys.SelectedFighter.Name, 6);
            game.World.Prefs.SetInt(StoredKeys.Rounds.Name, 1);
            game.World.Prefs.SetInt(StoredKeys.Entrancenumber.Name, 1);
            // The load is queued for the main thread, so the level starts from inside the running
            // game and not between two steps of the test.
            game.World.MainThread.Post(() => game.World.Scenes.Load("Level 5"));
            var replays = game.Services.Replays;
            Assert.True(game.Host.RunUntil(() => replays.LastMatch != null, 150), "the match reached no end screen");
            replay = replays.LastMatch;
        }
        Assert.Equal("Level 5", replay.Summary.Scene);
        // Going through bytes leaves the playback only what a file would hold, with no object
        // shared with the game that recorded it.
        var playback = PlayBack(Ringside.Game.Replay.Replay.FromBytes(replay.ToBytes()), out var fresh);
        using (fresh) Assert.Equal(ReplayVerdict.Matched, playback.Verdict);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(7, 480)]
    public void A_checkpoint_that_differs_is_reported_with_its_frame(int checkpoint, int frame)
    {
        var replay = Record(folder);
        // Flipping the lowest bit spoils one checksum and leaves the match itself alone.
        // Checkpoint i belongs to frame (i + 1) * 60, so index 0 is frame 60 and index 7 is frame
        // 480.
        replay.Checkpoints[checkpoint] ^= 1;
        var playback = PlayBack(replay, out var game);
        using (game)
        {
            Assert.Equal(ReplayVerdict.Differed, playback.Verdict);
            Assert.Equal(frame, playback.DifferedAt);
            Assert.Contains(game.Host.LogLines, l => l.Contains($"The replay differs from its recording at frame {frame}"));
        }
    }

    [Fact]
    public void A_replay_that_starts_from_another_random_stream_differs_by_its_first_checkpoint()
    {
        var replay = Record(folder);
        var changed = Ringside.Game.Replay.Replay.FromBytes(replay.ToBytes());
        // Each value is carried over by hand and only S0 is moved. A property added to Replay
        // needs copying here too, or the test would differ for a second reason.
        var tampered = new Ringside.Game.Replay.Replay
        {
            Summary = changed.Summary, Seed = changed.Seed, Random = changed.Random with { S0 = changed.Random.S0 + 1 }, Clock = changed.Clock,
            FrameTime = changed.FrameTime, Settings = changed.Settings, Prefs = changed.Prefs, Bindings = changed.Bindings,
            StartInput = changed.StartInput, Input = changed.Input, Checkpoints = changed.Checkpoints, FinalChecksum = changed.FinalChecksum,
        };
        var playback = PlayBack(tampered, out var game);
        using (game) Assert.Equal(Ringside.Game.Replay.Replay.CheckpointFrames, playback.DifferedAt);
    }

    [Fact]
    public void Recording_a_match_and_checking_its_checkpoints_cost_no_garbage_per_frame()
    {
        using var game = GameBoot.Headless(new GameOptions
        {
            Seed = 2, StartScene = "Level 3", ReplayFolder = folder,
            Prefs = [new(StoredKeys.Rounds.Name, 1), new(StoredKeys.Entrancenumber.Name, 1)],
        });
        game.Host.Script(ScriptedPlayer.Fighting(2, 60)).Run(12);
        // Guards the measurement: without a recording under way, the frames below would prove
        // nothing about its cost.
        Assert.True(game.Services.Replays.Recording);
        long spent = FrameGarbage.Steady(120, () => game.Host.Step());
        // 1024 bytes over 120 frames is under 9 a frame, less than the smallest object on a 64-bit
        // runtime, so a single allocation in each frame would already fail. A rare stray one still
        // passes.
        Assert.True(spent < 1024, $"{spent} bytes over 120 frames");
    }

    [Fact]
    public void A_recorded_match_played_back_headless_reaches_the_same_end()
    {
        var replay = Record(folder);
        // The folder is new for this test, so exactly one file means that the match was saved
        // once.
        var file = Assert.Single(Directory.GetFiles(folder, "*.replay"));
        var loaded = Ringside.Game.Replay.Replay.Load(file);
        Assert.Equal(replay.Frames, loaded.Frames);
        Assert.Equal(replay.FinalChecksum, loaded.FinalChecksum);

        var playback = PlayBack(loaded, out var game);
        using (game)
        {
            Assert.Equal(ReplayVerdict.Matched, playback.Verdict);
            Assert.Null(playback.DifferedAt);
            Assert.Contains(game.Host.LogLines, l => l.Contains("The replay matched its recording"));
            Assert.True(game.World.Application.QuitRequested);
        }
    }
}
