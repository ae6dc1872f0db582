using System.Collections;
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Match;
using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>
/// The end of an online match: each device reports its own fighter, both decide the same result from the two reports,
/// the end screen shows it, and a rematch stands on offer for <see cref="RematchSeconds"/> seconds.
/// </summary>
/// <remarks>
/// Neither device can see the whole end by itself: a knock-out of the other's fighter and the other's last punches
/// arrive late, and the two clocks run out a little apart. So each device says, once its own match is over, what its
/// fighter threw and whether it is down, and the result is worked out from the two sayings alike on both: a fighter down
/// loses; with both or neither down, more punches win and equal counts win for nobody. A player whose opponent leaves
/// wins. A rematch starts when both have asked for it: each stops its fighters' streams as it asks, so that nothing of
/// the old match reaches the new one, and the scene loads again in the same room.
/// </remarks>
public sealed class OnlineOutcome(GlobalNetworkControl connection)
{
    /// <summary>Seconds the rematch offer stands after the end screen shows; then both leave.</summary>
    public const float RematchSeconds = 15f;

    /// <summary>Seconds between both players' asking and the new match, for what is still under way of the old one to land.</summary>
    public const float RestartSettle = 0.5f;

    static readonly WaitForSeconds ScreenDelay = new(1f);

    /// <summary>One device's word on its own fighter at the end of its match.</summary>
    public readonly record struct Report(int Punches, int Kicks, bool Down);

    /// <summary>The end screen's rematch button and its caption, which counts the offer's seconds down.</summary>
    public Button RematchButton = null!;

    public Text RematchLabel = null!;

    Report? own;
    Report? theirs;
    int secondsShown = -1;
    bool opponentLeft;
    bool wanted;
    bool otherWants;
    float offerLeft;
    float restartIn = -1f;

    /// <summary>This device's match is over: its report is out, and no hit counts any more.</summary>
    public bool Ended => own.HasValue;

    /// <summary>The end screen shows the result.</summary>
    public bool Shown { get; private set; }

    /// <summary>This player won; known once <see cref="Shown"/>.</summary>
    public bool Won { get; private set; }

    /// <summary>The match ended by a knock-out; known once <see cref="Shown"/>.</summary>
    public bool ByKnockOut { get; private set; }

    /// <summary>The other device's report, once heard.</summary>
    public Report? Theirs => theirs;

    /// <summary>The match end, started by the knock-out test or the clock; the second start of a double knock-out does nothing.</summary>
    public IEnumerator MatchOver()
    {
        if (Ended) yield break;
        var stage = connection.Director.Stage;
        var player = stage.PlayerStats;
        if (stage.PlayerAI is { } ai) ai.isdeactive = true;
        var report = new Report(player.PlayerPunchNumber, player.PlayerKickNumber, !player.Alive);
        own = report;
        connection.SendMatchCall(RoomView.MatchReportCall, NetValue.Int(report.Punches), NetValue.Int(report.Kicks), NetValue.Bool(report.Down));
        yield return ScreenDelay;
        while (theirs == null && !opponentLeft)
        {
            // A lost connection says so itself, and leaves nothing to show.
            if (connection.Notice.Final) yield break;
            yield return null;
        }
        Show(report);
    }

    /// <summary>The other device's report.</summary>
    public void Reported(Report report) => theirs ??= report;

    /// <summary>The other player has gone: it loses a match still under way, and no rematch can start; an offer still running ends as if lapsed.</summary>
    public void OpponentLeft()
    {
        opponentLeft = true;
        restartIn = -1f;
        connection.Notice.End(OnlineNotice.OtherPlayerLeft);
        RematchButton.Interactable = false;
        if (!Ended) connection.Director.StartRoutine(MatchOver());
    }

    /// <summary>Decides a match from both reports, alike on both devices: (this player won, by a knock-out).</summary>
    public static (bool Won, bool ByKnockOut) Decide(Report mine, Report theirs)
    {
        bool byKnockOut = mine.Down || theirs.Down;
        if (mine.Down != theirs.Down) return (theirs.Down, true);
        return (mine.Punches > theirs.Punches, byKnockOut);
    }

    void Show(Report mine)
    {
        (Won, ByKnockOut) = theirs is { } t ? Decide(mine, t) : (true, false);
        var screen = connection.Director.Screen;
        screen.ShowCounts(mine.Punches, mine.Kicks, theirs?.Punches, theirs?.Kicks);
        screen.Show(Won, theirs == null ? EndScreen.OpponentLeftText : ByKnockOut ? EndScreen.KnockOutText : EndScreen.TimeText);
        connection.Director.Round.isfinishRound = true;
        Shown = true;
        if (!opponentLeft) offerLeft = RematchSeconds;
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The end screen's REMATCH: this player asks to fight again, and this match's streams stop here.</summary>
    public void Rematch()
    {
        if (offerLeft <= 0f || wanted || opponentLeft) return;
        wanted = true;
        connection.StopStreams();
        connection.SendMatchCall(RoomView.RematchCall);
        secondsShown = -1;
    }

    public void OtherWantsRematch()
    {
        otherWants = true;
        if (!wanted) connection.Notice.Say(OnlineNotice.OtherWantsRematch);
    }

    /// <summary>Seconds left of the rematch offer; 0 once it has lapsed, been taken or withdrawn.</summary>
    public float OfferLeft => offerLeft;

    /// <summary>Every frame, in real time: the rematch offer running out, or the new match about to start.</summary>
    public void Update(float unscaledDt)
    {
        if (restartIn >= 0f)
        {
            restartIn -= unscaledDt;
            if (restartIn < 0f) connection.Restart();
            return;
        }
        if (offerLeft <= 0f) return;
        if (wanted && otherWants && !opponentLeft)
        {
            offerLeft = 0f;
            restartIn = RestartSettle;
            return;
        }
        offerLeft -= unscaledDt;
        if (offerLeft <= 0f) connection.LeaveMatch();
        else ShowSecondsLeft();
    }

    // "REMATCH 15" down to "REMATCH 1", "WAITING …" once asked; the caption changes once a second.
    void ShowSecondsLeft()
    {
        int seconds = (int)MathF.Ceiling(offerLeft);
        if (seconds == secondsShown) return;
        secondsShown = seconds;
        RematchLabel.Content = (wanted ? WaitingCaption : RematchCaption) + Count(seconds);
    }

    public const string RematchCaption = "REMATCH ";
    public const string WaitingCaption = "WAITING ";
}
