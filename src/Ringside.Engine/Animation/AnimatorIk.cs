using System.Numerics;

namespace Ringside.Engine;

/// <summary>One IK goal as the IK handler set it for this frame.</summary>
internal struct IkGoal
{
    internal Vector3 Position;
    internal Quaternion Rotation;
    internal float PositionWeight;
    internal float RotationWeight;
}

/// <summary>The IK pass of one animator: clears the goals, lets the object's behaviours set them, then bends limbs and turns the head.</summary>
internal sealed class IkState
{
    // How much of a look-at turn the neck takes before the head does the rest.
    const float NeckShare = 0.4f;

    readonly Transform root;
    readonly HumanBones bones;
    readonly Vector3 headForward;

    internal readonly IkGoal[] Goals = new IkGoal[4];
    internal float LookWeight;
    internal Vector3 LookPosition;

    internal IkState(Transform root, HumanBones bones)
    {
        this.root = root;
        this.bones = bones;
        // The head's own axis that faces the body's forward in the skeleton as built.
        if (bones.Head != null) headForward = Vector3.Transform(root.Forward, Quaternion.Inverse(bones.Head.Rotation));
        for (int i = 0; i < Goals.Length; i++) Goals[i].Rotation = Quaternion.Identity;
    }

    internal void Run(Animator animator)
    {
        LookWeight = 0f;
        for (int i = 0; i < Goals.Length; i++) Goals[i].PositionWeight = Goals[i].RotationWeight = 0f;
        animator.World.SendAnimatorIK(animator.GameObject, 0);
        Solve();
    }

    void Solve()
    {
        if (LookWeight > 0f && bones.Head != null) LookAt(Mathx.Clamp01(LookWeight));
        var right = root.Right;
        var back = -root.Forward;
        // Elbows bend towards the body's outside and back, knees forwards.
        Limb(AvatarIKGoal.LeftHand, bones.LeftUpperArm, bones.LeftForearm, bones.LeftHand, back - right);
        Limb(AvatarIKGoal.RightHand, bones.RightUpperArm, bones.RightForearm, bones.RightHand, back + right);
        Limb(AvatarIKGoal.LeftFoot, bones.LeftThigh, bones.LeftShin, bones.LeftFoot, -back);
        Limb(AvatarIKGoal.RightFoot, bones.RightThigh, bones.RightShin, bones.RightFoot, -back);
    }

    void Limb(AvatarIKGoal which, Transform? upper, Transform? lower, Transform? end, Vector3 hint)
    {
        ref var goal = ref Goals[(int)which];
        if (upper == null || lower == null || end == null) return;
        if (goal.PositionWeight > 0f) TwoBone.Solve(upper, lower, end, goal.Position, Mathx.Clamp01(goal.PositionWeight), hint);
        if (goal.RotationWeight > 0f) end.Rotation = Quaternion.Slerp(end.Rotation, goal.Rotation, Mathx.Clamp01(goal.RotationWeight));
    }

    void LookAt(float weight)
    {
        var head = bones.Head!;
        var animated = Vector3.Transform(headForward, head.Rotation);
        if (bones.Neck is { } neck)
        {
            var turn = Mathx.FromToRotation(animated, LookPosition - head.Position);
            neck.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, weight * NeckShare) * neck.Rotation;
        }
        var toTarget = LookPosition - head.Position;
        if (toTarget.LengthSquared() < 1e-10f) return;
        var wanted = Vector3.Transform(animated, Quaternion.Slerp(Quaternion.Identity, Mathx.FromToRotation(animated, toTarget), weight));
        var now = Vector3.Transform(headForward, head.Rotation);
        head.Rotation = Mathx.FromToRotation(now, wanted) * head.Rotation;
    }
}

/// <summary>Analytic two-bone IK: places the middle joint by the law of cosines in the plane of a bend direction.</summary>
internal static class TwoBone
{
    /// <summary>Bends upper and lower so that the end reaches <paramref name="goal"/> (pulled in by <paramref name="weight"/>); out of reach, the limb points straight at it.</summary>
    internal static void Solve(Transform upper, Transform lower, Transform end, Vector3 goal, float weight, Vector3 hint)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var target = Vector3.Lerp(c, goal, weight);
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        var toTarget = target - a;
        float d = toTarget.Length();
        if (d < 1e-5f || l1 < 1e-5f || l2 < 1e-5f) return;
        var dir = toTarget / d;

        // Keep the animated bend at low weight, turn towards the hint as the weight grows.
        var bend = Vector3.Lerp(Mathx.NormalizedOrZero(Perpendicular(b - a, dir)), Mathx.NormalizedOrZero(Perpendicular(hint, dir)), weight);
        bend = Mathx.NormalizedOrZero(Perpendicular(bend, dir));
        if (bend == Vector3.Zero) bend = Mathx.NormalizedOrZero(Perpendicular(-Vector3.UnitY, dir));

        Vector3 joint, reach;
        if (d >= l1 + l2)
        {
            joint = a + dir * l1;
            reach = joint + dir * l2;
        }
        else
        {
            float cos = Mathx.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
            float sin = MathF.Sqrt(1f - cos * cos);
            joint = a + dir * (l1 * cos) + bend * (l1 * sin);
            reach = target;
        }
        upper.Rotation = Mathx.FromToRotation(b - a, joint - a) * upper.Rotation;
        lower.Rotation = Mathx.FromToRotation(end.Position - joint, reach - joint) * lower.Rotation;
    }

    static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);
}
