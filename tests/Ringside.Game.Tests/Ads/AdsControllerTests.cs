/*
 * Runs the ads controllers against the ad service and checks requests, shown ads, events and log
 * lines. Start boots a game with one ad scene, and Settle then carries results through the worker
 * callbacks and the main-thread work that follows them. AdDelay is zero, so results are due at
 * once but arrive only when DeliverDue is called, while showing times and expiry follow the
 * ManualClock. The settings file and preferences live in a temporary directory that belongs to one
 * test. Most outcomes are read from the host's memory log, where the order of lines matters as
 * well.
 */
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Boot;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Ads;

public sealed class AdsControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own directory, which Dispose
    /// deletes with its contents.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ringside-ads-").FullName;
    readonly ThreadLog threads = new();
    HeadlessHost host;
    AdService service;
    AdsController ads;
    readonly ManualClock clock = new();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The type argument picks the controller to test. The setUp action runs once the service
    /// exists but before the scene loads, so failures set there already apply to the controller's
    /// first requests.
    /// </summary>
    void Start<T>(Action<AdService> setUp = null) where T : AdsController, new()
    {
        var log = new Log();
        log.AddSink(threads);
        var game = Booted.Game(new GameOptions
        {
            Scenes = [new SceneEntry("Ads", s => ads = s.CreateObject("Ads").AddComponent<T>())],
            PreferencesPath = Path.Combine(dir, "prefs.json"),
            Log = log,
            AdDelay = TimeSpan.Zero,
            AdClock = clock,
        });
        host = game.Host;
        service = game.Services.Ads;
        setUp?.Invoke(service);
        host.Load("Ads").Step();
    }

    // Worker callbacks land, then the main-thread follow-ups they posted run in a frame.
    void Settle()
    {
        service.DeliverDue();
        host.Step();
        // The frame before this may have made new requests, such as the banner after
        // initialisation; this second delivery brings in their results.
        service.DeliverDue();
    }

    [Fact]
    public void Full_profile_configures_requests_and_shows_a_banner_requested_again_on_the_main_thread_after_initialisation()
    {
        Start<AdsController>();
        Settle();

        // Requested once at the start and once more when initialisation is done, which is why the
        // checks below look at index 1 and at the last such line.
        Assert.Equal(2, host.Memory.Count("Requesting Banner ad."));
        Assert.Equal(ChildDirectedTreatment.Unspecified, service.RequestConfiguration.ChildDirected);
        Assert.Equal([AdService.EmulatorDeviceId, "ringside-test-device"], service.RequestConfiguration.TestDeviceIds);
        Assert.True(service.PauseAppInBackground);
        Assert.NotNull(service.Banner);
        Assert.Equal(AdPosition.Top, service.Banner.Position);

        int main = threads.MainThread;
        // Service callbacks are logged from another thread, even though the test thread called
        // DeliverDue. Scene work must not be done in them directly, so the second banner request
        // has to appear on the main thread.
        Assert.NotEqual(main, threads.ThreadOf("Initialization complete."));
        Assert.NotEqual(main, threads.ThreadOf("Interstitial ad loaded."));
        Assert.Equal(main, threads.ThreadsOf("Requesting Banner ad.")[1]);
        var lines = host.Memory.Entries.Select(e => e.Text).ToList();
        Assert.True(lines.IndexOf("Initialization complete.") < lines.LastIndexOf("Requesting Banner ad."));
    }

    [Fact]
    public void A_tapped_banner_opens_the_advertiser_page_over_the_game_and_reports_opening_and_closing()
    {
        Start<AdsController>();
        Settle();
        int opened = 0, closed = 0;
        ads.OnAdOpeningEvent += () => opened++;
        ads.OnAdClosedEvent += () => closed++;
        Assert.NotEqual("", service.Banner.Text);

        // The click opens an overlay at once, but the opening and closing events are raised only
        // by the DeliverDue below.
        service.ClickBanner();
        Assert.Equal(AdKind.Banner, service.ActiveOverlay.Kind);
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True(service.ActiveOverlay.Close());
        service.DeliverDue();

        Assert.Equal((1, 1), (opened, closed));
        Assert.True(host.Memory.Contains("Banner ad opening."));
        Assert.True(host.Memory.Contains("Banner ad closed."));
        Assert.True(host.Memory.Contains("Banner ad received a paid event. (currency: USD, value: 800"));
        // Closing the advertiser page leaves the banner itself in place.
        Assert.NotNull(service.Banner);
    }

    [Fact]
    public void Match_profile_never_shows_a_banner_nor_configures_requests()
    {
        // The match controller still initialises the service and loads an interstitial; it only
        // leaves out the banner and the request configuration.
        Start<MatchAdsController>();
        Settle();
        host.Step(3);

        Assert.Null(service.Banner);
        Assert.Equal(0, host.Memory.Count("Requesting Banner ad."));
        Assert.Empty(service.RequestConfiguration.TestDeviceIds);
        Assert.True(host.Memory.Contains("Initialization complete."));
        Assert.True(host.Memory.Contains("Interstitial ad loaded."));
    }

    [Fact]
    public void Show_requests_without_a_ready_ad_only_log()
    {
        // A fill rate of zero means that no request brings an ad, so the shows below find nothing
        // ready.
        Start<MatchAdsController>(s => s.FillRate = 0);
        Settle();

        ads.ShowInterstitialAd();
        ads.ShowRewardedAd();
        ads.ShowRewardedInterstitialAd();
        ads.ShowAppOpenAd();

        Assert.True(host.Memory.Contains("Interstitial ad failed to load."));
        // Four shows leave three lines at the end of the log, so the app open one stays silent
        // when it has no ad.
        Assert.Equal(
            ["Interstitial ad is not ready yet.", "Rewarded ad is not ready yet.", "Rewarded Interstitial ad is not ready yet."],
            host.Memory.Entries.Select(e => e.Text).TakeLast(3));
        Assert.Null(service.ActiveOverlay);
    }

    [Fact]
    public void Interstitial_shows_once_as_an_overlay_that_closes_after_two_seconds_with_its_events_and_paid_line()
    {
        Start<MatchAdsController>();
        Settle();
        int opened = 0, closed = 0;
        ads.OnAdOpeningEvent += () => opened++;
        ads.OnAdClosedEvent += () => closed++;

        ads.ShowInterstitialAd();
        var overlay = service.ActiveOverlay;
        Assert.Equal(AdKind.Interstitial, overlay.Kind);
        // Delivers the opening, impression and paid lines now, so that they stand ahead of the
        // "not ready yet" line from the next call.
        service.DeliverDue();
        // Showing uses up the loaded ad, so a second request finds none and must not replace the
        // overlay that is up.
        ads.ShowInterstitialAd();

        // No time has passed since the ad appeared, so Close refuses and returns false; after two
        // seconds the same call succeeds.
        Assert.False(overlay.Close());
        clock.Advance(TimeSpan.FromSeconds(2));
        overlay.Click();
        Assert.True(overlay.Close());
        service.DeliverDue();

        Assert.Null(service.ActiveOverlay);
        Assert.Equal((1, 1), (opened, closed));
        // Compares the whole run of lines from the opening on, so an extra, missing or misplaced
        // line fails; SkipWhile drops what was logged during start-up.
        Assert.Equal(
        [
            "Interstitial ad opening.", "Interstitial ad recorded an impression.",
            "Interstitial ad received a paid event. (currency: USD, value: 12000",
            "Interstitial ad is not ready yet.", "Interstitial ad recorded a click.", "Interstitial ad closed.",
        ], host.Memory.Entries.Select(e => e.Text).SkipWhile(t => t != "Interstitial ad opening."));
    }

    [Fact]
    public void Load_and_show_failures_log_the_service_message()
    {
        Start<MatchAdsController>(s => s.LoadError = "Network is unreachable.");
        Settle();
        Assert.True(host.Memory.Contains("Interstitial ad failed to load with error: Network is unreachable."));

        // Loading must work again before the show can be tried, because a failed show needs a
        // loaded ad; only ShowError stays set.
        service.LoadError = null;
        service.ShowError = "The screen is taken.";
        ads.RequestAndLoadRewardedInterstitialAd();
        service.DeliverDue();
        ads.ShowRewardedInterstitialAd();
        service.DeliverDue();

        Assert.True(host.Memory.Contains("Rewarded interstitial ad loaded."));
        Assert.True(host.Memory.Contains("Rewarded intersitial ad failed to show with error: The screen is taken."));
    }

    [Fact]
    public void Rewarded_ad_grants_its_reward_before_closing()
    {
        Start<MatchAdsController>();
        // Rewarded ads are not loaded at start-up here, so the test asks for one before settling.
        ads.RequestAndLoadRewardedAd();
        Settle();

        ads.ShowRewardedAd();
        clock.Advance(TimeSpan.FromSeconds(3));
        Assert.True(service.ActiveOverlay.Close());
        service.DeliverDue();

        var lines = host.Memory.Entries.Select(e => e.Text).ToList();
        // The reward line must stand directly before the closing line. If both were missing, the
        // comparison would be -2 with -1, so it fails then too.
        Assert.Equal(lines.IndexOf("Rewarded ad closed.") - 1, lines.IndexOf("Rewarded ad granted a reward: 10"));
    }

    /// <summary>
    /// The limit is exclusive: 239 minutes after loading the ad may still show, at exactly 240 it
    /// has expired.
    /// </summary>
    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    public void App_open_ad_shows_on_coming_back_only_within_four_hours_of_loading(int minutesLater, bool shown)
    {
        Start<MatchAdsController>();
        ads.RequestAndLoadAppOpenAd();
        Settle();
        Assert.True(host.Memory.Contains("App Open ad loaded. Please background the app and return."));

        clock.Advance(TimeSpan.FromMinutes(minutesLater));
        Assert.Equal(shown, ads.IsAppOpenAdAvailable);
        // Going to the background and back is what triggers the ad; the test makes no show call,
        // and Settle runs the work that the change of state set off.
        service.NotifyAppState(AppState.Background);
        service.NotifyAppState(AppState.Foreground);
        Settle();

        Assert.True(host.Memory.Contains("App State is Foreground"));
        // With no overlay the left side is null, which compares as false and matches the expired
        // case.
        Assert.Equal(shown, service.ActiveOverlay?.Kind == AdKind.AppOpen);
    }

    [Fact]
    public void Inspector_reports_success_or_the_error()
    {
        Start<MatchAdsController>();
        ads.OpenAdInspector();
        Settle();
        Assert.Equal(AdKind.Inspector, service.ActiveOverlay.Kind);
        // The first inspector has to be closed before the second attempt, which then fails with
        // the error set below.
        Assert.True(service.ActiveOverlay.Close());

        service.InspectorError = "Inspector is offline.";
        ads.OpenAdInspector();
        Settle();

        Assert.Equal(2, host.Memory.Count("Opening Ad inspector."));
        Assert.True(host.Memory.Contains("Ad inspector opened successfully."));
        Assert.True(host.Memory.Contains("Ad inspector failed to open with error: Inspector is offline."));
    }

    [Fact]
    public void Settings_come_from_the_file_beside_the_preferences_and_a_bad_file_falls_back_to_the_defaults()
    {
        File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), """{ "consentScene": "Privacy", "keyword": "boxing" }""");
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var read = AdsSettings.Load(Path.Combine(dir, "prefs.json"), log);
        // The file names two settings only, and BannerUnit, which it leaves out, keeps its
        // default.
        Assert.Equal(("Privacy", "boxing", new AdsSettings().BannerUnit), (read.ConsentScene, read.Keyword, read.BannerUnit));

        // Broken JSON must not throw: Load returns the defaults and logs a warning that names the
        // file.
        File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), "{ not json");
        var fallback = AdsSettings.Load(Path.Combine(dir, "prefs.json"), log);
        Assert.Equal(new AdsSettings().ConsentScene, fallback.ConsentScene);
        Assert.Contains(memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(AdsSettings.FileName));
    }

    [Fact]
    public void A_bad_ads_file_is_reported_once_a_run_however_many_ad_scenes_load()
    {
        File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), "{ not json");
        Start<AdsController>();
        // With the load in Start this makes three ad scenes in one run, and still only one warning
        // is allowed.
        host.Load("Ads").Step();
        host.Load("Ads").Step();
        Assert.Single(host.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(AdsSettings.FileName));
    }

    [Fact]
    public void Consent_scene_is_loaded_by_its_configured_name()
    {
        // Written before Start, so the configured name is there when the controller comes up.
        File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), """{ "consentScene": "Privacy" }""");
        Start<AdsController>();
        host.World.Scenes.Add(new SceneEntry("Privacy", _ => { }));

        ads.LoadConsentScene();
        // The new scene is current only after a frame has run, so the name is checked after this
        // step.
        host.Step();

        Assert.Equal("Privacy", host.World.Scenes.CurrentName);
    }

    /// <summary>Records which thread wrote each log line.</summary>
    sealed class ThreadLog : ILogSink
    {
        readonly List<(string Text, int Thread)> lines = new();

        /// <summary>
        /// Taken from the thread that creates this object, so it must be built on the thread that
        /// later steps the host.
        /// </summary>
        public int MainThread { get; } = Environment.CurrentManagedThreadId;

        public void Write(in LogEntry entry)
        {
            // Lines come from the worker and the main thread alike, so writers and readers share
            // this lock.
            lock (lines) lines.Add((entry.Text, Environment.CurrentManagedThreadId));
        }

        /// <summary>
        /// Gives the first thread that wrote the text, and throws if the text was never logged.
        /// </summary>
        public int ThreadOf(string text) => ThreadsOf(text)[0];

        public List<int> ThreadsOf(string text)
        {
            // ToList runs the query while the lock is held; a lazy query would read the list after
            // the lock was released.
            lock (lines) return lines.Where(l => l.Text == text).Select(l => l.Thread).ToList();
        }
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// A fixed start keeps runs repeatable; time stands still until Advance is called.
    /// </summary>
    DateTimeOffset now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public void Advance(TimeSpan by) => now += by;

    /// <summary>
    /// UTC and local time follow Advance, but GetTimestamp and timers keep the base class's system
    /// behaviour, so code timed by those is not moved by hand.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
