using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Scenes;

namespace Ringside.Game.Ads;

/// <summary>
/// The house ads' pictures, drawn in white with soft edges so one set serves every ad: the canvas tints each in the ad's colours.
/// </summary>
sealed class AdArt
{
    /// <summary>Where the fighter's pictures sit around its feet, in reference pixels.</summary>
    public static readonly Rect FighterBox = new(-130f, -460f, 270f, 490f);

    public AdArt()
    {
        (FighterLegs, FighterBody) = Fighter();
    }

    /// <summary>White at the top to a quarter of it at the bottom: the backdrop of a house ad.</summary>
    public Texture Gradient { get; } = Clamped(MenuKit.Gradient(Vector4.One, new Vector4(0.25f, 0.25f, 0.25f, 1f), "Ad gradient"));

    /// <summary>A round light, full at the centre and gone at the rim.</summary>
    public Texture Spotlight { get; } = Texture.FromFunction(128, 128, (x, y) =>
    {
        float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64f)) / 64f;
        return White(Mathx.Clamp01(1f - r));
    }, "Ad spotlight");

    /// <summary>Three diagonal stripes across the screen, a ring-rope motif, at half the reference resolution.</summary>
    public Texture Stripes { get; } = Draw(640, 360, 0.5f, Vector2.Zero, shapes =>
    {
        for (int i = 0; i < 3; i++) shapes.Capsule(new Vector2(-40f, 560f + i * 26f), new Vector2(1320f, 330f + i * 26f), 4f);
    }, "Ad stripes");

    public Texture FighterLegs { get; }

    public Texture FighterBody { get; }

    /// <summary>A disc filling its square: the close mark's shade.</summary>
    public Texture Disc { get; } = Draw(64, 64, 1f, Vector2.Zero, s => s.Circle(new Vector2(32f), 31f), "Ad disc");

    /// <summary>The close mark's rim.</summary>
    public Texture Ring { get; } = Draw(64, 64, 1f, Vector2.Zero, s => s.Ring(new Vector2(32f), 31f, 1f), "Ad ring");

    /// <summary>The close mark's cross.</summary>
    public Texture Cross { get; } = Draw(64, 64, 1f, Vector2.Zero, s =>
    {
        const float arm = 14f;
        s.Capsule(new Vector2(32f - arm), new Vector2(32f + arm), 2.5f);
        s.Capsule(new Vector2(32f - arm, 32f + arm), new Vector2(32f + arm, 32f - arm), 2.5f);
    }, "Ad cross");

    /// <summary>The play button's rounded rectangle.</summary>
    public Texture PlayButton { get; } = Draw(260, 64, 1f, Vector2.Zero, s => s.RoundedBox(new Rect(0f, 0f, 260f, 64f), 26f), "Ad button");

    /// <summary>A fighter in guard from circles and thick limbs: the legs, and the body above the waist that rocks.</summary>
    static (Texture Legs, Texture Body) Fighter()
    {
        var origin = -FighterBox.Min;
        var hips = new Vector2(0f, -190f);
        var neck = new Vector2(10f, -360f);
        var legs = Draw((int)FighterBox.Width, (int)FighterBox.Height, 1f, origin, s =>
        {
            s.Limb(hips, new Vector2(-70f, -95f), 40f);
            s.Limb(new Vector2(-70f, -95f), new Vector2(-95f, 0f), 34f);
            s.Limb(hips, new Vector2(55f, -100f), 40f);
            s.Limb(new Vector2(55f, -100f), new Vector2(80f, 0f), 34f);
        }, "Ad fighter legs");
        var body = Draw((int)FighterBox.Width, (int)FighterBox.Height, 1f, origin, s =>
        {
            s.Limb(hips, neck, 80f);
            s.Circle(new Vector2(18f, -410f), 40f);
            // Both gloves up in guard, the lead one a little forward.
            s.Limb(new Vector2(-35f, -345f), new Vector2(-95f, -280f), 26f);
            s.Limb(new Vector2(-95f, -280f), new Vector2(-60f, -385f), 24f);
            s.Circle(new Vector2(-60f, -395f), 28f);
            s.Limb(new Vector2(50f, -345f), new Vector2(110f, -300f), 26f);
            s.Limb(new Vector2(110f, -300f), new Vector2(80f, -370f), 24f);
            s.Circle(new Vector2(80f, -380f), 28f);
        }, "Ad fighter body");
        return (legs, body);
    }

    static Vector4 White(float alpha) => new(1f, 1f, 1f, alpha);

    static Texture Clamped(Texture texture)
    {
        texture.Repeat = false;
        return texture;
    }

    /// <summary>A white picture of the shapes <paramref name="draw"/> adds, given in units placed at <paramref name="origin"/> and scaled by <paramref name="scale"/> to pixels.</summary>
    static Texture Draw(int width, int height, float scale, Vector2 origin, Action<Shapes> draw, string name)
    {
        var shapes = new Shapes(width, height, scale, origin);
        draw(shapes);
        var texture = new Texture(width, height, name) { Repeat = false };
        var pixels = texture.Pixels;
        for (int i = 0; i < shapes.Coverage.Length; i++)
        {
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = (byte)MathF.Round(shapes.Coverage[i] * 255f);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Coverage of anti-aliased shapes, each measured by its distance field inside its own bounds only.</summary>
    sealed class Shapes(int width, int height, float scale, Vector2 origin)
    {
        public readonly float[] Coverage = new float[width * height];

        /// <summary>A thick line with round ends, as a limb is drawn: <paramref name="thickness"/> across, ending in a joint as wide.</summary>
        public void Limb(Vector2 a, Vector2 b, float thickness) => Capsule(a, b, thickness * 0.5f);

        public void Capsule(Vector2 a, Vector2 b, float radius) =>
            Fill(Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius), p => SegmentDistance(p, a, b) - radius);

        public void Circle(Vector2 centre, float radius) =>
            Fill(centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.Distance(p, centre) - radius);

        public void Ring(Vector2 centre, float radius, float halfWidth) =>
            Fill(centre - new Vector2(radius + halfWidth), centre + new Vector2(radius + halfWidth), p => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth);

        public void RoundedBox(Rect box, float corner)
        {
            var half = box.Size * 0.5f - new Vector2(corner);
            Fill(box.Min, box.Max, p =>
            {
                var q = Vector2.Abs(p - box.Center) - half;
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
            });
        }

        /// <summary>Adds the shape whose signed distance (in units, negative inside) <paramref name="distance"/> gives, over the pixels of its bounds.</summary>
        void Fill(Vector2 min, Vector2 max, Func<Vector2, float> distance)
        {
            var lo = (min + origin) * scale;
            var hi = (max + origin) * scale;
            int x0 = Math.Max(0, (int)MathF.Floor(lo.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(lo.Y) - 1);
            int x1 = Math.Min(width - 1, (int)MathF.Ceiling(hi.X) + 1), y1 = Math.Min(height - 1, (int)MathF.Ceiling(hi.Y) + 1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) / scale - origin;
                    // Half a pixel either side of the edge blends, so the shapes keep smooth rims when scaled.
                    float covered = Mathx.Clamp01(0.5f - distance(p) * scale);
                    ref float c = ref Coverage[y * width + x];
                    if (covered > c) c = covered;
                }
        }

        static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = ab == Vector2.Zero ? 0f : Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
