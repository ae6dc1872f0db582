using System.Numerics;

namespace Ringside.Game.Ads;

/// <summary>A banner of the local ad service: a strip on the screen once loaded, until destroyed.</summary>
public sealed class BannerView
{
    readonly AdService service;
    volatile bool loaded;
    volatile bool destroyed;

    internal BannerView(AdService service, string unit, AdSize size, AdPosition position)
    {
        this.service = service;
        AdUnit = unit;
        Size = size;
        Position = position;
    }

    public string AdUnit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The house ad's line, drawn on the strip.</summary>
    public string Text { get; internal set; } = "";

    /// <summary>Strip colour (RGBA 0..1).</summary>
    public Vector4 Background { get; internal set; }

    /// <summary>Colour of the strip's text and art.</summary>
    public Vector4 Accent { get; internal set; }

    /// <summary>Shown: loaded and not destroyed.</summary>
    public bool IsShowing => loaded && !destroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request) => service.LoadBanner(this, request);

    public void Destroy() => destroyed = true;

    internal bool Destroyed => destroyed;

    internal void Loaded(AdValue value)
    {
        loaded = true;
        OnBannerAdLoaded?.Invoke();
        OnAdPaid?.Invoke(value);
    }

    internal void Failed(AdError error) => OnBannerAdLoadFailed?.Invoke(error);

    /// <summary>A tap on the strip opens the advertiser's page over the game, as a full-screen content.</summary>
    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
}
