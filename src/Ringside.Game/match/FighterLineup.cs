using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

/// <summary>The rosters the director takes the player's fighter from at start-up, one root per fighter index, and the opponent that is turned towards it.</summary>
public sealed class FighterLineup
{
    /// <summary>The practice roster.</summary>
    public GameObject[] Players = [];

    /// <summary>The practice fighter index; replaced at start-up by the stored one.</summary>
    public int SelectedPlayer;

    /// <summary>The fight roster.</summary>
    public GameObject[] Fighters = [];

    /// <summary>The fight fighter index; replaced at start-up by the stored one.</summary>
    public int SelectedFighter;

    /// <summary>The opponent's state; start-up points its target at the player's fighter.</summary>
    public User_Stats enemyuserstats = null!;

    /// <summary>The fighter index the mode names the player's fighter by; none in no mode.</summary>
    public int Selected(FKManage.StateType mode) => mode switch
    {
        FKManage.StateType.Fight => SelectedFighter,
        FKManage.StateType.Practise => SelectedPlayer,
        _ => -1,
    };

    /// <summary>Activates the stored practice fighter's root; returns its body.</summary>
    public GameObject PickPlayer(PreferenceStore prefs, Log log)
    {
        SelectedPlayer = Roster.StoredFighter(StoredKeys.SelectedPlayer, prefs, SelectedPlayer, log);
        return Activate(Players, SelectedPlayer);
    }

    /// <summary>Activates the stored fight fighter's root; returns its body.</summary>
    public GameObject PickFighter(PreferenceStore prefs, Log log) => Activate(Fighters, ReadFighter(prefs, log));

    /// <summary>Takes the stored fight fighter index, without a roster to activate it from (online, where the fighters are the room's).</summary>
    public int ReadFighter(PreferenceStore prefs, Log log) => SelectedFighter = Roster.StoredFighter(StoredKeys.SelectedFighter, prefs, SelectedFighter, log);

    // A roster object's third child is the fighter body.
    static GameObject Activate(GameObject[] roster, int index)
    {
        var root = roster[index];
        root.SetActive(true);
        return root.Transform.GetChild(2).GameObject;
    }
}
