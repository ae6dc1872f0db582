using System.Numerics;

namespace Ringside.Engine;

/// <summary>How one voice should sound: what to play, how loud, how fast, and where (2D when SpatialBlend is 0).</summary>
public readonly record struct AudioVoiceSettings(
    AudioClip Clip, float Volume, float Pitch, bool Loop, float SpatialBlend, Vector3 Position);

/// <summary>The listener's pose and the global volume every voice is scaled by (0 when no listener is enabled).</summary>
public readonly record struct AudioListenerState(Vector3 Position, Quaternion Rotation, float Volume);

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

    /// <summary>Sent once a frame and before every new voice, so a voice starts at the current volume.</summary>
    void SetListener(in AudioListenerState listener);
}
