/*
 * Builds the body's key poses as PoseSpec values: a few fixed ones (guard, standing, lying) and
 * others derived from them by copying with some parts replaced. An attack passes through three of
 * these: Chamber winds up from Guard, Strike puts the striking limb on the aim point, and
 * FollowThrough calls Strike again and pushes a little beyond it. Moves are told apart by their
 * Name string, and in Chamber and Strike the last case serves the spinning back kick and also
 * catches unlisted names. Adding or renaming a move therefore means going through each switch on
 * the name, since a missed one raises no error.
 */
using System.Numerics;

namespace Ringside.Game.Content;

/// <summary>The pose library: stance, strikes, reactions, floor poses and the crowd's, all in the body's space (metres, +Z towards the opponent).</summary>
internal static class FighterPoses
{
    /// <summary>
    /// The slot a vector goes into decides its meaning: a position in metres, a bend direction, or
    /// a turn in degrees about X, Y and Z. Positive X is the fighter's right and positive Y is up.
    /// Directions are not unit length (ElbowL is about 1.13 long) and belong to the body's space,
    /// so they do not follow the hips: with the hips turned 150 degrees in the last Chamber case,
    /// the knee's direction has to be written with Z at -1.
    /// </summary>
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // Elbows hang down and a little out; knees point ahead and slightly out.
    static readonly Vector3 ElbowL = V(-0.5f, -1f, -0.15f), ElbowR = V(0.5f, -1f, -0.15f);
    /// <summary>
    /// The two sides are not mirrored, in keeping with Guard, whose rear foot is turned 45 degrees
    /// and its lead foot only 10. These fields must stay above Guard, and Guard above HighGuard,
    /// because static initialisers run in the order they are written. A pose built earlier would
    /// copy hints that are still zero.
    /// </summary>
    static readonly Vector3 KneeL = V(-0.15f, 0f, 1f), KneeR = V(0.25f, 0f, 1f);

    /// <summary>Orthodox guard: left foot and hand lead, hips turned a quarter away, chin tucked behind the rear glove.</summary>
    public static readonly PoseSpec Guard = new()
    {
        Pelvis = V(0f, 0.92f, 0f),
        HipsTurn = V(0f, 25f, 0f), SpineTurn = V(7f, -9f, 0f), ChestTurn = V(4f, -8f, 0f), HeadTurn = V(8f, 0f, 0f),
        LeftHand = new(V(-0.10f, 1.45f, 0.33f), ElbowL),
        RightHand = new(V(0.09f, 1.45f, 0.17f), ElbowR),
        LeftFoot = new(V(-0.11f, 0.07f, 0.24f), KneeL, V(0f, 10f, 0f)),
        RightFoot = new(V(0.16f, 0.07f, -0.20f), KneeR, V(0f, 45f, 0f)),
    };

    /// <summary>High guard held against a blow: gloves at the temples, forearms over the face, chin down.</summary>
    public static readonly PoseSpec HighGuard = Guard with
    {
        Pelvis = V(0f, 0.89f, 0f),
        SpineTurn = V(12f, -9f, 0f),
        HeadTurn = V(18f, 0f, 0f),
        LeftHand = new(V(-0.09f, 1.58f, 0.19f), V(-0.15f, -1f, 0.5f)),
        RightHand = new(V(0.09f, 1.58f, 0.15f), V(0.15f, -1f, 0.5f)),
    };

    /// <summary>Standing easy, arms down: the walk and the crowd start from here.</summary>
    public static readonly PoseSpec Relaxed = new()
    {
        Pelvis = V(0f, 0.97f, 0f),
        LeftHand = new(V(-0.25f, 0.90f, 0.03f), V(-0.2f, 0f, -1f)),
        RightHand = new(V(0.25f, 0.90f, 0.03f), V(0.2f, 0f, -1f)),
        LeftFoot = new(V(-0.11f, 0.07f, 0f), V(0f, 0f, 1f), V(0f, -8f, 0f)),
        RightFoot = new(V(0.11f, 0.07f, 0f), V(0f, 0f, 1f), V(0f, 8f, 0f)),
    };

