namespace Ringside.Game.Match;

/// <summary>The moments of a match that sound and presentation follow: the call that opens a round, a knock-out, the clock running out.</summary>
public sealed class MatchMoments
{
    /// <summary>A round has started, with the "FIGHT!" banner and call.</summary>
    public event Action FightCalled;

    /// <summary>A fighter has gone down: true when it is the player's.</summary>
    public event Action<bool> KnockedOut;

    /// <summary>The round's clock has run out with both fighters on their feet.</summary>
    public event Action TimedOut;

    internal void CallFight() => FightCalled?.Invoke();

    internal void KnockOut(bool playerDown) => KnockedOut?.Invoke(playerDown);

    internal void TimeOut() => TimedOut?.Invoke();
}
