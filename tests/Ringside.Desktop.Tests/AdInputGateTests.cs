/*
 * Plays scripted device input against a headless game whose scene already has an interstitial ad
 * on screen. Each Frame call changes what Devices holds and steps the host; the AdInputGate
 * samples Devices, gives the ad first say, and GameKeys records what is left for the game. The
 * constructor brings the ad up, so each test begins with it covering the screen. Ad time comes
 * from HandClock and moves only when a test advances it.
 */
using System.Numerics;
using Ringside.Desktop.Input;
using Ringside.Desktop.Interface;
using Ringside.Engine;
using Ringside.Game.Ads;

namespace Ringside.Desktop.Tests;

/// <summary>The devices reach the ad first while one covers the screen, headless: closing rules, clicks and what the game still sees.</summary>
public sealed class AdInputGateTests : IDisposable
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    readonly string dir = Directory.CreateTempSubdirectory("ringside-gate-").FullName;
    readonly HandClock clock = new();
    readonly HeadlessHost host;
    readonly AdService ads;
    readonly Devices devices = new();
    /// <summary>
    /// Set by the scene builder below, which runs when the scene loads, so neither field can be
    /// used before the Load in the constructor.
    /// </summary>
    MatchAdsController controller = null!;
    GameKeys game = null!;

    public AdInputGateTests()
    {
        host = new HeadlessHost([new SceneEntry("Fight", s =>
        {
            var go = s.CreateObject("Ads");
            controller = go.AddComponent<MatchAdsController>();
            game = go.AddComponent<GameKeys>();
        })], Path.Combine(dir, "prefs.json"));
        ads = AdService.Install(host.World);
        ads.Clock = clock;
        ads.LoadDelay = TimeSpan.Zero;
        // The gate gets the same 640x360 layout that CloseMark uses; with different sizes, presses
        // aimed at the mark would miss it.
        host.Script(new AdInputGate(devices, ads, () => ReferenceLayout.For(640, 360)));
        host.Load("Fight").Step();
        // An ad has to be loaded before it can be shown, so the constructor waits for the load
        // callbacks, which LoadDelay zero keeps short.
        Assert.True(ads.WaitForCallbacks(Wait));
        controller.ShowInterstitialAd();
        Assert.NotNull(ads.ActiveOverlay);
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>One frame with <paramref name="change"/> applied to what the devices hold.</summary>
    void Frame(Action<InputState>? change = null)
    {
        // Held keeps its state between frames: a key set here stays down in later frames,
        // including those without a change, until another change lets it go.
        change?.Invoke(devices.Held);
        host.Step();
    }

    /// <summary>
    /// AdLayout gives the mark in reference coordinates, while the pointer is in window pixels.
    /// </summary>
    static Vector2 CloseMark => ReferenceLayout.For(640, 360).ToWindow(AdLayout.Close.Center);

    static Action<InputState> PressAt(Vector2 p) => s =>
    {
        s.Pointer = p;
        s.PointerButtons[0] = true;
    };

    static void Release(InputState s) => s.PointerButtons[0] = false;

    [Fact]
    public void Escape_is_refused_for_two_seconds_then_closes_the_ad_and_never_reaches_the_game_while_held()
    {
        // The clock has not moved since the ad was shown, so this press comes too early.
        Frame(s => s.Keys[(int)Key.Escape] = true);
        Frame(s => s.Keys[(int)Key.Escape] = false);
        Assert.NotNull(ads.ActiveOverlay);

        clock.Advance(HouseAdOverlay.MinimumShowTime);
        Frame(s => s.Keys[(int)Key.Escape] = true);
        Assert.Null(ads.ActiveOverlay);
        // Still held after the ad went: the game must not take it as a fresh press.
        Frame();
        Frame(s => s.Keys[(int)Key.Escape] = false);
        Assert.Equal(0, game.EscapeDowns);

        // Proves that the hiding ends with the release: the next press is new and has to arrive.
        Frame(s => s.Keys[(int)Key.Escape] = true);
        Assert.Equal(1, game.EscapeDowns);
    }

    [Fact]
    public void The_close_mark_closes_only_once_shown_a_press_elsewhere_is_a_click_and_no_press_reaches_the_game()
    {
        // Too early for the close mark, so this press counts as a click on the ad. With the press
        // at (100, 200) below, that makes the two clicks expected at the end; the third press
        // closes instead.
        Frame(PressAt(CloseMark));
        Frame(Release);
        Assert.NotNull(ads.ActiveOverlay);

        clock.Advance(HouseAdOverlay.MinimumShowTime);
        Frame(PressAt(new Vector2(100f, 200f)));
        Frame(Release);
        Assert.NotNull(ads.ActiveOverlay);
        Frame(PressAt(CloseMark));
        Assert.Null(ads.ActiveOverlay);
        // The button is still down when the ad goes, so the release and one idle frame give a
        // leaked press the chance to show up in the counters.
        Frame(Release);
        Frame();

        Assert.True(ads.WaitForCallbacks(Wait));
        Assert.Equal(2, host.Memory.Count("Interstitial ad recorded a click."));
        Assert.True(host.Memory.Contains("Interstitial ad closed."));
        Assert.Equal((0, 0), (game.PressDowns, game.TouchesSeen));
    }

    [Fact]
    public void Keys_held_while_the_ad_shows_stay_hidden_from_the_game_until_let_go()
    {
        Frame(s => s.Keys[(int)Key.J] = true);
        Assert.False(game.JHeld);
        clock.Advance(HouseAdOverlay.MinimumShowTime);
        // Escape closes the ad while J is still down, so the next frame is the game's first
        // without an ad, and J has to stay hidden in it.
        Frame(s => s.Keys[(int)Key.Escape] = true);
        Frame();
        Assert.False(game.JHeld);
        Frame(s => s.Keys[(int)Key.J] = false);
        Frame(s => s.Keys[(int)Key.J] = true);
        Assert.True(game.JHeld);
    }

    /// <summary>The devices, held as the test sets them.</summary>
    sealed class Devices : IInputSource
    {
        public readonly InputState Held = new();

        public void Sample(InputState state, double realTime)
        {
            // Clearing first also empties the touch list, which would otherwise gain another
            // finger 0 on each sample while the button is held.
            state.Clear();
            Held.Keys.CopyTo(state.Keys, 0);
            Held.PointerButtons.CopyTo(state.PointerButtons, 0);
            state.Pointer = Held.Pointer;
            // The mouse is also finger 0, as on the desktop.
            if (Held.PointerButtons[0]) state.Touches.Add(new Touch(0, Held.Pointer, TouchPhase.Stationary));
        }
    }

    sealed class HandClock : TimeProvider
    {
        DateTimeOffset now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

        public void Advance(TimeSpan by) => now += by;

        public override DateTimeOffset GetUtcNow() => now;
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
        // Adds up over frames, so one finger held for three frames counts three; the tests only
        // rely on it staying zero.
        TouchesSeen += Input.TouchCount;
        JHeld = Input.GetKey(Key.J);
    }
}
