using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Ads;

/// <summary>
/// The local ad service: initialises, loads each kind after a delay with a fill rate or a configured failure, and
/// delivers every callback on a worker thread, as network ad services do; full-screen ads become a house-ad overlay
/// and banners a strip at the top, drawn by the game on a canvas over every scene.
/// </summary>
/// <remarks>Delays run on the service's clock, which follows the frames, so one seed gives one log.</remarks>
public sealed class AdService : WorldSystem, IDisposable
{
    readonly World world;
    readonly object gate = new();
    readonly AdCallbacks callbacks;
    readonly Random fill;
    readonly int[] loads = new int[6];
    readonly int[] shows = new int[6];
    AdArt? art;
    volatile bool initialized;
    volatile HouseAdOverlay? activeOverlay;
    volatile BannerView? latestBanner;
    volatile RequestConfiguration requestConfiguration = new(ChildDirectedTreatment.Unspecified, []);

    internal AdService(World world)
    {
        this.world = world;
        fill = new Random(world.Random.Seed);
        callbacks = new AdCallbacks(world.Log);
        Clock = new FrameClock(world.Time, DateTimeOffset.UtcNow);
    }

    /// <summary>The test-device marker that stands for any emulator.</summary>
    public const string EmulatorDeviceId = "EMULATOR";

    /// <summary>The clock for delays, show times, closing and expiry: the frames' clock unless a test sets its own.</summary>
    public TimeProvider Clock { get; set; }

    /// <summary>How long a load, the initialisation and the inspector take before their callback.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>Share of loads that bring an ad, 0..1; an unfilled full-screen load reports no ad and no error.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>When set, every load fails with this message.</summary>
    public string? LoadError { get; set; }

    /// <summary>When set, every show fails with this message.</summary>
    public string? ShowError { get; set; }

    /// <summary>When set, the inspector fails to open with this message.</summary>
    public string? InspectorError { get; set; }

    /// <summary>The option to pause the application while it is in the background (honoured by mobile hosts only).</summary>
    public bool PauseAppInBackground { get; set; }

    public bool IsInitialized => initialized;

    public RequestConfiguration RequestConfiguration => requestConfiguration;

    /// <summary>The full-screen content on show, or null.</summary>
    public HouseAdOverlay? ActiveOverlay => activeOverlay;

    /// <summary>The banner strip on show, or null.</summary>
    public BannerView? Banner => latestBanner is { IsShowing: true } b ? b : null;

    /// <summary>Raised on a worker thread when the host reports the application going to or coming from the background.</summary>
    public event Action<AppState>? AppStateChanged;

