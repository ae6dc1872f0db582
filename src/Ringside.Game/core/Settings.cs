using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Ringside.Engine;
using Ringside.Game.Ads;

namespace Ringside.Game.Core;

/// <summary>The game's settings: web addresses, the room server, touch controls, the difficulty, the quality level and the ads configuration; read once per run, by the boot, from settings.json beside the preferences.</summary>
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

    /// <summary>How hard the career opponents fight; the settings panel changes it (<see cref="ChangeDifficulty"/>).</summary>
    [JsonInclude]
    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;

    /// <summary>The quality level kept for this machine, or null before one was chosen (the engine's own default then holds).</summary>
    [JsonInclude]
    public int? Quality { get; private set; }

    // Where the settings were read from, and so where a change is written; none for settings kept in memory.
    string path;

    [JsonIgnore]
    public AdsSettings Ads { get; private set; } = new();

    /// <summary>The scene the ads consent jump loads, by name.</summary>
    [JsonIgnore]
    public string ConsentScene => Ads.ConsentScene;

    /// <summary>The settings beside <paramref name="preferencesPath"/>: the defaults when there is no file, and, with a warning, when it cannot be read.</summary>
    public static GameSettings Load(string preferencesPath, Log log)
    {
        var path = ConfigFile.Beside(preferencesPath, FileName);
        var settings = ConfigFile.LoadJson<GameSettings>(path, log, "Settings");
        settings.path = path;
        settings.Ads = AdsSettings.Load(preferencesPath, log);
        return settings;
    }

    static readonly JsonDocumentOptions documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };

    /// <summary>
    /// Sets the difficulty for the rest of the run and writes it to settings.json, keeping every other entry the file
    /// holds. A file that cannot be read is left as it is (with a warning): the choice then lasts for this run only.
    /// </summary>
    public void ChangeDifficulty(Difficulty difficulty, Log log)
    {
        Difficulty = difficulty;
        if (path != null) Write("difficulty", JsonValue.Create(difficulty.ToString()), log);
    }

    /// <summary>Sets the quality level kept for this machine and writes it to settings.json, as <see cref="ChangeDifficulty"/> does.</summary>
    public void ChangeQuality(int level, Log log)
    {
        Quality = level;
        if (path != null) Write("quality", JsonValue.Create(level), log);
    }

    void Write(string key, JsonNode value, Log log)
    {
        var content = ConfigFile.Read(path);
        string problem = content.Problem;
        if (content.Status != ConfigStatus.Refused)
        {
            try
            {
                var root = content.Status == ConfigStatus.Missing ? new JsonObject()
                    : JsonNode.Parse(content.Bytes, documentOptions: documentOptions) as JsonObject ?? throw new JsonException("the file holds no settings");
                // Keys are read without regard to case: a differently spelt entry is the same setting and is replaced, not doubled.
                var existing = root.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase)).Key;
                root[existing ?? key] = value;
                AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(root, writeOptions));
                return;
            }
            catch (JsonException e)
            {
                problem = $"could not be read ({e.Message})";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"could not be written ({e.Message})";
            }
        }
        log.Platform(LogLevel.Warning, $"Settings '{path}' {problem}; the {key} setting lasts for this run only.");
    }
}
