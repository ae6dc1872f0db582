/*
 * Runs ads over a live scene and checks which presses and keys reach the game beneath. The Devices
 * source feeds whatever the test holds down, the ad canvas captures or passes it on, and GameKeys
 * records what is left for the game. Ad time comes from a ManualClock, so stepping frames never
 * makes an ad closable; a test has to advance the clock. Ad events are written to the log only
 * after DeliverDue, which is why it comes before the log checks.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Boot;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Ads;

/// <summary>The ads on their canvas over the scene: a full-screen ad holds every device until closed, the banner takes the presses on it.</summary>
public sealed class AdCanvasTests
{
    readonly ManualClock clock = new();
    readonly Devices devices = new();
    readonly HeadlessHost host;
    readonly AdService ads;
    /// <summary>
    /// Both are replaced by Build whenever a scene loads, so they belong to the current scene and
    /// the counts in game start again from zero.
    /// </summary>
    AdsController controller;
    GameKeys game;

    public AdCanvasTests()
    {
        var booted = Booted.Game(new GameOptions
        {
            Scenes = [new SceneEntry("Menu", Build), new SceneEntry("Next Round", Build)],
            AdDelay = TimeSpan.Zero,
            AdClock = clock,
        });
        // The scripted devices go in before the first scene loads, so all frames take their input
        // from the test.
        host = booted.Host.Script(devices);
        ads = booted.Services.Ads;
        // Started, initialised, the banner shown and the interstitial loaded.
        host.Load("Menu").Step(3);
    }

    void Build(Scene s)
    {
        var go = s.CreateObject("Ads");
        controller = go.AddComponent<AdsController>();
        game = go.AddComponent<GameKeys>();
    }

    /// <summary>Shows the interstitial as game code would, and runs the frame it appears in.</summary>
    void ShowAd()
    {
        controller.ShowInterstitialAd();
        host.Step();
        Assert.Equal(AdKind.Interstitial, ads.ActiveOverlay?.Kind);
    }

    /// <summary>One frame with <paramref name="change"/> applied to what the devices hold.</summary>
    void Frame(Action<InputState> change = null)
    {
        // Changes stay in Held until another one undoes them, so a call without an argument runs a
        // frame with the same keys and buttons still down.
        change?.Invoke(devices.Held);
        host.Step();
    }

    /// <summary>
    /// Inside this class the name Key in an expression means this method, so the tests write
    /// Engine.Key for the enum.
    /// </summary>
    static Action<InputState> Key(Key key, bool held) => s => s.Keys[(int)key] = held;

    static Action<InputState> PressAt(Vector2 p) => s =>
    {
        s.Pointer = p;
        s.PointerButtons[0] = true;
    };

    /// <summary>
    /// Lets go of the button but leaves the pointer where it was.
    /// </summary>
    static void Release(InputState s) => s.PointerButtons[0] = false;

    [Fact]
    public void Escape_is_swallowed_for_two_seconds_then_closes_the_ad_and_never_reaches_the_game_while_held()
    {
        ShowAd();
        // No time has passed on the clock yet, so this press is swallowed and the ad stays up.
        Frame(Key(Engine.Key.Escape, true));
        Frame(Key(Engine.Key.Escape, false));
        Assert.NotNull(ads.ActiveOverlay);

        clock.Advance(HouseAdOverlay.MinimumShowTime);
        Frame(Key(Engine.Key.Escape, true));
        Assert.Null(ads.ActiveOverlay);
        // Still held after the ad went: the game must not take it as a fresh press.
        Frame();
        Frame(Key(Engine.Key.Escape, false));
        Assert.Equal(0, game.EscapeDowns);

        // Only after a release does Escape count as fresh for the game again, giving its first and
        // only press.
        Frame(Key(Engine.Key.Escape, true));
        Assert.Equal(1, game.EscapeDowns);
        ads.DeliverDue();
        Assert.True(host.Memory.Contains("Interstitial ad closed."));
    }

    [Fact]
    public void The_close_mark_closes_only_once_shown_a_press_elsewhere_is_a_click_and_no_press_reaches_the_game()
    {
        ShowAd();
        var mark = host.World.Scene.Find("Close").GetComponent<Image>();
        // Too early to close: the mark's child is still hidden and the ad takes this press as a
        // click, the first of the two counted below.
        Frame(PressAt(AdCanvas.CloseRect.Center));
        Frame(Release);
        Assert.False(mark.GameObject.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.NotNull(ads.ActiveOverlay);

        clock.Advance(HouseAdOverlay.MinimumShowTime);
        Frame(PressAt(new Vector2(100f, 200f)));
        Frame(Release);
        Assert.True(mark.GameObject.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.NotNull(ads.ActiveOverlay);
        Frame(PressAt(AdCanvas.CloseRect.Center));
        Assert.Null(ads.ActiveOverlay);
        Frame(Release);
        Frame();

        ads.DeliverDue();
        Assert.Equal(2, host.Memory.Count("Interstitial ad recorded a click."));
        Assert.True(host.Memory.Contains("Interstitial ad closed."));
        // Devices also reports the held mouse as a finger, so both counts must be zero to show
        // that neither route leaks to the game.
        Assert.Equal((0, 0), (game.PressDowns, game.TouchesSeen));
    }

    [Fact]
    public void Keys_held_while_the_ad_shows_stay_hidden_from_the_game_until_let_go()
    {
        ShowAd();
        Frame(Key(Engine.Key.J, true));
        Assert.False(game.JHeld);
        clock.Advance(HouseAdOverlay.MinimumShowTime);
        Frame(Key(Engine.Key.Escape, true));
        // The ad is gone by now but J has been down since it was up, so it stays hidden until it
        // is released and pressed anew.
        Frame();
        Assert.False(game.JHeld);
        Frame(Key(Engine.Key.J, false));
        Frame(Key(Engine.Key.J, true));
        Assert.True(game.JHeld);
    }

    [Fact]
    public void A_press_on_the_banner_opens_its_page_over_the_game_and_a_press_beside_it_is_the_game_s()
    {
        Assert.NotNull(ads.Banner);
        // One full width to the right of the centre is half a width past the banner's edge, so
        // this press belongs to the game.
        Frame(PressAt(AdCanvas.BannerRect.Center + new Vector2(AdCanvas.BannerRect.Width, 0f)));
        Frame(Release);
        Assert.Equal(1, game.PressDowns);
        Assert.Null(ads.ActiveOverlay);

        Frame(PressAt(AdCanvas.BannerRect.Center));
        Frame(Release);

        Assert.Equal(AdKind.Banner, ads.ActiveOverlay?.Kind);
        // Still the one press from beside the banner; the press on it was not passed on.
        Assert.Equal(1, game.PressDowns);
        ads.DeliverDue();
        Assert.True(host.Memory.Contains("Banner ad opening."));
    }

    [Fact]
    public void An_ad_up_when_the_scene_changes_covers_the_next_scene_and_still_holds_the_devices()
    {
        ShowAd();
        // The overlay belongs to the ad service and not to the scene, so the new scene's canvas
        // has to take it up and capture input again.
        host.Load("Next Round").Step();
        var canvas = host.World.Scene.Find(AdCanvas.ObjectName).GetComponent<Canvas>();
        Assert.Equal(InputCapture.All, canvas.Capture);
        Assert.True(host.World.Scene.Find("Full Screen Ad").ActiveInHierarchy);

        clock.Advance(HouseAdOverlay.MinimumShowTime);
        Frame(Key(Engine.Key.Escape, true));
        Frame(Key(Engine.Key.Escape, false));
        Frame();

        Assert.Null(ads.ActiveOverlay);
        Assert.Equal(0, game.EscapeDowns);
        // The ad's object may be either inactive or gone after closing; both count as not showing.
        Assert.False(host.World.Scene.Find("Full Screen Ad")?.ActiveInHierarchy ?? false);
    }

    /// <summary>The devices, held as the test sets them.</summary>
    sealed class Devices : IInputSource
    {
        public readonly InputState Held = new();

        public void Sample(InputState state, double realTime)
        {
            // Cleared first, because touches are added to a list and would otherwise pile up from
            // frame to frame.
            state.Clear();
            Held.Keys.CopyTo(state.Keys, 0);
            Held.PointerButtons.CopyTo(state.PointerButtons, 0);
            state.Pointer = Held.Pointer;
            // The mouse is also finger 0, as on the desktop.
            if (Held.PointerButtons[0]) state.Touches.Add(new Touch(0, Held.Pointer, TouchPhase.Stationary));
        }
    }
}

/// <summary>What the game sees of the devices: fresh Escape and pointer presses, touches, and whether J is held.</summary>
public sealed class GameKeys : Behaviour
{
    public int EscapeDowns;
    public int PressDowns;
    public int TouchesSeen;
    public bool JHeld;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) EscapeDowns++;
        if (Input.GetMouseButtonDown(0)) PressDowns++;
        // Adds the number of fingers in each frame, so one finger held for three frames counts
        // three; the test relies only on zero.
        TouchesSeen += Input.TouchCount;
        JHeld = Input.GetKey(Key.J);
    }
}
