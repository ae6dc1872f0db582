namespace Ringside.Game.Match;

/// <summary>What a landed blow left of the fighter it hit.</summary>
public enum BlowResult { Standing, KnockedDown, KnockedOut }

/// <summary>A blow that landed: a heavy one or not, and whether it put the fighter on the canvas or out.</summary>
public readonly record struct LandedBlow(bool Heavy, BlowResult Result);

/// <summary>
/// The moments of a match that sound and presentation follow: the round called near the end of its countdown, the call
/// that opens it, the blows that land (and knock down), a knock-out, the clock running out, and the verdict on the end screen.
/// </summary>
public sealed class MatchMoments
{
    /// <summary>The countdown is nearly over: the round about to start, 1 to 3.</summary>
    public event Action<int>? RoundCalled;

    /// <summary>A round has started, with the "FIGHT!" banner and the bell.</summary>
    public event Action? FightCalled;

    /// <summary>A blow has landed on a fighter, perhaps knocking them down.</summary>
    public event Action<LandedBlow>? HitLanded;

    /// <summary>A fighter has gone down: true when it is the player's.</summary>
    public event Action<bool>? KnockedOut;

    /// <summary>The round's clock has run out with both fighters on their feet.</summary>
    public event Action? TimedOut;

    /// <summary>The end screen shows its verdict: true when the player has won.</summary>
    public event Action<bool>? Decided;

    internal void CallRound(int round) => RoundCalled?.Invoke(round);

    internal void CallFight() => FightCalled?.Invoke();

    internal void Land(LandedBlow blow) => HitLanded?.Invoke(blow);

    internal void KnockOut(bool playerDown) => KnockedOut?.Invoke(playerDown);

    internal void TimeOut() => TimedOut?.Invoke();

    internal void Decide(bool playerWon) => Decided?.Invoke(playerWon);
}
