/*
 * Runs the main menu scene from the game's own build list and checks its panels, cameras, sound
 * and quality switches, quitting, and control by keyboard and pad. Tests call methods on
 * MenuController or click buttons by name, then step the clock to just before and just after a
 * delayed change. Those delays shape most of the waits: fight and practice panels swap behind a
 * fade after 1.5 s, while settings, credits and quit open after 0.5 s. The key tap helpers at the
 * end are shared with the other front-end tests.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Frontend;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    /// <summary>
    /// Booted with the real build list, so scene names and indexes are the ones the game uses.
    /// </summary>
    readonly FrontendWorld w = new([.. BuildList.Create()]);

    /// <summary>
    /// Looked up again at each use because loading a scene builds a new controller.
    /// </summary>
    MenuController Menu => w.Get<MenuController>();

    /// <summary>
    /// The sound key has to be stored before the load, since the menu applies it at start-up. Null
    /// leaves it unset.
    /// </summary>
    FrontendWorld Open(int? sound = null)
    {
        if (sound is int s) w.Prefs.SetInt("Sound", s);
        return w.Load(SceneNames.MainMenu).Step();
    }

    [Fact]
    public void The_menu_answers_to_both_its_names_and_starts_with_only_the_root_panel()
    {
        Assert.Equal(w.World.Scenes.IndexOf("Main Menu"), w.World.Scenes.IndexOf("MainMenu"));
        Open();
        Assert.True(Menu.MMAPanel.ActiveSelf);
        Assert.All([Menu.FightPanel, Menu.PractisePanel, Menu.SettingsPanel, Menu.CreditsPanel, Menu.QuitPanel, Menu.AboutUSPanel],
            p => Assert.False(p.ActiveSelf));
        Assert.False(Menu.PractiseCam.Enabled);
        Assert.False(Menu.maincamrotator.Enabled);
        Assert.False(Menu.practicecamrotator.Enabled);
        Assert.Empty(w.Host.Memory.Errors);
    }

    /// <summary>
    /// The stored switch is inverted: 1 means silent, while 0 or a missing key means on. Any other
    /// number, here 7, changes nothing and leaves the volume at the 0.5 set beforehand.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, true)]
    [InlineData(0, 1f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(7, 0.5f, true)]
    public void Start_up_applies_the_stored_sound_switch(int? sound, float volume, bool listening)
    {
        // Starting at 0.5 separates "left alone" from both values that start-up may write, 0 and
        // 1.
        w.World.Application.ListenerVolume = 0.5f;
        Open(sound);
        Assert.Equal(volume, w.World.Application.ListenerVolume);
        Assert.Equal(listening, Menu.cam.GetComponent<AudioListener>().Enabled);
    }

    [Fact]
    public void Sound_on_turns_the_listener_back_on_and_both_switches_store_the_key()
    {
        Open(1);
        Menu.SoundOn();
        // The fallback of -1 shows that the 0 was really stored and is not just the answer for a
        // missing key.
        Assert.Equal((1f, 0, true), (w.World.Application.ListenerVolume, w.Prefs.GetInt("Sound", -1), Menu.cam.GetComponent<AudioListener>().Enabled));
        Menu.SoundOff();
        Assert.Equal((0f, 1), (w.World.Application.ListenerVolume, w.Prefs.GetInt("Sound", -1)));
    }

    [Theory]
    [InlineData("Low Quality Button", 0)]
    [InlineData("Medium Quality Button", 2)]
    [InlineData("High Quality Button", 5)]
    public void Quality_buttons_set_levels_0_2_and_5_and_store_nothing(string button, int level)
    {
        Open();
        // None of the three buttons sets level 3, so the level asserted below must come from the
        // click.
        w.World.Application.QualityLevel = 3;
        w.Click(button);
        Assert.Equal(level, w.World.Application.QualityLevel);
        // This covers the preference store; the quality choice is kept in the separate settings
        // file.
        Assert.Empty(w.World.Prefs.Dump());
    }

    [Fact]
    public void The_fight_button_covers_the_screen_and_swaps_the_panels_behind_the_fade_after_1_5_s()
    {
        Open();
        w.Click("Career Button");
        // The selection type and the turning camera are set by the click itself, before a frame
        // has run.
        Assert.Equal(SelectPlayer.SelectionType.FIGHT, Menu.selectplayer.selection);
        Assert.True(Menu.maincamrotator.Enabled);
        w.Step();
        Assert.True(Menu.fadeanim.GetCurrentStateInfo(0).IsName("FadeIn"));
        // With the step above this makes 85 frames, about 1.42 s, so the panels must not have
        // swapped yet. The 9 frames further down pass the 1.5 s mark.
        w.Seconds(1.4);
        Assert.True(Menu.MMAPanel.ActiveSelf);
        Assert.False(Menu.FightPanel.ActiveSelf);
        w.Seconds(0.15);
        Assert.False(Menu.MMAPanel.ActiveSelf);
        Assert.True(Menu.FightPanel.ActiveSelf);
        Assert.True(Menu.fadeanim.GetCurrentStateInfo(0).IsName("FadeOut"));
    }

    [Fact]
    public void The_practice_panel_is_seen_through_its_own_camera()
    {
        Open();
        w.Click("Play Button");
        Assert.Equal(SelectPlayer.SelectionType.PRACTISE, Menu.selectplayer.selection);
        Assert.True(Menu.practicecamrotator.Enabled);
        Assert.False(Menu.maincamrotator.Enabled);
        // 1.55 s is 93 frames, just past the swap. Cameras and panels have to change together, or
        // the practice panel would be seen through the wrong camera.
        w.Seconds(1.55);
        Assert.Equal((false, true, true, false), (Menu.mainCam.Enabled, Menu.PractiseCam.Enabled, Menu.PractisePanel.ActiveSelf, Menu.MMAPanel.ActiveSelf));
        Menu.PractiseBack();
        w.Seconds(1.55);
        Assert.Equal((true, false, false, true), (Menu.mainCam.Enabled, Menu.PractiseCam.Enabled, Menu.PractisePanel.ActiveSelf, Menu.MMAPanel.ActiveSelf));
    }

    [Fact]
    public void Only_closing_the_fight_panel_resets_the_turntables_and_closing_keeps_the_rotators_enabled()
    {
        Open();
        // A visible turn of 70 degrees, so that a reset to the identity rotation cannot be
        // confused with no change.
        var turned = Mathx.Euler(0f, 70f, 0f);
        Menu.ActivatePractisePanel();
        w.Seconds(1.55);
        Menu.camrotator.Transform.Rotation = turned;
        Menu.practicerotator.Transform.Rotation = turned;
        Menu.PractiseBack();
        w.Seconds(1.55);
        // Exact equality shows that closing the practice panel left the turntable where it was
        // put.
        Assert.Equal(turned, Menu.practicerotator.Transform.Rotation);
        Assert.True(Menu.practicecamrotator.Enabled);

        Menu.ActivateFightPanel();
        w.Seconds(1.55);
        Menu.BackFight();
        // The reset belongs to the delayed swap and not to the call: at 1.4 s the turn is still
        // there, and 0.15 s later both turntables are back at identity.
        w.Seconds(1.4);
        Assert.Equal(turned, Menu.camrotator.Transform.Rotation);
        w.Seconds(0.15);
        Assert.Equal(Quaternion.Identity, Menu.camrotator.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, Menu.practicerotator.Transform.Rotation);
        Assert.True(Menu.maincamrotator.Enabled);
    }

    [Theory]
    [InlineData("Settings Button", "Settings Panel")]
    [InlineData("Credits Button", "Credits Panel")]
    [InlineData("Exit Button", "Quit Panel")]
    public void Settings_credits_and_quit_open_0_5_s_later_and_only_then_hide_the_root(string button, string panel)
    {
        Open();
        w.Click(button);
        // 0.45 s is 27 frames, short of the half second; the 0.1 s below adds 6 more and passes
        // it. The root panel has to stay until then so that the screen is not left empty.
        w.Seconds(0.45);
        Assert.False(w.Object(panel).ActiveSelf);
        Assert.True(Menu.MMAPanel.ActiveSelf);
        w.Seconds(0.1);
        Assert.True(w.Object(panel).ActiveSelf);
        Assert.False(Menu.MMAPanel.ActiveSelf);
    }

    [Fact]
    public void About_us_shows_over_the_root_and_its_links_open_the_configured_pages()
    {
        var urls = new RecordingUrlOpener();
        // Replaced before any link is clicked, so the addresses are collected in click order and
        // no browser is started.
        w.World.Application.UrlOpener = urls;
        Open();
        w.Click("More Button");
        Assert.True(Menu.AboutUSPanel.ActiveSelf);
        Assert.True(Menu.MMAPanel.ActiveSelf);
        w.Click("Privacy Button");
        w.Click("Rate Us Button");
        Assert.Equal(["https://ringside.example.com/privacy", "https://ringside.example.com/store"], urls.Opened);
    }

    [Fact]
    public void Yes_quit_asks_to_quit_first_and_then_deletes_every_key()
    {
        Open();
        w.Prefs.SetInt("Sound", 1);
        w.Prefs.SetInt("LevelPassed", 4);
        // Counts the keys at the moment of the quit request, which the final state cannot show.
        // Two keys are stored, so 2 at the request and an empty store afterwards prove the order.
        var snapshot = new SnapshotAtQuit(w.Prefs);
        w.World.Log.AddSink(snapshot);
        Menu.YesQuit();
        Assert.Equal(2, snapshot.KeysAtQuit);
        Assert.True(w.World.Application.QuitRequested);
        Assert.Empty(w.Prefs.Dump());
    }

    [Fact]
    public void No_quit_only_returns_to_the_root()
    {
        Open();
        w.Prefs.SetInt("level", 3);
        Menu.QuitGame();
        w.Seconds(0.55);
        Menu.NoQuit();
        // Unlike YesQuit, this path leaves the stored level in place and asks for no quit.
        Assert.Equal((false, true, 3, false), (Menu.QuitPanel.ActiveSelf, Menu.MMAPanel.ActiveSelf, w.Prefs.GetInt("level"), w.World.Application.QuitRequested));
    }

    [Fact]
    public void Escape_backs_out_of_a_sub_panel_and_opens_the_quit_confirmation_from_the_root()
    {
        var keys = new LiveInput();
        w.Host.Script(keys);
        Open();
        w.Click("More Button");
        keys.Tap(w, Key.Escape);
        Assert.False(Menu.AboutUSPanel.ActiveSelf);
        Assert.True(Menu.MMAPanel.ActiveSelf);

        keys.Tap(w, Key.Escape);
        // From the root, Escape goes through the same delayed opening as the exit button, while
        // closing the panel with Escape below takes effect within the tap.
        w.Seconds(0.55);
        Assert.True(Menu.QuitPanel.ActiveSelf);
        keys.Tap(w, Key.Escape);
        Assert.False(Menu.QuitPanel.ActiveSelf);
        Assert.True(Menu.MMAPanel.ActiveSelf);
        Assert.False(w.World.Application.QuitRequested);
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_difficulty_row_and_chooses_and_marks_each_difficulty()
    {
        var keys = new LiveInput();
        w.Host.Script(keys);
        // Lets the opening slide finish before the keyboard is used; the slide test below finds
        // the pieces in place after about 1.38 s.
        Open().Seconds(1.4);
        w.Click("Settings Button");
        w.Seconds(0.55);
        var events = EventSystem.Find(w.World);
        var row = w.Scene.All<SettingChoice>().Single(r => r.setting == SettingChoice.Setting.Difficulty);
        // Down the left column: sound, the three volumes, quality, difficulty.
        for (int taps = 0; taps < 5; taps++) keys.Tap(w, Key.DownArrow);
        Assert.Equal("Easy Difficulty Button", events.CurrentSelected.Name);

        var settings = GameServices.Of(w.World).Settings;
        var seen = new List<(Difficulty, string)>();
        // Null stands for "choose without moving", because the focus already rests on Easy. The
        // two right arrows then reach Normal and Hard.
        foreach (var arrow in new Key?[] { null, Key.RightArrow, Key.RightArrow })
        {
            if (arrow is { } a) keys.Tap(w, a);
            keys.Tap(w, Key.Return);
            // Pairs the setting in force with the one marked button; Single throws if no button or
            // more than one is marked, so a stale mark fails here.
            seen.Add((settings.Difficulty, row.choices.Single(c => c.Image.Color == MenuKit.Chosen).Name));
        }
        Assert.Equal([(Difficulty.Easy, "Easy Difficulty Button"), (Difficulty.Normal, "Normal Difficulty Button"), (Difficulty.Hard, "Hard Difficulty Button")], seen);
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_ladder_through_the_fight_panel()
    {
        var keys = new LiveInput();
        w.Host.Script(keys);
        Open().Seconds(1.4);
        var events = EventSystem.Find(w.World);
        Assert.Equal("Career Button", events.CurrentSelected.Name);
        keys.Tap(w, Key.DownArrow);
        Assert.Equal("Play Button", events.CurrentSelected.Name);
        // Going back up returns the focus to Career, so Return opens the fight panel and not the
        // practice one.
        keys.Tap(w, Key.UpArrow);
        keys.Tap(w, Key.Return);
        w.Seconds(1.6);
        Assert.True(Menu.FightPanel.ActiveSelf);
        Assert.Equal("Confirm Button", events.CurrentSelected.Name);
        keys.Tap(w, Key.Return);
        // The fallback of -1 tells a stored fighter 0 apart from a choice that was never saved.
        Assert.Equal(0, w.Prefs.GetInt("SelectedFighter", -1));
        w.Seconds(0.5);
        Assert.Equal(SceneNames.LevelSelect, w.SceneName);
    }

    [Fact]
    public void The_menu_glides_in_from_off_screen_and_every_piece_ends_where_the_scene_placed_it()
    {
        // No step follows the load, so the positions read below are those the scene gave the
        // pieces before the slide moved them.
        w.Load(SceneNames.MainMenu);
        var slide = w.Get<MenuSlideIn>();
        GameObject[] pieces = [slide.play, slide.career, slide.creditsbtn, slide.settingbtn, slide.morebtn, slide.exitbtn, slide.mmapanel];
        // ToArray takes the positions now; a deferred query would read them again at the end and
        // compare the pieces with themselves.
        var placed = pieces.Select(p => p.Transform.Position).ToArray();
        w.Step();
        // Five of the seven pieces start wholly below y = 0. Settings starts past the right edge
        // of the 1280-wide screen instead, and the position of "more" is checked at the end.
        Assert.All(pieces.Where(p => p != slide.settingbtn && p != slide.morebtn), p => Assert.True(p.GetComponent<RectTransform>().Rect.Max.Y < 0f));
        Assert.True(slide.settingbtn.GetComponent<RectTransform>().Rect.X > 1280f);
        w.Seconds(0.62);
        // The pieces arrive one after another: at 38 frames the career button is in place while
        // play is still moving.
        Assert.Equal(placed[1], slide.career.Transform.Position);
        Assert.NotEqual(placed[0], slide.play.Transform.Position);
        w.Seconds(0.75);
        Assert.Equal(placed, pieces.Select(p => p.Transform.Position).ToArray());
    }

    [Fact]
    public void Left_and_right_the_d_pad_and_the_shoulder_buttons_change_the_open_panels_fighter_and_the_focus_stays_on_confirm()
    {
        Open();
        var keys = new LiveInput();
        w.Host.Script(keys);
        Menu.ActivateFightPanel();
        w.Seconds(1.6);
        var select = w.Get<SelectPlayer>();
        var steps = new List<int>();
        // Runs one press and records the fighter it led to, so the whole sequence can be compared
        // as a single list.
        void Then(Action press)
        {
            press();
            steps.Add(select.SelectedFighter);
        }
        Then(() => keys.Tap(w, Key.RightArrow));
        Then(() => keys.Tap(w.Host, PadButton.RightShoulder));
        Then(() => keys.Tap(w.Host, PadButton.DpadLeft));
        Then(() => keys.Tap(w.Host, PadButton.LeftShoulder));
        Then(() => keys.Tap(w, Key.LeftArrow));
        // Two presses to the right give 1 and 2, three to the left give 1, 0 and then 8, because
        // stepping below the first of the nine fighters wraps to the last.
        Assert.Equal([1, 2, 1, 0, 8], steps);
        Assert.Equal("Confirm Button", EventSystem.Find(w.World).CurrentSelected.Name);
        // The practice panel keeps its own selection, which browsing in the fight panel must not
        // move.
        Assert.Equal(0, select.SelectedPlayer);
        Roster.TryGetLine(8, out var line);
        Assert.Equal(("Dario Fenn", line), (select.fightplayerText.Content, select.fightplayerLineText.Content));
    }

    [Fact]
    public void The_fighters_name_and_line_stand_clear_of_the_fighter_on_both_panels()
    {
        Open();
        var select = w.Get<SelectPlayer>();
        foreach (var (open, models, camera, name, line) in new (Action, GameObject[], Camera, Text, Text)[]
        {
            (Menu.ActivateFightPanel, select.FightPlayers, Menu.mainCam, select.fightplayerText, select.fightplayerLineText),
            (Menu.ActivatePractisePanel, select.PractisePlayers, Menu.PractiseCam, select.playerText, select.playerLineText),
        })
        {
            open();
            w.Seconds(1.6);
            // The corners of a box around a standing fighter, as the camera sees them on the 1280x720 screen.
            var root = models.Single(m => m.ActiveSelf).Transform.Position;
            // Starts at the largest float so that the first corner projected replaces it.
            float left = float.MaxValue;
            // Two values on each axis give the eight corners of a box 0.9 wide, 1.95 high and 0.6
            // deep around the fighter's root. The smallest screen X among them is the edge that
            // name and line must end before.
            foreach (var x in new[] { -0.45f, 0.45f })
                foreach (var y in new[] { 0f, 1.95f })
                    foreach (var z in new[] { -0.3f, 0.3f })
                        left = MathF.Min(left, camera.WorldToScreenPoint(root + new Vector3(x, y, z), 1280f, 720f).X);
            Assert.True(name.RectTransform.Rect.Max.X < left, $"the name ends at {name.RectTransform.Rect.Max.X}, the fighter starts at {left}");
            Assert.True(line.RectTransform.Rect.Max.X < left, $"the line ends at {line.RectTransform.Rect.Max.X}, the fighter starts at {left}");
            Assert.NotEmpty(line.Content);
        }
    }

    /// <summary>Counts the stored keys at the moment the quit request is logged.</summary>
    sealed class SnapshotAtQuit(PreferenceStore prefs) : ILogSink
    {
        /// <summary>
        /// Stays at -1 until the quit message is logged, which keeps "never asked" distinct from
        /// "asked with no keys left".
        /// </summary>
        public int KeysAtQuit { get; private set; } = -1;

        public void Write(in LogEntry entry)
        {
            // Matches the exact log text, so rewording that message leaves the count at -1 and
            // fails the quit test.
            if (entry.Text == "Quit requested.") KeysAtQuit = prefs.Dump().Count();
        }
    }
}

/// <summary>Key taps between frames, on the shared live input.</summary>
public static class KeyTaps
{
    /// <summary>One frame down, one frame up.</summary>
    public static void Tap(this LiveInput keys, FrontendWorld w, Key key) => keys.Tap(w.Host, key);

    /// <summary>
    /// The game sees one frame with the key down and one with it up. The second frame makes a
    /// repeated tap of the same key count as a new press.
    /// </summary>
    public static void Tap(this LiveInput keys, HeadlessHost host, Key key)
    {
        keys.Hold(key);
        host.Step();
        keys.Release(key);
        host.Step();
    }

    /// <summary>
    /// Same rhythm for a pad button, so pad and keyboard taps can be mixed in one sequence.
    /// </summary>
    public static void Tap(this LiveInput keys, HeadlessHost host, PadButton button)
    {
        keys.Hold(button);
        host.Step();
        keys.Release(button);
        host.Step();
    }
}
