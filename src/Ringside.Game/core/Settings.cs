using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Ringside.Engine;
using Ringside.Game.Ads;

namespace Ringside.Game.Core;

/// <summary>The game's settings: web addresses, the room server, touch controls, the difficulty and the ads configuration; read once per run from settings.json beside the preferences.</summary>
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

    /// <summary>How hard the career opponents fight; the settings menu changes it (<see cref="ChangeDifficulty"/>).</summary>
    [JsonInclude]
    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;

    // Where the settings were read from, and so where a change is written; none for settings that were not loaded.
    string path;

    [JsonIgnore]
    public AdsSettings Ads { get; private set; } = new();

    /// <summary>The scene the ads consent jump loads, by name.</summary>
    [JsonIgnore]
    public string ConsentScene => Ads.ConsentScene;

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    static readonly JsonDocumentOptions documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };

    /// <summary>The settings beside <paramref name="preferencesPath"/>: the defaults when there is no file, and, with a warning, when it cannot be read.</summary>
    public static GameSettings Load(string preferencesPath, Log log)
    {
        var path = preferencesPath == null ? null : Beside(preferencesPath);
        var settings = path == null ? new GameSettings() : Read(path, log);
        settings.path = path;
        settings.Ads = AdsSettings.Load(preferencesPath, log);
        return settings;
    }

    /// <summary>The world's settings, read on first use and kept for the run.</summary>
    public static GameSettings Of(World world)
    {
        var holder = world.GetSystem<Holder>();
        if (holder == null)
        {
            holder = new Holder(Load(world.Prefs.Path, world.Log));
            world.AddSystem(holder);
        }
        return holder.Settings;
    }

    static string Beside(string preferencesPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferencesPath)) ?? ".", FileName);

    static GameSettings Read(string path, Log log)
    {
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            return JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), options)
                ?? throw new JsonException("the file holds no settings");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Platform(LogLevel.Warning, $"Settings '{path}' could not be read ({e.Message}); using the defaults.");
            return new GameSettings();
        }
    }

    /// <summary>
    /// Sets the difficulty for the rest of the run and writes it to settings.json, keeping every other entry the file
    /// holds. A file that cannot be read is left as it is (with a warning): the choice then lasts for this run only.
    /// </summary>
    public void ChangeDifficulty(Difficulty difficulty, Log log)
    {
        Difficulty = difficulty;
        if (path != null) Write("difficulty", JsonValue.Create(difficulty.ToString()), log);
    }

    void Write(string key, JsonNode value, Log log)
    {
        try
        {
            var root = File.Exists(path)
                ? JsonNode.Parse(File.ReadAllText(path), documentOptions: documentOptions) as JsonObject ?? throw new JsonException("the file holds no settings")
                : new JsonObject();
            // Keys are read without regard to case: a differently spelt entry is the same setting and is replaced, not doubled.
            var existing = root.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase)).Key;
            root[existing ?? key] = value;
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(root, writeOptions));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Platform(LogLevel.Warning, $"Settings '{path}' could not be updated ({e.Message}); the {key} setting lasts for this run only.");
        }
    }

    /// <summary>Keeps the settings with the world, so every scene of a run sees the same values.</summary>
    sealed class Holder(GameSettings settings) : WorldSystem
    {
        public GameSettings Settings { get; } = settings;
    }
}
