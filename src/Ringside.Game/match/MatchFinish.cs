using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>The match's last frames, once a fighter is down with no rounds left: the match over and the reward bell for a win.</summary>
/// <remarks>An online match leaves its room through its own end, after its rematch offer (<see cref="IMatchRoom"/>), not a few seconds after the knock-out.</remarks>
public sealed class MatchFinish(MatchStage stage, RoundFlow round)
{
    /// <summary>The opponent has been knocked out.</summary>
    public bool playerwon;

    bool AddedReward;

    /// <summary>Set when an online match ends; the online connection then disconnects and leaves the scene.</summary>
    public bool exiting;

    /// <summary>Every frame of the match end; with both reward switches on the bell sounds twice in the first frame.</summary>
    public void MatchEnd(bool offlineReward, bool onlineReward)
    {
        round.MatchEnded = true;
        round.RoundStarted = false;
        round.RoundEnded = false;
        if (playerwon && !AddedReward)
        {
            if (offlineReward) GiveReward();
            if (onlineReward) GiveReward();
        }
    }

    void GiveReward()
    {
        stage.RingBell();
        AddedReward = true;
    }
}
