namespace Ringside.Engine;

/// <summary>
/// The last stage of the mix: holds interleaved stereo under a ceiling just below full scale, so a pile-up of loud sounds
/// is turned down for a moment instead of clipping. The gain drops at once where a frame would go over and comes back
/// smoothly; below the ceiling the mix passes untouched.
/// </summary>
/// <remarks>Allocation-free and single-threaded: the desktop runs it on the audio device's own thread.</remarks>
public sealed class PeakLimiter
{
    /// <summary>The highest level let through: -1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Seconds the gain takes to come most of the way back after a peak.</summary>
    public const float Release = 0.25f;

    readonly float recovery;
    float gain = 1f;

    public PeakLimiter(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        recovery = 1f - MathF.Exp(-1f / (Release * sampleRate));
    }

    /// <summary>The gain applied to the last frame: 1 while the mix is under the ceiling.</summary>
    public float Gain => gain;

    /// <summary>Limits <paramref name="frames"/> (left, right, left, ...) in place.</summary>
    public void Process(Span<float> frames)
    {
        for (int i = 0; i + 1 < frames.Length; i += 2)
        {
            gain += (1f - gain) * recovery;
            float peak = MathF.Max(MathF.Abs(frames[i]), MathF.Abs(frames[i + 1]));
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            frames[i] *= gain;
            frames[i + 1] *= gain;
        }
    }
}