    /// <summary>Lying on the back, pelvis over the body's origin.</summary>
    public static readonly PoseSpec Supine = new()
    {
        Pelvis = V(0f, 0.13f, 0f), HipsTurn = V(-86f, 0f, 0f), SpineTurn = V(-3f, 0f, 0f), HeadTurn = V(-70f, 15f, 0f),
        LeftHand = new(V(-0.55f, 0.09f, -0.30f), V(-1f, 0f, 0f)),
        RightHand = new(V(0.55f, 0.09f, -0.35f), V(1f, 0f, 0f)),
        LeftFoot = new(V(-0.16f, 0.08f, 0.80f), V(0f, 1f, 0f), V(-70f, -10f, 0f)),
        RightFoot = new(V(0.18f, 0.08f, 0.78f), V(0f, 1f, 0f), V(-70f, 10f, 0f)),
    };

    /// <summary>Lying face down, head towards +Z, pelvis over the body's origin.</summary>
    public static readonly PoseSpec Prone = new()
    {
        Pelvis = V(0f, 0.14f, 0f), HipsTurn = V(86f, 0f, 0f), SpineTurn = V(2f, 0f, 0f), HeadTurn = V(70f, 40f, 0f),
        LeftHand = new(V(-0.36f, 0.07f, 0.74f), V(-1f, -0.6f, 0f)),
        RightHand = new(V(0.36f, 0.07f, 0.78f), V(1f, -0.6f, 0f)),
        LeftFoot = new(V(-0.15f, 0.10f, -0.80f), V(0f, -1f, 0f), V(70f, 0f, 0f)),
        RightFoot = new(V(0.15f, 0.10f, -0.80f), V(0f, -1f, 0f), V(70f, 0f, 0f)),
    };

    /// <summary>The body a little lower or higher: pelvis and hands move, feet stay planted.</summary>
    public static PoseSpec Bob(PoseSpec p, float dy) => p with
    {
        Pelvis = p.Pelvis + V(0f, dy, 0f),
        LeftHand = p.LeftHand with { Target = p.LeftHand.Target + V(0f, dy, 0f) },
        RightHand = p.RightHand with { Target = p.RightHand.Target + V(0f, dy, 0f) },
    };

    /// <summary>The same pose when the legs are gone: hands low and wide, shoulders rounded, head heavy.</summary>
    public static PoseSpec Tired(PoseSpec p) => p with
    {
        Pelvis = p.Pelvis + V(0f, -0.03f, 0f),
        SpineTurn = p.SpineTurn + V(10f, 0f, 0f),
        HeadTurn = p.HeadTurn + V(10f, 0f, 0f),
        LeftHand = p.LeftHand with { Target = p.LeftHand.Target + V(-0.05f, -0.17f, -0.02f) },
        RightHand = p.RightHand with { Target = p.RightHand.Target + V(0.05f, -0.17f, 0.02f) },
    };

    /// <summary>One foot moved by <paramref name="by"/> (a step or a lift).</summary>
    public static PoseSpec MoveFoot(PoseSpec p, bool left, Vector3 by) => left
        ? p with { LeftFoot = p.LeftFoot with { Target = p.LeftFoot.Target + by } }
        : p with { RightFoot = p.RightFoot with { Target = p.RightFoot.Target + by } };

    /// <summary>
    /// The last case takes the right foot and any value not listed, so nothing is thrown. The
    /// pairing of limb and property must match WithLimb, because FollowThrough reads a goal here
    /// and writes it back there; a mismatch would overwrite one limb with another's goal.
    /// </summary>
    public static LimbGoal Limb(PoseSpec p, StrikingLimb limb) => limb switch
    {
        StrikingLimb.LeftHand => p.LeftHand,
        StrikingLimb.RightHand => p.RightHand,
        StrikingLimb.LeftFoot => p.LeftFoot,
        _ => p.RightFoot,
    };

