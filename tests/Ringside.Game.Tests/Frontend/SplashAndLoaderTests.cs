/*
 * Checks the timed splash screens and the two ways a menu loads a scene: LoadController with its
 * fill bar, and MainMenu with its percentage text. Splash, FillBar and Opener each build a small
 * world whose target scenes are bare markers, so a change of scene name shows that a load
 * finished. Time moves only when a test steps the world, which allows checks just before and just
 * after each deadline. Waits run on game time, so a time scale of 0 holds them.
 */
using Ringside.Engine;
using Ringside.Game.Frontend;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Frontend;

public sealed class SplashAndLoaderTests
{
    static FrontendWorld Splash(int scenenumber) => new FrontendWorld(
        new SceneEntry("Splash", s => SplashScenes.Build(s, scenenumber)),
        FrontendWorld.Marker(SceneNames.StartScreen),
        FrontendWorld.Marker(SceneNames.MainMenu)).Load("Splash").Step();

    [Theory]
    [InlineData(0, SceneNames.StartScreen)]
    [InlineData(1, SceneNames.MainMenu)]
    public void A_splash_plays_after_a_second_shows_its_picture_from_1_3_s_and_moves_on_at_4_3_s(int scenenumber, string next)
    {
        var w = Splash(scenenumber);
        var picture = w.Get<PlayVideo>().rawimg.GameObject;
        var player = w.Get<VideoPlayer>();
        // Logged on the first frame, which Splash has already stepped, although the video itself
        // starts a second later.
        Assert.Equal(1, w.Host.Memory.Count("Play Video"));

        // The waits add up to 0.95, 1.05, 1.35, 4.2 and 4.3 s, so each event is bracketed from
        // both sides. The frame already stepped by Splash puts the last check just past 4.3 s.
        w.Seconds(0.95);
        Assert.False(player.IsPlaying);
        w.Seconds(0.1);
        Assert.True(player.IsPlaying);
        Assert.False(picture.ActiveSelf);
        w.Seconds(0.3);
        Assert.True(picture.ActiveSelf);
        w.Seconds(2.85);
        Assert.Equal("Splash", w.SceneName);
        w.Seconds(0.1);
        Assert.Equal(next, w.SceneName);
    }

    [Fact]
    public void A_splash_with_another_number_plays_nothing_and_stays()
    {
        var w = Splash(2);
        // More than twice the 4.3 s of a normal splash, so a move that was merely late would show.
        w.Seconds(10);
        Assert.Equal("Splash", w.SceneName);
        Assert.False(w.Get<VideoPlayer>().IsPlaying);
        Assert.False(w.Host.Memory.Contains("Play Video"));
    }

    [Fact]
    public void Splash_waits_stand_still_while_game_time_is_stopped()
    {
        var w = Splash(0);
        w.World.Time.TimeScale = 0f;
        // Longer than a whole splash, yet not even the one-second wait for the video may have run
        // out. The full 4.4 s are needed after time starts again.
        w.Seconds(6);
        Assert.False(w.Get<VideoPlayer>().IsPlaying);
        w.World.Time.TimeScale = 1f;
        w.Seconds(4.4);
        Assert.Equal(SceneNames.StartScreen, w.SceneName);
    }

    /// <summary>
    /// The loader takes build indices, so the order of the scenes counts: Menu is 0, Other 1 and
    /// Target 2.
    /// </summary>
    static (FrontendWorld World, LoadController Loader) FillBar()
    {
        LoadController loader = null;
        var w = new FrontendWorld(
            new SceneEntry("Menu", s =>
            {
                loader = s.CreateObject("Loader").AddComponent<LoadController>();
                loader.loadingScreen = s.CreateObject("Loading Screen");
                loader.loadingScreen.SetActive(false);
                loader.fillbar = s.CreateObject("Bar", loader.loadingScreen).AddComponent<Image>();
                loader.fillbar.FillAmount = 0f;
            }),
            FrontendWorld.Marker("Other"),
            FrontendWorld.Marker("Target")).Load("Menu");
        return (w, loader);
    }

