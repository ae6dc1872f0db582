using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Content;

/// <summary>Where one hand or foot goes in a pose, in the body's space at the start of the clip: the point, the way the elbow or knee points, and the end's own turn.</summary>
internal readonly record struct LimbGoal(Vector3 Target, Vector3 Hint, Vector3 Turn = default);

/// <summary>A body pose as a fighter would describe it: where the pelvis is, how hips, spine and chest turn (Euler degrees), where the head looks and where hands and feet go.</summary>
internal sealed record PoseSpec
{
    public Vector3 Pelvis { get; init; } = new(0f, 0.98f, 0f);
    public Vector3 HipsTurn { get; init; }
    public Vector3 SpineTurn { get; init; }
    public Vector3 ChestTurn { get; init; }

    /// <summary>The head's turn in body space, so the eyes stay on the opponent whatever the torso does.</summary>
    public Vector3 HeadTurn { get; init; }

    public LimbGoal LeftHand { get; init; }
    public LimbGoal RightHand { get; init; }
    public LimbGoal LeftFoot { get; init; }
    public LimbGoal RightFoot { get; init; }

    /// <summary>Moves the whole pose along the body's axes: pelvis, hands and feet together.</summary>
    public PoseSpec Shifted(Vector3 by) => this with
    {
        Pelvis = Pelvis + by,
        LeftHand = LeftHand with { Target = LeftHand.Target + by },
        RightHand = RightHand with { Target = RightHand.Target + by },
        LeftFoot = LeftFoot with { Target = LeftFoot.Target + by },
        RightFoot = RightFoot with { Target = RightFoot.Target + by },
    };
}

/// <summary>Turns pose descriptions into bone rotations on the standard build: forward kinematics for the trunk, two-bone solves for the limbs.</summary>
internal static class PoseRig
{
    static readonly ImmutableArray<Vector3> StandardOffsets = [.. Offsets(BodyBuild.Standard)];
    const float NeckShare = 0.4f;

    /// <summary>Local rotations of every bone, and the hips' local position, that put the standard body in <paramref name="pose"/>.</summary>
    public static (Quaternion[] Rotations, Vector3 Pelvis) Solve(PoseSpec pose)
    {
        var local = new Quaternion[BoneCount];
        var world = new Quaternion[BoneCount];
        var at = new Vector3[BoneCount];
        for (int i = 0; i < BoneCount; i++) local[i] = Quaternion.Identity;

        local[Hips] = Mathx.Euler(pose.HipsTurn);
        local[Spine] = Mathx.Euler(pose.SpineTurn);
        local[Chest] = Mathx.Euler(pose.ChestTurn);
        Place(Hips, pose.Pelvis, local, world, at);
        Place(Spine, local, world, at);
        Place(Chest, local, world, at);

        var needed = Quaternion.Inverse(world[Chest]) * Mathx.Euler(pose.HeadTurn);
        local[Neck] = Quaternion.Slerp(Quaternion.Identity, needed, NeckShare);
        local[Head] = Quaternion.Inverse(local[Neck]) * needed;
        Place(Neck, local, world, at);
        Place(Head, local, world, at);

        Arm(LeftShoulder, pose.LeftHand, local, world, at);
        Arm(RightShoulder, pose.RightHand, local, world, at);
        Leg(LeftThigh, pose.LeftFoot, local, world, at);
        Leg(RightThigh, pose.RightFoot, local, world, at);
        return (local, pose.Pelvis);
    }

    static void Arm(int shoulder, LimbGoal goal, Quaternion[] local, Quaternion[] world, Vector3[] at)
    {
        Place(shoulder, local, world, at);
        // The goal is the glove's middle, a little past the hand bone along the forearm's line.
        var reach = StandardOffsets[shoulder + 3] + new Vector3(0f, -GloveReach, 0f);
        Limb(shoulder + 1, reach, goal, local, world, at);
    }

    static void Leg(int thigh, LimbGoal goal, Quaternion[] local, Quaternion[] world, Vector3[] at)
    {
        Limb(thigh, StandardOffsets[thigh + 2], goal, local, world, at);
        local[thigh + 2] = Quaternion.Inverse(world[thigh + 1]) * Mathx.Euler(goal.Turn);
    }

    /// <summary>Bends the upper bone and the one below it so the lower one's end (<paramref name="endOffset"/> from it) lands on the goal, the joint towards the hint.</summary>
    static void Limb(int upper, Vector3 endOffset, LimbGoal goal, Quaternion[] local, Quaternion[] world, Vector3[] at)
    {
        int lower = upper + 1;
        Place(upper, local, world, at);
        float a = StandardOffsets[lower].Length(), b = endOffset.Length();
        var root = at[upper];
        var toGoal = goal.Target - root;
        float d = Math.Clamp(toGoal.Length(), MathF.Abs(a - b) + 1e-3f, a + b - 1e-4f);
        var dir = Vector3.Normalize(toGoal);
        var side = goal.Hint - Vector3.Dot(goal.Hint, dir) * dir;
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitX));
        float cos = (a * a + d * d - b * b) / (2f * a * d);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var joint = root + dir * (a * cos) + side * (a * sin);
        var end = root + dir * d;

        var parent = world[Parents[upper]];
        var boneAxis = Vector3.Transform(StandardOffsets[lower], parent);
        var upperWorld = Mathx.FromToRotation(boneAxis, joint - root) * parent;
        local[upper] = Quaternion.Inverse(parent) * upperWorld;
        Place(upper, local, world, at);
        Place(lower, local, world, at);
        var lowerAxis = Vector3.Transform(endOffset, world[lower]);
        local[lower] = Quaternion.Normalize(Quaternion.Inverse(world[upper]) * Mathx.FromToRotation(lowerAxis, end - joint) * world[lower]);
        Place(lower, local, world, at);
    }

    static void Place(int bone, Quaternion[] local, Quaternion[] world, Vector3[] at)
    {
        int p = Parents[bone];
        at[bone] = at[p] + Vector3.Transform(StandardOffsets[bone], world[p]);
        world[bone] = Quaternion.Normalize(world[p] * local[bone]);
    }

    static void Place(int bone, Vector3 position, Quaternion[] local, Quaternion[] world, Vector3[] at)
    {
        at[bone] = position;
        world[bone] = local[bone];
    }
}
