/*
 * Exercises the pause menu, the music player and the selection refocus in small worlds stepped by
 * hand, without a real display or clock. Each test lists its scenes, loads one, acts through
 * clicks, key taps or direct calls, then steps frames before reading the result. Fight and Refocus
 * prepare the shared setups, while the music tests build their own scene. Components made inside a
 * scene's build callback are captured in locals, which stay null until Load has run that callback.
 */
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Frontend;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Frontend;

public sealed class PauseMusicAndUtilityTests
{
    // The pause menu alone, its button shown as a fight's director shows it while a round can be paused.
    static FrontendWorld Fight() => new FrontendWorld(
        FrontendWorld.Marker("First"),
        new SceneEntry("Fight", s => PauseMenu.Build(s).PauseHud.SetActive(true)),
        FrontendWorld.Marker(SceneNames.MainMenu)).Load("Fight").Step();

    [Fact]
    public void Pause_stops_game_time_and_resume_restores_exactly_normal_speed()
    {
        var w = Fight();
        var pause = w.Get<PauseController>();
        Assert.False(pause.pausepanel.ActiveSelf);
        // A speed other than 1 is set first, because resuming must give exactly 1 and not the
        // speed found when pausing. Starting from 1 could not tell the two apart.
        w.World.Time.TimeScale = 0.5f;
        w.Click("Pause Button");
        Assert.Equal((0f, true, true), (w.World.Time.TimeScale, pause.pauseUI.ActiveSelf, pause.pausepanel.ActiveSelf));
        w.Click("Options Button");
        Assert.Equal((false, true), (pause.pausepanel.ActiveSelf, pause.optionspanel.ActiveSelf));
        // Options has hidden the pause panel, so Back must bring it up again before Resume is
        // used.
        w.Click("Back Button");
        w.Click("Resume Button");
        Assert.Equal((1f, false, false), (w.World.Time.TimeScale, pause.pauseUI.ActiveSelf, pause.pausepanel.ActiveSelf));
    }

    [Fact]
    public void Escape_pauses_steps_back_from_the_options_and_resumes()
    {
        var w = Fight();
        var keys = new LiveInput();
        w.Host.Script(keys);
        var pause = w.Get<PauseController>();
        keys.Tap(w, Key.Escape);
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.Equal("Resume Button", EventSystem.Find(w.World).CurrentSelected.Name);
        // Opens the options one level below the pause panel. The next Escape must close only that
        // level, and it takes another one to resume, so three taps in all cover pause, back and
        // resume.
        pause.Options();
        keys.Tap(w, Key.Escape);
        Assert.True(pause.pausepanel.ActiveSelf);
        keys.Tap(w, Key.Escape);
        Assert.Equal((1f, false), (w.World.Time.TimeScale, pause.pauseUI.ActiveSelf));
    }

    [Fact]
    public void Quitting_from_the_pause_menu_loads_the_menu_at_normal_speed_and_deletes_only_rounds_and_level()
    {
        var w = Fight();
        // Six keys go in and four must survive: only Rounds and level belong to the fight being
        // left. LevelPassed is there to catch a deletion that matches too broadly.
        foreach (var key in new[] { "Rounds", "level", "LevelPassed", "Sound", "SelectedFighter", "Entrancenumber" }) w.Prefs.SetInt(key, 1);
        w.Click("Pause Button");
        w.Click("Quit Button");
        // Checked before the step that brings the menu in, so the speed is restored by the quit
        // itself and not by the next scene.
        Assert.Equal(1f, w.World.Time.TimeScale);
        w.Step();
        Assert.Equal(SceneNames.MainMenu, w.SceneName);
        Assert.Equal(["Entrancenumber=1", "LevelPassed=1", "SelectedFighter=1", "Sound=1"], w.Prefs.Dump().Order());
    }

    [Theory]
    [InlineData("Level 1")]
    [InlineData("Level 9")]
    [InlineData("Practice Arena")]
    public void Every_fight_and_practice_scene_pauses_on_escape_over_its_own_interface(string sceneName)
    {
        // Uses the full build list instead of the lone pause menu, so the sort orders are compared
        // with the real canvases of each scene.
        var w = new FrontendWorld([.. BuildList.Create()]);
        var keys = new LiveInput();
        w.Host.Script(keys);
        w.Prefs.SetInt("SelectedFighter", 3);
        // A later round, so the countdown runs at once: the walk-in cannot be paused.
        w.Prefs.SetInt("Entrancenumber", 2);
        w.Load(sceneName).Step(2);
        var pause = w.Get<PauseController>();
        keys.Tap(w, Key.Escape);
        Assert.Equal((0f, true), (w.World.Time.TimeScale, pause.pausepanel.ActiveInHierarchy));
        var pauseCanvas = w.Object("Pause Canvas").GetComponent<Canvas>();
        // Over everything of the scene's own; only the ads draw over the pause menu.
        var ads = w.Object(AdCanvas.ObjectName).GetComponent<Canvas>();
        // Passes for the pause canvas itself, for a canvas sorted strictly below it, and for the
        // ads. A canvas with an equal sort order fails, since its place would be undecided.
        Assert.All(w.Scene.All<Canvas>(), c => Assert.True(c == pauseCanvas || c.SortOrder < pauseCanvas.SortOrder || c == ads));
        // The check above lets the ads through at any order, so their place on top needs its own
        // assertion.
        Assert.True(ads.SortOrder > pauseCanvas.SortOrder);
        keys.Tap(w, Key.Escape);
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.Empty(w.Host.Memory.Errors);
    }

