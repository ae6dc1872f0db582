using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Frontend;

namespace Ringside.Game.Replay;

/// <summary>How a replay compared with its recording once it had played.</summary>
public enum ReplayVerdict { Playing, Matched, Differed, Stopped }

/// <summary>
/// One replay playing: the stored keys, bindings and settings of its recording in force (the player's own kept aside and
/// untouched), its match started in the state it was recorded in, its devices fed frame by frame in place of the real
/// ones, and every checkpoint's checksum compared. Escape on the real devices stops it.
/// </summary>
public sealed class ReplayPlayback : IInputSource, IDisposable
{
    /// <summary>Frames the end screen stays up after the last recorded frame, before the game moves on.</summary>
    public const int HoldFrames = 120;

    readonly World world;
    readonly bool quitWhenDone;
    readonly Action ended;
    readonly InputState held = new();
    // What the game sees once the replay is over and the end screen holds: nothing pressed.
    readonly InputState nothing = new();
    readonly InputState real = new();
    readonly IInputSource devices;
    readonly InputBindings playerBindings;
    readonly Func<Vector2, Vector2>? playerLayout;
    readonly BinaryReader input;
    bool prefsInPlace;
    bool started;
    int frame;
    int nextChange;
    int checkpoint;
    int heldFor;
    bool escapeBefore = true;

    internal ReplayPlayback(World world, Replay replay, bool quitWhenDone, Action ended)
    {
        this.world = world;
        this.quitWhenDone = quitWhenDone;
        this.ended = ended;
        Replay = replay;
        input = new BinaryReader(new MemoryStream(replay.Input));
        devices = world.Input.Source;
        playerBindings = world.Input.Bindings;
        var ui = world.GetSystem<UISystem>();
        playerLayout = ui?.ScreenToReference;
        // The recorded pointer is in the layout already.
        if (ui != null) ui.ScreenToReference = static p => p;
        world.Prefs.BeginScratch();
        world.Input.Bindings = replay.Bindings.ToBindings();
        if (world.Scene == null) BeforeBuild();
        // Loaded inside a frame, as a match's scene always is, so the frame's end counts the same as in the recording.
        world.MainThread.Post(() => world.Scenes.Load(replay.Summary.Scene));
    }

    public Replay Replay { get; }
    public ReplayVerdict Verdict { get; private set; } = ReplayVerdict.Playing;

    /// <summary>The first frame whose checkpoint differed from the recording's, if any.</summary>
    public int? DifferedAt { get; private set; }

    /// <summary>Frames played so far.</summary>
    public int Frame => frame;

    /// <summary>The recording's stored keys, in place before the scene is built (the player's are back once the replay ends).</summary>
    internal void BeforeBuild()
    {
        if (prefsInPlace) return;
        prefsInPlace = true;
        foreach (var key in ReplaySystem.MatchKeys) key.Delete(world.Prefs);
        foreach (var (name, value) in Replay.Prefs) world.Prefs.SetInt(name, value);
    }

    internal void SceneLoaded(Scene scene)
    {
        if (started || scene.Name != Replay.Summary.Scene) return;
        started = true;
        world.Time.State = Replay.Clock;
        world.Random.State = Replay.Random;
        world.Input.Rebase(Replay.StartInput);
        held.CopyFrom(Replay.StartInput);
        nextChange = NextChange();
        world.Input.Source = this;
        world.Log.Info($"Playing the replay of {Replay.Summary.Title} ({Replay.Summary.Line})");
    }

    public void Sample(InputState state, double realTime)
    {
        devices.Sample(real, realTime);
        bool escape = real.Keys[(int)Key.Escape];
        if (escape && !escapeBefore && started && Verdict == ReplayVerdict.Playing) Finish(ReplayVerdict.Stopped);
        escapeBefore = escape;
        if (started && Verdict == ReplayVerdict.Playing)
        {
            frame++;
            while (nextChange == frame)
            {
                InputTrack.ReadChanges(input, held);
                nextChange = NextChange();
            }
        }
        state.CopyFrom(Verdict == ReplayVerdict.Playing ? held : nothing);
    }

    // The frame the next record applies to: each record starts with its distance from the one before.
    int NextChange()
    {
        if (input.BaseStream.Position >= input.BaseStream.Length) return -1;
        long at = input.BaseStream.Position;
        int gap = input.Read7BitEncodedInt();
        input.BaseStream.Position = at;
        return frame + gap;
    }

    internal void EndFrame(StateChecksum checksum)
    {
        if (!started) return;
        if (Verdict != ReplayVerdict.Playing)
        {
            if (++heldFor >= HoldFrames) End();
            return;
        }
        if (frame > 0 && frame % Replay.CheckpointFrames == 0 && checkpoint < Replay.Checkpoints.Count)
        {
            if ((uint)checksum.Of(world) != Replay.Checkpoints[checkpoint] && DifferedAt == null) Differ(frame);
            checkpoint++;
        }
        if (frame < Replay.Frames) return;
        if (checksum.Of(world) != Replay.FinalChecksum && DifferedAt == null) Differ(frame);
        Finish(DifferedAt == null ? ReplayVerdict.Matched : ReplayVerdict.Differed);
    }

    void Differ(int at)
    {
        DifferedAt = at;
        int lastGood = at - (at % Replay.CheckpointFrames == 0 ? Replay.CheckpointFrames : at % Replay.CheckpointFrames);
        world.Log.Error($"The replay differs from its recording at frame {at} (it was the same at frame {Math.Max(0, lastGood)})");
    }

    void Finish(ReplayVerdict verdict)
    {
        Verdict = verdict;
        if (verdict == ReplayVerdict.Matched)
            world.Log.Info($"The replay matched its recording: {frame} frames, {checkpoint} checkpoints and the end the same");
        else if (verdict == ReplayVerdict.Stopped) world.Log.Info($"The replay was stopped at frame {frame}");
        else world.Log.Error($"The replay ended at frame {frame}, different from its recording since frame {DifferedAt}");
    }

    /// <summary>Stops the replay where it is and gives the player their own keys, bindings and devices back.</summary>
    public void Stop()
    {
        if (Verdict == ReplayVerdict.Playing) Finish(ReplayVerdict.Stopped);
        End();
    }

    /// <summary>Lets go of the recorded input; the replay has ended or was replaced.</summary>
    public void Dispose() => input.Dispose();

    void End()
    {
        Dispose();
        if (!world.Prefs.InScratch) return;
        world.Prefs.EndScratch();
        world.Input.Bindings = playerBindings;
        world.Input.Source = devices;
        world.Input.Rebase(world.Input.Devices);
        if (world.GetSystem<UISystem>() is { } ui && playerLayout != null) ui.ScreenToReference = playerLayout;
        world.Time.TimeScale = 1f;
        ended();
        if (quitWhenDone) world.Application.Quit();
        else world.Scenes.Load(SceneNames.MainMenu);
    }
}
