using Ringside.Engine;
using Ringside.Game.Match;

namespace Ringside.Game.Online;

/// <summary>Keeps both devices' countdown and round clock in step: the master sends how long its round has left, the other device takes it on.</summary>
/// <remarks>
/// Each device runs its own clock frame by frame; the master's word, once a second, only corrects drift (a stalled frame,
/// a late start). A word is a round trip old when it is heard at the quickest (the shortest round trip yet: a busy moment
/// only makes the measure longer), and older when it was lost and sent again or held up behind one that was: each word
/// carries the moment it was sent on the master's network clock, and the quickest word yet shows how the two network
/// clocks stand, so each later word's extra delay is known and taken off.
/// A difference below <see cref="Tolerance"/> is let pass, so the seconds never flicker.
/// </remarks>
public sealed class ClockSync(FKManage director)
{
    /// <summary>Seconds between two words of the master.</summary>
    public const float Interval = 1f;

    /// <summary>Seconds of difference the other device lets pass.</summary>
    public const float Tolerance = 0.1f;

    // This device's network clock less the master's at the quickest word yet: the two clocks' offset plus the quickest delay.
    double quickest = double.PositiveInfinity;
    float shortestRoundTrip = float.PositiveInfinity;
    float untilNext;

    /// <summary>Seconds to the end of the round on this device, the countdown included.</summary>
    public float SecondsLeft => director.Round.WaitTimer + director.Clock.SecondsLeft;

    /// <summary>Every frame of the master while the round is to come or under way: true when its word is due.</summary>
    public bool Due(float dt)
    {
        untilNext -= dt;
        if (untilNext > 0f) return false;
        untilNext = Interval;
        return true;
    }

    /// <summary>
    /// The master's word: <paramref name="secondsLeft"/> as of <paramref name="sentAt"/> on its network clock, heard at
    /// <paramref name="now"/> on this one, with the round trip to the server measured now at <paramref name="roundTrip"/> seconds.
    /// </summary>
    public void Adopt(float secondsLeft, double sentAt, double now, float roundTrip)
    {
        double apart = now - sentAt;
        quickest = Math.Min(quickest, apart);
        shortestRoundTrip = MathF.Min(shortestRoundTrip, roundTrip);
        float late = shortestRoundTrip + (float)(apart - quickest);
        float left = MathF.Max(0f, secondsLeft - late);
        if (MathF.Abs(left - SecondsLeft) >= Tolerance) Set(left);
    }

    void Set(float left)
    {
        float full = director.Clock.FullRound;
        var round = director.Round;
        if (left > full)
        {
            round.WaitTimer = left - full;
            round.RoundStarted = false;
            director.Clock.Reset();
            return;
        }
        round.WaitTimer = 0f;
        director.Clock.SetSecondsLeft(left);
    }
}
