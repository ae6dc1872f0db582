/*
 * Checks inverse kinematics for hands and feet and the head's look-at, on top of a constant guard
 * pose. A driver component on the body passes its fields to the animator during each IK pass. The
 * tests step once with zero weights to get the animated pose, choose goals relative to it, step
 * again and measure the joints. Because the clip never moves, any difference between the two steps
 * comes from IK.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests.Animation;

public class IkTests
{
    /// <summary>Sets the goals it is given in every IK pass, as a fighter's IK component does.</summary>
    sealed class IkDriver : Behaviour
    {
        public AvatarIKGoal Goal = AvatarIKGoal.LeftHand;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        /// <summary>
        /// These start at zero, so a driver that has only just been added leaves the animated pose
        /// alone until a test raises a weight.
        /// </summary>
        public float PositionWeight, RotationWeight, LookWeight;
        public Vector3 LookAt;

        /// <summary>
        /// Sets the goals again on each call because they last for one pass only; the test that
        /// disables this component depends on that.
        /// </summary>
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(Goal, Position);
            a.SetIKPositionWeight(Goal, PositionWeight);
            a.SetIKRotation(Goal, Rotation);
            a.SetIKRotationWeight(Goal, RotationWeight);
            a.SetLookAtPosition(LookAt);
            a.SetLookAtWeight(LookWeight);
        }
    }

    // Arms hang a little forward and down, so the animated pose is not the rest pose.
    static AnimatorController Guard()
    {
        // One key per bone at time 0 holds the bone still, so positions measured in one frame
        // remain valid references in later ones.
        var clip = new AnimationClip("guard", 1f, loop: true)
            .SetRotationKeys("Hips/Spine/Chest/LeftShoulder/LeftUpperArm", (0f, Mathx.Euler(0f, 30f, 40f)))
            .SetRotationKeys("Hips/Spine/Chest/RightShoulder/RightUpperArm", (0f, Mathx.Euler(0f, -30f, -40f)))
            .SetRotationKeys("Hips/Spine/Chest/Neck", (0f, Mathx.Euler(5f, 0f, 0f)));
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Guard", clip);
        return c;
    }

    static (AnimatorFixture Fixture, IkDriver Driver) Rig()
    {
        var f = new AnimatorFixture(Guard(), (_, body) => body.AddComponent<IkDriver>());
        return (f, f.Body.GetComponent<IkDriver>()!);
    }

    static (Transform Upper, Transform Lower, Transform End) Limb(HumanBones b, AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftHand => (b.LeftUpperArm!, b.LeftForearm!, b.LeftHand!),
        AvatarIKGoal.RightHand => (b.RightUpperArm!, b.RightForearm!, b.RightHand!),
        AvatarIKGoal.LeftFoot => (b.LeftThigh!, b.LeftShin!, b.LeftFoot!),
        _ => (b.RightThigh!, b.RightShin!, b.RightFoot!),
    };

    // Elbows bend out and back, knees forwards.
    [Theory]
    [InlineData(AvatarIKGoal.LeftHand, -0.1f, -0.05f, 0.35f, -1f, 0f, -1f)]
    [InlineData(AvatarIKGoal.RightHand, 0.1f, -0.05f, 0.35f, 1f, 0f, -1f)]
    [InlineData(AvatarIKGoal.LeftFoot, 0f, -0.7f, 0.2f, 0f, 0f, 1f)]
    [InlineData(AvatarIKGoal.RightFoot, 0.05f, -0.6f, -0.3f, 0f, 0f, 1f)]
    public void A_reachable_goal_at_full_weight_brings_the_limb_there_bending_towards_its_hint(AvatarIKGoal goal, float x, float y, float z, float hx, float hy, float hz)
    {
        var (f, d) = Rig();
        // Poses the skeleton first, since the goal is placed relative to where the animation puts
        // the shoulder or hip.
        f.Step();
        var (upper, lower, hand) = Limb(f.Bones, goal);
        d.Goal = goal;
        d.Position = upper.Position + new Vector3(x, y, z);
        d.PositionWeight = 1f;
        d.Rotation = Mathx.Euler(0f, 0f, 90f);
        d.RotationWeight = 1f;
        f.Step();

        Assert.True(Vector3.Distance(hand.Position, d.Position) < 0.01f, $"hand {hand.Position}, goal {d.Position}");
        Assert.True(Mathx.Angle(hand.Rotation, d.Rotation) < 0.5f);
        // The middle of the straight line from the limb's root to its goal. A bent elbow or knee
        // lies off that line, and a positive dot product with the hint means it lies on the
        // intended side.
        var mid = (upper.Position + d.Position) / 2f;
        Assert.True(Vector3.Dot(lower.Position - mid, new Vector3(hx, hy, hz)) > 0.05f, $"middle joint at {lower.Position}");
    }

    [Fact]
    public void At_weight_zero_the_animated_pose_stays()
    {
        var (plain, _) = (new AnimatorFixture(Guard()), 0);
        plain.Step(2);
        var (f, d) = Rig();
        // The goal and the look-at point are far from the pose on purpose, so any leak past the
        // zero weights would show against the rig without a driver.
        d.Position = new Vector3(0.3f, 1.2f, 0.5f);
        d.LookAt = new Vector3(2f, 2f, 1f);
        f.Step(2);
        foreach (var (a, b) in new[] { (plain.Bones.LeftHand!, f.Bones.LeftHand!), (plain.Bones.LeftForearm!, f.Bones.LeftForearm!), (plain.Bones.Head!, f.Bones.Head!) })
        {
            Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-5f);
            Assert.True(Mathx.Angle(a.Rotation, b.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void Goals_last_one_pass_so_the_pose_returns_when_no_one_sets_them()
    {
        var (f, d) = Rig();
        f.Step();
        var animated = f.Bones.LeftHand!.Position;
        d.Position = animated + new Vector3(0f, 0.1f, 0.1f);
        d.PositionWeight = 1f;
        f.Step();
        Assert.True(Vector3.Distance(f.Bones.LeftHand.Position, d.Position) < 0.01f);
        // Without the driver nobody sets a goal in the next pass, and a goal left over from the
        // last one would keep the hand up.
        d.Enabled = false;
        f.Step();
        Assert.True(Vector3.Distance(f.Bones.LeftHand.Position, animated) < 1e-4f);
    }

    [Fact]
    public void A_goal_out_of_reach_stretches_the_arm_straight_towards_it()
    {
        var (f, d) = Rig();
        f.Step();
        var (upper, lower, hand) = Limb(f.Bones, AvatarIKGoal.LeftHand);
        // The length of the arm laid out straight, measured from the posed joints, as bones keep
        // their length whatever the bend.
        float reach = Vector3.Distance(upper.Position, lower.Position) + Vector3.Distance(lower.Position, hand.Position);
        // About 2.1 units from the shoulder, which must stay beyond the arm's reach for the test
        // to mean anything.
        d.Position = upper.Position + new Vector3(-0.5f, 0.4f, 2f);
        d.PositionWeight = 1f;
        f.Step();

        var towards = Vector3.Normalize(d.Position - upper.Position);
        // A dot product above 0.9999 allows less than one degree between the two directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(lower.Position - upper.Position), towards) > 0.9999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(hand.Position - lower.Position), towards) > 0.9999f);
        // The distance must equal the reach, so the bones may line up but not lengthen.
        Assert.Equal(reach, Vector3.Distance(upper.Position, hand.Position), 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void The_head_turns_towards_the_look_at_point_by_its_weight(float weight)
    {
        var (f, d) = Rig();
        f.Step();
        var head = f.Bones.Head!;
        // The skeleton is built facing +Z with identity rotations, so the head's own forward is +Z.
        var animated = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        d.LookAt = head.Position + new Vector3(-1.5f, 0.6f, 1f);
        d.LookWeight = weight;
        f.Step();

        var facing = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        // Measured from the head's position after the step, because turning the neck also moves
        // the head.
        var toTarget = Vector3.Normalize(d.LookAt - head.Position);
        float full = Angle(animated, toTarget);
        // The angle left over is the share not covered by the weight: none at 1, and 70% of the
        // full angle at 0.3. Zero decimals compares to the whole degree.
        Assert.Equal(full * (1f - weight), Angle(facing, toTarget), 0);
        // The guard clip already tilts the neck by 5°, so only more than 6° shows that the look-at
        // turned it.
        Assert.True(Mathx.Angle(Quaternion.Identity, f.Bones.Neck!.LocalRotation) > 6f, "the neck takes part of the turn");
    }

    /// <summary>
    /// Rounding can push the dot product of unit vectors just past 1, where Acos returns NaN; the
    /// clamp prevents that. Neither vector may be zero, as normalising it would give NaN too.
    /// </summary>
    static float Angle(Vector3 a, Vector3 b) => MathF.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Mathx.Rad2Deg;
}