    [Fact]
    public void The_loading_screen_shows_0_3_s_after_the_button_and_the_scene_takes_over_as_soon_as_it_has_loaded()
    {
        var (w, loader) = FillBar();
        loader.LoadScene(2);
        Assert.Equal(2, loader.sceneid);
        // The 0.3 s wait is bracketed by checks at 0.25 and 0.35 s.
        w.Seconds(0.25);
        Assert.False(loader.loadingScreen.ActiveSelf);
        w.Seconds(0.1);
        Assert.True(loader.loadingScreen.ActiveSelf);
        Assert.True(loader.isfilled);

        // The bar follows the load, never back, and the scene comes as soon as it is ready rather than after a fixed fill.
        float last = loader.fillbar.FillAmount;
        int frames = 0;
        // The limit of 120 frames turns a load that never ends into a failed assertion instead of
        // a hanging test.
        while (w.SceneName == "Menu" && frames < 120)
        {
            w.Step();
            frames++;
            // Leaves before reading the bar, whose scene has just been replaced, so last keeps the
            // final value seen while the menu was up.
            if (w.SceneName != "Menu") break;
            Assert.True(loader.fillbar.FillAmount >= last);
            last = loader.fillbar.FillAmount;
        }
        Assert.Equal("Target", w.SceneName);
        Assert.InRange(frames, 1, w.World.Scenes.BackgroundLoadFrames + 2);
        // A bar stuck at 0 would also pass the check that it never goes back, so this makes sure
        // that it really moved.
        Assert.True(last > 0.5f);
    }

    [Fact]
    public void A_second_request_before_the_load_starts_changes_its_scene_and_one_after_starts_no_other()
    {
        var (w, loader) = FillBar();
        loader.LoadScene(1);
        w.Seconds(0.1);
        // At 0.1 s the 0.3 s wait is still running, so scene 2 replaces scene 1. The request at
        // 0.35 s comes after the load has begun and must change nothing.
        loader.LoadScene(2);
        w.Seconds(0.25);
        loader.LoadScene(1);
        w.Seconds(1);
        Assert.Equal("Target", w.SceneName);
    }

    [Fact]
    public void The_loading_screen_waits_while_game_time_is_stopped()
    {
        var (w, loader) = FillBar();
        w.World.Time.TimeScale = 0f;
        loader.LoadScene(2);
        w.Seconds(20);
        Assert.False(loader.loadingScreen.ActiveSelf);
        Assert.Equal("Menu", w.SceneName);
        w.World.Time.TimeScale = 1f;
        w.Seconds(1);
        Assert.Equal("Target", w.SceneName);
    }

    public static TheoryData<string> SkipPresses => ["Return", "Space", "Escape", "click", "pad"];

    /// <summary>
    /// Sets or releases one input by name. "click" and "pad" are special cases; any other string
    /// must be the name of a Key, otherwise Enum.Parse throws.
    /// </summary>
    internal static void Press(InputState s, string press, bool down)
    {
        switch (press)
        {
            case "click": s.PointerButtons[0] = down; break;
            case "pad": s.PadButtons[(int)PadButton.FaceDown] = down; break;
            default: s.Keys[(int)Enum.Parse<Key>(press)] = down; break;
        }
    }

    /// <summary>
    /// Tries each press on splash 0 and just one on splash 1, enough to show that a skip follows
    /// the splash number to its own scene.
    /// </summary>
    public static TheoryData<int, string, string> SplashesAndPresses()
    {
        var data = new TheoryData<int, string, string>();
        foreach (var press in SkipPresses) data.Add(0, press, SceneNames.StartScreen);
        data.Add(1, "Return", SceneNames.MainMenu);
        return data;
    }

    [Theory]
    [MemberData(nameof(SplashesAndPresses))]
    public void A_skipping_press_moves_a_splash_on_at_once(int scenenumber, string press, string next)
    {
        var w = Splash(scenenumber);
        w.Host.Script(new ScriptedInput().At(0.5, s => Press(s, press, true)));
        // Stops just before the press at 0.5 s to prove that the press moves the splash on. The
        // next 0.1 s covers it, long before the normal end at 4.3 s.
        w.Seconds(0.45);
        Assert.Equal("Splash", w.SceneName);
        w.Seconds(0.1);
        Assert.Equal(next, w.SceneName);
        Assert.Empty(w.Host.Memory.Errors);
    }

