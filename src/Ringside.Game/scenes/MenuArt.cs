using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The generated pictures and the fade animation of the menu scenes.</summary>
public static class MenuArt
{
    /// <summary>Seconds the overlay takes to cover or uncover the screen; the menu waits 1.5 s behind it.</summary>
    public const float FadeLength = 1f;

    /// <summary>The fade overlay's controller: "FadeIn" covers, "FadeOut" uncovers, starting clear.</summary>
    public static AnimatorController FadeController()
    {
        var controller = new AnimatorController { Name = "Fade" };
        controller.AddParameter(FadeOverlay.CoverParameter, AnimatorParameterType.Float);
        var states = controller.AddLayer("Base");
        states.AddState("Clear", null);
        states.AddState("FadeIn", Cover("FadeIn", 0f, 1f));
        states.AddState("FadeOut", Cover("FadeOut", 1f, 0f));
        return controller;
    }

    static AnimationClip Cover(string name, float from, float to) =>
        new AnimationClip(name, FadeLength).AddFloatCurve(FadeOverlay.CoverParameter, CurveInterpolation.Linear, (0f, from), (FadeLength, to));

    /// <summary>A strip of arena lights on a dark wall, seamless across its width, for the scrolling backdrop.</summary>
    public static Texture ArenaLights() => Texture.FromFunction(256, 64, (x, y) =>
    {
        float u = x / 256f * MathF.Tau * 4f;
        float glow = MathF.Pow(MathF.Max(0f, MathF.Cos(u)), 12f) * MathF.Exp(-MathF.Abs(y - 18f) / 6f);
        float haze = 0.18f + 0.1f * MathF.Sin(u * 0.5f) * (y / 64f);
        var wall = new Vector4(haze * 0.5f, haze * 0.25f, haze * 0.35f, 1f);
        return wall + new Vector4(1f, 0.85f, 0.6f, 0f) * glow;
    }, "Arena Lights");

    /// <summary>An open level's plate: red leather with a light rim.</summary>
    public static Texture LevelOpen() => Plate(new Vector4(0.72f, 0.09f, 0.11f, 1f), new Vector4(0.95f, 0.9f, 0.85f, 1f), null, "Level Open");

    /// <summary>A won level's plate: gold with a check mark.</summary>
    public static Texture LevelCompleted() => Plate(new Vector4(0.85f, 0.62f, 0.12f, 1f), new Vector4(1f, 0.95f, 0.7f, 1f), CheckMark, "Level Completed");

    /// <summary>A locked level's plate: grey with a padlock.</summary>
    public static Texture LevelLocked() => Plate(new Vector4(0.28f, 0.28f, 0.3f, 1f), new Vector4(0.5f, 0.5f, 0.52f, 1f), Padlock, "Level Locked");

    const int PlateSize = 96;

    static Texture Plate(Vector4 fill, Vector4 rim, Func<float, float, bool> mark, string name) =>
        Texture.FromFunction(PlateSize, PlateSize, (x, y) =>
        {
            float u = x / (PlateSize - 1f), v = y / (PlateSize - 1f);
            float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
            if (edge < 0.05f) return rim;
            if (mark != null && mark(u, v)) return new Vector4(0.08f, 0.08f, 0.1f, 1f);
            return (fill * (1.1f - 0.3f * v)) with { W = 1f };
        }, name);

    // Marks sit in the upper right corner, above and right of the level number, which fills the middle of the plate
    // from about 0.35 to 0.65 across and 0.3 to 0.7 down.
    static bool CheckMark(float u, float v) =>
        Near(u, v, new Vector2(0.7f, 0.19f), new Vector2(0.77f, 0.27f)) || Near(u, v, new Vector2(0.77f, 0.27f), new Vector2(0.9f, 0.11f));

    static bool Padlock(float u, float v)
    {
        bool body = u > 0.72f && u < 0.92f && v > 0.14f && v < 0.28f;
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.82f, 0.14f));
        bool shackle = v < 0.14f && d > 0.045f && d < 0.075f;
        return body || shackle;
    }

    static bool Near(float u, float v, Vector2 a, Vector2 b)
    {
        var p = new Vector2(u, v);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) < 0.035f;
    }
}
