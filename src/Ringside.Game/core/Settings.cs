using System.Text.Json;
using System.Text.Json.Nodes;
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

    /// <summary>The quality level kept for this machine, or null before one was chosen (the engine's own default then holds).</summary>
    public int? Quality { get; set; }

    [JsonIgnore]
    public AdsSettings Ads { get; private set; } = new();

    [JsonIgnore]
    string path;

    /// <summary>The scene the ads consent jump loads, by name.</summary>
    [JsonIgnore]
    public string ConsentScene => Ads.ConsentScene;

    /// <summary>The settings beside <paramref name="preferencesPath"/>: the defaults when there is no file, and, with a warning, when it cannot be read.</summary>
    public static GameSettings Load(string preferencesPath, Log log)
    {
        var file = ConfigFile.Beside(preferencesPath, FileName);
        var settings = ConfigFile.LoadJson<GameSettings>(file, log, "Settings");
        settings.Ads = AdsSettings.Load(preferencesPath, log);
        settings.path = file;
        return settings;
    }

    /// <summary>Keeps <see cref="Quality"/> in the file, leaving every other entry as it is; a file that cannot be read as settings is left alone, with a warning.</summary>
    public void Save(Log log)
    {
        if (path == null) return;
        var content = ConfigFile.Read(path);
        try
        {
            if (content.Status == ConfigStatus.Refused) throw new IOException(content.Problem);
            var entries = content.Status == ConfigStatus.Missing ? new JsonObject()
                : JsonNode.Parse(content.Bytes, documentOptions: Lenient) as JsonObject ?? throw new JsonException("it holds no settings");
            entries["quality"] = Quality;
            // Written aside and moved over, so a crash never leaves half a file.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, entries.ToJsonString(Indented));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Platform(LogLevel.Warning, $"Settings '{path}' were left as they are ({e.Message}); the quality level is not kept.");
        }
    }

    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
}
