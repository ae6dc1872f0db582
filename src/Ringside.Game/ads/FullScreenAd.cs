namespace Ringside.Game.Ads;

/// <summary>A loaded full-screen ad of the local ad service: shown once as a house-ad overlay, with its events.</summary>
public abstract class FullScreenAd
{
    readonly AdService service;
    int state; // 0 ready, 1 shown, 2 destroyed

    private protected FullScreenAd(AdService service, AdKind kind, string unit)
    {
        this.service = service;
        Kind = kind;
        AdUnit = unit;
    }

    public AdKind Kind { get; }
    public string AdUnit { get; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;

    /// <summary>True until the ad has been shown or destroyed.</summary>
    public bool CanShowAd() => Volatile.Read(ref state) == 0;

    public void Destroy() => Volatile.Write(ref state, 2);

    private protected void ShowWith(Action<Reward>? rewarded)
    {
        if (Interlocked.CompareExchange(ref state, 1, 0) != 0 || service.ShowError != null)
        {
            var why = service.ShowError ?? "The ad has already been shown or was destroyed.";
            service.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(why)));
            return;
        }
        service.Present(this, rewarded);
    }

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
}

/// <summary>A full-screen ad shown between screens.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdService service, string unit) : base(service, AdKind.Interstitial, unit) { }

    public void Show() => ShowWith(null);
}

/// <summary>A full-screen ad that grants a reward when watched.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdService service, string unit) : base(service, AdKind.Rewarded, unit) { }

    public void Show(Action<Reward> onReward) => ShowWith(onReward);
}

/// <summary>A full-screen ad between screens that also grants a reward.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(AdService service, string unit) : base(service, AdKind.RewardedInterstitial, unit) { }

    public void Show(Action<Reward> onReward) => ShowWith(onReward);
}

/// <summary>A full-screen ad shown when the application comes back to the foreground.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdService service, string unit) : base(service, AdKind.AppOpen, unit) { }

    public void Show() => ShowWith(null);
}
