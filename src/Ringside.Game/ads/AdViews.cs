using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Scenes;

namespace Ringside.Game.Ads;

/// <summary>The looks the ads share: their ink, the shade under the close mark and the yellow "AD" tag.</summary>
static class AdLook
{
    public static readonly Vector4 Ink = new(12f / 255f, 10f / 255f, 14f / 255f, 1f);
    public static readonly Vector4 Shade = new(0f, 0f, 0f, 150f / 255f);
    public static readonly Vector4 TagYellow = new(1f, 200f / 255f, 40f / 255f, 1f);

    /// <summary>The small "AD" tag every ad carries, its text <paramref name="size"/> high.</summary>
    public static void Tag(GameObject parent, float x, float y, int size)
    {
        var tag = MenuKit.Element(parent, "AD Tag", x, y, size * 1.8f, size * 1.2f);
        tag.AddComponent<Image>().Color = TagYellow;
        MenuKit.Label(tag, "AD", "AD", size, 0f, 0f, size * 1.8f, size * 1.2f, TextAlign.Center, Ink);
    }

    /// <summary>An image at <paramref name="at"/> in its parent, a picture tinted or, without one, a plain rectangle.</summary>
    public static Image Picture(GameObject parent, string name, Rect at, Texture? picture, Vector4 tint)
    {
        var image = MenuKit.Element(parent, name, at.X, at.Y, at.Width, at.Height).AddComponent<Image>();
        image.Sprite = picture;
        image.Color = tint;
        return image;
    }

    /// <summary>An ad's text is its title, then a line under it after the first line break.</summary>
    public static (string Title, string Line) Split(string text)
    {
        int cut = text.IndexOf('\n');
        return cut < 0 ? (text, "") : (text[..cut], text[(cut + 1)..]);
    }
}

/// <summary>The banner strip at the top of the screen: the service's banner's colours and text; a press on it opens the banner.</summary>
sealed class BannerStrip
{
    const float FrameWidth = 2f;

    GameObject root = null!;
    Image strip = null!;
    readonly Image[] frame = new Image[4];
    Text title = null!;
    Text line = null!;
    BannerView? shown;

    public static BannerStrip Build(GameObject canvas, AdCanvas view)
    {
        var r = AdCanvas.BannerRect;
        var b = new BannerStrip { root = MenuKit.Element(canvas, "Banner", r.X, r.Y, r.Width, r.Height) };
        b.strip = b.root.AddComponent<Image>();
        b.root.AddComponent<EventTrigger>().PointerDown.Add(view, nameof(AdCanvas.ClickBanner));
        b.frame[0] = AdLook.Picture(b.root, "Frame Top", new Rect(0f, 0f, r.Width, FrameWidth), null, Vector4.One);
        b.frame[1] = AdLook.Picture(b.root, "Frame Bottom", new Rect(0f, r.Height - FrameWidth, r.Width, FrameWidth), null, Vector4.One);
        b.frame[2] = AdLook.Picture(b.root, "Frame Left", new Rect(0f, 0f, FrameWidth, r.Height), null, Vector4.One);
        b.frame[3] = AdLook.Picture(b.root, "Frame Right", new Rect(r.Width - FrameWidth, 0f, FrameWidth, r.Height), null, Vector4.One);
        b.title = MenuKit.Label(b.root, "Title", "", 17, 0f, 3f, r.Width, r.Height * 0.5f);
        b.line = MenuKit.Label(b.root, "Line", "", 13, 0f, r.Height * 0.5f - 2f, r.Width, r.Height * 0.5f, TextAlign.Center, Vector4.One);
        AdLook.Tag(b.root, 3f, 3f, 11);
        b.root.SetActive(false);
        return b;
    }

    public void Show(BannerView? banner)
    {
        root.SetActive(banner != null);
        if (banner == null || banner == shown) return;
        shown = banner;
        strip.Color = banner.Background;
        foreach (var edge in frame) edge.Color = banner.Accent;
        (title.Content, line.Content) = AdLook.Split(banner.Text);
        title.Color = banner.Accent;
    }
}

/// <summary>
/// The full-screen ad: a house ad (a gradient in the ad's colours, a spotlit fighter rocking on its stance, the title,
/// the line and a play button) or the inspector's report, with the close mark once the ad may be closed.
/// </summary>
sealed class FullScreenView
{
    /// <summary>How far past the reference screen the backdrop reaches, so letterbox bars are covered at any window shape.</summary>
    const float Overscan = 4000f;
    static readonly Vector2 FighterFeet = new(930f, 640f);

    GameObject root = null!;
    GameObject houseAd = null!;
    GameObject inspector = null!;
    GameObject closeMark = null!;
    // Everything drawn in the ad's accent colour; the light and the stripes show it translucent.
    readonly List<Graphic> accented = [];
    RawImage spotlight = null!;
    RawImage stripes = null!;
    Image topBand = null!;
    RawImage gradient = null!;
    Image bottomBand = null!;
    Image inspectorBack = null!;
    RawImage fighterBody = null!;
    Text title = null!;
    Text line = null!;
    Text report = null!;
    HouseAdOverlay? shown;

    public static FullScreenView Build(GameObject canvas, AdCanvas view, AdArt art)
    {
        var v = new FullScreenView { root = MenuKit.Cover(canvas, "Full Screen Ad") };
        v.BuildHouseAd(art);
        v.BuildInspector();
        v.BuildCloseMark(view, art);
        v.root.SetActive(false);
        return v;
    }

