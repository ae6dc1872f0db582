using System.Numerics;

namespace Ringside.Engine;

/// <summary>One voice started on a recording output: the request, and the listener it started under.</summary>
public readonly record struct RecordedSound(int Voice, AudioVoiceSettings Settings, AudioListenerState Listener)
{
    public AudioClip Clip => Settings.Clip;
    public Vector3 Position => Settings.Position;
    public float Volume => Settings.Volume;
    public float ListenerVolume => Listener.Volume;

    /// <summary>What is heard at the start, before distance: the voice volume times the listener volume and its bus's gain.</summary>
    public float Loudness => Settings.Volume * Listener.Gain(Settings.Bus);
}

/// <summary>The headless output: keeps what was played, where and how loud, and which voices are still sounding; given a mixdown, it also renders what was heard.</summary>
public sealed class RecordingAudioOutput(AudioMixdown? mixdown = null) : IAudioOutput
{
    readonly List<RecordedSound> played = new();
    readonly HashSet<int> sounding = new();

    /// <summary>The rendered mix, when the output was made with one.</summary>
    public AudioMixdown? Mixdown { get; } = mixdown;

    public IReadOnlyList<RecordedSound> Played => played;
    public AudioListenerState Listener { get; private set; } = new(Vector3.Zero, Quaternion.Identity, 1f);

    /// <summary>True while the voice was started and neither stopped nor ended by the model.</summary>
    public bool IsSounding(int voice) => sounding.Contains(voice);

    public int SoundingCount => sounding.Count;

    public void Play(int voice, in AudioVoiceSettings settings)
    {
        played.Add(new RecordedSound(voice, settings, Listener));
        sounding.Add(voice);
        Mixdown?.Play(voice, settings);
    }

    public void Update(int voice, in AudioVoiceSettings settings) => Mixdown?.Update(voice, settings);

    public void SetPaused(int voice, bool paused) => Mixdown?.SetPaused(voice, paused);

    public void Stop(int voice)
    {
        sounding.Remove(voice);
        Mixdown?.Stop(voice);
    }

    public void SetListener(in AudioListenerState listener)
    {
        Listener = listener;
        Mixdown?.Listen(listener);
    }

    /// <summary>Forgets the played list (voices still sounding stay tracked).</summary>
    public void Clear() => played.Clear();
}
