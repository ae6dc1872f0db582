namespace Ringside.Game.Online;

/// <summary>
/// What the other device's fighter has been seen doing, as the evidence its owner's hits are weighed against: each attack
/// it starts earns one hit, spent within a few seconds, and only if the fighter came within reach meanwhile.
/// </summary>
/// <remarks>
/// Hits travel reliably while the attacks they answer travel in the lossy stream, a little apart in time and each with
/// its own delay; the windows below are that slack. A fighter cannot start attacks faster than its quickest move, so a
/// stream that flickers its attacks earns no more than an honest one.
/// </remarks>
public sealed class AttackLedger
{
    /// <summary>How long after an attack is seen its hit may still arrive.</summary>
    public const double HitWindow = 3.0;

    /// <summary>The quickest a fighter can start one attack after another, with the slack of the stream's jitter: a move chained from another's recovery.</summary>
    public const double AttackGap = 0.2;

    /// <summary>How much farther than its reach the fighter may seem on this device, which sees it late.</summary>
    public const float ReachSlack = 0.75f;

    // Until when each attack not yet answered by a hit may be, oldest first; a fighter has only a few under way within the window.
    readonly double[] open = new double[3];
    int count;
    double lastAttack = double.NegativeInfinity;
    double lastNear = double.NegativeInfinity;
    bool attacking;

    /// <summary>Every received frame of the fighter's attack flags: an attack that shows earns one hit.</summary>
    public void Seen(bool attack, double now)
    {
        if (attack && !attacking && now - lastAttack >= AttackGap)
        {
            lastAttack = now;
            Expire(now);
            if (count == open.Length) Spend();
            open[count++] = now + HitWindow;
        }
        attacking = attack;
    }

    /// <summary>The fighter stands within its reach of its target (with the slack for lag) at <paramref name="now"/>.</summary>
    public void Near(double now) => lastNear = now;

    /// <summary>Spends one earned hit; why it cannot be, or null when it was spent.</summary>
    public string? Spend(double now)
    {
        Expire(now);
        if (count == 0) return "no attack of the sender's fighter to answer";
        if (now - lastNear > HitWindow) return "the sender's fighter was never within reach";
        Spend();
        return null;
    }

    void Expire(double now)
    {
        while (count > 0 && open[0] < now) Spend();
    }

    void Spend()
    {
        Array.Copy(open, 1, open, 0, count - 1);
        count--;
    }
}
