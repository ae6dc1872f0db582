using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>Fighter selection on the practice and fight panels: arrows step through the models with wrap-around, the labels show the fighter's name and a line about them, confirms store the choice.</summary>
public sealed class SelectPlayer : Behaviour
{
    /// <summary>Which selection panel is live.</summary>
    public enum SelectionType
    {
        FIGHT = 0,
        PRACTISE = 1,
    }

    public SelectionType selection;
    public GameObject[] PractisePlayers = null!;
    public int SelectedPlayer;
    string SelectPlayerName = null!;
    public Text playerText = null!;
    public Text playeroutlineText = null!;
    public GameObject[] FightPlayers = null!;
    public int SelectedFighter;
    string SelectFighterName = null!;
    public Text fightplayerText = null!;
    public Text fightplayeroutlineText = null!;

    /// <summary>The short line about the fighter under each panel's name.</summary>
    public Text playerLineText = null!;
    public Text fightplayerLineText = null!;

    /// <summary>The name last written to the practice labels.</summary>
    internal string PractiseName => SelectPlayerName;

    /// <summary>The name last written to the fight labels.</summary>
    internal string FightName => SelectFighterName;

    protected override void Update()
    {
        if (selection == SelectionType.PRACTISE) PractisePlayerSelected();
        if (selection == SelectionType.FIGHT) FightPlayerSelected();
    }

    public void SelectNextPlayer() => SelectedPlayer = Step(PractisePlayers, SelectedPlayer, 1);

    public void SelectPreviousPlayer() => SelectedPlayer = Step(PractisePlayers, SelectedPlayer, -1);

    public void StartGame() => StoredKeys.SelectedPlayer.Write(Prefs, SelectedPlayer);

    public void SelectNextFightPlayer() => SelectedFighter = Step(FightPlayers, SelectedFighter, 1);

    public void SelectPreviousFightPlayer() => SelectedFighter = Step(FightPlayers, SelectedFighter, -1);

    public void Fight() => StoredKeys.SelectedFighter.Write(Prefs, SelectedFighter);

    public void PractisePlayerSelected()
    {
        if (!Roster.TryGetSelectionName(SelectedPlayer, out var name)) return;
        SelectPlayerName = name;
        playerText.Content = name;
        playeroutlineText.Content = SelectPlayerName;
        ShowLine(playerLineText, SelectedPlayer);
    }

    public void FightPlayerSelected()
    {
        if (!Roster.TryGetSelectionName(SelectedFighter, out var name)) return;
        SelectFighterName = name;
        fightplayerText.Content = name;
        fightplayeroutlineText.Content = SelectFighterName;
        ShowLine(fightplayerLineText, SelectedFighter);
    }

    static void ShowLine(Text label, int index)
    {
        if (Roster.TryGetLine(index, out var line)) label.Content = line;
    }

    /// <summary>Swaps the shown model for its neighbour; the wrap follows the array's own length.</summary>
    static int Step(GameObject[] models, int index, int by)
    {
        models[index].SetActive(false);
        index += by;
        if (index >= models.Length) index = 0;
        if (index < 0) index = models.Length - 1;
        models[index].SetActive(true);
        return index;
    }
}