    /// <summary>
    /// Progress is divided by 0.9 and held between 0 and 100: 0.3 gives 33, 0.45 gives 50, while 1
    /// would give 111 and reads 100.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "Loading 0%")]
    [InlineData(0f, "Loading 0%")]
    [InlineData(0.3f, "Loading 33%")]
    [InlineData(0.45f, "Loading 50%")]
    [InlineData(0.9f, "Loading 100%")]
    [InlineData(1f, "Loading 100%")]
    public void The_loading_text_reads_progress_over_0_9_as_a_whole_percentage(float progress, string text) =>
        Assert.Equal(text, MainMenu.LoadingLabel(progress));

    [Fact]
    public void The_loading_text_builds_no_string_on_a_loading_frame()
    {
        // A first call outside the measurement, so that one-time setup of the labels is not
        // counted.
        MainMenu.LoadingLabel(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Covers progress from 0 to 1 in steps of 0.01. Zero bytes allocated means that the labels
        // are reused and not formatted anew on each call.
        for (int i = 0; i <= 100; i++) MainMenu.LoadingLabel(i / 100f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Counts how often the target scene is built, which reveals a second load that the scene name
    /// alone would hide. The count is returned as a function because a plain int would be copied
    /// while still 0.
    /// </summary>
    static (FrontendWorld World, MainMenu Opener, RecordingUrlOpener Urls, Func<int> TargetBuilds) Opener()
    {
        MainMenu opener = null;
        int builds = 0;
        var w = new FrontendWorld(
            new SceneEntry("Menu", s =>
            {
                opener = s.CreateObject("Opener").AddComponent<MainMenu>();
                opener.LoadingText = s.CreateObject("Text").AddComponent<Text>();
                opener.loadingSign = s.CreateObject("Sign");
                opener.loadingSign.SetActive(false);
                opener.Menu = s.CreateObject("Page");
            }),
            FrontendWorld.Marker("Target", () => builds++));
        var urls = new RecordingUrlOpener();
        w.World.Application.UrlOpener = urls;
        w.Load("Menu");
        return (w, opener, urls, () => builds);
    }

    [Fact]
    public void Opening_a_scene_twice_starts_one_background_load_and_the_text_climbs_to_100()
    {
        var (w, opener, _, builds) = Opener();
        opener.OpenScene(1);
        Assert.True(opener.loadingSign.ActiveSelf);
        Assert.False(opener.Menu.ActiveSelf);
        w.Step(3);
        // Hides the sign by hand, so the second request must show it again even though it starts
        // no load of its own.
        opener.loadingSign.SetActive(false);
        opener.OpenScene(1);
        Assert.True(opener.loadingSign.ActiveSelf);

        var seen = new List<string>();
        // Steps before sampling, so the last entry is the text left on the frame in which the
        // scene changed.
        do
        {
            w.Step();
            seen.Add(opener.LoadingText.Content);
        }
        while (w.SceneName == "Menu" && seen.Count < 100);
        Assert.Equal("Target", w.SceneName);
        Assert.Equal(1, builds());
        Assert.Equal("Loading 100%", seen[^1]);
        Assert.All(seen, s => Assert.Matches(@"^Loading \d{1,3}%$", s));
        // Gives a second load, had one been queued, time to finish and raise the count.
        w.Step(20);
        Assert.Equal(1, builds());
    }

    [Fact]
    public void Web_pages_and_quitting_are_refused_while_a_load_runs()
    {
        var (w, opener, urls, _) = Opener();
        opener.OpenURL("https://ringside.example.com/privacy");
        // Shows that pages do open while nothing loads, so the refusal below is due to the load.
        // The count then has to stay at one.
        Assert.Single(urls.Opened);

        opener.OpenScene(1);
        // No frame is stepped after OpenScene, so the refusal must hold from the call itself and
        // not from the first loading frame.
        opener.OpenURL("https://ringside.example.com/store");
        opener.QuitGame();
        Assert.Single(urls.Opened);
        Assert.False(w.World.Application.QuitRequested);
    }

    [Fact]
    public void Quitting_works_while_no_load_runs()
    {
        var (w, opener, _, _) = Opener();
        opener.QuitGame();
        Assert.True(w.World.Application.QuitRequested);
    }
}
