using System.Collections.Immutable;
using System.Runtime.InteropServices;

namespace Ringside.Engine;

/// <summary>A sound held in memory as float PCM samples (mono, or channels interleaved); immutable, so every world may share it.</summary>
public sealed class AudioClip
{
    /// <summary>A clip of a copy of <paramref name="samples"/>.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
        : this(name, ImmutableArray.Create(samples), channels, sampleRate)
    {
    }

    /// <summary>A clip of <paramref name="samples"/> as they are: immutable, so no copy is needed.</summary>
    public AudioClip(string name, ImmutableArray<float> samples, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Samples in -1..1; with several channels they are interleaved frame by frame.</summary>
    public ImmutableArray<float> Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds at normal pitch.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t).</summary>
    public static AudioClip FromFunction(string name, float seconds, int sampleRate, Func<float, float> wave)
    {
        var samples = new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate))];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(wave(i / (float)sampleRate), -1f, 1f);
        // The buffer is new and goes nowhere else, so the clip keeps it without a copy.
        return new AudioClip(name, ImmutableCollectionsMarshal.AsImmutableArray(samples), 1, sampleRate);
    }

    public override string ToString() => Name;
}
