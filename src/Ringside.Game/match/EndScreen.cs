using System.Globalization;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>The end-of-match screen: who won and how, above both fighters' punch and kick counts; the fight's own overlays go while it shows.</summary>
public sealed class EndScreen(MatchStage stage, FightControls controls)
{
    public const string WinText = "YOU WIN";
    public const string LoseText = "YOU LOSE";
    public const string KnockOutText = "K.O.";
    public const string TimeText = "TIME";

    /// <summary>How an online match ends when the opponent walks out of it.</summary>
    public const string OpponentLeftText = "OPPONENT LEFT";

    /// <summary>A count nobody told this device (an opponent who left before saying).</summary>
    public const string UnknownCount = "-";

    static readonly Vector4 WinColour = new(1f, 0.8f, 0.25f, 1f);
    static readonly Vector4 LoseColour = new(1f, 0.35f, 0.28f, 1f);

    /// <summary>The screen with its buttons.</summary>
    public GameObject GameOverUI = null!;

    internal Text ResultText = null!;
    internal Text MethodText = null!;
    internal Text PlayerPunchText = null!;
    internal Text PlayerKickText = null!;
    internal Text EnemyPunchText = null!;
    internal Text EnemyKickText = null!;

    /// <summary>The knock-out band, which the knock-out test shows while a fighter is down.</summary>
    internal GameObject KnockOutBand = null!;

    public bool Showing => GameOverUI.ActiveSelf;

    public void ShowCounts(int playerPunches, int playerKicks, int? enemyPunches, int? enemyKicks)
    {
        PlayerPunchText.Content = Count(playerPunches);
        PlayerKickText.Content = Count(playerKicks);
        EnemyPunchText.Content = Count(enemyPunches);
        EnemyKickText.Content = Count(enemyKicks);
    }

    static string Count(int? n) => n?.ToString(CultureInfo.InvariantCulture) ?? UnknownCount;

    /// <summary>Shows the screen with the result; the fight interface, the knock-out band, the key legend and touch controls and the pause button go.</summary>
    public void Show(bool playerWon, bool byKnockOut) => Show(playerWon, byKnockOut ? KnockOutText : TimeText);

    /// <summary>Shows the screen with the result, won or lost <paramref name="how"/>.</summary>
    public void Show(bool playerWon, string how)
    {
        ResultText.Content = playerWon ? WinText : LoseText;
        ResultText.Color = playerWon ? WinColour : LoseColour;
        MethodText.Content = how;
        GameOverUI.SetActive(true);
        stage.GameScreenUI.SetActive(false);
        KnockOutBand.SetActive(false);
        controls.HideAll();
        stage.Moments.Decide(playerWon);
    }
}
