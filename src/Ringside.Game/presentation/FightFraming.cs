using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>
/// Keeps the fight camera where the fight reads well: inside the ropes, so that no rope passes between it and the fighters,
/// and far enough back that both fighters stay in view however far apart they stand.
/// </summary>
/// <remarks>
/// The camera keeps to the side of the fighters its tracker gives it; only where that would put it outside the ropes does
/// it swing round the pair, by the smallest turn that brings it back inside, easing there rather than jumping.
/// </remarks>
public sealed class FightFraming
{
    /// <summary>Half the side of the square the camera keeps inside, in world units; 0 for a scene without a ring.</summary>
    public float RingHalf;

    /// <summary>The share of the view's half-width the fighters may take up on either side of the middle.</summary>
    const float ViewShare = 0.7f;

    /// <summary>Tangent of half the horizontal view of a 60 degree camera at 16:9.</summary>
    const float HalfViewTangent = 1.026f;

    const float TurnStep = 10f;

    // Degrees a second: quick while the camera stands outside, gentle on the way back to its own side.
    const float UrgentTurnRate = 360f;
    const float TurnRate = 120f;

    float turn;

    /// <summary>
    /// The view across the pair: the local fighter's tracker turned as if the fighter faced its opponent squarely, so the
    /// camera looks across the line between them even while the fighter is turned away (a spin, a fall, a dodge).
    /// </summary>
    public static Quaternion Across(Vector3 fighter, Vector3 opponent, Transform tracker)
    {
        var line = new Vector3(opponent.X - fighter.X, 0f, opponent.Z - fighter.Z);
        return line.LengthSquared() < 1e-6f ? tracker.Rotation : Mathx.LookRotation(line) * tracker.LocalRotation;
    }

    /// <summary>How much further back than its pose the camera should stand for fighters <paramref name="apart"/> world units apart.</summary>
    public static float PullBack(float apart, float poseDistance) =>
        MathF.Max(0f, apart * 0.5f / (HalfViewTangent * ViewShare) - poseDistance);

    /// <summary>
    /// The pivot's rotation for this frame: <paramref name="facing"/> turned about the vertical, if need be, so that the camera,
    /// <paramref name="offset"/> from <paramref name="pivot"/> in the pivot's space, stands inside the ropes.
    /// </summary>
    public Quaternion Turn(Quaternion facing, Vector3 pivot, Vector3 offset, float dt)
    {
        if (RingHalf <= 0f) return facing;
        float wanted = ClearTurn(facing, pivot, offset);
        float rate = Inside(facing, pivot, offset, turn) ? TurnRate : UrgentTurnRate;
        turn = Mathx.MoveTowards(turn, wanted, rate * dt);
        return Yaw(turn) * facing;
    }

    // No turn as soon as that is inside, so the camera goes back to its own side; otherwise the nearest turn to the present
    // one that is inside, so it does not swap sides while a smaller swing would do; the present turn when nothing helps.
    float ClearTurn(Quaternion facing, Vector3 pivot, Vector3 offset)
    {
        if (Inside(facing, pivot, offset, 0f)) return 0f;
        float from = MathF.Round(turn / TurnStep) * TurnStep;
        for (float step = 0f; step <= 180f; step += TurnStep)
        {
            if (Inside(facing, pivot, offset, from + step)) return from + step;
            if (Inside(facing, pivot, offset, from - step)) return from - step;
        }
        return turn;
    }

    bool Inside(Quaternion facing, Vector3 pivot, Vector3 offset, float degrees)
    {
        var at = pivot + Vector3.Transform(offset, Yaw(degrees) * facing);
        return MathF.Abs(at.X) <= RingHalf && MathF.Abs(at.Z) <= RingHalf;
    }

    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
