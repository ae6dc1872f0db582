using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>The match's last frames, once a fighter is down with no rounds left: the match over, the reward bell for a win, and an online match leaving its room.</summary>
public sealed class MatchFinish(MatchStage stage, RoundFlow round)
{
    /// <summary>The opponent has been knocked out.</summary>
    public bool playerwon;

    bool AddedReward;

    /// <summary>Seconds after the match end before an online match leaves its room.</summary>
    public float waitTimer2 = 5f;

    /// <summary>Set when an online match ends; the online connection then disconnects and leaves the scene.</summary>
    public bool exiting;

    /// <summary>The online match's room; set by the online connection, used only with the online reward switch on.</summary>
    public IMatchRoom Room;

    /// <summary>Every frame of the match end; with both reward switches on the bell sounds twice in the first frame.</summary>
    public void MatchEnd(bool offlineReward, bool onlineReward, float dt)
    {
        round.MatchEnded = true;
        round.RoundStarted = false;
        round.RoundEnded = false;
        if (playerwon && !AddedReward)
        {
            if (offlineReward) GiveReward();
            if (onlineReward) GiveReward();
        }
        if (waitTimer2 != 0f) waitTimer2 = Mathx.MoveTowards(waitTimer2, 0f, dt);
        else if (onlineReward)
        {
            exiting = true;
            Room.LeaveRoom();
        }
    }

    void GiveReward()
    {
        stage.RingBell();
        AddedReward = true;
    }
}
