using System.Diagnostics;
using Raylib_cs;
using Ringside.Engine;

namespace Ringside.Desktop.Interface;

/// <summary>The interface font: a system TrueType font loaded large and filtered, or raylib's built-in font when none is installed.</summary>
public sealed class FontSet : IDisposable
{
    const int LoadSize = 72;
    static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    const int GlyphPadding = 4;

    readonly bool owned;

    public FontSet(Log log) : this(log, Rasterise(FindFont()))
    {
    }

    /// <summary>The font <see cref="Prepare"/> rasterised, its atlas now made a texture; none is the built-in font.</summary>
    public FontSet(Log log, FontGlyphs? glyphs)
    {
        if (glyphs == null)
        {
            Font = Raylib.GetFontDefault();
            log.Platform(LogLevel.Warning, "No TrueType font found; the interface uses the built-in pixel font.");
            return;
        }
        owned = true;
        var texture = glyphs.TakeTexture();
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Font = glyphs.Font with { Texture = texture };
        log.Platform(LogLevel.Info, $"Interface font: {glyphs.Path}");
    }

    /// <summary>
    /// Finds the interface font and rasterises its glyphs on another thread (fontconfig runs as a process of its own, and the
    /// glyphs take a while at this size), so the window opens meanwhile; only the texture is left for the window's thread.
    /// </summary>
    public static Task<FontGlyphs?> Prepare() => Task.Run(() => Rasterise(FindFont()));

    /// <summary>The glyphs of the font at <paramref name="path"/> packed into one atlas image; null for no path or a file that is no font.</summary>
    static unsafe FontGlyphs? Rasterise(string? path)
    {
        if (path == null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = Enumerable.Range(32, 224).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, LoadSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
        // The mipmaps of the filtered text are made here too: a software driver takes far longer over them.
        Raylib.ImageMipmaps(&atlas);
        var font = new Font { BaseSize = LoadSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return new FontGlyphs(path, font, atlas);
    }

    public Font Font { get; private set; }

    /// <summary>Letter spacing that keeps the built-in font readable; TrueType fonts need none.</summary>
    public float Spacing(float size) => owned ? 0f : size / 10f;

    static string? FindFont()
    {
        var matched = FontConfigMatch("DejaVu Sans:style=Book") ?? FontConfigMatch("sans-serif");
        if (matched != null && File.Exists(matched) && matched.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return matched;
        return KnownPaths.FirstOrDefault(File.Exists);
    }

    /// <summary>Asks fontconfig for a file, where it is installed; a missing tool just means no answer.</summary>
    static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>A font's glyphs and their atlas image, made off the window's thread; the atlas becomes a texture once, on it.</summary>
public sealed class FontGlyphs(string path, Font font, Raylib_cs.Image atlas)
{
    Raylib_cs.Image atlas = atlas;

    public string Path { get; } = path;

    /// <summary>The glyphs and their places in the atlas, without a texture yet.</summary>
    public Font Font { get; } = font;

    /// <summary>The atlas as a texture, its image freed; needs the window's graphics context.</summary>
    public Texture2D TakeTexture()
    {
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        atlas = default;
        return texture;
    }
}
