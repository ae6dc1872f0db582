using System.Text.Json;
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
    public string ConsentScene { get; init; } = "Consent";

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The settings beside <paramref name="preferencesPath"/>; the defaults when there is no file, and, with a warning, when it cannot be read.</summary>
    public static AdsSettings Load(string preferencesPath, Log log)
    {
        if (preferencesPath == null) return new AdsSettings();
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferencesPath)) ?? ".", FileName);
        if (!File.Exists(path)) return new AdsSettings();
        try
        {
            return JsonSerializer.Deserialize<AdsSettings>(File.ReadAllText(path), options)
                ?? throw new JsonException("the file holds no settings");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Platform(LogLevel.Warning, $"Ads settings '{path}' could not be read ({e.Message}); using the defaults.");
            return new AdsSettings();
        }
    }
}
