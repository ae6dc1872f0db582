/*
 * Requests ads from the local ad service, holds the loaded ones and logs what happens to them.
 * Awake must fetch the service before Start configures it, subscribes to app-state changes and
 * sends the first requests. Load results and ad events come back on the service's worker thread,
 * while work that must run on the main thread is posted through RunOnMainThread. Full-screen kinds
 * share the Loaded step, which stores the ad and attaches its handlers; banners attach their own
 * handlers before loading.
 */
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Ads;

/// <summary>Loads and shows the game's ads through the local ad service and logs every step; this profile also configures requests and shows a banner.</summary>
public class AdsController : Behaviour
{
    readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    /// <summary>
    /// Written just before the volatile appOpenAd and read after it, so a reader that sees the new
    /// ad also sees its expiry.
    /// </summary>
    DateTime appOpenExpireTime;
    /// <summary>
    /// The full-screen ad fields are volatile because load callbacks set them on the worker thread
    /// while the show methods read them from elsewhere.
    /// </summary>
    volatile AppOpenAd? appOpenAd;
    volatile BannerView? bannerView;
    volatile InterstitialAd? interstitialAd;
    volatile RewardedAd? rewardedAd;
    volatile RewardedInterstitialAd? rewardedInterstitialAd;

    /// <summary>
    /// These events are raised inside the service's callbacks, so subscribers run on the worker
    /// thread and must post scene work to the main thread. The loaded and failed events come from
    /// banners; opening and closed come from full-screen kinds as well.
    /// </summary>
    public event Action? OnAdLoadedEvent;
    public event Action? OnAdFailedToLoadEvent;
    public event Action? OnAdOpeningEvent;
    public event Action? OnAdClosedEvent;

    AdService service = null!;
    AdsSettings settings = null!;

    /// <summary>The full profile configures requests, shows a banner and requests one again once initialised.</summary>
    protected virtual bool ShowsBanner => true;

    protected override void Awake()
    {
        var services = GameServices.Of(World);
        service = services.Ads;
        settings = services.Settings.Ads;
    }

    protected override void Start()
    {
        service.PauseAppInBackground = true;
        // A profile without a banner leaves the service's request configuration as it stands.
        if (ShowsBanner)
            service.SetRequestConfiguration(new RequestConfiguration(ChildDirectedTreatment.Unspecified,
                [AdService.EmulatorDeviceId, settings.TestDeviceId]));
        service.Initialize(HandleInitCompleteAction);
        service.AppStateChanged += OnAppStateChanged;
        if (ShowsBanner) RequestBannerAd();
        RequestAndLoadInterstitialAd();
    }

    protected override void OnDestroy()
    {
        // The service outlives the scene; a gone controller must not react to later app-state changes.
        service.AppStateChanged -= OnAppStateChanged;
        // The service draws its banner over every scene, so the banner has to be ended together
        // with its controller; a load still pending for a destroyed banner is dropped by the
        // service.
        bannerView?.Destroy();
    }

    void HandleInitCompleteAction(InitializationStatus status)
    {
        Log.Info("Initialization complete.");
        // This handler runs on the worker, so the request is posted and the banner is replaced on
        // the main thread at the start of the next frame.
        if (ShowsBanner) service.RunOnMainThread(RequestBannerAd);
    }

