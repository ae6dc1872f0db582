/*
 * Checks how settings are loaded, changed and saved, then several effects seen in a running world:
 * texture scrolling, the ad choices page, crowd size and scene order. GameSettings.Load is given
 * the preferences path and finds the settings file and ads.json in the same directory, so each
 * test writes there what it needs before loading or booting. A changed setting reaches the disk
 * through Save, and the tests load again to prove it. Each test has its own temporary directory,
 * deleted afterwards.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Frontend;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Frontend;

public sealed class SettingsAndEffectsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ringside-settings-").FullName;

    /// <summary>
    /// Deletes recursively, because tests leave settings files and sometimes a kept broken copy
    /// behind.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Serves only to tell the loader which directory to search; the settings tests never create a
    /// file at this path themselves.
    /// </summary>
    string PrefsPath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void Settings_default_in_code_and_a_file_overrides_only_what_it_names()
    {
        var log = new Log();
        // The directory is still empty, so these are the values set in code, and the later checks
        // compare against them.
        var defaults = GameSettings.Load(PrefsPath, log);
        Assert.Equal(("https://ringside.example.com/privacy", false, "Consent"), (defaults.PrivacyUrl, defaults.TouchControls, defaults.ConsentScene));

        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "storeUrl": "https://store.example.org/ringside", "touchControls": true }""");
        File.WriteAllText(Path.Combine(dir, "ads.json"), """{ "consentScene": "Privacy Choices" }""");
        var read = GameSettings.Load(PrefsPath, log);
        Assert.Equal(("https://store.example.org/ringside", defaults.PrivacyUrl, true, "Privacy Choices"),
            (read.StoreUrl, read.PrivacyUrl, read.TouchControls, read.ConsentScene));
        // The ads file names only the consent scene, so the banner unit must keep its default:
        // merging goes entry by entry and not file by file.
        Assert.Equal(defaults.Ads.BannerUnit, read.Ads.BannerUnit);
    }

    [Fact]
    public void A_malformed_settings_file_is_reported_once_and_ignored()
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ \"privacyUrl\": ");
        // Two scenes are loaded one after the other, so a second read of the file on a scene
        // change would show up as a second warning or a different settings object.
        var game = Booted.Game(new GameOptions { Scenes = [FrontendWorld.Marker("A"), FrontendWorld.Marker("B")], PreferencesPath = PrefsPath });
        game.Host.Load("A").Step().Load("B").Step();
        Assert.Same(game.Services.Settings, GameServices.Of(game.World).Settings);
        Assert.Equal(new GameSettings().PrivacyUrl, game.Services.Settings.PrivacyUrl);
        var warning = Assert.Single(game.Host.Memory.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(GameSettings.FileName, warning.Text);
    }

    string SettingsPath => Path.Combine(dir, GameSettings.FileName);

    /// <summary>
    /// Neither the entry name nor its value depends on case: "difficulty" with "hard" works as well
    /// as "Difficulty" with "Easy". The null case writes no file at all.
    /// </summary>
    [Theory]
    [InlineData(null, Difficulty.Normal)]
    [InlineData("""{ "difficulty": "hard" }""", Difficulty.Hard)]
    [InlineData("""{ "Difficulty": "Easy", "touchControls": true }""", Difficulty.Easy)]
    public void The_difficulty_is_read_by_name_and_normal_when_the_file_names_none(string file, Difficulty expected)
    {
        if (file != null) File.WriteAllText(SettingsPath, file);
        Assert.Equal(expected, GameSettings.Load(PrefsPath, new Log()).Difficulty);
    }

    [Fact]
    public void An_unknown_difficulty_is_reported_and_the_defaults_are_used()
    {
        File.WriteAllText(SettingsPath, """{ "difficulty": "Insane" }""");
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        Assert.Equal(Difficulty.Normal, GameSettings.Load(PrefsPath, log).Difficulty);
        // One warning that names the file is expected, so a player can find the entry to correct.
        Assert.Contains(GameSettings.FileName, Assert.Single(memory.Entries, e => e.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void Changing_the_difficulty_keeps_every_other_entry_of_the_file_and_replaces_it_whole()
    {
        // Holds three traps for a rewrite: an entry name in another case, an entry the game does
        // not know, and a trailing comma that loading has to tolerate.
        File.WriteAllText(SettingsPath, """
            { "storeUrl": "https://store.example.org/ringside", "Difficulty": "Easy",
              "fromANewerVersion": { "list": [1, 2, 3] }, }
            """);
        var log = new Log();
        var settings = GameSettings.Load(PrefsPath, log);
        settings.Difficulty = Difficulty.Hard;
        settings.Save();

        Assert.Equal(Difficulty.Hard, settings.Difficulty);
        // This parser rejects trailing commas by default, so parsing also proves that the saved
        // file is strict JSON.
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(SettingsPath)).AsObject();
        // The existing Difficulty entry is updated in place. A second one in another case, or a
        // changed order, would fail here.
        Assert.Equal(["storeUrl", "Difficulty", "fromANewerVersion"], root.Select(p => p.Key));
        Assert.Equal("Hard", (string)root["Difficulty"]);
        Assert.Equal("[1,2,3]", root["fromANewerVersion"]["list"].ToJsonString());
        // The settings file must be alone in the directory, so saving leaves no temporary file and
        // makes no corrupt copy of a readable one.
        Assert.Equal([SettingsPath], Directory.GetFiles(dir));
        var again = GameSettings.Load(PrefsPath, log);
        Assert.Equal((Difficulty.Hard, "https://store.example.org/ringside"), (again.Difficulty, again.StoreUrl));
    }

    [Fact]
    public void Without_a_file_the_difficulty_starts_one()
    {
        var log = new Log();
        var settings = GameSettings.Load(PrefsPath, log);
        settings.Difficulty = Difficulty.Easy;
        settings.Save();
        Assert.Equal(Difficulty.Easy, GameSettings.Load(PrefsPath, log).Difficulty);
    }

    [Fact]
    public void A_malformed_file_is_replaced_when_the_difficulty_changes_and_kept_beside_the_new_one()
    {
        const string broken = "{ \"storeUrl\": ";
        File.WriteAllText(SettingsPath, broken);
        var settings = GameSettings.Load(PrefsPath, new Log());
        settings.Difficulty = Difficulty.Hard;
        settings.Save();

        Assert.Equal(Difficulty.Hard, GameSettings.Load(PrefsPath, new Log()).Difficulty);
        // The old text must survive unchanged in exactly one copy, so a player can still recover
        // entries from a file that could not be read.
        Assert.Equal(broken, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"))));
    }

    [Fact]
    public void The_scrolling_texture_follows_game_time_freezes_at_scale_0_and_uses_its_own_material()
    {
        MeshRenderer scrolled = null, neighbour = null;
        var shared = new Material("Shared");
        var w = new FrontendWorld(new SceneEntry("A", s =>
        {
            scrolled = s.CreateObject("Wall").AddComponent<MeshRenderer>();
            neighbour = s.CreateObject("Other").AddComponent<MeshRenderer>();
            // Both renderers share one material, so an offset written to it would move the
            // neighbour too. The scroll has to go to the wall's own copy.
            scrolled.Material = shared;
            neighbour.Material = shared;
            scrolled.GameObject.AddComponent<ScrollEffect>().speed = -0.5f;
        }), FrontendWorld.Marker("B")).Load("A").Seconds(1);
        float At() => scrolled.OwnMaterial.TextureOffset.X;
        // The offset is speed times game time, so about -0.5 after one second, compared to four
        // decimals because of float rounding.
        Assert.Equal(-0.5f * (float)w.World.Time.TimeSinceStart, At(), 4);
        w.World.Time.TimeScale = 0f;
        float frozen = At();
        w.Seconds(1);
        // Compared exactly, as a stopped clock must not move the texture even by a rounding error.
        Assert.Equal(frozen, At());
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        Assert.Equal(Vector2.Zero, neighbour.Material.TextureOffset);
    }

    [Fact]
    public void The_ad_choices_page_opens_the_privacy_policy_and_leads_back_to_the_menu_and_back_returns_to_the_start()
    {
        var w = new FrontendWorld([.. BuildList.Create()]);
        var urls = new RecordingUrlOpener();
        // Records addresses instead of opening a browser, and has to be in place before the click.
        w.World.Application.UrlOpener = urls;
        Assert.Equal(BuildList.ConsentIndex, w.World.Scenes.IndexOf(AdsSettings.DefaultConsentScene));
        w.Load(AdsSettings.DefaultConsentScene).Step();
        w.Click("Privacy Button");
        Assert.Equal([new GameSettings().PrivacyUrl], urls.Opened);
        w.Click("Back Button");
        w.Seconds(0.4);
        Assert.Equal(SceneNames.MainMenu, w.SceneName);

        var keys = new LiveInput();
        w.Host.Script(keys);
        w.Load(AdsSettings.DefaultConsentScene).Step();
        // Escape leads elsewhere than the Back button: to the splash at the start of the build
        // list and not to the main menu.
        keys.Tap(w, Key.Escape);
        Assert.Equal(BuildList.SplashIndex, w.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void The_ad_choices_page_answers_to_the_name_the_ads_settings_give_it()
    {
        // Written before the boot, because the scene's name in the build list is settled from the
        // settings read there.
        File.WriteAllText(Path.Combine(dir, "ads.json"), """{ "consentScene": "Privacy Choices" }""");
        using var game = GameBoot.Headless(new GameOptions { PreferencesPath = PrefsPath, StartScene = SceneNames.MainMenu, AdDelay = TimeSpan.Zero });
        var scenes = game.World.Scenes;
        // The page keeps its index and only its name changes, so loading by index still works
        // while the default name is no longer found.
        Assert.Equal(BuildList.ConsentIndex, scenes.IndexOf("Privacy Choices"));
        Assert.Equal(-1, scenes.IndexOf(AdsSettings.DefaultConsentScene));

        game.Host.Step();
        // The button belongs to the About page, so that page is opened first, as a player would.
        game.World.Scene.All<MenuController>()[0].AboutusPage();
        game.World.Scene.Objects.First(o => o.Name == "Ad Choices Button").GetComponent<Button>().OnClick.Invoke(game.World);
        game.Host.Step();
        Assert.Equal("Privacy Choices", scenes.CurrentName);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 9)]
    [InlineData(5, 11)]
    public void A_lower_quality_level_seats_a_thinner_crowd_from_the_next_load(int quality, int spectators)
    {
        var w = new FrontendWorld([.. BuildList.Create()]);
        // Has to be set before the load, since the crowd is seated for the level in force then: 4
        // at level 0, 9 at 2 and 11 at 5.
        w.World.Application.QualityLevel = quality;
        w.Load("Level 1").Step();
        Assert.Equal(spectators, w.Scene.All<CrowdState>().Count);
    }

    [Fact]
    public void The_build_list_keeps_the_order_the_menus_load_by_index()
    {
        var scenes = new FrontendWorld([.. BuildList.Create()]).World.Scenes;
        // Menus load by number, so a scene inserted or moved in the list would open the wrong one
        // without an error. Level 9 at first level + 8 pins the span of the nine levels.
        Assert.Equal(
            [(SceneNames.StartScreen, BuildList.StartScreenIndex), (SceneNames.MainMenu, BuildList.MainMenuIndex),
             (SceneNames.LevelSelect, BuildList.LevelSelectIndex), ("Level 1", BuildList.FirstLevelIndex), ("Level 9", BuildList.FirstLevelIndex + 8),
             (PracticeArena.Name, BuildList.PracticeArenaIndex)],
            new[] { SceneNames.StartScreen, SceneNames.MainMenu, SceneNames.LevelSelect, "Level 1", "Level 9", PracticeArena.Name }
                .Select(n => (n, scenes.IndexOf(n))));
    }
}
