using System.Collections;
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

/// <summary>The round's flags and its way from the countdown to the time-out: the countdown, the round label, what a time-out leads to, and the round break.</summary>
public sealed class RoundFlow(MatchStage stage)
{
    const float Countdown = 5f;

    /// <summary>Seconds of the countdown left when the round is called, so the call is over by the bell.</summary>
    public const float RoundCallLead = 2f;

    bool roundCalled;
    static readonly WaitForSecondsRealtime RoundBreakPause = new(3f);

    /// <summary>Seconds left before the round starts.</summary>
    public float WaitTimer = Countdown;

    /// <summary>Rounds left in the match, the current one included: 3 in the first of three rounds, 1 in the last.</summary>
    public int NumberOfRounds;

    /// <summary>Rounds a whole match has: the label counts "1", "2", "3" up from the first as the rounds left fall.</summary>
    public int RoundsInMatch = 3;

    public bool MatchEnded;

    /// <summary>The round is running: the clock runs and the opponent's AI is on.</summary>
    public bool RoundStarted;

    /// <summary>A fighter is down.</summary>
    public bool RoundEnded;

    /// <summary>A round-end or match-end routine has taken over; a running-out clock then changes nothing.</summary>
    public bool isfinishRound;

    public Text RoundNumber = null!;

    /// <summary>The round-break screen.</summary>
    public GameObject RoundUI = null!;

    /// <summary>The round's number, counted from the first of <see cref="RoundsInMatch"/>: in a match of three "1", "2" and "3" for three, two and one rounds left; any other count leaves the scene's label.</summary>
    public void ShowRoundLabel()
    {
        if (RoundOf(NumberOfRounds) is { } round) RoundNumber.Content = round.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The round a count of rounds left is, counted from the first of the match; none for a count outside it.</summary>
    int? RoundOf(int roundsLeft) => roundsLeft >= 1 && roundsLeft <= RoundsInMatch ? RoundsInMatch - roundsLeft + 1 : null;

    /// <summary>The countdown to the round, every frame; true when a fighter is down with the match over, so the match end takes the frame.</summary>
    public bool MatchSetup(float dt)
    {
        if (RoundEnded)
        {
            // Once the match has ended it stays ended: the end routines' reset of the round count must not stop the
            // online match's countdown to leaving its room.
            if (NumberOfRounds == 0 || MatchEnded) return true;
            WaitTimer = Countdown;
            RoundEnded = false;
            return false;
        }
        if (NumberOfRounds == 0) return false;
        // Once an end routine owns the round, its reset of the round count must not start another round under the end screen.
        if (WaitTimer == 0f) RoundStarted = !isfinishRound;
        else
        {
            WaitTimer = Mathx.MoveTowards(WaitTimer, 0f, dt);
            CallRound();
        }
        return false;
    }

    // Once, near the end of the countdown; not under the end screen, whose reset of the round count starts one again.
    void CallRound()
    {
        if (roundCalled || isfinishRound || WaitTimer > RoundCallLead || RoundOf(NumberOfRounds) is not { } round) return;
        roundCalled = true;
        stage.Moments.CallRound(round);
    }

    /// <summary>The clock has run out: with rounds left the round break starts; true when the time-out ends the match instead.</summary>
    public bool TimeOut()
    {
        RoundStarted = false;
        // An end routine owns the round already, or a knock-out has decided the match: the clock only stops.
        if (isfinishRound || stage.FighterDown()) return false;
        stage.Moments.TimeOut();
        if (NumberOfRounds >= 2)
        {
            stage.Director.StartRoutine(RoundOver());
            var prefs = stage.Director.Prefs;
            NumberOfRounds -= 1;
            StoredKeys.Rounds.Write(prefs, NumberOfRounds);
            stage.entrancemanager.entrancenumber -= 1;
            StoredKeys.Entrancenumber.Write(prefs, stage.entrancemanager.entrancenumber);
            return false;
        }
        if (NumberOfRounds == 1) NumberOfRounds = 0;
        return true;
    }

    /// <summary>The round break: freeze for 3 s of real time, offer an ad, store the counters, reload the scene.</summary>
    public IEnumerator RoundOver()
    {
        var director = stage.Director;
        RoundUI.SetActive(true);
        director.Time.TimeScale = 0f;
        isfinishRound = true;
        yield return RoundBreakPause;
        stage.matchads.ShowInterstitialAd();
        director.Time.TimeScale = 1f;
        var player = stage.PlayerStats;
        var ai = stage.Enemy.GetRequiredComponent<AIControlInput>();
        StoredKeys.PlayerPunchNumber.Write(director.Prefs, player.PlayerPunchNumber);
        StoredKeys.PlayerKickNumber.Write(director.Prefs, player.PlayerKickNumber);
        StoredKeys.EnemyPunchNumber.Write(director.Prefs, ai.EnemyPunchNumber);
        StoredKeys.EnemyKickNumber.Write(director.Prefs, ai.EnemyKickNumber);
        director.Scenes.Load(director.GameObject.Scene.BuildIndex);
    }
}