    /// <summary>
    /// Returns a copy with the whole goal replaced, target, hint and turn together. Whatever the
    /// pose held for that limb is lost, so a caller wanting to keep part of it must first read it
    /// with Limb and change that, as FollowThrough does.
    /// </summary>
    public static PoseSpec WithLimb(PoseSpec p, StrikingLimb limb, LimbGoal goal) => limb switch
    {
        StrikingLimb.LeftHand => p with { LeftHand = goal },
        StrikingLimb.RightHand => p with { RightHand = goal },
        StrikingLimb.LeftFoot => p with { LeftFoot = goal },
        _ => p with { RightFoot = goal },
    };

    /// <summary>The loaded position just before a move commits: weight shifted, hip coiled, the kicking knee chambered.</summary>
    public static PoseSpec Chamber(AttackMove m)
    {
        // Each case starts from Guard and keeps whatever it does not name. Bob runs before the
        // replacements, so a hand given outright ignores the dip: in the uppercut the pelvis drops
        // from 0.92 to 0.82 and the left hand from 1.45 to 1.35, while the right hand sits at
        // exactly 1.08. The move's Travel is not applied yet; that belongs to Strike.
        var g = Guard;
        return m.Name switch
        {
            "Jab" => Bob(g, -0.02f).Shifted(V(0f, 0f, 0.04f)) with { HipsTurn = V(0f, 20f, 0f) },
            "Cross" => Bob(g, -0.02f) with { HipsTurn = V(0f, 32f, 0f), ChestTurn = V(4f, -4f, 0f) },
            "Hook" => Bob(g, -0.03f) with
            {
                HipsTurn = V(0f, 8f, 0f),
                ChestTurn = V(4f, -14f, 0f),
                LeftHand = new(V(-0.30f, 1.42f, 0.26f), V(-1f, 0f, -0.3f)),
            },
            "Uppercut" => Bob(g, -0.10f) with
            {
                HipsTurn = V(0f, 36f, 0f),
                SpineTurn = V(16f, -9f, -6f),
                RightHand = new(V(0.16f, 1.08f, 0.16f), V(0.3f, -1f, -0.3f)),
            },
            "BodyBlow" => Bob(g, -0.09f) with { HipsTurn = V(0f, 30f, 0f), SpineTurn = V(18f, -9f, 0f) },
            "FrontKick" => g with
            {
                Pelvis = V(0f, 0.95f, 0.04f),
                HipsTurn = V(0f, 5f, 0f),
                SpineTurn = V(-4f, -4f, 0f),
                RightFoot = new(V(0.08f, 0.58f, 0.10f), V(0f, 0.4f, 1f), V(-10f, 0f, 0f)),
            },
            "LowKick" => g with
            {
                Pelvis = V(0f, 0.93f, 0.04f),
                HipsTurn = V(0f, -10f, 0f),
                RightFoot = new(V(0.38f, 0.40f, -0.02f), V(0.3f, 0.3f, 1f), V(0f, -30f, 0f)),
            },
            "BodyKick" => g with
            {
                Pelvis = V(0f, 0.95f, 0.04f),
                HipsTurn = V(0f, -25f, 8f),
                SpineTurn = V(0f, 0f, 6f),
                RightFoot = new(V(0.40f, 0.66f, 0.02f), V(0.2f, 0.5f, 1f), V(0f, -45f, 0f)),
            },
            "HighKick" => g with
            {
                Pelvis = V(0f, 0.98f, 0.05f),
                HipsTurn = V(0f, -35f, 18f),
                SpineTurn = V(0f, 5f, 8f),
                RightFoot = new(V(0.38f, 0.98f, 0.06f), V(0.3f, 0.7f, 1f), V(0f, -60f, 0f)),
            },
            _ => g with // spinning back kick: turned away, the kicking knee tucked by the standing one
            {
                Pelvis = V(0f, 0.93f, 0.02f),
                HipsTurn = V(0f, 150f, 0f),
                SpineTurn = V(12f, 0f, 0f),
                HeadTurn = V(5f, 120f, 0f),
                LeftFoot = g.LeftFoot with { Turn = V(0f, 140f, 0f) },
                RightFoot = new(V(-0.05f, 0.45f, -0.02f), V(0f, 0.3f, -1f), V(40f, 150f, 0f)),
            },
        };
    }

