using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>What a hit that gets through costs its target, and which device charges it.</summary>
public interface IHitCost
{
    /// <summary>A blocked hit: three times its damage off the target's stamina.</summary>
    void Blocked(HitReaction attacker, HitReaction target);

    /// <summary>A landed hit: its damage off the target's health. True when this device charged it, which earns the attacker its heal.</summary>
    bool Landed(HitReaction attacker, GameObject target, User_Stats targetStats);
}

/// <summary>Offline: this device charges every hit at once.</summary>
public sealed class LocalHitCost : IHitCost
{
    public static readonly LocalHitCost Instance = new();

    public void Blocked(HitReaction attacker, HitReaction target) => target.TakeStamina(attacker.Damage);

    public bool Landed(HitReaction attacker, GameObject target, User_Stats targetStats)
    {
        targetStats.Health -= attacker.Damage;
        return true;
    }
}

/// <summary>Online: only the attacker's owner charges a hit, as a buffered remote call that every device applies once.</summary>
public sealed class RoomHitCost : IHitCost
{
    public static readonly RoomHitCost Instance = new();

    public void Blocked(HitReaction attacker, HitReaction target)
    {
        var calls = attacker.RemoteCalls;
        if (calls.IsMine(attacker)) calls.SendToAllBuffered(target, nameof(HitReaction.TakeStamina), attacker.Damage);
    }

    public bool Landed(HitReaction attacker, GameObject target, User_Stats targetStats)
    {
        var calls = attacker.RemoteCalls;
        if (!calls.IsMine(attacker)) return false;
        calls.SendToAllBuffered(target.GetRequiredComponent<HitReaction>(), nameof(HitReaction.TakeDamage), attacker.Damage);
        return true;
    }
}
