/*
 * Runs ragdoll puppets inside a headless host to see how simulation and animated pose hand over to
 * each other. One test kills and revives a puppet driven by an animator and compares it with an
 * identical animated skeleton that has no puppet. The other lets one fighter's arm strike a second
 * fighter and follows both from animated to active and back. RagdollSystem is installed on the
 * world before the first step in each.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Engine.Tests.Animation;

namespace Ringside.Engine.Tests;

public class PuppetWithAnimatorTests
{
    [Fact]
    public void Puppet_on_an_animated_fighter_falls_then_returns_to_the_live_pose()
    {
        // The spine swings from -30 to 30 degrees and back within one second, so the live pose
        // keeps changing and a puppet stuck in an old pose would not match.
        var sway = new AnimationClip("sway", 1f, loop: true)
            .SetRotationKeys("Hips/Spine", (0f, Mathx.AngleAxis(-30f, Vector3.UnitZ)), (0.5f, Mathx.AngleAxis(30f, Vector3.UnitZ)), (1f, Mathx.AngleAxis(-30f, Vector3.UnitZ)));
        var controller = AnimatorFixture.Controller(out var machine);
        machine.AddState("Sway", sway);
        Animator twin = null!;
        RagdollPuppet puppet = null!;
        var f = new AnimatorFixture(controller, (scene, body) =>
        {
            var cc = body.AddComponent<CharacterController>();
            cc.Radius = 0.3f;
            cc.Height = 1.8f;
            cc.Center = new(0f, 0.9f, 0f);
            puppet = body.AddComponent<RagdollPuppet>();
            var other = scene.CreateObject("Twin");
            // The twin shares the controller and starts at the same time, which keeps its pose in
            // step. Five units of distance keep it clear of the falling body.
            other.Transform.Position = new(5f, 0f, 0f);
            HumanBones.CreateSkeleton(scene, other);
            twin = other.AddComponent<Animator>();
            twin.Controller = controller;
        });
        RagdollSystem.Install(f.Host.World);

        f.Step(20);
        Assert.Equal(19, puppet.Bones.Count);
        AssertSamePose(puppet, twin);

        puppet.State = PuppetState.Dead;
        f.Step(240);
        Assert.All(puppet.Bones, b => Assert.InRange(b.Position.Y, 0f, 0.08f));

        puppet.State = PuppetState.Alive;
        // Blend time is turned into steps at 60 a second, with two more for the change of phase at
        // either end.
        f.Step((int)(puppet.BlendTime * 60f) + 2);
        Assert.Equal(PuppetPhase.Animated, puppet.Phase);
        AssertSamePose(puppet, twin);
    }

    [Fact]
    public void Puppets_bones_meet_and_both_give_way_then_settle_back()
    {
        RagdollPuppet attacker = null!, defender = null!;
        Transform arm = null!;
        var host = new HeadlessHost([new SceneEntry("Ring", scene =>
        {
            attacker = Fighter(scene, "Attacker", new Vector3(0f, 0f, 0f), 0f, out var bones);
            // The defender stands 0.6 in front and is turned to face the attacker, which puts its
            // left arm opposite the attacker's right.
            defender = Fighter(scene, "Defender", new Vector3(0f, 0f, 0.6f), 180f, out _);
            arm = bones.RightUpperArm!;
        })]);
        RagdollSystem.Install(host.World);
        host.Load("Ring");
        host.Step(3);
        Assert.Equal(PuppetPhase.Animated, defender.Phase);
        var shoulder = defender.FindBone("LeftUpperArm")!.Position;

        // Straight right: the upper arm turns from sideways to forwards.
        arm.LocalRotation = Mathx.Euler(0f, -90f, 0f);
        host.Step(5);
        // Both sides feel it: the struck puppet and the striking one wake.
        Assert.Equal(PuppetPhase.Active, defender.Phase);
        Assert.Equal(PuppetPhase.Active, attacker.Phase);
        var struck = defender.FindBone("LeftUpperArm")!.Position;
        // The attacker strikes along positive Z, so a growing Z means that the arm was pushed away
        // from it.
        Assert.True(struck.Z - shoulder.Z > 0.01f, "the struck arm gave way");

        arm.LocalRotation = Quaternion.Identity;
        host.Run(1);
        Assert.Equal(PuppetPhase.Animated, defender.Phase);
        // Exact equality holds only if the animated pose is fully restored, with no trace of the
        // simulation left.
        Assert.Equal(shoulder, defender.FindBone("LeftUpperArm")!.Position);
    }

    static RagdollPuppet Fighter(Scene scene, string name, Vector3 at, float yaw, out HumanBones bones)
    {
        var body = scene.CreateObject(name);
        body.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
        bones = HumanBones.CreateSkeleton(scene, body);
        var cc = body.AddComponent<CharacterController>();
        cc.Radius = 0.28f;
        cc.Center = new(0f, 0.9f, 0f);
        var puppet = body.AddComponent<RagdollPuppet>();
        puppet.PuppetBehaviour = body.AddComponent<PuppetBehaviour>();
        // In kinematic mode the puppet stays in the Animated phase until something touches it,
        // which lets the test see the contact wake it.
        puppet.PuppetBehaviour.NormalMode = PuppetNormalMode.Kinematic;
        return puppet;
    }

    static void AssertSamePose(RagdollPuppet puppet, Animator twin)
    {
        foreach (var bone in puppet.Bones)
        {
            // Bones are matched by path because the two skeletons are separate objects. Local
            // values are compared, as the roots stand in different places.
            var other = twin.Transform.FindPath(PathOf(bone, puppet.Transform))!;
            Assert.True(Mathx.Angle(bone.LocalRotation, other.LocalRotation) < 0.05f, bone.Name);
            Assert.True(Vector3.Distance(bone.LocalPosition, other.LocalPosition) < 1e-4f, bone.Name);
        }
    }

    /// <summary>
    /// Climbs to the root and joins names on the way back: a spine under the hips gives
    /// "Hips/Spine". The bone must lie below the root, or the climb runs out of parents.
    /// </summary>
    static string PathOf(Transform bone, Transform root) =>
        bone.Parent == root ? bone.Name : PathOf(bone.Parent!, root) + "/" + bone.Name;
}
