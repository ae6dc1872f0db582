/*
 * Checks the settings pages of the main menu and the pause menu against three things at once: the
 * engine state they control, the marks and numbers they show, and the settings file. Start boots a
 * game on the test's temporary folder, so several games started in one test share their files as
 * successive runs would. OpenSettings and OpenPauseOptions bring up the two pages. File contents
 * have to be written before Start, because a game applies them as it boots.
 */
using System.Text.Json.Nodes;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Frontend;
using Ringside.Game.Match;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Frontend;

/// <summary>The settings pages of the main menu and the pause menu, and the settings file that keeps the player's choices between runs.</summary>
public sealed class OptionsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ringside-options-").FullName;
    /// <summary>
    /// Games started by a test are collected here, since one test may boot several and they have to
    /// end before the folder is deleted.
    /// </summary>
    readonly List<FrontendWorld> worlds = new();

    public void Dispose()
    {
        // A test may already have disposed its first game to simulate the end of a run, so
        // disposing a game twice must be harmless.
        foreach (var w in worlds) w.Game.Dispose();
        Directory.Delete(dir, true);
    }

    string SettingsPath => Path.Combine(dir, GameSettings.FileName);

    FrontendWorld Start(GameOptions options = null)
    {
        // The copy keeps the caller's options and replaces just the preferences path, which also
        // decides where the settings file lies.
        var w = new FrontendWorld((options ?? new GameOptions()) with { PreferencesPath = Path.Combine(dir, "prefs.json") });
        worlds.Add(w);
        return w;
    }

    /// <summary>The main menu with its settings page open.</summary>
    static FrontendWorld OpenSettings(FrontendWorld w)
    {
        w.Load(SceneNames.MainMenu).Step();
        w.Get<MenuController>().ActivateSettings();
        return w.Seconds(0.6);
    }

    /// <summary>The pause menu of the practice arena with its settings (options) page open.</summary>
    static FrontendWorld OpenPauseOptions(FrontendWorld w)
    {
        w.Load(PracticeArena.Name).Step();
        w.Click("Pause Button");
        w.Click("Options Button");
        return w.Step();
    }

    /// <summary>
    /// Parses the file anew on each call, so it shows what is on disk at that moment.
    /// </summary>
    JsonObject Written() => JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();

    static DisplaySettings Display(FrontendWorld w) => w.World.Application.Display;

    static AudioMixer Mixer(FrontendWorld w) => AudioSystem.Of(w.World).Mixer;

    [Fact]
    public void Choices_are_written_to_the_file_beside_its_other_entries_and_are_in_force_at_the_next_start()
    {
        // One entry the page has no control for and one the game does not know; both must survive
        // when the file is rewritten.
        File.WriteAllText(SettingsPath, """{ "privacyUrl": "https://privacy.example.org", "fromANewerVersion": [1, 2] }""");
        var w = OpenSettings(Start());
        // A 1920x1080 screen gives the Larger button room to go from 1280x720 to 1600x900.
        Display(w).Screen = new WindowSize(1920, 1080);
        foreach (var button in new[] { "Hard Difficulty Button", "Low Quality Button", "Full Screen Display Button", "Off Vsync Button",
                     "30 Frame Cap Button", "Touch Controls Button", "Larger Window Button" })
            w.Click(button);
        var keys = new LiveInput();
        w.Host.Script(keys);
        // The slider needs the focus before the arrows act on it. Two steps of 5 then take the
        // music from 100 to 90.
        w.Object("MUSIC Slider").GetComponent<SliderInput>().Select();
        w.Step();
        keys.Tap(w.Host, Key.LeftArrow);
        keys.Tap(w.Host, Key.LeftArrow);

        var file = Written();
        Assert.Equal("https://privacy.example.org", (string)file["privacyUrl"]);
        Assert.Equal("[1,2]", file["fromANewerVersion"]!.ToJsonString());
        // Volumes are stored as whole percentages, so 90 in the file is 0.9 in the mixer of the
        // next game.
        Assert.Equal(("Hard", 0, true, false, 30, true, "1600x900", 90, 100),
            ((string)file["difficulty"], (int)file["quality"], (bool)file["fullscreen"], (bool)file["vsync"], (int)file["frameRateCap"],
             (bool)file["touchControls"], (string)file["windowSize"], (int)file["musicVolume"], (int)file["masterVolume"]));
        // Ends the first run before the second starts, so the second sees the file as the first
        // left it.
        w.Game.Dispose();

        var next = Start();
        Assert.Equal(0, next.World.Application.QualityLevel);
        Assert.Equal((true, false, 30, new WindowSize(1600, 900)), (Display(next).Fullscreen, Display(next).VSync, Display(next).FrameRateCap, Display(next).WindowSize));
        Assert.Equal(0.9f, Mixer(next).Volume(AudioBus.Music), 4);
        Assert.Equal(Difficulty.Hard, next.Game.Services.Settings.Difficulty);
        next.Load("Level 1").Step();
        // The stored touch choice has no effect to see until a level is loaded, where it selects
        // the mobile control scheme.
        Assert.Equal(FKManage.ControlSetUp.Mobile, next.Scene.FindWithTag("GameSettings").GetComponent<FKManage>().Controls.ControlScheme);
        // The unknown entry must not raise a warning either, or each later start would complain
        // about it.
        Assert.DoesNotContain(next.Host.Memory.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains("Settings"));
    }

    [Fact]
    public void The_crowd_and_voice_volumes_the_page_does_not_show_are_kept_in_the_file_like_the_others()
    {
        File.WriteAllText(SettingsPath, """{ "crowdVolume": 40, "voiceVolume": 70 }""");
        var w = Start();
        // Percentages become fractions, 40 to 0.4, and the effects volume, absent from the file,
        // stays at 1.
        Assert.Equal((0.4f, 0.7f, 1f), (Mixer(w).Volume(AudioBus.Crowd), Mixer(w).Volume(AudioBus.Voice), Mixer(w).Volume(AudioBus.Effects)));

        Mixer(w).SetVolume(AudioBus.Voice, 0.5f);
        w.Game.Services.Settings.Save();

        var file = Written();
        // The save writes the changed voice volume as 50 and also adds the volumes that were
        // missing, at their default of 100.
        Assert.Equal((40, 50, 100, 100), ((int)file["crowdVolume"], (int)file["voiceVolume"], (int)file["musicVolume"], (int)file["effectsVolume"]));
    }

    [Fact]
    public void A_malformed_file_is_reported_once_left_as_it_is_through_the_run_and_replaced_only_when_a_setting_changes()
    {
        // Cut off after the comma, so the text is not valid JSON as a whole, although its first
        // entry could be read.
        File.WriteAllText(SettingsPath, "{ \"quality\": 2, ");
        var w = OpenSettings(Start());
        // Loading another scene and running 30 frames gives the game the chance to rewrite the
        // file or warn again; it may do neither.
        w.Load(PracticeArena.Name).Step(30);
        Assert.Equal("{ \"quality\": 2, ", File.ReadAllText(SettingsPath));
        Assert.Single(w.Host.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(SettingsPath));

        OpenSettings(w).Click("Easy Difficulty Button");
        w.Step();
        Assert.Equal("Easy", (string)Written()["difficulty"]);
        // The unreadable text is kept in exactly one file of its own, so replacing the settings
        // does not destroy what the player had.
        Assert.Equal("{ \"quality\": 2, ", File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"))));
    }

    [Theory]
    [InlineData("quality", "\"high\"")]
    [InlineData("quality", "9")]
    [InlineData("musicVolume", "150")]
    [InlineData("windowSize", "\"huge\"")]
    [InlineData("frameRateCap", "45")]
    [InlineData("difficulty", "\"Brutal\"")]
    [InlineData("fullscreen", "\"yes\"")]
    [InlineData("touchControls", "1")]
    public void An_entry_of_the_wrong_kind_keeps_its_default_and_is_named_in_the_log(string key, string value)
    {
        // With two dollar signs, doubled braces insert a value and single ones are plain JSON. A
        // valid vsync entry stands beside the bad one to show that one mistake does not discard
        // the rest.
        File.WriteAllText(SettingsPath, $$"""{ "{{key}}": {{value}}, "vsync": false }""");
        var w = Start();
        // A game without this settings file supplies the default quality, so the number need not
        // be repeated here.
        var defaults = new FrontendWorld(new GameOptions { Scenes = [] });
        Assert.Equal(defaults.World.Application.QualityLevel, w.World.Application.QualityLevel);
        Assert.Equal((false, 60, WindowSize.Reference), (Display(w).Fullscreen, Display(w).FrameRateCap, Display(w).WindowSize));
        Assert.Equal((1f, Difficulty.Normal, false), (Mixer(w).Volume(AudioBus.Music), w.Game.Services.Settings.Difficulty, w.Game.Services.Settings.TouchControls));
        // The good entry beside the bad one still holds.
        Assert.False(Display(w).VSync);
        // Exactly one warning, naming the bad key, which also shows that the valid entry was not
        // reported.
        var warning = Assert.Single(w.Host.Memory.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\"", warning.Text);
    }

    [Fact]
    public void A_window_asked_for_on_the_command_line_is_in_force_for_the_run_but_not_stored()
    {
        File.WriteAllText(SettingsPath, """{ "windowSize": "1600x900", "fullscreen": true }""");
        var w = Start(new GameOptions { Window = new WindowSize(800, 600), Fullscreen = false });
        // Opening the page and running frames would give a stray save time to happen.
        OpenSettings(w).Step(10);
        Assert.Equal((new WindowSize(800, 600), false), (Display(w).WindowSize, Display(w).Fullscreen));
        // Compares the exact text, spacing included, so the override must not have caused any
        // write.
        Assert.Equal("""{ "windowSize": "1600x900", "fullscreen": true }""", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Every_row_marks_the_value_in_force_in_the_main_menu_and_in_the_pause_menu()
    {
        var w = Start();
        // The same checks run on both pages in one game, so the pause menu starts from the
        // settings the first pass left behind.
        foreach (var open in new Func<FrontendWorld, FrontendWorld>[] { OpenSettings, OpenPauseOptions })
        {
            open(w);
            string Marked(SettingChoice.Setting setting)
            {
                var row = w.Scene.All<SettingChoice>().Single(r => r.setting == setting && r.IsActiveAndEnabled);
                // The frame lets the row redraw its mark from the value in force, including values
                // changed without a click.
                w.Step();
                // Joins the marked names, so no mark gives an empty string and two marks give a
                // list that fails the comparison.
                return string.Join(",", row.choices.Where(c => c.Image.Color == MenuKit.Chosen).Select(c => c.Name));
            }

            w.World.Application.QualityLevel = 5;
            Assert.Equal("High Quality Button", Marked(SettingChoice.Setting.Quality));
            w.Click("Medium Quality Button");
            Assert.Equal("Medium Quality Button", Marked(SettingChoice.Setting.Quality));
            // A level the buttons do not offer (set by the command line or the engine) marks none of them.
            w.World.Application.QualityLevel = 3;
            Assert.Equal("", Marked(SettingChoice.Setting.Quality));

            w.Click("Off Sound Button");
            Assert.Equal("Off Sound Button", Marked(SettingChoice.Setting.Sound));
            w.Click("On Sound Button");
            Assert.Equal("On Sound Button", Marked(SettingChoice.Setting.Sound));

            w.Click("Easy Difficulty Button");
            Assert.Equal("Easy Difficulty Button", Marked(SettingChoice.Setting.Difficulty));
            // F11 in the window changes the same settings the page shows.
            Display(w).Fullscreen = true;
            Assert.Equal("Full Screen Display Button", Marked(SettingChoice.Setting.Fullscreen));
            w.Click("None Frame Cap Button");
            // No cap is represented as 0 frames per second, and the row has to mark None for it.
            Assert.Equal(("None Frame Cap Button", 0), (Marked(SettingChoice.Setting.FrameRateCap), Display(w).FrameRateCap));
            // Undoes full screen so that the next pass starts windowed again.
            w.Click("Windowed Display Button");
        }
    }

    /// <summary>
    /// Steps go to the next listed size that fits the screen and stay put at either end. A size
    /// between two entries moves to its neighbour: 1366x768 goes up to 1600x900 or down to
    /// 1280x720. On a 1280x720 screen Larger has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "1280x720", "Larger", "1600x900")]
    [InlineData(1920, 1080, "1920x1080", "Larger", "1920x1080")]
    [InlineData(1920, 1080, "960x540", "Smaller", "960x540")]
    [InlineData(1280, 720, "1280x720", "Larger", "1280x720")]
    [InlineData(1920, 1080, "1366x768", "Larger", "1600x900")]
    [InlineData(1920, 1080, "1366x768", "Smaller", "1280x720")]
    public void The_window_size_steps_through_the_common_sizes_that_fit_the_screen(int screenWidth, int screenHeight, string from, string arrow, string to)
    {
        Assert.True(WindowSize.TryParse(from, out var size));
        var w = OpenSettings(Start(new GameOptions { Window = size }));
        // The screen size is set after the page has opened, so the limit has to be taken when the
        // button is clicked.
        Display(w).Screen = new WindowSize(screenWidth, screenHeight);
        w.Click($"{arrow} Window Button");
        w.Step();
        Assert.Equal(to, Display(w).WindowSize.ToString());
        Assert.Equal(to, w.Object("Window Size").GetComponent<Text>().Content);
    }

    [Fact]
    public void Volume_sliders_follow_the_mixer_and_a_step_is_heard_at_once()
    {
        var w = OpenSettings(Start());
        var keys = new LiveInput();
        w.Host.Script(keys);
        var music = w.Scene.All<MusicMan>()[0].audiosource;
        Assert.Equal(AudioBus.Music, music.Bus);

        w.Object("MASTER Slider").GetComponent<SliderInput>().Select();
        w.Step();
        keys.Tap(w.Host, Key.LeftArrow);
        Assert.Equal("MASTER Slider", EventSystem.Find(w.World).CurrentSelected.Name);
        Assert.Equal(0.95f, Mixer(w).Master, 4);
        // The gain at the recorded listener is master times bus, 0.95 times 1, which shows that
        // the step reached the output and not just the mixer.
        Assert.Equal(0.95f, w.Audio.Listener.Gain(AudioBus.Music), 4);
        Assert.Equal("95%", w.Object("MASTER Percent").GetComponent<Text>().Content);

        // Changed behind the page's back; the slider and its percentage must follow within one
        // frame.
        Mixer(w).SetVolume(AudioBus.Effects, 0.2f);
        w.Step();
        Assert.Equal(0.2f, w.Object("EFFECTS Slider").GetComponent<Slider>().Value, 4);
        Assert.Equal("20%", w.Object("EFFECTS Percent").GetComponent<Text>().Content);
        // The sound switch still silences everything, whatever the volumes.
        w.Click("Off Sound Button");
        w.Step();
        // The mixer volumes are not touched by the switch, so silence here comes from the sound
        // switch alone.
        Assert.Equal(0f, w.Audio.Listener.Gain(AudioBus.Music));
    }
}
