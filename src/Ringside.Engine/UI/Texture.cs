using System.Numerics;

namespace Ringside.Engine;

/// <summary>An RGBA32 picture in memory (rows top to bottom); Version changes whenever the pixels do, so a renderer re-uploads only then.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1x1.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A bytes per pixel, row by row from the top. Call <see cref="MarkChanged"/> after writing.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Repeat (true) or clamp (false) outside 0..1 texture coordinates; scrolling textures repeat.</summary>
    public bool Repeat { get; set; } = true;

    public void MarkChanged() => Version++;

    public Vector4 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
    }

    public void SetPixel(int x, int y, Vector4 color)
    {
        Colors.WriteRgba32(color, Pixels.AsSpan((y * Width + x) * 4, 4));
        MarkChanged();
    }

    /// <summary>Rewrites every pixel from <paramref name="pixel"/>(x, y).</summary>
    public void Fill(Func<int, int, Vector4> pixel)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Colors.WriteRgba32(pixel(x, y), Pixels.AsSpan((y * Width + x) * 4, 4));
        MarkChanged();
    }

    /// <summary>A texture drawn by a function of the pixel position (x right, y down), for generated content.</summary>
    public static Texture FromFunction(int width, int height, Func<int, int, Vector4> pixel, string name = "")
    {
        var t = new Texture(width, height, name);
        t.Fill(pixel);
        return t;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(Vector4 color, int width = 1, int height = 1, string name = "") =>
        FromFunction(width, height, (_, _) => color, name);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
