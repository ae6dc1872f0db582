using System.Numerics;
using Raylib_cs;

namespace Ringside.Desktop.Interface;

/// <summary>How text sits in its rectangle: -1 left/top, 0 centre, 1 right/bottom.</summary>
public readonly record struct TextPlacement(int Horizontal, int Vertical);

/// <summary>Draws and measures text in window pixels with the interface font.</summary>
public sealed unsafe class TextDrawer(FontSet fonts)
{
    readonly TextCache cache = new();

    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = cache.Utf8(text))
            return Raylib.MeasureTextEx(fonts.Font, (sbyte*)p, size, fonts.Spacing(size));
    }

    public void Draw(string text, Vector2 position, float size, Color colour)
    {
        fixed (byte* p = cache.Utf8(text))
            Raylib.DrawTextEx(fonts.Font, (sbyte*)p, position, size, fonts.Spacing(size), colour);
    }

    /// <summary>Draws <paramref name="text"/> placed inside <paramref name="rect"/> (x, y, width, height in window pixels).</summary>
    public void Draw(string text, Vector4 rect, float size, Color colour, TextPlacement place)
    {
        if (text.Length == 0) return;
        Draw(text, Position(text, rect, size, place), size, colour);
    }

    /// <summary>Eight offset copies in the outline colour, then the text.</summary>
    public void DrawOutlined(string text, Vector4 rect, float size, Color colour, TextPlacement place, Color outline, Vector2 distance)
    {
        if (text.Length == 0) return;
        var at = Position(text, rect, size, place);
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) Draw(text, at + new Vector2(dx * distance.X, dy * distance.Y), size, outline);
        Draw(text, at, size, colour);
    }

    Vector2 Position(string text, Vector4 rect, float size, TextPlacement place)
    {
        var m = Measure(text, size);
        float x = place.Horizontal switch { < 0 => rect.X, 0 => rect.X + (rect.Z - m.X) * 0.5f, _ => rect.X + rect.Z - m.X };
        float y = place.Vertical switch { < 0 => rect.Y, 0 => rect.Y + (rect.W - m.Y) * 0.5f, _ => rect.Y + rect.W - m.Y };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
