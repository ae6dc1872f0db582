using System.Numerics;
using Ringside.Engine;
using Ringside.Engine.Tests.Animation;

namespace Ringside.Engine.Tests;

public class PuppetWithAnimatorTests
{
    [Fact]
    public void PuppetOnAnAnimatedFighterFallsThenReturnsToTheLivePose()
    {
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
        f.Step((int)(puppet.BlendTime * 60f) + 2);
        Assert.Equal(PuppetPhase.Animated, puppet.Phase);
        AssertSamePose(puppet, twin);
    }

    static void AssertSamePose(RagdollPuppet puppet, Animator twin)
    {
        foreach (var bone in puppet.Bones)
        {
            var other = twin.Transform.FindPath(PathOf(bone, puppet.Transform))!;
            Assert.True(Mathx.Angle(bone.LocalRotation, other.LocalRotation) < 0.05f, bone.Name);
            Assert.True(Vector3.Distance(bone.LocalPosition, other.LocalPosition) < 1e-4f, bone.Name);
        }
    }

    static string PathOf(Transform bone, Transform root) =>
        bone.Parent == root ? bone.Name : PathOf(bone.Parent!, root) + "/" + bone.Name;
}
