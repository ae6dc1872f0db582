/*
 * Plays a one-second walk clip through an animator and checks where its forward travel ends up.
 * With both the clip's and the animator's root motion flags on, the body moves and the hips stay
 * over it; with either one off, the hips travel inside the pose. A character controller on the
 * body makes the same travel subject to collisions. Expected distances follow from 60 frames a
 * second.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests.Animation;

public class RootMotionTests
{
    // A walk that carries the hips 1 m forward per 1 s loop, bobbing up and down.
    static AnimatorController Walk(bool rootMotion)
    {
        var walk = new AnimationClip("walk", 1f, loop: true) { RootMotion = rootMotion }
            .SetPositionKeys("Hips", (0f, new Vector3(0f, 1f, 0f)), (0.5f, new Vector3(0f, 0.9f, 0.5f)), (1f, new Vector3(0f, 1f, 1f)));
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Walk", walk);
        return c;
    }

    [Fact]
    public void Root_motion_moves_the_object_along_its_facing_and_keeps_the_hips_over_it()
    {
        // The quarter turn makes the clip's +Z travel come out along world +X. Ninety frames are
        // one and a half loops, so 1.5 m also proves that the wrap adds to the travel instead of
        // snapping back.
        var f = new AnimatorFixture(Walk(rootMotion: true), (_, body) => body.Transform.Rotation = Mathx.Euler(0f, 90f, 0f));
        f.Step(90);
        var p = f.Body.Transform.Position;
        Assert.Equal(1.5f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(0f, f.Bones.Hips!.LocalPosition.Z, 4);
        // At 1.5 s the clip stands at its middle key, height 0.9: the bob stays in the pose.
        Assert.Equal(0.9f, f.Bones.Hips.LocalPosition.Y, 3);
        Assert.Equal(1.5f / 90f, f.Animator.DeltaPosition.Length(), 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_both_flags_the_hips_travel_in_the_pose_instead(bool applyRootMotion, bool clipRootMotion)
    {
        var f = new AnimatorFixture(Walk(clipRootMotion), (_, body) => body.GetComponent<Animator>()!.ApplyRootMotion = applyRootMotion);
        f.Step(30);
        Assert.Equal(Vector3.Zero, f.Body.Transform.Position);
        Assert.Equal(0.5f, f.Bones.Hips!.LocalPosition.Z, 3);
    }

    [Fact]
    public void Root_motion_goes_through_the_character_controller_and_stops_at_a_collider()
    {
        var f = new AnimatorFixture(Walk(rootMotion: true), (scene, body) =>
        {
            PhysicsSystem.Install(scene.World);
            var cc = body.AddComponent<CharacterController>();
            cc.Radius = 0.3f;
            cc.Height = 1.8f;
            cc.Center = new Vector3(0f, 0.9f, 0f);
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 2f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.2f);
        });
        f.Step(60 * 4);
        float z = f.Body.Transform.Position.Z;
        // The wall's near face is at 2 - 0.1 = 1.9, and the 0.3 radius stops the centre near 1.6;
        // unhindered, the walk would reach 4 m.
        Assert.InRange(z, 1.4f, 1.6f);
    }
}
