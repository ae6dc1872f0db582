using System.Numerics;

namespace Ringside.Desktop.Interface;

/// <summary>Maps the 1280x720 reference layout into a window of any size: uniform scale, centred, with bars on the long side.</summary>
public readonly record struct ReferenceLayout(float Scale, Vector2 Offset)
{
    public const float Width = 1280f;
    public const float Height = 720f;

    public static ReferenceLayout For(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / Width, windowHeight / Height);
        var offset = new Vector2((windowWidth - Width * scale) * 0.5f, (windowHeight - Height * scale) * 0.5f);
        return new ReferenceLayout(scale, offset);
    }

    public Vector2 ToWindow(Vector2 reference) => Offset + reference * Scale;

    public Vector2 ToReference(Vector2 window) => (window - Offset) / Scale;
}
