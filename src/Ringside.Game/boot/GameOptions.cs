using Ringside.Engine;
using Ringside.Net;
using Ringside.Net.Transport;

namespace Ringside.Game.Boot;

/// <summary>How one run of the game is set up: what the command line asks for, and what tests and benches put in place of the real thing.</summary>
public sealed record GameOptions
{
    /// <summary>The preferences file; the settings, ads and bindings files sit beside it. None keeps everything in memory.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Where content made from code (the fighters' bodies) is kept between runs; none makes it afresh at every start.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Seed of the game's random numbers; with the same seed and input a run plays out the same.</summary>
    public int Seed { get; init; }

    /// <summary>The log to write to; a fresh one when not given.</summary>
    public Log? Log { get; init; }

    /// <summary>Fight scenes use the on-screen joystick and buttons.</summary>
    public bool Touch { get; init; }

    /// <summary>The player's fighter fights by itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Scenes to run in place of the game's build list, for a test or a bench with a scene of its own.</summary>
    public IReadOnlyList<SceneEntry>? Scenes { get; init; }

    /// <summary>The scene to start with, by name or alias; the first of the build list when not given.</summary>
    public string? StartScene { get; init; }

    /// <summary>False leaves loading the first scene to the caller.</summary>
    public bool LoadStartScene { get; init; } = true;

    /// <summary>Integer preferences set before the first scene loads.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Prefs { get; init; } = [];

    /// <summary>The window size for this run, over the settings' one.</summary>
    public WindowSize? Window { get; init; }

    /// <summary>Full screen (true) or windowed (false) for this run, over the settings; none keeps the settings' choice.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>Where the sound goes; none plays silently.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>The room server as host:port, over the settings' one.</summary>
    public string? ServerAddress { get; init; }

    /// <summary>Also host the room server in this process, on the server address.</summary>
    public bool Serve { get; init; }

    /// <summary>Settings of the room clients (a bench turns on transport statistics).</summary>
    public RoomClientOptions? RoomClient { get; init; }

    /// <summary>What the room clients and the hosted server talk over: UDP unless a test gives an in-memory network.</summary>
    public INetwork? Network { get; init; }

    /// <summary>How long each ad load, the initialisation and the inspector take, on the ad service's clock.</summary>
    public TimeSpan? AdDelay { get; init; }

    /// <summary>The ad service's clock; by default it follows the frames.</summary>
    public TimeProvider? AdClock { get; init; }

    /// <summary>Nothing is drawn: a headless run skips the poses of figures that are only looked at and the video pictures, and plays out the same.</summary>
    public bool Unseen { get; init; }

    /// <summary>Where finished matches are kept as replays; none keeps no replays (tests and benches).</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>A replay to play at start, in place of the start scene.</summary>
    public Replay.Replay? Replay { get; init; }

    /// <summary>The game ends once <see cref="Replay"/> has played; otherwise it goes on to the main menu.</summary>
    public bool QuitAfterReplay { get; init; }

    /// <summary>Frame time of a headless run.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
}
