namespace Ringside.Engine;

/// <summary>Hears nothing and keeps nothing: for runs nobody listens to, which must not pile up a record of every sound.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(int voice, in AudioVoiceSettings settings) { }

    public void Update(int voice, in AudioVoiceSettings settings) { }

    public void SetPaused(int voice, bool paused) { }

    public void Stop(int voice) { }

    public void SetListener(in AudioListenerState listener) { }
}
