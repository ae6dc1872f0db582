using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

/// <summary>The fighters' names on the interface: the shown names, the banners, the spaced and upper-case labels and the end screen's names.</summary>
public sealed class FighterNames(MatchStage stage)
{
    public string Player1Name = "";
    public string Player2Name = "";

    /// <summary>Opponent names; in a fight start-up picks one at random for the banners.</summary>
    public string[] RandomPlayerName = [];

    // May be empty.
    public Text? Player1NameBanner;
    public Text? Player2NameBanner;

    // Spaced names, and names in upper case.
    public Text Player1NameUI = null!;
    public Text Player2NameUI = null!;
    public Text Player1NameUI2 = null!;
    public Text Player2NameUI2 = null!;

    // The end screen's names.
    internal Text StatsPlayerText = null!;
    internal Text StatsPlayer2Text = null!;

    bool AppliedName;
    float nameTimer = 2f;

    /// <summary>Names both fighters; <paramref name="fighter"/> is the player's fighter index (one outside the roster names nothing).</summary>
    public void SetupName(int fighter, bool onlineReward)
    {
        if (Roster.TryGetBannerName(fighter, out var banner)) Player1Name = banner;
        if (onlineReward) Player2Name = stage.Enemy.Name;
        StatsPlayerText.Content = Player1Name;
        StatsPlayer2Text.Content = Player2Name;
        var spaced1 = Roster.SpacedName(Player1Name, stage.LocalPlayer.GetComponent<AIControlInput>() != null);
        var spaced2 = Roster.SpacedName(Player2Name, stage.Enemy.GetComponent<AIControlInput>() != null);
        Player1NameUI.Content = spaced1;
        Player2NameUI.Content = spaced2;
        Player1NameUI2.Content = Player1Name.ToUpperInvariant();
        Player2NameUI2.Content = Player2Name.ToUpperInvariant();
        AppliedName = true;
    }

    /// <summary>
    /// A naming that failed at start-up (a fighter still missing) gets one more try 2 s of game time after the match starts:
    /// true on the frame it is due. Each frame either counts down or is due, never both.
    /// </summary>
    public bool LateNamingDue(float dt)
    {
        if (AppliedName) return false;
        if (nameTimer <= 0f) return true;
        nameTimer = Mathx.MoveTowards(nameTimer, 0f, dt);
        return false;
    }

    /// <summary>Online: the opponent's object has taken another name since the naming (its player's, over the network).</summary>
    public bool OpponentRenamed() => stage.Enemy.Name != Player2Name;

    /// <summary>Picked after the naming, so only the banners show the picked name.</summary>
    public void PickOpponentName(GameRandom random)
    {
        if (RandomPlayerName.Length > 0) Player2Name = RandomPlayerName[random.Range(0, RandomPlayerName.Length)];
    }

    public void ShowBanners()
    {
        if (Player1NameBanner != null) Player1NameBanner.Content = Player1Name;
        if (Player2NameBanner != null) Player2NameBanner.Content = Player2Name;
    }
}
