namespace Ringside.Engine;

/// <summary>Plays one clip at a time from its object, 2D or positioned; progress counts real time, so pausing the game does not end it.</summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    int voice;
    bool paused;
    // Playback position is kept as "position at a real-time stamp", so it is exact at any moment without per-frame work.
    double syncTime;
    float syncPosition;
    AudioSystem? system;

    /// <summary>Assigning a different clip stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = Mathx.Clamp01(value);
    }

    /// <summary>Playback speed; 2 plays twice as fast and ends in half the time.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            Sync();
            pitch = Math.Max(0f, value);
        }
    }

    public bool Loop { get; set; }

    /// <summary>The mixer bus the source and its one-shots play on.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Starts the clip whenever the source becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = heard the same everywhere (music, interface), 1 = positioned at the object.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Mathx.Clamp01(value);
    }

    /// <summary>Sounding now: started, not paused, and (unless looping) not past the clip's end.</summary>
    public bool IsPlaying => voice != 0 && !paused && (Loop || RawPosition < clip!.Length);

    public bool IsPaused => voice != 0 && paused;

    /// <summary>Seconds into the clip.</summary>
    public new float Time
    {
        get
        {
            if (voice == 0 || clip == null || clip.Length <= 0f) return 0f;
            float p = RawPosition;
            return Loop ? p % clip.Length : MathF.Min(p, clip.Length);
        }
    }

    float RawPosition => paused ? syncPosition : syncPosition + (float)(World.Time.UnscaledTime - syncTime) * pitch;

    /// <summary>Plays the clip from its start; an empty clip reference is a scene fault.</summary>
    public void Play()
    {
        var c = clip ?? throw new InvalidOperationException($"The audio source on '{Name}' has no clip.");
        Stop();
        syncTime = World.Time.UnscaledTime;
        syncPosition = 0f;
        voice = Audio.StartVoice(Settings(c, volume));
    }

    public void Stop()
    {
        if (voice == 0) return;
        Audio.StopVoice(voice);
        voice = 0;
        paused = false;
    }

    public void Pause()
    {
        if (voice == 0 || paused) return;
        Sync();
        paused = true;
        Audio.Output.SetPaused(voice, true);
    }

    public void UnPause()
    {
        if (voice == 0 || !paused) return;
        syncTime = World.Time.UnscaledTime;
        paused = false;
        Audio.Output.SetPaused(voice, false);
    }

    /// <summary>Plays <paramref name="oneShot"/> once beside whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        var s = Settings(oneShot, volume * Mathx.Clamp01(volumeScale)) with { Loop = false };
        Audio.StartOneShot(s);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Once a frame: ends a finished voice, or tells the output where and how loud it now is.</summary>
    internal void Tick()
    {
        if (voice == 0 || paused) return;
        if (!IsPlaying)
        {
            Stop();
            return;
        }
        Audio.Output.Update(voice, Settings(clip!, volume));
    }

    AudioVoiceSettings Settings(AudioClip c, float vol) =>
        new(c, vol, pitch, Loop, spatialBlend, Transform.Position, Bus);

    void Sync()
    {
        if (voice == 0 || paused) return;
        syncPosition = RawPosition;
        syncTime = World.Time.UnscaledTime;
    }

    AudioSystem Audio => system ??= AudioSystem.Of(World);
}
