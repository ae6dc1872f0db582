/*
 * Generates the splash videos in code, with no image or font assets. Clip creates a Layers object,
 * whose constructor uses PixelFont to stamp the title and tagline into coverage masks, and gives
 * its Draw method to the video source. Draw then works out every pixel from the frame number and
 * those masks, painting background, ropes, badge, title and tagline in that order. No state
 * changes between frames, so a frame looks the same whatever was drawn before it.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Scenes;

/// <summary>The splash clips: an animated title card (ring ropes, a glove badge, "RINGSIDE" wiping in, a tagline fading up), drawn frame by frame.</summary>
public static class TitleCard
{
    public const int Width = 640;
    public const int Height = 360;
    public const float FrameRate = 24f;
    /// <summary>
    /// 96 frames at 24 a second last 4 s. The last animation ends at 2.8 s, leaving about 1.2 s of
    /// finished card.
    /// </summary>
    public const int FrameCount = 96;

    public const string Title = "RINGSIDE";

    /// <summary>The first splash's and the second splash's taglines.</summary>
    public static readonly ImmutableArray<string> Taglines = ["KICKBOXING AND MMA", "FIGHT YOUR WAY TO THE TOP"];

    /// <summary>
    /// The variant is an index into Taglines, 0 or 1; another value throws. The returned clip keeps
    /// its Layers alive through the Draw delegate.
    /// </summary>
    public static VideoClip Clip(int variant)
    {
        var layers = new Layers(Taglines[variant]);
        return new VideoClip($"Title Card {variant + 1}",
            new ProceduralVideoSource(Width, Height, FrameRate, FrameCount, layers.Draw));
    }

    /// <summary>The still parts of the card, drawn once as coverage masks; each frame blends them by time.</summary>
    sealed class Layers
    {
        /// <summary>
        /// One coverage value per pixel, 0 or 1, stored row by row at y * Width + x.
        /// </summary>
        readonly float[] title = new float[Width * Height];
        readonly float[] tagline = new float[Width * Height];
        readonly (int X0, int X1) titleSpan;

        static readonly Vector3 Night = new(0.03f, 0.03f, 0.05f);
        static readonly Vector3 Glow = new(0.45f, 0.04f, 0.06f);
        static readonly Vector3 Rope = new(0.85f, 0.82f, 0.75f);
        static readonly Vector3 Glove = new(0.82f, 0.08f, 0.1f);
        static readonly Vector3 Gold = new(0.98f, 0.78f, 0.25f);
        static readonly Vector3 White = new(0.97f, 0.96f, 0.92f);

        public Layers(string taglineText)
        {
            // Eight letters at scale 10 span 8 * 60 - 10 = 470 pixels, so the title runs from x 85
            // to 555. The span is kept to steer the wipe.
            titleSpan = PixelFont.Stamp(title, Width, Title, 10, Width / 2, 196);
            PixelFont.Stamp(tagline, Width, taglineText, 3, Width / 2, 290);
        }

        /// <summary>
        /// The width and height passed in must equal Width and Height, because the same index reads
        /// the masks and the background and badge are laid out from the constants.
        /// </summary>
        public void Draw(int frame, Span<byte> rgba, int width, int height)
        {
            float t = frame / FrameRate;
            // The parts overlap in time: the badge grows from 0 to 0.8 s, the title wipes in from
            // 0.6 to 1.8 s, and the tagline fades up from 2 to 2.8 s.
            float badge = Smooth(t / 0.8f);
            // The edge starts at the title's left side, hiding all of it, and ends 20 pixels past
            // its right. At 1.2 s the eased progress is 0.5, so the edge is at 85 + 490 * 0.5 =
            // 330.
            float wipeX = titleSpan.X0 + (titleSpan.X1 - titleSpan.X0 + 20) * Smooth((t - 0.6f) / 1.2f);
            float tag = Smooth((t - 2f) / 0.8f);
            float ropeShift = t * 40f;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    var c = Background(x, y);
                    c = Ropes(c, x, y, ropeShift);
                    c = Badge(c, x, y, badge);
                    if (x < wipeX) c = Vector3.Lerp(c, Gold, title[i]);
                    c = Vector3.Lerp(c, White, tagline[i] * tag);
                    int o = i * 4;
                    rgba[o] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255f);
                    rgba[o + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f);
                    rgba[o + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f);
                    rgba[o + 3] = 255;
                }
            }
        }

        static Vector3 Background(int x, int y)
        {
            // Offsets are divided by width and height separately, so the glow is an ellipse around
            // (320, 144). It reaches the full night colour at 1 / 2.2 of the size, about 291
            // pixels sideways.
            float dx = (x - Width * 0.5f) / Width, dy = (y - Height * 0.4f) / Height;
            return Vector3.Lerp(Glow, Night, Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) * 2.2f, 0f, 1f));
        }

        // Three ropes drifting sideways, their twist drawn as a light stripe.
        static Vector3 Ropes(Vector3 c, int x, int y, float shift)
        {
            for (int r = 0; r < 3; r++)
            {
                float centre = 40f + r * 22f;
                float d = MathF.Abs(y - centre);
                // Ropes are 22 pixels apart and reach only 3 either side of centre, so a pixel
                // belongs to at most one and the loop can return at the first match.
                if (d > 3f) continue;
                // The twist repeats every 16 pixels, half bright and half at 0.75; r * 7 staggers
                // the ropes so their stripes do not line up.
                float twist = ((x + shift + r * 7f) % 16f) < 8f ? 1f : 0.75f;
                return Vector3.Lerp(c, Rope * twist, 1f - d / 3.5f);
            }
            return c;
        }

        // A glove-red disc with a gold rim that grows in over the first 0.8 s.
        static Vector3 Badge(Vector3 c, int x, int y, float grow)
        {
            float radius = 52f * grow;
            // At frame 0 the radius is zero; without this exit the 5-pixel rim would already show.
            if (radius <= 0f) return c;
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(Width * 0.5f, 104f));
            if (d > radius + 5f) return c;
            // The rim fades from solid gold at the disc's edge to nothing 5 pixels out.
            if (d > radius) return Vector3.Lerp(c, Gold, 1f - (d - radius) / 5f);
            // Above y 100 a cosine varies the brightness between 0.7 and 1 about every 25 pixels;
            // below it the disc is an even 0.85. The result ignores the incoming colour, so the
            // disc hides the ropes behind it.
            float knuckles = 0.85f + 0.15f * MathF.Cos((x - Width * 0.5f) * 0.25f) * (y < 100 ? 1f : 0f);
            return Glove * knuckles;
        }

        /// <summary>
        /// Eases 0 to 1 with a flat start and end. Clamping lets callers pass times outside their
        /// window: before it gives 0, after it gives 1, and 0.25 gives about 0.156.
        /// </summary>
        static float Smooth(float u)
        {
            u = Math.Clamp(u, 0f, 1f);
            return u * u * (3f - 2f * u);
        }
    }
}

/// <summary>A five-by-seven block alphabet for text drawn into generated pictures.</summary>
public static class PixelFont
{
    const int GlyphWidth = 5;
    const int GlyphHeight = 7;

    // Each glyph is seven rows of five bits, the top row first, the leftmost pixel the highest bit.
    static readonly FrozenDictionary<char, ImmutableArray<byte>> Glyphs = new Dictionary<char, ImmutableArray<byte>>
    {
        ['A'] = [0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        ['B'] = [0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E],
        ['C'] = [0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E],
        ['D'] = [0x1E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1E],
        ['E'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F],
        ['F'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10],
        ['G'] = [0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F],
        ['H'] = [0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        ['I'] = [0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E],
        ['K'] = [0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11],
        ['L'] = [0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F],
        ['M'] = [0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11],
        ['N'] = [0x11, 0x19, 0x15, 0x13, 0x11, 0x11, 0x11],
        ['O'] = [0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E],
        ['P'] = [0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10],
        ['R'] = [0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11],
        ['S'] = [0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E],
        ['T'] = [0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04],
        ['U'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E],
        ['W'] = [0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A],
        ['X'] = [0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11],
        ['Y'] = [0x11, 0x11, 0x0A, 0x04, 0x04, 0x04, 0x04],
        [' '] = [0, 0, 0, 0, 0, 0, 0],
    }.ToFrozenDictionary();

    /// <summary>Writes full coverage for <paramref name="text"/> at <paramref name="scale"/> pixels per dot, centred on (cx, cy); returns its left and right edges.</summary>
    public static (int X0, int X1) Stamp(float[] mask, int width, string text, int scale, int cx, int cy)
    {
        // Each letter takes five dots plus one empty dot of spacing; the gap after the last letter
        // is subtracted below so the text centres on its visible part.
        int advance = (GlyphWidth + 1) * scale;
        int x0 = cx - (text.Length * advance - scale) / 2;
        int y0 = cy - GlyphHeight * scale / 2;
        int height = mask.Length / width;
        for (int n = 0; n < text.Length; n++)
        {
            // A character without a glyph throws: the table has capitals except J, Q, V and Z,
            // plus the space, and no digits or lower case.
            var rows = Glyphs[text[n]];
            for (int row = 0; row < GlyphHeight; row++)
                for (int col = 0; col < GlyphWidth; col++)
                {
                    // Column 0 reads bit 4 and column 4 reads bit 0, so a row of 0x11 lights the
                    // two outer dots.
                    if ((rows[row] >> (GlyphWidth - 1 - col) & 1) == 0) continue;
                    for (int dy = 0; dy < scale; dy++)
                        for (int dx = 0; dx < scale; dx++)
                        {
                            int x = x0 + n * advance + col * scale + dx, y = y0 + row * scale + dy;
                            // Dots outside the mask are dropped, so text that is too wide is cut
                            // off instead of wrapping onto the next row.
                            if (x >= 0 && x < width && y >= 0 && y < height) mask[y * width + x] = 1f;
                        }
                }
        }
        // The right edge is exclusive, one past the last column a full-width letter can fill.
        return (x0, x0 + text.Length * advance - scale);
    }
}
