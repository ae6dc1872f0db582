using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Replay;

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
        game.Host.Script(ScriptedPlayer.Fighting(seed, 120));
        var replays = game.Services.Replays;
        Assert.True(game.Host.RunUntil(() => replays.LastMatch != null, 120), "the match reached no end screen");
        return replays.LastMatch;
    }

    internal static ReplayPlayback PlayBack(Ringside.Game.Replay.Replay replay, out HeadlessGame game)
    {
        game = GameBoot.Headless(new GameOptions { Seed = 999, Replay = replay, QuitAfterReplay = true });
        var playback = game.Services.Replays.Playing;
        game.Host.Step(replay.Frames + ReplayPlayback.HoldFrames + 10);
        return playback;
    }

    [Fact]
    public void A_recorded_match_played_back_headless_reaches_the_same_end()
    {
        var replay = Record(folder);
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
