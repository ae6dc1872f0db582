using System.Collections.Immutable;
using System.Numerics;

namespace Ringside.Game.Content;

/// <summary>Punch or kick: which request and which "Style" value picks a move.</summary>
public enum AttackKind { Punch, Kick }

/// <summary>The striking end of a move.</summary>
public enum StrikingLimb { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>What a move aims at on an opponent of standard build standing square in front.</summary>
public enum StrikeAim { Head, Body, Leg }

/// <summary>The victim's reaction picked by "HitID": five standing reactions and two knock-downs (the "Fall" state).</summary>
public enum HitVariant { HeadLeft = 0, HeadRight = 1, Body = 2, Heavy = 3, Leg = 4, FallBack = 5, FallForward = 6 }

/// <summary>What the reactions mean for the fight.</summary>
public static class HitVariants
{
    /// <summary>The reaction puts the fighter on the canvas: past the standing ones, the animator goes to "Fall".</summary>
    public static bool KnocksDown(int hitId) => hitId > (int)HitVariant.Leg;
}

/// <summary>
/// One attack: its request and "Style", damage, reaction and timing. Times are seconds into the clip:
/// the wind-up starts at <see cref="WindUp"/>, the committed part runs from <see cref="Commit"/> through
/// <see cref="Impact"/> to <see cref="CommitEnd"/>, the recovery ends at <see cref="Recover"/>.
/// </summary>
public sealed record AttackMove(
    string Name, AttackKind Kind, int Style, StrikingLimb Limb, StrikeAim Aim, float Damage, HitVariant Reaction,
    float Length, float WindUp, float Commit, float Impact, float CommitEnd, float Recover, float Travel, bool Swash);

/// <summary>Every attack of the fighters in one table: light moves fast and weak, heavy ones slow and strong.</summary>
public static class MoveTable
{
    /// <summary>Reach of a hit in world units, the fighters' <c>DistanceToReact</c>.</summary>
    public const float DistanceToReact = 1f;

    //  name                 kind              style limb                     aim              dmg   reaction                 length windUp commit impact end   recover travel swash
    public static readonly ImmutableArray<AttackMove> Attacks =
    [
        new("Jab",              AttackKind.Punch, 0, StrikingLimb.LeftHand,  StrikeAim.Head, 5.0f, HitVariant.HeadLeft,    0.50f, 0.03f, 0.08f, 0.15f, 0.22f, 0.42f, 0.18f, false),
        new("Cross",            AttackKind.Punch, 1, StrikingLimb.RightHand, StrikeAim.Head, 7.5f, HitVariant.HeadRight,   0.62f, 0.04f, 0.12f, 0.22f, 0.30f, 0.52f, 0.14f, true),
        new("Hook",             AttackKind.Punch, 2, StrikingLimb.LeftHand,  StrikeAim.Head, 8.5f, HitVariant.HeadLeft,    0.70f, 0.05f, 0.15f, 0.27f, 0.35f, 0.60f, 0.24f, true),
        new("Uppercut",         AttackKind.Punch, 3, StrikingLimb.RightHand, StrikeAim.Head, 11f,  HitVariant.Heavy,       0.82f, 0.06f, 0.20f, 0.34f, 0.44f, 0.72f, 0.14f, false),
        new("BodyBlow",         AttackKind.Punch, 4, StrikingLimb.RightHand, StrikeAim.Body, 6.0f, HitVariant.Body,        0.62f, 0.04f, 0.12f, 0.21f, 0.29f, 0.52f, 0.16f, true),
        new("FrontKick",        AttackKind.Kick,  0, StrikingLimb.RightFoot, StrikeAim.Body, 9.0f, HitVariant.Body,        0.86f, 0.06f, 0.20f, 0.36f, 0.46f, 0.76f, 0.16f, false),
        new("LowKick",          AttackKind.Kick,  1, StrikingLimb.RightFoot, StrikeAim.Leg,  7.5f, HitVariant.Leg,         0.80f, 0.05f, 0.18f, 0.32f, 0.42f, 0.70f, 0.12f, true),
        new("BodyKick",         AttackKind.Kick,  2, StrikingLimb.RightFoot, StrikeAim.Body, 11f,  HitVariant.Body,        0.96f, 0.07f, 0.24f, 0.40f, 0.50f, 0.86f, 0.14f, true),
        new("HighKick",         AttackKind.Kick,  3, StrikingLimb.RightFoot, StrikeAim.Head, 15f,  HitVariant.FallBack,    1.08f, 0.08f, 0.28f, 0.46f, 0.56f, 0.96f, 0.16f, false),
        new("SpinningBackKick", AttackKind.Kick,  4, StrikingLimb.RightFoot, StrikeAim.Body, 17f,  HitVariant.FallForward, 1.22f, 0.08f, 0.34f, 0.56f, 0.66f, 1.10f, 0.14f, true),
    ];

    /// <summary>The attack called <paramref name="name"/>.</summary>
    public static AttackMove Named(string name)
    {
        foreach (var m in Attacks) if (m.Name == name) return m;
        throw new ArgumentException($"No attack is called '{name}'.", nameof(name));
    }

    /// <summary>The attack <paramref name="state"/> plays, or none.</summary>
    public static AttackMove? Playing(in Engine.AnimatorStateInfo state)
    {
        foreach (var move in Attacks)
            if (state.IsName(move.Name)) return move;
        return null;
    }

    /// <summary>The point a move aims at, in the attacker's space, on a standard opponent standing <paramref name="distance"/> ahead and facing back.</summary>
    public static Vector3 AimPoint(StrikeAim aim, float distance) => aim switch
    {
        StrikeAim.Head => new Vector3(0f, 1.56f, distance - 0.14f),
        StrikeAim.Body => new Vector3(0f, 1.18f, distance - 0.17f),
        _ => new Vector3(0.06f, 0.58f, distance - 0.2f),
    };

    /// <summary>How close the striking glove's middle or ankle must come to the aim point to count as touching the opponent.</summary>
    public const float ContactRadius = 0.25f;
}
