using System.Numerics;

namespace Ringside.Engine;

/// <summary>How one voice should sound: what to play, how loud, how fast, where (2D when SpatialBlend is 0), and on which bus.</summary>
public readonly record struct AudioVoiceSettings(
    AudioClip Clip, float Volume, float Pitch, bool Loop, float SpatialBlend, Vector3 Position, AudioBus Bus = AudioBus.Effects);

/// <summary>
/// The listener's pose, the global volume every voice is scaled by (0 when no listener is enabled or the sound is
/// switched off), the gain of each bus (the master volume and the ducking in it), and the moment of the world's real time
/// the state holds from, so an output that renders the mix itself knows where every call falls.
/// </summary>
public readonly record struct AudioListenerState(Vector3 Position, Quaternion Rotation, float Volume, AudioBusGains Buses, double Time = 0)
{
    /// <summary>A listener with every bus at full volume.</summary>
    public AudioListenerState(Vector3 position, Quaternion rotation, float volume) : this(position, rotation, volume, AudioBusGains.Full) { }

    /// <summary>What a voice of volume 1 on <paramref name="bus"/> is heard at, before distance.</summary>
    public float Gain(AudioBus bus) => Mathx.Clamp01(Volume) * Buses.For(bus);
}

/// <summary>Where the audio model's voices are heard: the desktop host mixes them, the headless host records them.</summary>
/// <remarks>The model decides voice numbers and tracks playback itself; an output may ignore calls for voices it no longer has.</remarks>
public interface IAudioOutput
{
    /// <summary>Starts a new voice; <paramref name="voice"/> is never reused.</summary>
    void Play(int voice, in AudioVoiceSettings settings);

    /// <summary>A playing voice's volume, pitch or position changed (sent every frame for playing sources).</summary>
    void Update(int voice, in AudioVoiceSettings settings);

    void SetPaused(int voice, bool paused);

    void Stop(int voice);

    /// <summary>
    /// Sent once a frame, after the frame's other calls, and before every new voice, so a voice starts at the current volume;
    /// the calls since the last one take effect at this listener's <see cref="AudioListenerState.Time"/>, which is when the frame ran them.
    /// </summary>
    void SetListener(in AudioListenerState listener);
}
