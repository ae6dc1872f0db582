using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringside.Engine;

namespace Ringside.Desktop.Audio;

/// <summary>Plays the audio model's voices through raylib: each clip uploaded once as a sound, each voice an alias of it with its own volume, pan and pitch.</summary>
/// <remarks>Without an audio device it logs one warning and every call does nothing.</remarks>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    readonly Dictionary<AudioClip, Sound> clips = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> finished = new();
    AudioListenerState listener = new(default, System.Numerics.Quaternion.Identity, 1f);

    sealed class Voice
    {
        public Sound Sound;
        public AudioVoiceSettings Settings;
        public bool Paused;
    }

    // The device mixes on its own thread; the limiter lives there. Its rate only sets how fast the gain recovers, and
    // raylib does not tell the device's, so the common one stands in.
    static readonly PeakLimiter Limiter = new(48000);

    public RaylibAudioOutput(Log log)
    {
        Ready = AlsaMessages.QuietWhile(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (!Ready) log.Platform(LogLevel.Warning, "No audio device could be opened; the game runs silent.");
        else Raylib.AttachAudioMixedProcessor(&Limit);
    }

    /// <summary>The device's whole mix, stereo float frames, on the way out: never over full scale.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Limit(void* buffer, uint frames) => Limiter.Process(new Span<float>(buffer, (int)frames * 2));

    /// <summary>False when there is no audio device: the game runs silent.</summary>
    public bool Ready { get; }

    public void Play(int voice, in AudioVoiceSettings settings)
    {
        if (!Ready) return;
        var v = new Voice { Sound = Raylib.LoadSoundAlias(Upload(settings.Clip)), Settings = settings };
        voices[voice] = v;
        Apply(v);
        Raylib.PlaySound(v.Sound);
    }

    public void Update(int voice, in AudioVoiceSettings settings)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Settings = settings;
        Apply(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    /// <summary>Once a frame: new listener volume and pose for every voice; loops start over and finished one-shots are let go.</summary>
    public void SetListener(in AudioListenerState listener)
    {
        this.listener = listener;
        if (!Ready) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            Apply(v);
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Settings.Loop) Raylib.PlaySound(v.Sound);
            else finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    void Apply(Voice v)
    {
        var (gain, pan) = VoiceMix.For(v.Settings, listener);
        Raylib.SetSoundVolume(v.Sound, gain);
        // raylib's pan runs from 1 (left) to 0 (right), and it shares the sides by the law of VoiceMix.Sides.
        Raylib.SetSoundPan(v.Sound, 0.5f - 0.5f * pan);
        Raylib.SetSoundPitch(v.Sound, v.Settings.Pitch <= 0f ? 1f : v.Settings.Pitch);
    }

    /// <summary>The clip's samples as 16-bit PCM in a raylib sound, made on first use.</summary>
    Sound Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound)) return sound;
        var pcm = (short*)Raylib.MemAlloc((uint)(clip.Samples.Length * sizeof(short)));
        for (int i = 0; i < clip.Samples.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = pcm };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.DetachAudioMixedProcessor(&Limit);
        Raylib.CloseAudioDevice();
    }
}
