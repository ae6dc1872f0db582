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

    readonly bool owned;

    public FontSet(Log log)
    {
        var path = FindFont();
        if (path != null)
        {
            var codepoints = Enumerable.Range(32, 224).ToArray();
            Font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            owned = Font.Texture.Id != 0;
        }
        if (!owned)
        {
            Font = Raylib.GetFontDefault();
            log.Platform(LogLevel.Warning, "No TrueType font found; the interface uses the built-in pixel font.");
            return;
        }
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Font = Font with { Texture = texture };
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        log.Platform(LogLevel.Info, $"Interface font: {path}");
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