    void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + state);
        // The state is logged at once on the worker, but the ad is shown a frame later on the main
        // thread. Going to the background is only logged.
        service.RunOnMainThread(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }

    static AdRequest CreateAdRequest(AdsSettings settings)
    {
        var request = new AdRequest();
        request.Keywords.Add(settings.Keyword);
        return request;
    }

    // Banner

    public void RequestBannerAd()
    {
        PrintStatus(AdTexts.Banner.Requesting);
        // Ending the previous banner first keeps its pending load from reporting after the new one
        // is requested.
        bannerView?.Destroy();
        var banner = service.CreateBanner(settings.BannerUnit, AdSize.Banner, AdPosition.Top);
        bannerView = banner;
        var texts = AdTexts.Banner;
        // Handlers go on before LoadAd, so no result can arrive unheard.
        banner.OnBannerAdLoaded += () =>
        {
            PrintStatus(texts.Loaded);
            OnAdLoadedEvent?.Invoke();
        };
        banner.OnBannerAdLoadFailed += error =>
        {
            PrintStatus(texts.LoadError + error.GetMessage());
            OnAdFailedToLoadEvent?.Invoke();
        };
        banner.OnAdFullScreenContentOpened += () =>
        {
            PrintStatus(texts.Opening);
            OnAdOpeningEvent?.Invoke();
        };
        banner.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus(texts.Closed);
            OnAdClosedEvent?.Invoke();
        };
        banner.OnAdPaid += value => PrintPaid(texts, value);
        banner.LoadAd(CreateAdRequest(settings));
    }

    public void DestroyBannerAd() => bannerView?.Destroy();

    // Interstitial

    public void RequestAndLoadInterstitialAd()
    {
        PrintStatus(AdTexts.Interstitial.Requesting);
        interstitialAd?.Destroy();
        service.LoadInterstitial(settings.InterstitialUnit, CreateAdRequest(settings),
            (ad, error) => Loaded(ad, error, AdTexts.Interstitial, held => interstitialAd = held));
    }

    public void ShowInterstitialAd()
    {
        // The field is read once into a local, since a load callback may replace it between the
        // check and the call.
        var ad = interstitialAd;
        if (ad != null && ad.CanShowAd()) ad.Show();
        else PrintStatus("Interstitial ad is not ready yet.");
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    // Rewarded

    public void RequestAndLoadRewardedAd()
    {
        PrintStatus(AdTexts.Rewarded.Requesting);
        service.LoadRewarded(settings.RewardedUnit, CreateAdRequest(settings),
            (ad, error) => Loaded(ad, error, AdTexts.Rewarded, held => rewardedAd = held));
    }

    public void ShowRewardedAd()
    {
        var ad = rewardedAd;
        // The service hands over the reward when the ad is dismissed, just before the closed
        // event, so the reward line is logged ahead of the closed line.
        if (ad != null) ad.Show(reward => PrintStatus("Rewarded ad granted a reward: " + Amount(reward)));
        else PrintStatus("Rewarded ad is not ready yet.");
    }

    // Rewarded interstitial

    public void RequestAndLoadRewardedInterstitialAd()
    {
        PrintStatus(AdTexts.RewardedInterstitial.Requesting);
        service.LoadRewardedInterstitial(settings.RewardedInterstitialUnit, CreateAdRequest(settings),
            (ad, error) => Loaded(ad, error, AdTexts.RewardedInterstitial, held => rewardedInterstitialAd = held));
    }

    public void ShowRewardedInterstitialAd()
    {
        var ad = rewardedInterstitialAd;
        if (ad != null) ad.Show(reward => PrintStatus("Rewarded interstitial granded a reward: " + Amount(reward)));
        else PrintStatus("Rewarded Interstitial ad is not ready yet.");
    }

    // App open

    public bool IsAppOpenAdAvailable
    {
        get
        {
            // The comparison is strict: an ad loaded at 10:00 is available until just before
            // 14:00, by the service's clock, which tests can replace.
            var ad = appOpenAd;
            return ad != null && ad.CanShowAd() && service.Clock.GetLocalNow().DateTime < appOpenExpireTime;
        }
    }

    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus(AdTexts.AppOpen.Requesting);
        // Clears the held ad as well, so no app-open ad counts as available until this load
        // succeeds.
        DestroyAppOpenAd();
        service.LoadAppOpen(settings.AppOpenUnit, ScreenOrientation.Portrait, CreateAdRequest(settings),
            (ad, error) => Loaded(ad, error, AdTexts.AppOpen, held =>
            {
                appOpenExpireTime = service.Clock.GetLocalNow().DateTime + APPOPEN_TIMEOUT;
                appOpenAd = held;
            }));
    }

    public void ShowAppOpenAd()
    {
        // Does nothing when no ad is available, without a log line, as this runs on each return to
        // the foreground.
        if (IsAppOpenAdAvailable) appOpenAd?.Show();
    }

    public void DestroyAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    // Inspector and consent

    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        // Joining the error to the text calls its ToString, which gives the bare message.
        service.OpenInspector(error => PrintStatus(error != null
            ? "Ad inspector failed to open with error: " + error
            : "Ad inspector opened successfully."));
    }

    public void LoadConsentScene() => Scenes.Load(settings.ConsentScene);

    // Shared steps of every full-screen kind

    void Loaded<T>(T? ad, AdError? error, AdTexts texts, Action<T> keep) where T : FullScreenAd
    {
        // A load ends in one of three ways: an error, no ad and no error when unfilled, or an ad.
        // The first two return before keep, so they leave the caller's field untouched.
        if (error != null)
        {
            PrintStatus(texts.LoadError + error.GetMessage());
            return;
        }
        if (ad == null)
        {
            PrintStatus(texts.NoAd);
            return;
        }
        PrintStatus(texts.Loaded);
        // The caller's setter decides where the ad is stored; for app-open ads it also starts the
        // expiry time.
        keep(ad);
        ad.OnAdFullScreenContentOpened += () =>
        {
            PrintStatus(texts.Opening);
            OnAdOpeningEvent?.Invoke();
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus(texts.Closed);
            OnAdClosedEvent?.Invoke();
        };
        ad.OnAdImpressionRecorded += () => PrintStatus(texts.Impression);
        ad.OnAdClicked += () => PrintStatus(texts.Click);
        ad.OnAdFullScreenContentFailed += failure => PrintStatus(texts.ShowError + failure.GetMessage());
        ad.OnAdPaid += value => PrintPaid(texts, value);
    }

    /// <summary>
    /// The invariant culture keeps the log the same on every machine: an interstitial's value
    /// prints as 12000, in USD.
    /// </summary>
    void PrintPaid(AdTexts texts, AdValue value) =>
        PrintStatus(string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", texts.Paid, value.CurrencyCode, value.Value));

    /// <summary>
    /// Uses a point as the decimal separator whatever the system's language; the service's reward
    /// of 10 prints as "10".
    /// </summary>
    static string Amount(Reward reward) => reward.Amount.ToString(CultureInfo.InvariantCulture);

    // A kind without a text for a step (a banner has no impressions) says nothing at that step.
    void PrintStatus(string? message)
    {
        if (message != null) Log.Info(message);
    }
}

/// <summary>The fight scene's ads: only full-screen ads, which the match director shows between rounds and at the end.</summary>
public sealed class MatchAdsController : AdsController
{
    /// <summary>
    /// Turns off the request configuration and both banner requests; Start still initialises the
    /// service and loads an interstitial, and app-open ads still follow the app state.
    /// </summary>
    protected override bool ShowsBanner => false;
}
