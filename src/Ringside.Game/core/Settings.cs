using System.Text.Json.Serialization;
using Ringside.Engine;
using Ringside.Game.Ads;

namespace Ringside.Game.Core;

/// <summary>The game's settings: web addresses, the room server, touch controls and the ads configuration; read once per run, by the boot, from settings.json beside the preferences.</summary>
/// <remarks>Defaults live here; a file only overrides what it names. The ads part keeps its own file (ads.json) and loader.</remarks>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public string PrivacyUrl { get; init; } = "https://ringside.example.com/privacy";
    public string StoreUrl { get; init; } = "https://ringside.example.com/store";

    /// <summary>The room server online play connects to, as host:port; a game started with --serve hosts it on that port.</summary>
    public string ServerAddress { get; init; } = Online.OnlineService.DefaultAddress;

    /// <summary>Fight scenes use the on-screen joystick and buttons instead of the keyboard.</summary>
    public bool TouchControls { get; init; }

    [JsonIgnore]
    public AdsSettings Ads { get; private set; } = new();

    /// <summary>The scene the ads consent jump loads, by name.</summary>
    [JsonIgnore]
    public string ConsentScene => Ads.ConsentScene;

    /// <summary>The settings beside <paramref name="preferencesPath"/>: the defaults when there is no file, and, with a warning, when it cannot be read.</summary>
    public static GameSettings Load(string preferencesPath, Log log)
    {
        var settings = ConfigFile.LoadJson<GameSettings>(ConfigFile.Beside(preferencesPath, FileName), log, "Settings");
        settings.Ads = AdsSettings.Load(preferencesPath, log);
        return settings;
    }
}
