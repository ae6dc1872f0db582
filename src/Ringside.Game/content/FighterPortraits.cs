using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>
/// A head-and-shoulders picture of each fighter, drawn from the fighter's look (skin, hair and its cut, beard, kit colours),
/// for the career ladder's opponents.
/// </summary>
public static class FighterPortraits
{
    public const int Size = 128;

    /// <summary>A new portrait of fighter <paramref name="index"/> (0..8); textures can be rewritten, so each scene draws its own.</summary>
    public static Texture Draw(int index) =>
        Texture.FromFunction(Size, Size, (x, y) => Pixel(FighterLooks.All[index], (x + 0.5f) / Size, (y + 0.5f) / Size), $"Portrait {index}");

    static readonly Vector4 Ink = new(0.08f, 0.06f, 0.06f, 1f);

    /// <summary>The colour at (u, v), v down: the layers from the back (backdrop) to the front (face details).</summary>
    static Vector4 Pixel(FighterLook look, float u, float v)
    {
        var p = new Vector2(u, v);
        var head = new Vector2(0.5f, 0.44f);
        var headRadii = new Vector2(0.17f, 0.21f);
        bool inHead = Inside(p, head, headRadii);
        // A backdrop in the kit's second colour, kept away from black so that dark hair and skin stand out.
        var backdrop = Vector4.Lerp(new Vector4(0.4f, 0.38f, 0.4f, 1f), look.Secondary, 0.5f);
        var colour = Opaque(backdrop * (0.85f - 0.45f * v));

        if (BehindHead(look.HairStyle, p)) colour = Shade(look.Hair, p, head);
        if (Inside(p, new Vector2(0.5f, 1.1f), new Vector2(0.46f, 0.36f))) colour = Shade(look.Top ? look.Primary : look.Skin, p, new Vector2(0.5f, 0.9f));
        if (u is > 0.42f and < 0.58f && v is > 0.56f and < 0.8f) colour = Opaque(look.Skin * 0.82f);
        if (Inside(p, new Vector2(0.33f, 0.46f), new Vector2(0.035f, 0.05f)) || Inside(p, new Vector2(0.67f, 0.46f), new Vector2(0.035f, 0.05f)))
            colour = Opaque(look.Skin * 0.88f);
        if (inHead) colour = Shade(look.Skin, p, head);
        if (inHead && look.Beard && v > 0.5f) colour = Shade(look.Hair * 0.9f, p, head);
        if (OnTopOfHead(look.HairStyle, p, head, headRadii)) colour = Shade(look.Hair, p, head);
        if (inHead) colour = Face(colour, look, p);
        return colour;
    }

    /// <summary>Eyes, brows and mouth over what the head already shows.</summary>
    static Vector4 Face(Vector4 colour, FighterLook look, Vector2 p)
    {
        if (Inside(p, new Vector2(0.44f, 0.44f), new Vector2(0.02f, 0.016f)) || Inside(p, new Vector2(0.56f, 0.44f), new Vector2(0.02f, 0.016f))) return Ink;
        if (MathF.Abs(p.Y - 0.405f) < 0.008f && MathF.Abs(MathF.Abs(p.X - 0.5f) - 0.06f) < 0.035f) return Opaque(look.Hair * 0.8f);
        if (MathF.Abs(p.Y - 0.56f) < 0.006f && MathF.Abs(p.X - 0.5f) < 0.04f) return Opaque(look.Skin * 0.55f);
        return colour;
    }

    /// <summary>Hair that hangs behind the head: a ponytail, a bob's sides, a bun on top.</summary>
    static bool BehindHead(HairStyle style, Vector2 p) => style switch
    {
        HairStyle.Ponytail => Inside(p, new Vector2(0.7f, 0.46f), new Vector2(0.06f, 0.14f)),
        HairStyle.Bob => Inside(p, new Vector2(0.5f, 0.45f), new Vector2(0.21f, 0.22f)) && p.Y < 0.6f,
        HairStyle.Bun => Inside(p, new Vector2(0.5f, 0.22f), new Vector2(0.075f, 0.065f)),
        _ => false,
    };

    /// <summary>Hair over the top of the head for each cut; a shaved head shows only a shadow of it.</summary>
    static bool OnTopOfHead(HairStyle style, Vector2 p, Vector2 head, Vector2 radii)
    {
        bool cap = Inside(p, head + new Vector2(0f, -0.01f), radii + new Vector2(0.012f, 0.012f)) && p.Y < head.Y - radii.Y * 0.45f;
        return style switch
        {
            HairStyle.Shaved => false,
            HairStyle.Mohawk => MathF.Abs(p.X - 0.5f) < 0.035f && p.Y > 0.17f && p.Y < head.Y - radii.Y * 0.3f,
            // Spikes: the cap's edge rises and falls in a saw tooth.
            HairStyle.Spiky => Inside(p, head + new Vector2(0f, -0.03f), radii + new Vector2(0.02f, 0.03f))
                && p.Y < head.Y - radii.Y * 0.4f - 0.05f * MathF.Abs(MathF.Sin(p.X * 40f)),
            _ => cap,
        };
    }

    /// <summary>A colour lit from the upper left, darker away from <paramref name="centre"/> to the lower right.</summary>
    static Vector4 Shade(Vector4 colour, Vector2 p, Vector2 centre)
    {
        float light = 1.08f - 0.9f * MathF.Max(0f, Vector2.Dot(p - centre, new Vector2(0.7f, 0.7f)));
        return Opaque(colour * Mathx.Clamp(light, 0.55f, 1.15f));
    }

    static Vector4 Opaque(Vector4 colour) => colour with { W = 1f };

    static bool Inside(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var d = (p - centre) / radii;
        return d.LengthSquared() <= 1f;
    }
}
