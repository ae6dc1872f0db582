using System.Collections.Immutable;
using System.Text.Json.Nodes;
using Ringside.Engine;
using Ringside.Game.Ads;

namespace Ringside.Game.Core;

/// <summary>
/// The game's settings, kept in settings.json beside the preferences: the web addresses and the room server, which only the
/// file sets, and the player's choices (quality, volumes, display, control scheme, difficulty), which the menus change and
/// the file keeps between runs. The ads configuration keeps its own file (ads.json).
/// </summary>
/// <remarks>
/// Defaults live here; a file only overrides what it names, and an entry of the wrong kind is reported and keeps its
/// default. While the game runs the volumes and the display live in the engine's mixer and display settings, which the
/// file follows (<see cref="Keep"/>); so the menus, the host's full-screen key and the tests all change them in one place.
/// </remarks>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    const string QualityKey = "quality", TouchKey = "touchControls", DifficultyKey = "difficulty";
    const string MasterKey = "masterVolume";

    /// <summary>The file's entry for each bus's volume.</summary>
    static readonly ImmutableArray<(AudioBus Bus, string Key)> BusKeys =
        [(AudioBus.Music, "musicVolume"), (AudioBus.Effects, "effectsVolume"), (AudioBus.Crowd, "crowdVolume"), (AudioBus.Voice, "voiceVolume")];
    const string FullscreenKey = "fullscreen", WindowSizeKey = "windowSize", VSyncKey = "vsync", FrameRateCapKey = "frameRateCap";

    readonly SettingsFile file;

    /// <summary>The defaults, kept in memory only.</summary>
    public GameSettings() : this(SettingsFile.Load(null, new Log(), "Settings"), new AdsSettings()) { }

    GameSettings(SettingsFile file, AdsSettings ads)
    {
        this.file = file;
        Ads = ads;
        PrivacyUrl = file.Text("privacyUrl") ?? PrivacyUrl;
        StoreUrl = file.Text("storeUrl") ?? StoreUrl;
        ServerAddress = file.Text("serverAddress") ?? ServerAddress;
        touchControls = file.Value<bool>(TouchKey, "true or false") ?? false;
        difficulty = StoredDifficulty();
        quality = StoredQuality();
    }

    bool touchControls;
    Difficulty difficulty;
    int? quality;

    public string PrivacyUrl { get; } = "https://ringside.example.com/privacy";
    public string StoreUrl { get; } = "https://ringside.example.com/store";

    /// <summary>The room server online play connects to, as host:port; a game started with --serve hosts it on that port.</summary>
    public string ServerAddress { get; } = Online.OnlineService.DefaultAddress;

    public AdsSettings Ads { get; }

    /// <summary>The scene the ads consent jump loads, by name.</summary>
    public string ConsentScene => Ads.ConsentScene;

    /// <summary>The control scheme: fight scenes loaded from now on use the on-screen joystick and buttons instead of the keyboard.</summary>
    public bool TouchControls
    {
        get => touchControls;
        set => file.Set(TouchKey, touchControls = value);
    }

    /// <summary>How hard the career opponents fight.</summary>
    public Difficulty Difficulty
    {
        get => difficulty;
        set => file.Set(DifficultyKey, (difficulty = value).ToString());
    }

    /// <summary>The quality level the player chose, or null when none was chosen (the engine's own default then holds).</summary>
    public int? Quality
    {
        get => quality;
        set => file.Set(QualityKey, quality = value);
    }

    /// <summary>Entries changed since the file was last written.</summary>
    public bool IsDirty => file.IsDirty;

    /// <summary>Writes the file if anything changed; see <see cref="SettingsFile.Save"/>.</summary>
    public void Save() => file.Save();

    /// <summary>The settings beside <paramref name="preferencesPath"/>: the defaults when there is no file, and, with a warning, when it cannot be read.</summary>
    public static GameSettings Load(string? preferencesPath, Log log) =>
        new(SettingsFile.Load(ConfigFile.Beside(preferencesPath, FileName), log, "Settings"), AdsSettings.Load(preferencesPath, log));

    /// <summary>Puts the stored choices in force: the quality level, the volumes and the display.</summary>
    public void Apply(World world)
    {
        if (Quality is { } level) world.Application.QualityLevel = level;
        var mixer = AudioSystem.Of(world).Mixer;
        mixer.Master = Volume(MasterKey);
        foreach (var (bus, key) in BusKeys) mixer.SetVolume(bus, Volume(key));
        var display = world.Application.Display;
        display.Fullscreen = file.Value<bool>(FullscreenKey, "true or false") ?? display.Fullscreen;
        display.WindowSize = StoredWindowSize() ?? display.WindowSize;
        display.VSync = file.Value<bool>(VSyncKey, "true or false") ?? display.VSync;
        display.FrameRateCap = StoredFrameRateCap() ?? display.FrameRateCap;
    }

    /// <summary>From now on every change of the volumes or the display is kept in the file.</summary>
    public void Keep(World world)
    {
        var mixer = AudioSystem.Of(world).Mixer;
        mixer.Changed += () =>
        {
            file.Set(MasterKey, Percent(mixer.Master));
            foreach (var (bus, key) in BusKeys) file.Set(key, Percent(mixer.Volume(bus)));
        };
        var display = world.Application.Display;
        display.Changed += () =>
        {
            file.Set(FullscreenKey, display.Fullscreen);
            file.Set(WindowSizeKey, display.WindowSize.ToString());
            file.Set(VSyncKey, display.VSync);
            file.Set(FrameRateCapKey, display.FrameRateCap);
        };
    }

    Difficulty StoredDifficulty()
    {
        var text = file.Text(DifficultyKey);
        if (text == null) return Difficulty.Normal;
        foreach (var d in Enum.GetValues<Difficulty>())
            if (d.ToString().Equals(text, StringComparison.OrdinalIgnoreCase)) return d;
        file.Report(DifficultyKey, $"is \"{text}\", not one of {string.Join(", ", Enum.GetNames<Difficulty>())}");
        return Difficulty.Normal;
    }

    int? StoredQuality()
    {
        var level = file.Value<int>(QualityKey, "a whole number");
        if (level == null || (level >= 0 && level < ApplicationServices.QualityNames.Length)) return level;
        file.Report(QualityKey, $"is {level}, not a quality level from 0 to {ApplicationServices.QualityNames.Length - 1}");
        return null;
    }

    /// <summary>Volumes are kept as whole percentages, as a player editing the file would write them.</summary>
    static int Percent(float volume) => (int)MathF.Round(volume * 100f);

    float Volume(string key)
    {
        var percent = file.Value<int>(key, "a whole percentage");
        if (percent is null or (>= 0 and <= 100)) return (percent ?? 100) / 100f;
        file.Report(key, $"is {percent}, not a percentage from 0 to 100");
        return 1f;
    }

    WindowSize? StoredWindowSize()
    {
        var text = file.Text(WindowSizeKey);
        if (text == null) return null;
        if (WindowSize.TryParse(text, out var size)) return size;
        file.Report(WindowSizeKey, $"is \"{text}\", not a size like 1280x720");
        return null;
    }

    int? StoredFrameRateCap()
    {
        var cap = file.Value<int>(FrameRateCapKey, "a whole number");
        if (cap is null || DisplaySettings.FrameRateCaps.Contains(cap.Value)) return cap;
        file.Report(FrameRateCapKey, $"is {cap}, not one of {string.Join(", ", DisplaySettings.FrameRateCaps)} (0 is no cap)");
        return null;
    }
}