    /// <summary>The moment of impact: the striking end on the aim point of an opponent at reach, the body turned into it.</summary>
    public static PoseSpec Strike(AttackMove m, float distance)
    {
        // The aim depends on the distance and not on Travel, so the body can be moved without
        // shifting the point struck. Guard is shifted by Travel first, but a pelvis or guarding
        // hand written outright replaces the shifted value and must add Travel itself. With a
        // Travel of 0.10, the cross's left hand goes to Z 0.25; without the addition it would stay
        // at 0.15, behind the advancing body.
        var aim = MoveTable.AimPoint(m.Aim, distance);
        var g = Guard.Shifted(V(0f, 0f, m.Travel));
        var body = m.Name switch
        {
            "Jab" => Bob(g, -0.03f) with { HipsTurn = V(0f, 38f, 0f), SpineTurn = V(13f, -4f, 0f), ChestTurn = V(6f, 2f, 0f) },
            "Cross" => Bob(g, -0.03f) with
            {
                HipsTurn = V(0f, -15f, 0f),
                SpineTurn = V(13f, -10f, 0f),
                ChestTurn = V(6f, -12f, 0f),
                LeftHand = new(V(-0.10f, 1.50f, 0.15f + m.Travel), ElbowL),
                RightFoot = g.RightFoot with { Turn = V(0f, 75f, 0f) },
            },
            "Hook" => Bob(g, -0.04f) with
            {
                HipsTurn = V(0f, 58f, 0f),
                SpineTurn = V(12f, 14f, 0f),
                ChestTurn = V(4f, 10f, 0f),
                LeftFoot = g.LeftFoot with { Turn = V(0f, 55f, 0f) },
            },
            "Uppercut" => Bob(g, -0.02f) with
            {
                HipsTurn = V(0f, -20f, 0f),
                SpineTurn = V(-2f, -12f, 0f),
                ChestTurn = V(0f, -10f, 0f),
                HeadTurn = V(4f, 0f, 0f),
                LeftHand = new(V(-0.10f, 1.50f, 0.15f + m.Travel), ElbowL),
            },
            "BodyBlow" => Bob(g, -0.16f) with
            {
                HipsTurn = V(0f, -18f, 0f),
                SpineTurn = V(22f, -10f, 0f),
                ChestTurn = V(8f, -8f, 0f),
                HeadTurn = V(14f, 0f, 0f),
                LeftHand = new(V(-0.10f, 1.36f, 0.20f + m.Travel), ElbowL),
            },
            "FrontKick" => g with
            {
                Pelvis = V(0f, 0.95f, m.Travel),
                HipsTurn = V(-10f, -5f, 0f),
                SpineTurn = V(-12f, 0f, 0f),
            },
            "LowKick" => g with
            {
                Pelvis = V(0f, 0.92f, m.Travel),
                HipsTurn = V(0f, -55f, 6f),
                SpineTurn = V(0f, 20f, 6f),
                ChestTurn = V(0f, 12f, 0f),
                LeftFoot = g.LeftFoot with { Turn = V(0f, -35f, 0f) },
            },
            "BodyKick" => g with
            {
                Pelvis = V(0f, 0.96f, m.Travel),
                HipsTurn = V(0f, -75f, 15f),
                SpineTurn = V(0f, 22f, 10f),
                ChestTurn = V(0f, 14f, 0f),
                LeftFoot = g.LeftFoot with { Turn = V(0f, -55f, 0f) },
            },
            "HighKick" => g with
            {
                Pelvis = V(0f, 1.0f, m.Travel),
                HipsTurn = V(0f, -80f, 35f),
                SpineTurn = V(0f, 25f, 14f),
                ChestTurn = V(0f, 16f, 4f),
                LeftFoot = g.LeftFoot with { Turn = V(0f, -65f, 0f) },
            },
            _ => g with
            {
                Pelvis = V(0f, 0.93f, m.Travel),
                HipsTurn = V(0f, 195f, 0f),
                SpineTurn = V(22f, 0f, 0f),
                HeadTurn = V(10f, 125f, 0f),
                LeftFoot = Guard.LeftFoot with { Turn = V(0f, 180f, 0f) },
            },
        };
        // The striking limb is set last so that the aim wins over any place the shift, Bob or the
        // chosen case gave it. Its guard turn goes too: a kicking right foot loses Guard's 45
        // degrees and takes only what StrikeTurn returns.
        return WithLimb(body, m.Limb, new LimbGoal(aim, StrikeHint(m), StrikeTurn(m)));
    }

