namespace Ringside.Engine;

/// <summary>Plays a video clip into a texture (and a raw image showing it); advances in game time, so a zero time scale holds the picture.</summary>
/// <remarks>While its object is inactive a playing video holds its place and goes on when shown again.</remarks>
public sealed class VideoPlayer : Behaviour
{
    long startedFrame = -1;
    double time;

    public VideoClip? Clip { get; set; }

    /// <summary>Starts when the player becomes enabled and active; off by default, so a splash starts it when it wants.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Loop { get; set; }

    public float PlaybackSpeed { get; set; } = 1f;

    /// <summary>Receives the frames; made at the clip's size on the first play when not set.</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>Shown the target texture when playback starts.</summary>
    public RawImage? TargetRawImage { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>The clip ran to its end and stopped there (not looping).</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public new double Time => time;

    /// <summary>Index of the frame in the target texture; -1 before the first play.</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>Raised each time the clip reaches its end, looping or not.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Plays from the start, or on from where <see cref="Pause"/> held it.</summary>
    public void Play()
    {
        var clip = Clip ?? throw new InvalidOperationException($"The video player on '{Name}' has no clip.");
        var target = TargetTexture ??= new Texture(clip.Width, clip.Height, clip.Name);
        if (target.Width != clip.Width || target.Height != clip.Height)
            throw new InvalidOperationException($"The video player on '{Name}' targets a {target.Width}x{target.Height} texture for a {clip.Width}x{clip.Height} clip.");
        if (TargetRawImage != null) TargetRawImage.Texture = target;
        if (!IsPaused)
        {
            time = 0;
            Frame = -1;
            ShowFrame(0);
        }
        IsPlaying = true;
        IsPaused = false;
        ReachedEnd = false;
        startedFrame = World.Time.FrameCount;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and rewinds; the texture keeps the last frame shown.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        time = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Advances by a frame's game time; the frame a play starts in shows the first picture.</summary>
    internal void Advance(float dt)
    {
        if (!IsPlaying || startedFrame == World.Time.FrameCount) return;
        var clip = Clip!;
        time += dt * PlaybackSpeed;
        if (time >= clip.Length)
        {
            if (Loop) time %= clip.Length;
            else
            {
                time = clip.Length;
                IsPlaying = false;
                ReachedEnd = true;
            }
            World.Call(this, nameof(LoopPointReached), static c => ((VideoPlayer)c).LoopPointReached?.Invoke((VideoPlayer)c));
        }
        ShowFrame(Math.Min((int)(time * clip.FrameRate), clip.FrameCount - 1));
    }

    void ShowFrame(int frame)
    {
        if (frame == Frame) return;
        Frame = frame;
        // Unseen, a picture is not worth decoding; a player with nothing to show it on still faults, as it would in a window.
        if (World.Unseen && TargetTexture != null && Clip != null) return;
        World.Call(this, "ReadFrame", static c => ((VideoPlayer)c).ReadFrame());
    }

    void ReadFrame()
    {
        var target = TargetTexture!;
        Clip!.Source.ReadFrame(Frame, target.Pixels);
        target.MarkChanged();
    }
}
