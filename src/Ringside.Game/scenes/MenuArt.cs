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

    // Textures may be rewritten (video frames are), so each scene draws its own pictures rather than sharing them.

    /// <summary>A white disc with a soft edge: round buttons and the joystick's knob.</summary>
    public static Texture Disc() => Texture.FromFunction(64, 64, (x, y) => new Vector4(1f, 1f, 1f, Mathx.Clamp01(31.5f - FromCentre(x, y))), "Disc");

    /// <summary>A thin white ring: the rims of round buttons and the joystick's base.</summary>
    public static Texture Ring() => Texture.FromFunction(64, 64, (x, y) =>
    {
        float d = FromCentre(x, y);
        return new Vector4(1f, 1f, 1f, Mathx.Clamp01(31.5f - d) * Mathx.Clamp01(d - 27.5f));
    }, "Ring");

    /// <summary>A key cap: a rounded white square, lighter on top, tinted by the colour of the image that shows it.</summary>
    /// <remarks>Large and with small corners, so that stretched over a wide key (the space bar) the corners stay corners.</remarks>
    public static Texture KeyCap() => Texture.FromFunction(96, 96, (x, y) =>
    {
        float inside = RoundedInside(x + 0.5f, y + 0.5f, 96f, 96f, 4f);
        float shade = y < 86 ? 1f : 0.7f;
        return new Vector4(shade, shade, shade, inside);
    }, "Key Cap");

    /// <summary>A gamepad seen from above: a dark body with a grip at each lower corner.</summary>
    public static Texture Gamepad() => Texture.FromFunction(280, 150, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        float body = RoundedInside(p.X - 10f, p.Y, 260f, 110f, 40f);
        float grips = MathF.Max(Mathx.Clamp01(46f - Vector2.Distance(p, new Vector2(62f, 100f))), Mathx.Clamp01(46f - Vector2.Distance(p, new Vector2(218f, 100f))));
        var colour = Vector4.Lerp(new Vector4(0.42f, 0.42f, 0.46f, 1f), new Vector4(0.26f, 0.26f, 0.3f, 1f), y / 150f);
        return colour with { W = MathF.Max(body, grips) };
    }, "Gamepad");

    /// <summary>How far a point is inside a rounded rectangle at the origin, 0 outside to 1 a pixel in, for smooth edges.</summary>
    static float RoundedInside(float x, float y, float width, float height, float radius)
    {
        float dx = MathF.Max(MathF.Max(radius - x, x - (width - radius)), 0f);
        float dy = MathF.Max(MathF.Max(radius - y, y - (height - radius)), 0f);
        if (x < 0f || y < 0f || x > width || y > height) return 0f;
        return Mathx.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
    }

    static float FromCentre(int x, int y) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f, 32f));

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

    /// <summary>The plates fit the ladder's cards, 2.2 times as wide as high, so the marks keep their shape.</summary>
    const int PlateHeight = 100, PlateWidth = 220;

    static Texture Plate(Vector4 fill, Vector4 rim, Func<float, float, bool>? mark, string name) =>
        Texture.FromFunction(PlateWidth, PlateHeight, (x, y) =>
        {
            float u = x / (PlateWidth - 1f), v = y / (PlateHeight - 1f);
            float edge = MathF.Min(MathF.Min(x, PlateWidth - 1 - x), MathF.Min(y, PlateHeight - 1 - y)) / (PlateHeight - 1f);
            if (edge < 0.05f) return rim;
            // The marks are drawn in the plate's right-most square.
            float square = (x - (PlateWidth - PlateHeight)) / (PlateHeight - 1f);
            if (mark != null && square >= 0f && mark(square, v)) return new Vector4(0.08f, 0.08f, 0.1f, 1f);
            return (fill * (1.1f - 0.3f * v)) with { W = 1f };
        }, name);

    // Marks sit in the upper right corner, above the opponent's name.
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
