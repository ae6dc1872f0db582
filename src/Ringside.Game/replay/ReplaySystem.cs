using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Scenes;

namespace Ringside.Game.Replay;

/// <summary>
/// Records every offline match from the load of its fight scene to its end screen, into the replay library, and plays
/// a replay back: the match's start put back in place, then the recorded devices frame by frame, each checkpoint's
/// checksum compared with the recording's.
/// </summary>
/// <remarks>
/// A match starts at the end of the frame that loaded its scene: the clock, the random stream and the devices are taken
/// there, and the devices then start afresh (whatever is held stays taken from the game until let go), so nothing before
/// the match reaches into it. The rounds' reloads of the same scene belong to the match.
/// </remarks>
public sealed class ReplaySystem : WorldSystem, IDisposable
{
    readonly World world;
    readonly StateChecksum checksum = new();
    MatchRecording? recording;
    PlaySettings? lastBuiltWith;
    readonly Func<Vector2, Vector2> toLayout;

    internal ReplaySystem(World world, ReplayLibrary? library)
    {
        this.world = world;
        Library = library;
        toLayout = ToLayout;
    }

    /// <summary>Where replays are kept; none keeps no replays (tests, benches, checks).</summary>
    public ReplayLibrary? Library { get; }

    /// <summary>The match that ended last, until the next one starts: the end screen's SAVE REPLAY keeps it.</summary>
    public Replay? LastMatch { get; private set; }

    /// <summary>The replay playing now, or null.</summary>
    public ReplayPlayback? Playing { get; private set; }

    public bool Recording => recording != null;

    public static ReplaySystem Of(World world) => GameServices.Of(world).Replays;

    /// <summary>The settings a fight or practice scene is built with: the recorded ones while a replay plays, else the player's and the command line's.</summary>
    public PlaySettings InForce(SceneOptions options)
    {
        var settings = GameServices.Of(world).Settings;
        lastBuiltWith = Playing?.Replay.Settings ?? new PlaySettings(settings.Difficulty, options.Touch || settings.TouchControls, options.Autoplay);
        return lastBuiltWith;
    }

    /// <summary>Plays <paramref name="replay"/> from the start of its match; <paramref name="quitWhenDone"/> ends the game after it, else it returns to the main menu.</summary>
    public ReplayPlayback Play(Replay replay, bool quitWhenDone)
    {
        Playing?.Stop();
        DropRecording();
        Playing = new ReplayPlayback(world, replay, quitWhenDone, () => Playing = null);
        return Playing;
    }

    /// <summary>Keeps the last match under a name; the path, or null when there is none or it could not be written.</summary>
    public string? SaveLastMatch() => LastMatch != null ? Library?.Save(LastMatch) : null;

    public override void SceneUnloading(World world, Scene scene) => Playing?.BeforeBuild();

    public override void SceneLoaded(World world, Scene scene)
    {
        if (Playing != null)
        {
            Playing.SceneLoaded(scene);
            return;
        }
        var director = OfflineMatch(scene);
        if (director == null || Library == null) DropRecording();
        else if (recording == null || recording.Scene != scene.Name) Start(scene, director);
        else recording.NextRound(director);
    }

    void Start(Scene scene, FKManage director)
    {
        LastMatch = null;
        var input = world.Input;
        var start = new InputState();
        InputTrack.CopyInLayout(input.Devices, start, ToLayout);
        input.Rebase(input.Devices);
        recording = new MatchRecording(new Replay
        {
            Seed = world.Random.Seed,
            Random = world.Random.State,
            Clock = world.Time.State,
            Settings = lastBuiltWith ?? InForce(SceneOptions.Default),
            Prefs = [.. MatchKeys.Where(k => k.Has(world.Prefs)).Select(k => (k.Name, k.Read(world.Prefs)))],
            Bindings = BindingsImage.Of(input.Bindings),
            StartInput = start,
        }, scene.Name, director);
    }

    /// <summary>The keys a match reads: all but the sound switch, which changes nothing in play.</summary>
    internal static readonly IReadOnlyList<StoredKey> MatchKeys = [.. StoredKeys.All.Where(k => k != StoredKeys.Sound)];

    public override void BeginFrame(World world, Scene scene)
    {
        if (recording == null) return;
        recording.Frame(world.Input.Devices, toLayout);
    }

    public override void EndFrame(World world, Scene scene, float dt)
    {
        if (Playing != null)
        {
            Playing.EndFrame(checksum);
            return;
        }
        if (recording == null) return;
        if (recording.Checkpoint) recording.Replay.Checkpoints.Add((uint)checksum.Of(world));
        if (!recording.Director.Screen.Showing) return;
        LastMatch = recording.Finish(checksum.Of(world));
        DropRecording();
        Library?.AddRecent(LastMatch);
    }

    public override void Shutdown(World world) => Dispose();

    /// <summary>Lets go of a recording still under way; the world is shutting down.</summary>
    public void Dispose() => DropRecording();

    void DropRecording()
    {
        recording?.Dispose();
        recording = null;
    }

    Vector2 ToLayout(Vector2 p) => world.GetSystem<UISystem>() is { } ui ? ui.ScreenToReference(p) : p;

    /// <summary>The director of an offline fight in <paramref name="scene"/>, or null.</summary>
    static FKManage? OfflineMatch(Scene scene)
    {
        var directors = scene.All<FKManage>();
        return directors.Count == 1 && directors[0].gamestate == FKManage.StateType.Fight && !directors[0].OnlineReward ? directors[0] : null;
    }
}

/// <summary>A match being recorded: its replay so far and the writer of its input.</summary>
sealed class MatchRecording(Replay replay, string scene, FKManage director) : IDisposable
{
    // Room for a long match's input from the start, so recording never grows it frame by frame.
    readonly MemoryStream input = new(32 << 10);
    readonly InputState last = new();
    readonly InputState sample = new();
    BinaryWriter? writer;
    int frame;
    int lastChange;

    public Replay Replay { get; } = replay;
    public string Scene { get; } = scene;
    public FKManage Director { get; private set; } = director;

    public bool Checkpoint => frame > 0 && frame % Replay.CheckpointFrames == 0;

    public void NextRound(FKManage director) => Director = director;

    public void Frame(InputState devices, Func<Vector2, Vector2> toLayout)
    {
        if (writer == null)
        {
            last.CopyFrom(Replay.StartInput);
            writer = new BinaryWriter(input);
        }
        frame++;
        InputTrack.CopyInLayout(devices, sample, toLayout);
        if (!InputTrack.WriteChanges(writer, last, sample, frame - lastChange)) return;
        lastChange = frame;
        last.CopyFrom(sample);
    }

    public void Dispose()
    {
        writer?.Dispose();
        input.Dispose();
    }

    public Replay Finish(ulong finalChecksum)
    {
        writer?.Flush();
        var d = Director;
        Roster.TryGetBannerName(d.Lineup.SelectedFighter, out var player);
        Replay.Summary = new ReplaySummary(Scene, player ?? "?", d.Names.Player2Name, $"{d.Screen.ResultText.Content} {d.Screen.MethodText.Content}", frame, DateTime.UtcNow);
        Replay.Input = input.ToArray();
        Replay.FinalChecksum = finalChecksum;
        return Replay;
    }
}