    /// <summary>
    /// Directions in which the elbow or knee bends at impact, replacing the guard's hint. They
    /// shape the blow while the target stays the same: the jab's elbow stays below the arm (Y -1),
    /// whereas the hook's is lifted out to the left (X -1, Y 0.35) so that the arm swings round
    /// instead of thrusting.
    /// </summary>
    static Vector3 StrikeHint(AttackMove m) => m.Name switch
    {
        "Jab" => V(-0.4f, -1f, 0f),
        "Cross" => V(0.4f, -1f, 0f),
        "Hook" => V(-1f, 0.35f, -0.2f),
        "Uppercut" => V(0.2f, -1f, 0f),
        "BodyBlow" => V(0.5f, -1f, 0f),
        "FrontKick" => V(0f, 1f, 0.2f),
        "LowKick" => V(0.4f, 0.5f, 0.5f),
        "BodyKick" => V(0.5f, 1f, 0.2f),
        "HighKick" => V(0.4f, 1f, 0f),
        _ => V(0f, -1f, 0.2f),
    };

    /// <summary>
    /// A negative X tips the toes up, as in Supine, and a negative Y turns them to the left, so the
    /// three round kicks land with the foot pointing across the body. Punches fall through to a
    /// zero turn. Unlike in StrikeHint, the spinning back kick must be named here, because the
    /// fallback belongs to the punches.
    /// </summary>
    static Vector3 StrikeTurn(AttackMove m) => m.Name switch
    {
        "FrontKick" => V(-60f, 0f, 0f),
        "LowKick" or "BodyKick" or "HighKick" => V(0f, -90f, 0f),
        "SpinningBackKick" => V(75f, 180f, 0f),
        _ => default,
    };

    /// <summary>The follow-through just after impact: the same shape, the body a touch further on.</summary>
    public static PoseSpec FollowThrough(AttackMove m, float distance)
    {
        // Building on Strike keeps the two poses in step, provided the caller passes the same
        // distance; another distance would move the aim and make the limb jump. Only the target
        // goes 3 cm further along Z, say from 0.80 to 0.83, with hint and turn kept. The spinning
        // back kick also carries its hips on from 195 to 205 degrees, while other moves add zero.
        var s = Strike(m, distance);
        var end = Limb(s, m.Limb);
        return WithLimb(s, m.Limb, end with { Target = end.Target + V(0f, 0f, 0.03f) }) with
        {
            HipsTurn = s.HipsTurn + V(0f, m.Name == "SpinningBackKick" ? 10f : 0f, 0f),
        };
    }
}
