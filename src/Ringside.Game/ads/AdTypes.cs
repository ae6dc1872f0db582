namespace Ringside.Game.Ads;

/// <summary>The ad kinds the local ad service serves.</summary>
public enum AdKind { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen, Inspector }

/// <summary>Whether the application went to the background or came back.</summary>
public enum AppState { Background, Foreground }

/// <summary>How requests treat child-directed content.</summary>
public enum ChildDirectedTreatment { Unspecified, True, False }

/// <summary>Screen orientation an app-open ad is laid out for.</summary>
public enum ScreenOrientation { Portrait, Landscape }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in reference pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard phone banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What a request asks for: keywords only.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}

/// <summary>Settings that apply to every later request.</summary>
public sealed record RequestConfiguration(ChildDirectedTreatment ChildDirected, IReadOnlyList<string> TestDeviceIds);

/// <summary>Why a load, a show or the inspector failed.</summary>
public sealed class AdError(string message)
{
    public string GetMessage() => message;

    public override string ToString() => message;
}

/// <summary>What an impression earned.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>What a rewarded ad grants when watched.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>What initialisation reports once the service is ready.</summary>
public sealed record InitializationStatus(IReadOnlyList<AdKind> ReadyKinds);
