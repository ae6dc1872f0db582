namespace Ringside.Engine;

/// <summary>The clock every component reads: scaled and real frame time, the one shared time scale, the fixed step.</summary>
public sealed class GameTime
{
    /// <summary>How close two clock readings count as the same moment: waits are given in float seconds, the clock sums float frame times.</summary>
    public const double Tolerance = 1e-5;

    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    /// <summary>Scaled time of this frame; inside a physics step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of the current frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real time of this frame, untouched by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started; inside a physics step, the time of that step.</summary>
    public double TimeSinceStart => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    internal double ScaledTime { get; private set; }
    internal double FixedTime { get; private set; }
    internal bool InFixedStep { get; set; }

    /// <summary>Number of the frame being stepped, or of the last one between frames; "wait one frame" compares against it.</summary>
    internal long StepNumber { get; private set; }

    /// <summary>Frames completed since the engine started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Longest scaled time one frame may feed to the physics steps, so a stall does not cascade.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>
    /// The clock as the next frame will find it, read or set at any point of a frame (at the end of a frame the frame counts
    /// as done): a replay takes it where a match starts and puts it back to play the match again.
    /// </summary>
    public ClockState State
    {
        get => new(UnscaledTime, ScaledTime, FixedTime, StepNumber, FrameCount + (inFrame ? 1 : 0), timeScale, fixedDeltaTime, MaximumDeltaTime);
        set
        {
            (UnscaledTime, ScaledTime, FixedTime, StepNumber) = (value.Unscaled, value.Scaled, value.Fixed, value.Step);
            FrameCount = value.Frames - (inFrame ? 1 : 0);
            (TimeScale, FixedDeltaTime, MaximumDeltaTime) = (value.TimeScale, value.FixedDeltaTime, value.MaximumDeltaTime);
        }
    }

    bool inFrame;

    internal void BeginFrame(float realDelta)
    {
        StepNumber++;
        inFrame = true;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        UnscaledTime += realDelta;
        ScaledTime += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += fixedDeltaTime;

    internal void EndFrame()
    {
        FrameCount++;
        inFrame = false;
    }
}

/// <summary>Every number of a <see cref="GameTime"/> between frames; the same state and the same frame times give the same clock readings.</summary>
public readonly record struct ClockState(double Unscaled, double Scaled, double Fixed, long Step, long Frames, float TimeScale, float FixedDeltaTime, float MaximumDeltaTime);
