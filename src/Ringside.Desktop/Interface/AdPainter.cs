/*
 * Paint draws the current ads in layers, later calls covering earlier ones: the banner strip, then
 * a full-screen overlay as either the house ad or the inspector page, then the close mark.
 * Positions and sizes are written in reference-layout units and turned into window pixels through
 * ReferenceLayout, so each length must be multiplied by its Scale exactly once. The banner and
 * close rectangles come from AdLayout, which AdInputGate also tests presses against. TitleAndLine
 * keeps the last split text, so a repaint with the same string does no string work.
 */
using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;
using Ringside.Engine;
using Ringside.Game.Ads;

namespace Ringside.Desktop.Interface;

/// <summary>Draws the ads over everything: the banner strip and the full-screen house ad with its own art, a fighter made of shapes.</summary>
public sealed class AdPainter(TextDrawer text)
{
    /// <summary>
    /// Reference units, like the other text sizes here; they are scaled where they are drawn.
    /// </summary>
    const float TitleSize = 72f;
    const float LineSize = 34f;
    static readonly Color Ink = new(12, 10, 14, 255);
    static readonly Color Shade = new(0, 0, 0, 150);

    /// <summary>
    /// One cache for each ad, because banner and overlay can be painted in the same frame and would
    /// evict each other's text from a shared one.
    /// </summary>
    readonly TitleAndLine bannerText = new();
    readonly TitleAndLine overlayText = new();

    /// <summary>Draws what <paramref name="ads"/> has on show; its own clock times the close mark and the art's motion.</summary>
    public void Paint(AdService ads, ReferenceLayout layout, int width, int height)
    {
        var banner = ads.Banner;
        if (banner != null) PaintBanner(banner, layout);
        var overlay = ads.ActiveOverlay;
        if (overlay == null) return;
        float shown = (float)(ads.Clock.GetUtcNow() - overlay.ShownAt).TotalSeconds;
        if (overlay.Kind == AdKind.Inspector) PaintInspector(overlay, layout, width, height);
        else PaintHouseAd(overlay, layout, width, height, shown);
        // Painted last so the page cannot cover it, and only under the condition AdInputGate uses:
        // until CanClose is true, a press on this spot counts as a click on the ad.
        if (overlay.CanClose) PaintClose(overlay, layout);
    }