    /// <summary>
    /// A missing key and 0 both mean sound on, and 1 means muted. Any other number, such as 2,
    /// leaves the volume at the 0.5 set beforehand.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0.5f)]
    public void The_pause_menu_applies_the_sound_switch_shared_with_the_main_menu(int? sound, float volume)
    {
        var w = new FrontendWorld(new SceneEntry("Fight", s => PauseMenu.Build(s)));
        // Neither full nor silent, so a volume that was left alone can be told from one that was
        // set. It has to precede the load, after which the menu applies the switch.
        w.World.Application.ListenerVolume = 0.5f;
        if (sound is int s) w.Prefs.SetInt("Sound", s);
        w.Load("Fight").Step();
        Assert.Equal(volume, w.World.Application.ListenerVolume);
        // Mutes and stores 1 whatever was stored before, including when the key was missing.
        w.Get<PauseController>().SoundOff();
        Assert.Equal((0f, 1), (w.World.Application.ListenerVolume, w.Prefs.GetInt("Sound")));
    }

    /// <summary>
    /// One channel at 1000 samples a second, so 0.5 s becomes 500 silent samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// An order of 2 starts at the third clip, C. An order of 5 lies past the end of the three
    /// clips and starts at A; it is not wrapped, as 5 modulo 3 would give C.
    /// </summary>
    [Theory]
    [InlineData(0, "A B C A B")]
    [InlineData(5, "A B C A B")]
    [InlineData(2, "C A B C A")]
    public void Music_plays_the_clips_in_order_round_and_round(int cliporder, string order)
    {
        MusicMan music = null;
        var w = new FrontendWorld(new SceneEntry("Menu", s =>
        {
            var go = s.CreateObject("Music");
            music = go.AddComponent<MusicMan>();
            music.audiosource = go.AddComponent<AudioSource>();
            // Keeps the source from starting by itself, so the plays recorded are those the music
            // player asked for.
            music.audiosource.PlayOnAwake = false;
            music.clips = [Clip("A", 0.5f), Clip("B", 0.5f), Clip("C", 0.5f)];
            music.cliporder = cliporder;
        })).Load("Menu");
        // Clips of 0.5 s start at about 0, 0.5, 1, 1.5 and 2 s. Ending at 2.4 s gives five plays
        // and stops short of a sixth at 2.5 s.
        w.Seconds(2.4);
        Assert.Equal(order, string.Join(" ", w.Audio.Played.Select(p => p.Clip.Name)));
        Assert.Equal(5, w.Host.Memory.Count("clip is played"));
    }

    [Fact]
    public void A_stop_that_falls_late_in_slowed_time_leaves_the_next_clip_playing()
    {
        MusicMan music = null;
        var w = new FrontendWorld(new SceneEntry("Menu", s =>
        {
            var go = s.CreateObject("Music");
            music = go.AddComponent<MusicMan>();
            music.audiosource = go.AddComponent<AudioSource>();
            music.audiosource.PlayOnAwake = false;
            music.clips = [Clip("A", 0.5f), Clip("B", 2f)];
        })).Load("Menu");
        w.World.Time.TimeScale = 0.5f;
        // At half speed, 1.2 s of stepping is 0.6 s of game time, just past the 0.5 s of clip A. B
        // lasts 2 s, so it cannot have ended by itself, and silence here would mean a late stop
        // had cut it off.
        w.Seconds(1.2);
        Assert.Equal("B", music.audiosource.Clip.Name);
        Assert.True(music.audiosource.IsPlaying);
        Assert.Equal(["A", "B"], w.Audio.Played.Select(p => p.Clip.Name));
    }

    /// <summary>
    /// Builds a menu with one button and a refocus component watching it. The flag decides whether
    /// the event system knows a first control to fall back on.
    /// </summary>
    static (FrontendWorld World, GameObject Menu, EventSystem Events) Refocus(bool firstSelected)
    {
        GameObject menu = null;
        EventSystem events = null;
        var w = new FrontendWorld(new SceneEntry("Menu", s =>
        {
            events = s.CreateObject("EventSystem").AddComponent<EventSystem>();
            menu = s.CreateObject("Menu");
            var first = s.CreateObject("First", menu);
            first.AddComponent<Button>();
            if (firstSelected) events.FirstSelected = first;
            s.CreateObject("Refocus").AddComponent<ControllerRefocus>().Menu = menu;
        })).Load("Menu");
        return (w, menu, events);
    }

    [Fact]
    public void Refocus_gives_the_first_control_back_only_when_nothing_is_selected_and_the_menu_is_shown()
    {
        var (w, menu, events) = Refocus(true);
        // Three frames with a valid selection must log nothing, which shows that the refocus acts
        // on a lost selection and not on each frame.
        w.Step(3);
        Assert.False(w.Host.Memory.Contains("Reselecting first input"));
        events.SetSelectedGameObject(null);
        w.Step();
        Assert.Equal(1, w.Host.Memory.Count("Reselecting first input"));
        Assert.Equal(events.FirstSelected, events.CurrentSelected);

        menu.SetActive(false);
        events.SetSelectedGameObject(null);
        w.Step(3);
        // The count is still the 1 from the earlier refocus, so the three frames with the menu
        // hidden added none.
        Assert.Equal(1, w.Host.Memory.Count("Reselecting first input"));
    }

    [Fact]
    public void Refocus_without_a_first_control_logs_every_frame()
    {
        var (w, _, _) = Refocus(false);
        // With no first control there is nothing to select, so each frame finds the selection
        // empty again and logs: four steps, four entries.
        w.Step(4);
        Assert.Equal(4, w.Host.Memory.Count("Reselecting first input"));
    }
}
