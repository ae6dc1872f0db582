using System.Runtime.CompilerServices;

namespace Ringside.Engine;

/// <summary>Where a voice is mixed: every bus has a volume of its own under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Hits, steps, bells, the interface: what a one-shot clip plays on unless told.</summary>
    Effects,
    Music,
    Count,
}

/// <summary>The gain of every bus, the master volume in it; a snapshot the outputs mix each voice with.</summary>
[InlineArray((int)AudioBus.Count)]
public struct AudioBusGains
{
    float gain;

    /// <summary>Every bus at full volume.</summary>
    public static AudioBusGains Full
    {
        get
        {
            var gains = new AudioBusGains();
            ((Span<float>)gains).Fill(1f);
            return gains;
        }
    }

    public readonly float For(AudioBus bus) => this[(int)bus];
}

/// <summary>The master volume and one volume per bus, each 0..1; the outputs hear a change on the next frame.</summary>
public sealed class AudioMixer
{
    float master = 1f;
    AudioBusGains volumes = AudioBusGains.Full;

    /// <summary>Raised after any volume changed to a new value.</summary>
    public event Action? Changed;

    public float Master
    {
        get => master;
        set
        {
            value = Mathx.Clamp01(value);
            if (value == master) return;
            master = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The bus's own volume, before the master volume.</summary>
    public float Volume(AudioBus bus) => volumes.For(bus);

    public void SetVolume(AudioBus bus, float value)
    {
        value = Mathx.Clamp01(value);
        if (value == volumes[(int)bus]) return;
        volumes[(int)bus] = value;
        Changed?.Invoke();
    }

    /// <summary>What each bus is heard at now: its volume times the master volume.</summary>
    public AudioBusGains Gains
    {
        get
        {
            var gains = volumes;
            for (int i = 0; i < (int)AudioBus.Count; i++) gains[i] *= master;
            return gains;
        }
    }
}
