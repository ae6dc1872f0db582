/*
 * Walks one career through the game's real build list, checking the active scene and the saved
 * preferences at each stop. The fight plays itself through the Autoplay option, and the menus are
 * driven first by clicks and later by scripted keys. Every stage relies on the state left by the
 * one before, so the steps cannot be reordered.
 */
using Ringside.Engine;
using Ringside.Game.Frontend;
using Ringside.Game.Match;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Frontend;

/// <summary>The career path end to end through the real scenes: menu, ladder, a self-played level 1, back to the ladder, pause quit.</summary>
public sealed class CareerChainTests
{
    [Fact]
    public void Winning_level_1_marks_it_completed_and_opens_level_2_and_a_pause_quit_then_locks_it_again()
    {
        var w = new FrontendWorld([.. BuildList.Create(new SceneOptions(Autoplay: true))]);
        w.Load(SceneNames.MainMenu).Step();
        w.Get<MenuController>().ActivateFightPanel();
        w.Seconds(1.6);
        w.Click("Next Button");
        w.Click("Confirm Button");
        w.Seconds(0.5);
        Assert.Equal(SceneNames.LevelSelect, w.SceneName);
        // The -1 default makes a missing key fail the check instead of passing for a real choice.
        Assert.Equal(1, w.Prefs.GetInt("SelectedFighter", -1));

        w.Click("Level 1 Button");
        w.Seconds(0.5);
        Assert.Equal("Level 1", w.SceneName);
        // Looked up afresh on each call, because loading a scene replaces the director.
        FKManage Director() => w.Scene.FindWithTag("GameSettings").GetComponent<FKManage>();
        // The scene name is tested first so that the director is not sought in a scene without
        // one.
        Assert.True(w.Host.RunUntil(() => w.SceneName == "Level 1" && Director().Screen.GameOverUI.ActiveSelf, 400), "the match never ended");
        Assert.Equal(2, w.Prefs.GetInt("level"));
        Assert.False(w.Object("Video Screen").ActiveInHierarchy, "the walk-in's screen covers the end screen of the last round");

        var keys = new Fixtures.LiveInput();
        w.Host.Script(keys);
        // The match-end ad covers the end screen until the player closes it, once it lets them.
        var ads = w.Game.Services.Ads;
        Assert.NotNull(ads.ActiveOverlay);
        Assert.True(w.Host.RunUntil(() => ads.ActiveOverlay.CanClose, 3));
        keys.Tap(w, Key.Escape);
        Assert.Null(ads.ActiveOverlay);
        Assert.Equal("RESTART Button", EventSystem.Find(w.World).CurrentSelected.Name);
        // Moves the selection off RESTART; Return then activates the neighbouring button, which
        // leads to the ladder.
        keys.Tap(w, Key.RightArrow);
        keys.Tap(w, Key.Return);
        Assert.Equal(SceneNames.LevelSelect, w.SceneName);
        var ladder = w.Get<LevelManager>();
        Assert.Equal(("Level Completed", "Level Open", "Level Locked"),
            (ladder.levelbuttons[0].Image.Sprite.Name, ladder.levelbuttons[1].Image.Sprite.Name, ladder.levelbuttons[2].Image.Sprite.Name));
        Assert.True(ladder.levelbuttons[1].Interactable);

        w.Click("Level 2 Button");
        w.Seconds(1);
        Assert.Equal("Level 2", w.SceneName);
        w.Click("Pause Button");
        w.Click("Quit Button");
        w.Step();
        // The time scale must be back at 1, or the menu would inherit the pause.
        Assert.Equal((SceneNames.MainMenu, 1f), (w.SceneName, w.World.Time.TimeScale));
        // The pass for level 1 survives quitting, while level, which was 2 after the win, now
        // reads as -1, the default given for a missing key.
        Assert.Equal((1, -1), (w.Prefs.GetInt("LevelPassed", -1), w.Prefs.GetInt("level", -1)));
        Assert.Empty(w.Host.Memory.Errors);
    }
}