    void BuildHouseAd(AdArt art)
    {
        houseAd = MenuKit.Cover(root, "House Ad");
        float wide = UISystem.ReferenceWidth + 2f * Overscan;
        topBand = Band(houseAd, "Top Band", new Rect(-Overscan, -Overscan, wide, Overscan));
        gradient = Raw(houseAd, "Gradient", new Rect(-Overscan, 0f, wide, UISystem.ReferenceHeight), art.Gradient);
        bottomBand = Band(houseAd, "Bottom Band", new Rect(-Overscan, UISystem.ReferenceHeight, wide, Overscan));
        spotlight = Raw(houseAd, "Spotlight", new Rect(630f, 100f, 600f, 600f), art.Spotlight);
        stripes = Raw(houseAd, "Stripes", UISystem.ReferenceRect, art.Stripes);
        var box = AdArt.FighterBox;
        var fighterAt = new Rect(FighterFeet.X + box.X, FighterFeet.Y + box.Y, box.Width, box.Height);
        Raw(houseAd, "Fighter Legs", fighterAt, art.FighterLegs).Color = AdLook.Ink;
        fighterBody = Raw(houseAd, "Fighter Body", fighterAt, art.FighterBody);
        fighterBody.Color = AdLook.Ink;
        title = MenuKit.Label(houseAd, "Title", "", 72, 80f, 200f, 640f, 90f, TextAlign.Left);
        var outline = MenuKit.Outlined(title, 3f);
        outline.EffectColor = AdLook.Ink;
        accented.Add(title);
        line = MenuKit.Label(houseAd, "Line", "", 34, 80f, 300f, 640f, 50f, TextAlign.Left, Vector4.One);
        var play = AdLook.Picture(houseAd, "Play Button", new Rect(80f, 420f, 260f, 64f), art.PlayButton, Vector4.One);
        accented.Add(play);
        MenuKit.Caption(play.GameObject, "PLAY NOW", 30, AdLook.Ink);
        AdLook.Tag(houseAd, 20f, 20f, 18);
    }

    void BuildInspector()
    {
        inspector = MenuKit.Cover(root, "Inspector");
        inspectorBack = Band(inspector, "Back", new Rect(-Overscan, -Overscan, UISystem.ReferenceWidth + 2f * Overscan, UISystem.ReferenceHeight + 2f * Overscan));
        accented.Add(MenuKit.Label(inspector, "Heading", "AD INSPECTOR", 44, 80f, 110f, 1100f, 60f, TextAlign.TopLeft));
        report = MenuKit.Label(inspector, "Report", "", 26, 80f, 180f, 1100f, 500f, TextAlign.TopLeft, Vector4.One);
    }

    void BuildCloseMark(AdCanvas view, AdArt art)
    {
        var r = AdCanvas.CloseRect;
        var hit = MenuKit.Element(root, "Close", r.X, r.Y, r.Width, r.Height);
        // The mark's place always takes the press, so the ad decides at once whether it closes or counts a click.
        hit.AddComponent<Image>().Color = Vector4.Zero;
        hit.AddComponent<EventTrigger>().PointerDown.Add(view, nameof(AdCanvas.PressClose));
        closeMark = MenuKit.Cover(hit, "Mark");
        var whole = new Rect(0f, 0f, r.Width, r.Height);
        AdLook.Picture(closeMark, "Shade", whole, art.Disc, AdLook.Shade);
        accented.Add(AdLook.Picture(closeMark, "Rim", whole, art.Ring, Vector4.One));
        AdLook.Picture(closeMark, "Cross", whole, art.Cross, Vector4.One);
    }

    public void Show(HouseAdOverlay? overlay, TimeProvider clock)
    {
        root.SetActive(overlay != null);
        if (overlay == null) return;
        if (overlay != shown) Present(overlay);
        closeMark.SetActive(overlay.CanClose);
        if (overlay.Kind == AdKind.Inspector) return;
        float seconds = (float)(clock.GetUtcNow() - overlay.ShownAt).TotalSeconds;
        var box = AdArt.FighterBox;
        fighterBody.RectTransform.AnchoredPosition = FighterFeet + box.Min + new Vector2(0f, MathF.Sin(seconds * 4f) * 6f);
    }

    void Present(HouseAdOverlay overlay)
    {
        shown = overlay;
        bool isInspector = overlay.Kind == AdKind.Inspector;
        inspector.SetActive(isInspector);
        houseAd.SetActive(!isInspector);
        var bg = overlay.Background;
        inspectorBack.Color = bg;
        topBand.Color = bg;
        gradient.Color = bg;
        bottomBand.Color = new Vector4(bg.X * 0.25f, bg.Y * 0.25f, bg.Z * 0.25f, 1f);
        foreach (var g in accented) g.Color = overlay.Accent;
        spotlight.Color = overlay.Accent with { W = 120f / 255f };
        stripes.Color = overlay.Accent with { W = 90f / 255f };
        report.Content = overlay.Text;
        (title.Content, line.Content) = AdLook.Split(overlay.Text);
    }

    static Image Band(GameObject parent, string name, Rect at) => AdLook.Picture(parent, name, at, null, Vector4.One);

    static RawImage Raw(GameObject parent, string name, Rect at, Texture picture)
    {
        var image = MenuKit.Element(parent, name, at.X, at.Y, at.Width, at.Height).AddComponent<RawImage>();
        image.Texture = picture;
        return image;
    }
}
