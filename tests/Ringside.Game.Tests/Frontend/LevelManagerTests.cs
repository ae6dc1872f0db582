/*
 * Checks how the level ladder turns two stored numbers, LevelPassed and level, into open,
 * completed and locked buttons, and where its buttons and Escape lead. The real ladder scene runs
 * among empty marker scenes, so a load shows up as a changed scene name without building a fight.
 * Ladder stores the numbers, loads the scene and returns its manager; Look then condenses the nine
 * buttons into a string of letters.
 */
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Frontend;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Frontend;

public sealed class LevelManagerTests
{
    readonly FrontendWorld w;

    public LevelManagerTests()
    {
        var levels = SceneNames.Levels.Select(n => FrontendWorld.Marker(n));
        // Order matters here: "First" has to lead the list because Escape is expected to load the
        // first scene, while the back button goes to the main menu.
        w = new FrontendWorld([FrontendWorld.Marker("First"), new SceneEntry(LevelSelectScene.Name, LevelSelectScene.Build),
            FrontendWorld.Marker(SceneNames.MainMenu), .. levels]);
    }

    /// <summary>
    /// A null leaves its key unstored, so the manager's own default applies. The values are stored
    /// before the load, in time for the manager to read them.
    /// </summary>
    LevelManager Ladder(int? passed, int? level)
    {
        if (passed is int p) w.Prefs.SetInt("LevelPassed", p);
        if (level is int l) w.Prefs.SetInt("level", l);
        w.Load(LevelSelectScene.Name).Step();
        return w.Get<LevelManager>();
    }

    /// <summary>Each button as a letter: O open, C completed (pressable), L locked.</summary>
    static string Look(LevelManager m) => string.Concat(m.levelbuttons.Select(b => (b.Image.Sprite.Name, b.Interactable) switch
    {
        ("Level Locked", false) => "L",
        ("Level Completed", true) => "C",
        ("Level Open", true) => "O",
        _ => "?",
    }));

    /// <summary>
    /// Buttons up to "level" are unlocked and those up to "passed" are marked won. Passed 4 with
    /// level 5 gives four C, one O and four L. Passed 3 with no level gives CLLLLLLLL, because
    /// level defaults to 1 and the lock beats the win. A passed value outside 1 to 9, such as 10 or
    /// -1, marks nothing.
    /// </summary>
    [Theory]
    [InlineData(null, null, "OLLLLLLLL")]
    [InlineData(1, 2, "COLLLLLLL")]
    [InlineData(4, 5, "CCCCOLLLL")]
    [InlineData(9, 10, "CCCCCCCCC")]
    [InlineData(null, 9, "OOOOOOOOO")]
    [InlineData(null, 0, "LLLLLLLLL")]
    [InlineData(null, -3, "LLLLLLLLL")]
    [InlineData(10, 10, "OOOOOOOOO")]
    [InlineData(-1, 3, "OOOLLLLLL")]
    [InlineData(3, null, "CLLLLLLLL")]
    public void Won_levels_are_marked_and_levels_above_the_unlocked_one_locked_with_the_lock_winning(int? passed, int? level, string look)
    {
        var ladder = Ladder(passed, level);
        Assert.Equal(look, Look(ladder));
        // The manager keeps the numbers as stored, so 10 and -3 are not clamped to the range of
        // levels.
        Assert.Equal(passed ?? 0, ladder.completedvalue);
        Assert.Equal(level ?? 1, ladder.level);
    }

    [Fact]
    public void Level_1_loads_in_the_background_while_the_ladder_stays_and_the_others_load_at_once()
    {
        Ladder(null, 9);
        w.Click("Level 1 Button");
        w.Step();
        // One frame after the click the ladder is still the current scene; Level 1 takes over
        // within the next 0.3 s, or 18 frames.
        Assert.Equal(LevelSelectScene.Name, w.SceneName);
        w.Seconds(0.3);
        Assert.Equal("Level 1", w.SceneName);

        w.Load(LevelSelectScene.Name).Step();
        w.Click("Level 7 Button");
        w.Step();
        Assert.Equal("Level 7", w.SceneName);
    }

    [Fact]
    public void The_back_button_returns_to_the_menu_and_escape_to_the_first_scene()
    {
        var keys = new Fixtures.LiveInput();
        w.Host.Script(keys);
        Ladder(null, null);
        w.Click("Back Button");
        w.Step();
        Assert.Equal(SceneNames.MainMenu, w.SceneName);

        w.Load(LevelSelectScene.Name).Step();
        keys.Tap(w, Key.Escape);
        Assert.Equal("First", w.SceneName);
    }

    [Fact]
    public void A_locked_level_cannot_be_pressed()
    {
        Ladder(null, null);
        Assert.False(w.Button("Level 2 Button").IsUsable);
        Assert.True(w.Button("Level 1 Button").IsUsable);
    }

    [Fact]
    public void Every_level_shows_its_opponent_by_name_and_picture_whether_open_won_or_locked()
    {
        // Passed 1 and level 2 put a won, an open and seven locked buttons on one ladder, so the
        // loop meets the three looks.
        var m = Ladder(1, 2);
        var seen = new HashSet<string>();
        for (int i = 0; i < LevelTable.Count; i++)
        {
            var level = LevelTable.Levels[i];
            var card = m.levelbuttons[i].GameObject;
            Roster.TryGetSelectionName(level.Opponent, out var name);
            Assert.Equal(name, Child(card, "Opponent Name").GetComponent<Text>().Content);
            Assert.Equal(level.Arena.Venue, Child(card, "Venue").GetComponent<Text>().Content);
            var picture = Child(card, "Opponent Picture").GetComponent<Image>().Sprite;
            Assert.Equal(FighterPortraits.Draw(level.Opponent).Pixels, picture.Pixels);
            // Arrays compare by reference in a set, so the pixels become a hex string to make
            // equal pictures count as one.
            seen.Add(Convert.ToHexString(picture.Pixels));
        }
        // Nine opponents, nine different faces.
        Assert.Equal(LevelTable.Count, seen.Count);
    }

    /// <summary>
    /// Looks through direct children and throws with both names when there is no match, so a
    /// missing piece fails readably.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        for (int i = 0; i < parent.Transform.ChildCount; i++)
            if (parent.Transform.GetChild(i).GameObject.Name == name) return parent.Transform.GetChild(i).GameObject;
        throw new InvalidOperationException($"{parent.Name} has no {name}");
    }
}
