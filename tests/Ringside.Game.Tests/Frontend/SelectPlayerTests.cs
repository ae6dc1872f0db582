/*
 * Checks the fighter selection for its two panels, practice and fight, each with its own models,
 * index and name texts. The constructor builds and loads a scene around one SelectPlayer, and the
 * test framework makes a new instance for each test, so choices do not carry over. Arrow calls
 * change the index and the shown model at once, but a name is written only on the next frame,
 * hence the Step before names are read. Preferences change only through StartGame and Fight.
 */
using Ringside.Engine;
using Ringside.Game.Frontend;

namespace Ringside.Game.Tests.Frontend;

public sealed class SelectPlayerTests
{
    readonly FrontendWorld w;
    /// <summary>
    /// Set by Build while the constructor loads the scene, so it is ready before a test body runs.
    /// </summary>
    SelectPlayer select;

    public SelectPlayerTests() => w = new FrontendWorld(new SceneEntry("Menu", Build)).Load("Menu").Step();

    void Build(Scene s)
    {
        select = s.CreateObject("Select").AddComponent<SelectPlayer>();
        select.PractisePlayers = Models(s, "Practise", 9);
        select.FightPlayers = Models(s, "Fight", 9);
        select.playerText = s.CreateObject("Practise Name").AddComponent<Text>();
        select.playeroutlineText = s.CreateObject("Practise Outline").AddComponent<Text>();
        select.fightplayerText = s.CreateObject("Fight Name").AddComponent<Text>();
        select.fightplayeroutlineText = s.CreateObject("Fight Outline").AddComponent<Text>();
        select.playerLineText = s.CreateObject("Practise Line").AddComponent<Text>();
        select.fightplayerLineText = s.CreateObject("Fight Line").AddComponent<Text>();
    }

    /// <summary>
    /// Shows only the first model, which agrees with a selection that starts at index 0.
    /// </summary>
    static GameObject[] Models(Scene s, string prefix, int count)
    {
        var models = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            models[i] = s.CreateObject($"{prefix} {i}");
            models[i].SetActive(i == 0);
        }
        return models;
    }

    /// <summary>
    /// Fails unless exactly one model is active, so it checks that rule as well as returning the
    /// index.
    /// </summary>
    static int Shown(GameObject[] models) => Array.IndexOf(models, Assert.Single(models, m => m.ActiveSelf));

    [Theory]
    [InlineData(8, true, 0)]
    [InlineData(0, false, 8)]
    [InlineData(3, true, 4)]
    [InlineData(3, false, 2)]
    public void The_arrows_step_with_wrap_around_and_keep_exactly_one_model_shown(int from, bool next, int to)
    {
        // Moves the shown model and the index together, so the arrow starts from a consistent
        // state. Hiding model 0 first matters when from is 0: the next line then shows it again.
        select.PractisePlayers[0].SetActive(false);
        select.PractisePlayers[from].SetActive(true);
        select.SelectedPlayer = from;
        if (next) select.SelectNextPlayer(); else select.SelectPreviousPlayer();
        Assert.Equal(to, select.SelectedPlayer);
        Assert.Equal(to, Shown(select.PractisePlayers));
    }

    [Fact]
    public void The_wrap_follows_the_length_of_the_array_and_names_beyond_the_roster_stay()
    {
        select.selection = SelectPlayer.SelectionType.FIGHT;
        select.FightPlayers = Models(w.Scene, "Long", 11);
        select.fightplayerText.Content = "";
        // One step back from 0 in an array of 11 lands on 10, the last index, which has no name,
        // so the text stays as it was.
        select.SelectPreviousFightPlayer();
        Assert.Equal(10, select.SelectedFighter);
        w.Step();
        Assert.Equal("", select.fightplayerText.Content);
        select.SelectNextFightPlayer();
        Assert.Equal(0, select.SelectedFighter);
        w.Step();
        Assert.Equal("Marisol", select.fightplayerText.Content);
    }

    [Fact]
    public void The_panels_keep_independent_choices_and_only_the_live_panel_is_renamed_one_frame_after_the_arrow()
    {
        select.selection = SelectPlayer.SelectionType.PRACTISE;
        select.fightplayerText.Content = "";
        // Moves the fight index to 1 while the practice panel is live, so the fight text must not
        // follow.
        select.SelectNextFightPlayer();
        w.Step();
        Assert.Equal(("Marisol", "Marisol", ""), (select.playerText.Content, select.playeroutlineText.Content, select.fightplayerText.Content));
        // Returns the fight index to 0, the value that the checks below expect the practice arrows
        // to leave alone.
        select.SelectPreviousFightPlayer();

        select.SelectNextPlayer();
        select.SelectNextPlayer();
        // Both arrows have been pressed, but no frame has run, so the old name still stands.
        Assert.Equal("Marisol", select.playerText.Content);
        w.Step();
        Assert.Equal(("Zuleka", "Zuleka", "Zuleka"), (select.playerText.Content, select.playeroutlineText.Content, select.PractiseName));
        Assert.Equal(0, select.SelectedFighter);
        Assert.Equal(0, Shown(select.FightPlayers));

        select.selection = SelectPlayer.SelectionType.FIGHT;
        // Steps from 0 back to 8, the last of nine models.
        select.SelectPreviousFightPlayer();
        w.Step();
        Assert.Equal(("Dario Fenn", "Dario Fenn", "Dario Fenn"), (select.fightplayerText.Content, select.fightplayeroutlineText.Content, select.FightName));
        Assert.Equal(2, select.SelectedPlayer);
        // The practice index moves on to 3, but its panel is no longer live and keeps the name for
        // index 2.
        select.SelectNextPlayer();
        w.Step();
        Assert.Equal("Zuleka", select.playerText.Content);
    }

    [Fact]
    public void Only_the_confirms_write_the_choice_each_under_its_own_key()
    {
        select.SelectNextPlayer();
        select.SelectPreviousFightPlayer();
        Assert.Empty(w.Prefs.Dump());
        select.StartGame();
        select.Fight();
        select.Fight();
        // One step forward gives 1 and one step back from 0 gives 8. The fallback of -1 tells a
        // missing key from a stored index 0.
        Assert.Equal((1, 8), (w.Prefs.GetInt("SelectedPlayer", -1), w.Prefs.GetInt("SelectedFighter", -1)));
        // Confirming the fight twice rewrites the same key, so two entries remain, not three.
        Assert.Equal(2, w.Prefs.Dump().Count());
    }
}
