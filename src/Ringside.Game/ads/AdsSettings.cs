using Ringside.Engine;

namespace Ringside.Game.Ads;

/// <summary>The ads configuration: ad units per kind, the request keyword, the test device and the consent scene; read from ads.json beside the preferences.</summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";

    public string BannerUnit { get; init; } = "ringside-banner-fight";
    public string InterstitialUnit { get; init; } = "ringside-interstitial-fight";
    public string RewardedUnit { get; init; } = "ringside-rewarded-fight";
    public string RewardedInterstitialUnit { get; init; } = "house-test-rewarded-interstitial";
    public string AppOpenUnit { get; init; } = "house-test-app-open";
    public string Keyword { get; init; } = "fighting-game";
    public string TestDeviceId { get; init; } = "ringside-test-device";
    public string ConsentScene { get; init; } = DefaultConsentScene;

    public const string DefaultConsentScene = "Consent";

    /// <summary>The settings beside <paramref name="preferencesPath"/>; the defaults when there is no file, and, with a warning, when it cannot be used.</summary>
    public static AdsSettings Load(string? preferencesPath, Log log) =>
        ConfigFile.LoadJson<AdsSettings>(ConfigFile.Beside(preferencesPath, FileName), log, "Ads settings");
}
