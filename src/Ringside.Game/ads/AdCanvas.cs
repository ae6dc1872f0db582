using Ringside.Engine;
using Ringside.Game.Scenes;

namespace Ringside.Game.Ads;

/// <summary>
/// The ads on screen: the banner strip and the full-screen ad of the ad service, on a canvas over every other in the
/// scene. While a full-screen ad covers the screen the canvas holds all input: Escape or the close mark closes it once it
/// allows, and a press anywhere else on it is a click on the ad; otherwise only a press on the banner goes to it.
/// </summary>
/// <remarks>The service outlives scenes; each scene gets a canvas of its own, which shows whatever the service has up.</remarks>
public sealed class AdCanvas : Behaviour
{
    /// <summary>Above every canvas of the game's scenes, the pause menu's included.</summary>
    public const int SortOrder = 1000;

    public const string ObjectName = "House Ads";

    /// <summary>The banner strip: the standard 320x50 banner, centred at the top.</summary>
    public static readonly Rect BannerRect = new((UISystem.ReferenceWidth - 320f) * 0.5f, 0f, 320f, 50f);

    /// <summary>The close mark of a full-screen ad, top right.</summary>
    public static readonly Rect CloseRect = new(UISystem.ReferenceWidth - 84f, 20f, 64f, 64f);

    AdService ads = null!;
    Canvas canvas = null!;
    BannerStrip banner = null!;
    // Built when the first full-screen ad shows: most scenes never need its pictures.
    FullScreenView? full;

    /// <summary>Adds the ads' canvas to <paramref name="scene"/>, already showing what <paramref name="ads"/> has up.</summary>
    public static AdCanvas Build(Scene scene, AdService ads)
    {
        var root = scene.CreateObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var view = root.AddComponent<AdCanvas>();
        var trigger = root.AddComponent<EventTrigger>();
        // Presses on the ad's art find no handler of their own and reach the canvas: a click on the ad.
        trigger.PointerDown.Add(view, nameof(ClickAd));
        trigger.Cancel.Add(view, nameof(CancelAd));
        view.ads = ads;
        view.canvas = canvas;
        view.banner = BannerStrip.Build(root, view);
        view.Show();
        return view;
    }

    protected override void LateUpdate() => Show();

    void Show()
    {
        var overlay = ads.ActiveOverlay;
        var strip = ads.Banner;
        canvas.Capture = overlay != null ? InputCapture.All : strip != null ? InputCapture.Presses : InputCapture.None;
        banner.Show(strip);
        if (overlay != null) full ??= FullScreenView.Build(GameObject, this, ads.Art);
        full?.Show(overlay, ads.Clock);
    }

    public void ClickBanner() => ads.ClickBanner();

    public void ClickAd() => ads.ActiveOverlay?.Click();

    /// <summary>The close mark closes the ad once it allows; before that the press counts as a click on the ad.</summary>
    public void PressClose()
    {
        var overlay = ads.ActiveOverlay;
        if (overlay == null) return;
        if (overlay.CanClose) overlay.Close();
        else overlay.Click();
    }

    /// <summary>Escape closes the ad once it allows; earlier it is swallowed.</summary>
    public void CancelAd() => ads.ActiveOverlay?.Close();
}
