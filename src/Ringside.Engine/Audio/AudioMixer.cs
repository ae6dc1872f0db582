using System.Runtime.CompilerServices;

namespace Ringside.Engine;

/// <summary>Where a voice is mixed: every bus has a volume of its own under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Hits, steps, bells, the interface: what a one-shot clip plays on unless told.</summary>
    Effects,
    Music,

    /// <summary>The house: the murmur around the ring and its cheers, boos and applause.</summary>
    Crowd,

    /// <summary>The announcer's calls, which the crowd and the music make room for.</summary>
    Voice,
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

/// <summary>
/// The master volume and one volume per bus, each 0..1, and the ducking of some buses while others sound (the crowd and
/// the music under the announcer); the outputs hear a change on the next frame.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Seconds a ducked bus takes to get most of the way down once its trigger sounds.</summary>
    public const float DuckAttack = 0.06f;

    /// <summary>Seconds it takes to come most of the way back once the trigger is quiet again.</summary>
    public const float DuckRelease = 0.5f;

    float master = 1f;
    AudioBusGains volumes = AudioBusGains.Full;
    // Per ducked bus: the bus whose voices duck it (none = -1), how far down it goes, and where its ducking is now.
    readonly int[] duckTriggers = NoTriggers();
    AudioBusGains duckDepths = AudioBusGains.Full;
    AudioBusGains ducking = AudioBusGains.Full;

    /// <summary>Raised after any volume changed to a new value; ducking is the mix's own doing and raises nothing.</summary>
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

    /// <summary>From now on, while anything sounds on <paramref name="trigger"/>, <paramref name="ducked"/> is heard at <paramref name="depth"/> of its volume.</summary>
    public void DuckUnder(AudioBus ducked, AudioBus trigger, float depth)
    {
        if (ducked == trigger) throw new ArgumentException("A bus cannot duck itself.", nameof(trigger));
        duckTriggers[(int)ducked] = (int)trigger;
        duckDepths[(int)ducked] = Mathx.Clamp01(depth);
    }

    /// <summary>How far <paramref name="bus"/> is ducked now: 1 is not at all.</summary>
    public float Ducking(AudioBus bus) => ducking.For(bus);

    /// <summary>
    /// Moves every ducked bus towards its depth or back to full, over <paramref name="seconds"/> of real time;
    /// <paramref name="sounding"/> has bit (1 &lt;&lt; bus) set for each bus with a voice sounding now.
    /// </summary>
    public void Follow(int sounding, float seconds)
    {
        for (int bus = 0; bus < (int)AudioBus.Count; bus++)
        {
            int trigger = duckTriggers[bus];
            if (trigger < 0) continue;
            bool down = (sounding & (1 << trigger)) != 0;
            float target = down ? duckDepths[bus] : 1f;
            float time = down ? DuckAttack : DuckRelease;
            ducking[bus] += (target - ducking[bus]) * (1f - MathF.Exp(-seconds / time));
        }
    }

    /// <summary>What each bus is heard at now: its volume times the master volume and its ducking.</summary>
    public AudioBusGains Gains
    {
        get
        {
            var gains = volumes;
            for (int i = 0; i < (int)AudioBus.Count; i++) gains[i] *= master * ducking[i];
            return gains;
        }
    }

    static int[] NoTriggers()
    {
        var triggers = new int[(int)AudioBus.Count];
        Array.Fill(triggers, -1);
        return triggers;
    }
}
