namespace Ringside.Engine;

/// <summary>Gives the pictures of a clip: any frame, on request, as RGBA32 rows from the top.</summary>
public interface IVideoFrameSource
{
    int Width { get; }
    int Height { get; }
    int FrameCount { get; }
    float FrameRate { get; }

    /// <summary>Writes frame <paramref name="frame"/> (0..FrameCount-1) into <paramref name="rgba"/> (Width x Height x 4 bytes).</summary>
    void ReadFrame(int frame, Span<byte> rgba);
}

/// <summary>Draws frame <paramref name="frame"/> into <paramref name="rgba"/> (RGBA32 rows from the top).</summary>
public delegate void VideoFrameWriter(int frame, Span<byte> rgba, int width, int height);

/// <summary>Frames drawn by code on demand, for generated clips.</summary>
public sealed class ProceduralVideoSource(int width, int height, float frameRate, int frameCount, VideoFrameWriter writer) : IVideoFrameSource
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public float FrameRate { get; } = frameRate;
    public int FrameCount { get; } = frameCount;

    public void ReadFrame(int frame, Span<byte> rgba) => writer(frame, rgba, Width, Height);
}

/// <summary>Frames already decoded into memory, one RGBA32 buffer each.</summary>
public sealed class DecodedVideoSource : IVideoFrameSource
{
    readonly IReadOnlyList<byte[]> frames;

    public DecodedVideoSource(int width, int height, float frameRate, IReadOnlyList<byte[]> frames)
    {
        foreach (var f in frames)
            if (f.Length != width * height * 4) throw new ArgumentException($"Every frame must hold {width}x{height} RGBA32 pixels.", nameof(frames));
        Width = width;
        Height = height;
        FrameRate = frameRate;
        this.frames = frames;
    }

    public int Width { get; }
    public int Height { get; }
    public float FrameRate { get; }
    public int FrameCount => frames.Count;

    public void ReadFrame(int frame, Span<byte> rgba) => frames[frame].CopyTo(rgba);
}

/// <summary>A video: a named frame source with its frame rate and length.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, IVideoFrameSource source)
    {
        if (source.FrameCount < 1 || source.FrameRate <= 0f)
            throw new ArgumentException("A video clip needs at least one frame and a positive frame rate.", nameof(source));
        Name = name;
        Source = source;
    }

    public string Name { get; }
    public IVideoFrameSource Source { get; }
    public float FrameRate => Source.FrameRate;
    public int FrameCount => Source.FrameCount;
    public int Width => Source.Width;
    public int Height => Source.Height;

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public double Length => FrameCount / (double)FrameRate;

    public override string ToString() => Name;
}