    public void SetRequestConfiguration(RequestConfiguration configuration) => requestConfiguration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete) => Deliver(() =>
    {
        initialized = true;
        onComplete(new InitializationStatus([AdKind.Banner, AdKind.Interstitial, AdKind.Rewarded, AdKind.RewardedInterstitial, AdKind.AppOpen]));
    }, LoadDelay);

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame.</summary>
    public void RunOnMainThread(Action action) => world.MainThread.Post(action);

    /// <summary>The host's report that the application went to the background or came back.</summary>
    public void NotifyAppState(AppState state) => Deliver(() => AppStateChanged?.Invoke(state));

    public BannerView CreateBanner(string adUnit, AdSize size, AdPosition position) => new(this, adUnit, size, position);

    public void LoadInterstitial(string adUnit, AdRequest request, Action<InterstitialAd?, AdError?> done) =>
        Load(AdKind.Interstitial, () => new InterstitialAd(this, adUnit), done);

    public void LoadRewarded(string adUnit, AdRequest request, Action<RewardedAd?, AdError?> done) =>
        Load(AdKind.Rewarded, () => new RewardedAd(this, adUnit), done);

    public void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<RewardedInterstitialAd?, AdError?> done) =>
        Load(AdKind.RewardedInterstitial, () => new RewardedInterstitialAd(this, adUnit), done);

    public void LoadAppOpen(string adUnit, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> done) =>
        Load(AdKind.AppOpen, () => new AppOpenAd(this, adUnit), done);

    /// <summary>Shows the inspector: what the service has loaded and shown, and its request settings.</summary>
    public void OpenInspector(Action<AdError?> done) => Deliver(() =>
    {
        if (InspectorError != null) { done(new AdError(InspectorError)); return; }
        activeOverlay = NewOverlay(AdKind.Inspector, InspectorText(), _ => { }, o => Dismiss(o, null));
        done(null);
    }, LoadDelay);

    /// <summary>The player tapped the banner strip: the advertiser's page opens over the game.</summary>
    public void ClickBanner()
    {
        var banner = Banner;
        if (banner == null) return;
        activeOverlay = NewOverlay(AdKind.Banner, HouseText(AdKind.Banner), _ => { }, o => Dismiss(o, banner.RaiseClosed));
        Deliver(banner.RaiseOpened);
    }

    /// <summary>Delivers the callbacks due by the clock now, on the worker, without waiting for the end of a frame.</summary>
    public void DeliverDue() => callbacks.DeliverDue(Clock.GetUtcNow());

    /// <summary>The end of every frame is where due callbacks are delivered.</summary>
    public override void EndFrame(World world, Scene scene, float dt) => DeliverDue();

    /// <summary>Every scene gets the canvas the ads are drawn on, over everything else.</summary>
    public override void SceneLoaded(World world, Scene scene) => AdCanvas.Build(scene, this);

    public override void Shutdown(World world) => Dispose();

    /// <summary>Stops the worker thread; callbacks still waiting are dropped.</summary>
    public void Dispose() => callbacks.Dispose();

    internal bool WorkerRunning => callbacks.WorkerRunning;

    /// <summary>The house ads' pictures, drawn once per world when first shown.</summary>
    internal AdArt Art => art ??= new AdArt();

    internal void LoadBanner(BannerView banner, AdRequest request)
    {
        Interlocked.Increment(ref loads[(int)AdKind.Banner]);
        Deliver(() =>
        {
            if (banner.Destroyed) return;
            if (LoadError != null) { banner.Failed(new AdError(LoadError)); return; }
            if (!Filled()) { banner.Failed(new AdError("No ad to show.")); return; }
            banner.Text = HouseText(AdKind.Banner);
            (banner.Background, banner.Accent) = Colours(AdKind.Banner);
            latestBanner = banner;
            banner.Loaded(PaidValue(AdKind.Banner));
        }, LoadDelay);
    }

    void Load<T>(AdKind kind, Func<T> make, Action<T?, AdError?> done) where T : FullScreenAd
    {
        Interlocked.Increment(ref loads[(int)kind]);
        Deliver(() =>
        {
            if (LoadError != null) done(null, new AdError(LoadError));
            else done(Filled() ? make() : null, null);
        }, LoadDelay);
    }

    internal void Present(FullScreenAd ad, Action<Reward>? rewarded)
    {
        Interlocked.Increment(ref shows[(int)ad.Kind]);
        activeOverlay = NewOverlay(ad.Kind, HouseText(ad.Kind), _ => Deliver(ad.RaiseClicked),
            o => Dismiss(o, () =>
            {
                rewarded?.Invoke(new Reward("coins", 10));
                ad.RaiseClosed();
            }));
        Deliver(() =>
        {
            ad.RaiseOpened();
            ad.RaiseImpression();
            ad.RaisePaid(PaidValue(ad.Kind));
        });
    }

    void Dismiss(HouseAdOverlay overlay, Action? closed)
    {
        Interlocked.CompareExchange(ref activeOverlay, null, overlay);
        if (closed != null) Deliver(closed);
    }

    HouseAdOverlay NewOverlay(AdKind kind, string text, Action<HouseAdOverlay> clicked, Action<HouseAdOverlay> closed)
    {
        var (background, accent) = Colours(kind);
        return new HouseAdOverlay(kind, text, background, accent, Clock, clicked, closed);
    }

    bool Filled()
    {
        lock (gate) return fill.NextDouble() < FillRate;
    }

    /// <summary>Runs <paramref name="callback"/> on the service's worker thread once <paramref name="delay"/> has passed on its clock; callbacks due together keep their order.</summary>
    internal void Deliver(Action callback, TimeSpan delay = default) => callbacks.Add(callback, Clock.GetUtcNow() + delay);

    static AdValue PaidValue(AdKind kind) => new("USD", kind switch
    {
        AdKind.Banner => 800,
        AdKind.Interstitial => 12_000,
        AdKind.Rewarded => 25_000,
        AdKind.RewardedInterstitial => 18_000,
        _ => 9_000,
    });

    /// <summary>The house ads promote the game's own modes: a title, then a line under it.</summary>
    static string HouseText(AdKind kind) => kind switch
    {
        AdKind.Banner => "PRACTICE ARENA\nSharpen your combos, no clock running",
        AdKind.Rewarded => "BONUS COINS\nWatch to the end for 10 coins",
        AdKind.RewardedInterstitial => "BONUS ROUND\n10 coins for watching",
        AdKind.AppOpen => "WELCOME BACK\nOnline fights: meet a rival in a room of two",
        _ => "CAREER MODE\nClimb nine levels to the title",
    };

    static (Vector4 Background, Vector4 Accent) Colours(AdKind kind) => kind switch
    {
        AdKind.Inspector => (new(0.1f, 0.1f, 0.12f, 0.92f), new(0.4f, 0.9f, 0.5f, 1f)),
        AdKind.Rewarded or AdKind.RewardedInterstitial => (new(0.1f, 0.2f, 0.45f, 1f), new(1f, 0.8f, 0.2f, 1f)),
        AdKind.AppOpen => (new(0.08f, 0.08f, 0.08f, 1f), new(0.95f, 0.95f, 0.95f, 1f)),
        _ => (new(0.55f, 0.05f, 0.05f, 1f), new(1f, 0.85f, 0.1f, 1f)),
    };

    string InspectorText()
    {
        var config = requestConfiguration;
        var lines = new List<string>
        {
            $"Initialised: {(initialized ? "yes" : "no")}",
            $"Child-directed: {config.ChildDirected}; test devices: {string.Join(", ", config.TestDeviceIds)}",
            $"Fill rate: {FillRate:0.##}; load delay: {LoadDelay.TotalMilliseconds:0} ms",
        };
        for (int k = 0; k < (int)AdKind.Inspector; k++)
            lines.Add($"{(AdKind)k}: {Volatile.Read(ref loads[k])} requested, {Volatile.Read(ref shows[k])} shown");
        return string.Join("\n", lines);
    }
}
