using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Replay;

namespace Ringside.Game.Boot;

/// <summary>A game the boot has set up: its world and services; disposing it shuts the world down, which stops the ad worker and leaves the room service.</summary>
public class BootedGame : IDisposable
{
    internal BootedGame(World world, GameServices services, Task contentMade)
    {
        World = world;
        Services = services;
        ContentMade = contentMade;
    }

    public World World { get; }
    public GameServices Services { get; }

    /// <summary>
    /// The generated content the boot started making on other threads (the sounds, the fighters' controller), done once all of
    /// it is made or read from the cache; whatever times the machine waits for it, so the making does not slow what it times.
    /// </summary>
    public Task ContentMade { get; }

    /// <summary>Runs the quit handlers once and stops every service; a world that already shut down stays as it is.</summary>
    public void Dispose()
    {
        World.Shutdown();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A game in the headless host, stepped frame by frame by a test, a bench or a headless run.</summary>
public sealed class HeadlessGame : BootedGame
{
    internal HeadlessGame(HeadlessHost host, GameServices services, Task contentMade) : base(host.World, services, contentMade) => Host = host;

    public HeadlessHost Host { get; }

    /// <summary>Steps the replay the boot started to its end and past the end screen; true when it matched its recording.</summary>
    public bool PlayReplayToEnd()
    {
        var playback = Services.Replays.Playing ?? throw new InvalidOperationException("The boot started no replay.");
        Host.Step(playback.Replay.Frames + ReplayPlayback.HoldFrames + 60);
        return playback.Verdict == ReplayVerdict.Matched;
    }
}
