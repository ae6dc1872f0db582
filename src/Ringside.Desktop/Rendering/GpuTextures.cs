using Raylib_cs;
using EngineTexture = Ringside.Engine.Texture;

namespace Ringside.Desktop.Rendering;

/// <summary>The engine's textures on the graphics card: uploaded on first use, updated in place when their version changes (video frames).</summary>
public sealed unsafe class GpuTextures : IDisposable
{
    readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> uploaded = new();

    public Texture2D Get(EngineTexture source)
    {
        if (uploaded.TryGetValue(source, out var entry))
        {
            if (entry.Version == source.Version) return entry.Texture;
            fixed (byte* p = source.Pixels) Raylib.UpdateTexture(entry.Texture, p);
            uploaded[source] = (entry.Texture, source.Version);
            return entry.Texture;
        }
        Texture2D tex;
        fixed (byte* p = source.Pixels)
        {
            var image = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        uploaded[source] = (tex, source.Version);
        return tex;
    }

    /// <summary>Drops every upload (a new scene brings its own textures).</summary>
    public void Clear()
    {
        foreach (var (tex, _) in uploaded.Values) Raylib.UnloadTexture(tex);
        uploaded.Clear();
    }

    public void Dispose() => Clear();
}