    void PaintBanner(BannerView banner, ReferenceLayout layout)
    {
        var r = Window(layout, AdLayout.Banner);
        var accent = RaylibColors.ToRaylib(banner.Accent);
        Raylib.DrawRectangleRec(r, RaylibColors.ToRaylib(banner.Background));
        // The border never gets thinner than one pixel: at a scale of 0.3, 2 units would come to
        // only 0.6.
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 2f * layout.Scale), accent);
        var (title, line) = bannerText.Of(banner.Text);
        float half = r.Height * 0.5f;
        text.Draw(title, new Vector4(r.X, r.Y + 3f * layout.Scale, r.Width, half), 17f * layout.Scale, accent, new TextPlacement(0, 0));
        // The two text boxes overlap to pull the lines together: in the 50-unit strip the title's
        // spans 3 to 28 and this one 23 to 48.
        text.Draw(line, new Vector4(r.X, r.Y + half - 2f * layout.Scale, r.Width, half), 13f * layout.Scale, Color.White, new TextPlacement(0, 0));
        // Takes the reference rectangle, not r, since AdMark does its own scaling.
        AdMark(layout, new Vector2(AdLayout.Banner.X + 3f, AdLayout.Banner.Y + 3f), 11f);
    }

    /// <summary>A gradient in the ad's colours over the whole window, a spotlit fighter on the right, the title and line on the left.</summary>
    void PaintHouseAd(HouseAdOverlay overlay, ReferenceLayout layout, int width, int height, float shown)
    {
        var (title, line) = overlayText.Of(overlay.Text);
        var bg = overlay.Background;
        var accent = RaylibColors.ToRaylib(overlay.Accent);
        Raylib.DrawRectangleGradientV(0, 0, width, height, RaylibColors.ToRaylib(bg), RaylibColors.ToRaylib(new Vector4(bg.X * 0.25f, bg.Y * 0.25f, bg.Z * 0.25f, 1f)));
        var spot = layout.ToWindow(new Vector2(930f, 400f));
        Raylib.DrawCircleGradient((int)spot.X, (int)spot.Y, 300f * layout.Scale, accent with { A = 120 }, accent with { A = 0 });
        // Diagonal stripes behind the title, a ring-rope motif.
        for (int i = 0; i < 3; i++)
            Raylib.DrawLineEx(layout.ToWindow(new Vector2(-40f, 560f + i * 26f)), layout.ToWindow(new Vector2(1320f, 330f + i * 26f)), 8f * layout.Scale, accent with { A = 90 });
        // The sway reaches 6 units either way and repeats about every 1.6 seconds.
        PaintFighter(layout, new Vector2(930f, 640f), MathF.Sin(shown * 4f) * 6f);

        var inset = layout.ToWindow(new Vector2(80f, 200f));
        var titleBox = new Vector4(inset.X, inset.Y, 640f * layout.Scale, 90f * layout.Scale);
        text.DrawOutlined(title, titleBox, TitleSize * layout.Scale, accent, new TextPlacement(-1, 0), Ink, new Vector2(3f * layout.Scale));
        // In these box vectors Z is the width and W the height, so this makes a box 50 units high
        // that keeps the title's width.
        var lineBox = titleBox with { Y = titleBox.Y + 100f * layout.Scale, W = 50f * layout.Scale };
        text.Draw(line, lineBox, LineSize * layout.Scale, Color.White, new TextPlacement(-1, 0));
        // Only a picture of a button: AdInputGate counts a press anywhere outside the close mark
        // as a click, so moving it needs no change there.
        var play = Window(layout, new Rect(80f, 420f, 260f, 64f));
        Raylib.DrawRectangleRounded(play, 0.4f, 8, accent);
        text.Draw("PLAY NOW", new Vector4(play.X, play.Y, play.Width, play.Height), 30f * layout.Scale, Ink, new TextPlacement(0, 0));
        AdMark(layout, new Vector2(20f, 20f), 18f);
    }

    /// <summary>A fighter in guard from circles and thick lines, standing on <paramref name="feet"/>; <paramref name="bob"/> rocks it on its stance.</summary>
    static void PaintFighter(ReferenceLayout layout, Vector2 feet, float bob)
    {
        // Offsets are from the feet, with negative y upward. Only points more than 150 units up
        // take the bob, so hips, arms and head rock while knees and feet stay planted.
        Vector2 At(float x, float y) => layout.ToWindow(feet + new Vector2(x, y + (y < -150f ? bob : 0f)));
        float s = layout.Scale;
        // Ends are window points but thickness is in reference units. Only the end at b is
        // rounded, so draw each limb from the body outward to cover the joints.
        void Limb(Vector2 a, Vector2 b, float thick)
        {
            Raylib.DrawLineEx(a, b, thick * s, Ink);
            Raylib.DrawCircleV(b, thick * 0.5f * s, Ink);
        }
        var hips = At(0f, -190f);
        var neck = At(10f, -360f);
        Limb(hips, At(-70f, -95f), 40f);
        Limb(At(-70f, -95f), At(-95f, 0f), 34f);
        Limb(hips, At(55f, -100f), 40f);
        Limb(At(55f, -100f), At(80f, 0f), 34f);
        Limb(hips, neck, 80f);
        Raylib.DrawCircleV(At(18f, -410f), 40f * s, Ink);
        // Both gloves up in guard, the lead one a little forward.
        Limb(At(-35f, -345f), At(-95f, -280f), 26f);
        Limb(At(-95f, -280f), At(-60f, -385f), 24f);
        Raylib.DrawCircleV(At(-60f, -395f), 28f * s, Ink);
        Limb(At(50f, -345f), At(110f, -300f), 26f);
        Limb(At(110f, -300f), At(80f, -370f), 24f);
        Raylib.DrawCircleV(At(80f, -380f), 28f * s, Ink);
    }

    void PaintInspector(HouseAdOverlay overlay, ReferenceLayout layout, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, RaylibColors.ToRaylib(overlay.Background));
        // Already in window pixels, so the offset added to it below must be scaled by hand.
        var at = layout.ToWindow(new Vector2(80f, 110f));
        text.Draw("AD INSPECTOR", at, 44f * layout.Scale, RaylibColors.ToRaylib(overlay.Accent));
        text.Draw(overlay.Text, at + new Vector2(0f, 70f * layout.Scale), 26f * layout.Scale, Color.White);
    }

    static void PaintClose(HouseAdOverlay overlay, ReferenceLayout layout)
    {
        var r = AdLayout.Close;
        var centre = layout.ToWindow(r.Center);
        // The circle fits inside the square that takes the press, so the square's corners close
        // the ad too.
        float radius = r.Width * 0.5f * layout.Scale;
        Raylib.DrawCircleV(centre, radius, Shade);
        Raylib.DrawCircleLinesV(centre, radius, RaylibColors.ToRaylib(overlay.Accent));
        float arm = radius * 0.45f, thick = 5f * layout.Scale;
        Raylib.DrawLineEx(centre - new Vector2(arm), centre + new Vector2(arm), thick, Color.White);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Color.White);
    }

    /// <summary>The small "AD" tag every ad carries.</summary>
    void AdMark(ReferenceLayout layout, Vector2 at, float size)
    {
        var r = Window(layout, new Rect(at.X, at.Y, size * 1.8f, size * 1.2f));
        Raylib.DrawRectangleRec(r, new Color(255, 200, 40, 255));
        text.Draw("AD", new Vector4(r.X, r.Y, r.Width, r.Height), size * layout.Scale, Ink, new TextPlacement(0, 0));
    }

    static Rectangle Window(ReferenceLayout layout, Rect r)
    {
        // The corner is mapped as a point, while width and height are lengths and are only scaled.
        var p = layout.ToWindow(r.Min);
        return new Rectangle(p.X, p.Y, r.Width * layout.Scale, r.Height * layout.Scale);
    }
}

/// <summary>An ad's text is its title, then a line under it after the first line break; split once per text shown.</summary>
sealed class TitleAndLine
{
    string? source;
    (string Title, string Line) parts = ("", "");

    public (string Title, string Line) Of(string text)
    {
        // Compares references, not characters: an equal text in a new string is merely split
        // again, with the same result.
        if (ReferenceEquals(text, source)) return parts;
        source = text;
        int cut = text.IndexOf('\n');
        // Only the first break cuts: "A\nB\nC" gives "A" and "B\nC", and a text without one is all
        // title with an empty line.
        parts = cut < 0 ? (text, "") : (text[..cut], text[(cut + 1)..]);
        return parts;
    }
}
