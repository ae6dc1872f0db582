/*
 * Tests the ragdoll puppet's phases on a small hand-built skeleton: animated, active, off balance,
 * dead and blending back. Rig builds the scene, takes one step and gives access to bones by name;
 * tests then change the puppet's state or move a collider and step on. ForearmSwing plays the
 * animator by writing one bone late in each frame, so a test can tell whether animation or physics
 * has the last word. Contacts, sleep and memory use are checked on the same rig.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

/// <summary>Swings the left forearm every late frame, standing in for the animator's pose.</summary>
sealed class ForearmSwing : Behaviour
{
    public Transform Forearm = null!;

    /// <summary>
    /// Depends on time alone, so a test can ask for it after a step and get the very rotation that
    /// was last applied. It swings 40 degrees either way, with a full cycle of about 2.1 seconds.
    /// </summary>
    public Quaternion Pose => Mathx.Euler(0f, 40f * MathF.Sin((float)Time.TimeSinceStart * 3f), 0f);

    protected internal override void LateUpdate() => Forearm.LocalRotation = Pose;
}

public class RagdollPuppetTests
{
    /// <summary>A standing T-posed skeleton on a fighter object, with a rigid forearm part hanging from its bone.</summary>
    internal sealed class Rig
    {
        public HeadlessHost Host = null!;
        /// <summary>
        /// These fields are filled inside the scene callback, which has to run before the
        /// constructor returns. Swing stays null unless the rig was made with swing.
        /// </summary>
        public RagdollPuppet Puppet = null!;
        public PuppetBehaviour Behaviour = null!;
        public ForearmSwing Swing = null!;
        public Transform ForearmPart = null!;
        public readonly Dictionary<string, (Vector3 Local, Quaternion Rotation)> Bind = new();

        public Rig(bool swing = false)
        {
            Host = LayerHost.Start(scene =>
            {
                var fighter = scene.CreateObject("Fighter");
                fighter.Transform.Position = new(0f, 0f, 0f);
                // Offsets are relative to the parent. The heights add up to a chest at 1.27 and a
                // head at 1.57, numbers that the limits in the tests rely on.
                var hips = Bone(scene, "Hips", fighter, new(0f, 1f, 0f));
                var spine = Bone(scene, "Spine", hips, new(0f, 0.12f, 0f));
                var chest = Bone(scene, "Chest", spine, new(0f, 0.15f, 0f));
                var neck = Bone(scene, "Neck", chest, new(0f, 0.2f, 0f));
                Bone(scene, "Head", neck, new(0f, 0.1f, 0f));
                foreach (var side in new[] { "Left", "Right" })
                {
                    // The sign mirrors the sideways offsets: left bones lie at negative X, right
                    // ones at positive X.
                    float s = side == "Left" ? -1f : 1f;
                    var shoulder = Bone(scene, side + "Shoulder", chest, new(0.05f * s, 0.16f, 0f));
                    var upper = Bone(scene, side + "UpperArm", shoulder, new(0.12f * s, 0f, 0f));
                    var fore = Bone(scene, side + "Forearm", upper, new(0.28f * s, 0f, 0f));
                    Bone(scene, side + "Hand", fore, new(0.25f * s, 0f, 0f));
                    var thigh = Bone(scene, side + "Thigh", hips, new(0.1f * s, -0.05f, 0f));
                    var shin = Bone(scene, side + "Shin", thigh, new(0f, -0.45f, 0f));
                    Bone(scene, side + "Foot", shin, new(0f, -0.42f, 0.02f));
                    if (side == "Left")
                    {
                        var part = scene.CreateObject("ForearmPart", fore);
                        // The part sits about halfway between elbow and hand, 0.12 along a forearm
                        // of 0.25. It is no bone, so it shows whether attached objects follow the
                        // ragdoll.
                        part.Transform.LocalPosition = new(-0.12f, 0f, 0f);
                        ForearmPart = part.Transform;
                        if (swing)
                        {
                            Swing = fighter.AddComponent<ForearmSwing>();
                            Swing.Forearm = fore.Transform;
                        }
                    }
                }
                Puppet = fighter.AddComponent<RagdollPuppet>();
                Behaviour = fighter.AddComponent<PuppetBehaviour>();
                // The behaviour is a separate component and has to be handed to the puppet; both
                // are in place before the first step.
                Puppet.PuppetBehaviour = Behaviour;
                Behaviour.NormalMode = PuppetNormalMode.Kinematic;
            });
            // One step lets the components start, so bones can be looked up as soon as the rig
            // exists.
            Host.Step();
        }

        GameObject Bone(Scene scene, string name, GameObject parent, Vector3 local)
        {
            var go = scene.CreateObject(name, parent);
            go.Transform.LocalPosition = local;
            Bind[name] = (local, Quaternion.Identity);
            return go;
        }

        public Transform this[string name] => Puppet.FindBone(name)!;

        public float Lowest => Puppet.Bones.Min(b => b.Position.Y);
        public float Highest => Puppet.Bones.Max(b => b.Position.Y);
    }

    [Fact]
    public void Finds_the_conventional_bones_parents_first()
    {
        var rig = new Rig();
        // Five bones run from hips to head and seven belong to each side: 5 + 2 × 7 = 19. The
        // forearm part is not counted.
        Assert.Equal(19, rig.Puppet.Bones.Count);
        Assert.Equal("Hips", rig.Puppet.Bones[0].Name);
        var names = rig.Puppet.Bones.Select(b => b.Name).ToList();
        // A parent must come before its children, because a child's world position depends on the
        // pose its parent already has.
        Assert.True(names.IndexOf("Chest") < names.IndexOf("LeftShoulder"));
        Assert.True(names.IndexOf("LeftThigh") < names.IndexOf("LeftFoot"));
    }

    [Fact]
    public void Alive_kinematic_puppet_leaves_the_animated_pose_alone()
    {
        var rig = new Rig(swing: true);
        rig.Host.Run(1);
        Assert.Equal(PuppetPhase.Animated, rig.Puppet.Phase);
        // Compared without tolerance: an animated puppet must not write the bones at all, not even
        // with nearly equal values.
        Assert.Equal(rig.Swing.Pose, rig["LeftForearm"].LocalRotation);
        Assert.Equal(new Vector3(0f, 1f, 0f), rig["Hips"].Position);
    }

    [Fact]
    public void Dead_puppet_lies_at_rest_on_the_floor_and_keeps_its_bone_lengths()
    {
        var rig = new Rig(swing: true);
        // The hips are left out because their offset leads to the fighter object and is no bone
        // length; it changes when the body falls.
        var lengths = rig.Puppet.Bones.Where(b => b.Name != "Hips").ToDictionary(b => b.Name, b => b.LocalPosition.Length());
        rig.Puppet.State = PuppetState.Dead;
        rig.Host.Run(0.3);
        Assert.Equal(PuppetPhase.Dead, rig.Puppet.Phase);
        // The head starts at 1.57, so a highest bone below 1.5 shows that the fall has begun after
        // 0.3 seconds.
        Assert.True(rig.Highest < 1.5f, "falling");
        rig.Host.Run(4);

        // Two snapshots half a second apart tell a body at rest from one that is merely low but
        // still sliding or trembling.
        var before = rig.Puppet.Bones.Select(b => b.Position).ToArray();
        rig.Host.Run(0.5);
        var after = rig.Puppet.Bones.Select(b => b.Position).ToArray();
        for (int i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i], after[i]) < 0.005f, $"{rig.Puppet.Bones[i].Name} still moving");
        Assert.InRange(rig.Lowest, 0f, 0.08f);
        Assert.InRange(rig.Highest, 0f, 0.08f);
        Assert.InRange(rig.ForearmPart.Position.Y, 0f, 0.08f);
        foreach (var bone in rig.Puppet.Bones.Where(b => b.Name != "Hips"))
        {
            float length = Vector3.Distance(bone.Position, bone.Parent!.Position);
            Assert.InRange(length, lengths[bone.Name] - 0.01f, lengths[bone.Name] + 0.01f);
        }
    }

    [Fact]
    public void A_limp_body_at_rest_sleeps_until_a_hit_wakes_it()
    {
        var rig = new Rig(swing: true);
        rig.Puppet.State = PuppetState.Dead;
        Assert.True(rig.Host.RunUntil(() => rig.Puppet.Asleep, 6), "never fell asleep");
        Assert.InRange(rig.Highest, 0f, 0.08f);
        var lying = rig.Puppet.Bones.Select(b => b.Position).ToArray();
        rig.Host.Run(1);
        Assert.True(rig.Puppet.Asleep);
        // Sleep must hold the pose exactly, although the swing goes on writing the forearm each
        // frame.
        Assert.Equal(lying, rig.Puppet.Bones.Select(b => b.Position));

        // A fist driven down into the chest: the sleeper wakes, gives way and settles again.
        var chest = rig["Chest"].Position;
        var fist = rig.Host.World.Scene!.CreateObject("Fist");
        // At 0.4 above the chest with a radius of 0.1 the fist is close but not touching, so being
        // near must not end the sleep.
        fist.Transform.Position = chest + new Vector3(0f, 0.4f, 0f);
        fist.AddComponent<Rigidbody>().IsKinematic = true;
        fist.AddComponent<SphereCollider>().Radius = 0.1f;
        rig.Host.Step();
        Assert.True(rig.Puppet.Asleep, "woken by a fist that does not touch it");
        for (int i = 0; i < 10; i++)
        {
            // Ten steps lower the fist by 0.4 in all, down to the chest's old height, and carry it
            // 0.2 forwards so that it also drags on the body.
            fist.Transform.Position += new Vector3(0f, -0.04f, 0.02f);
            rig.Host.Step();
        }
        Assert.False(rig.Puppet.Asleep);
        Assert.True(Vector3.Distance(chest, rig["Chest"].Position) > 0.02f, "the hit did not move the body");
        // With the fist gone nothing keeps the body moving, and it can settle and sleep again.
        fist.SetActive(false);
        Assert.True(rig.Host.RunUntil(() => rig.Puppet.Asleep, 6), "never slept again");
        Assert.Equal(PuppetPhase.Dead, rig.Puppet.Phase);

        // Getting up wakes it too.
        rig.Puppet.State = PuppetState.Alive;
        rig.Host.Step();
        Assert.Equal(PuppetPhase.Blending, rig.Puppet.Phase);
        Assert.False(rig.Puppet.Asleep);
    }

    [Fact]
    public void Puppet_alive_again_blends_back_to_the_animation()
    {
        var rig = new Rig(swing: true);
        rig.Puppet.State = PuppetState.Dead;
        rig.Host.Run(3);
        rig.Puppet.State = PuppetState.Alive;
        rig.Host.Step();
        Assert.Equal(PuppetPhase.Blending, rig.Puppet.Phase);
        rig.Host.Run(rig.Puppet.BlendTime * 0.5f);
        float midway = rig["Head"].Position.Y;
        // Halfway through the blend the head is well off the floor, where it lay at most 0.08
        // high, and still short of its standing 1.57. A jump to either end would fail.
        Assert.InRange(midway, 0.3f, 1.3f);

        rig.Host.Run(rig.Puppet.BlendTime * 0.5f + 0.1f);
        Assert.Equal(PuppetPhase.Animated, rig.Puppet.Phase);
        foreach (var bone in rig.Puppet.Bones)
        {
            // Only the left forearm is animated; the other bones were built without rotation and
            // have to return to exactly that.
            var expected = bone.Name == "LeftForearm" ? rig.Swing.Pose : Quaternion.Identity;
            Assert.True(Mathx.Angle(expected, bone.LocalRotation) < 0.01f, bone.Name);
        }
        Assert.Equal(new Vector3(0f, 1f, 0f), rig["Hips"].Position);
    }

    /// <summary>
    /// The fist travels 30 × 0.03 = 0.9 at most, so a limit of 5 stays out of reach while 0.1 is
    /// soon passed.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(5f, false)]
    public void A_hit_pushing_a_bone_beyond_the_knock_out_distance_topples_the_puppet(float knockOutDistance, bool falls)
    {
        var rig = new Rig();
        // In active mode the puppet is simulated from the start, so the phase can show loss of
        // balance without a waking contact first.
        rig.Behaviour.NormalMode = PuppetNormalMode.Active;
        rig.Behaviour.KnockOutDistance = knockOutDistance;
        rig.Behaviour.GetUpDelay = 1f;
        var fist = rig.Host.World.Scene!.CreateObject("Fist");
        // The fist starts behind the body at 1.3, level with the chest at 1.27.
        fist.Transform.Position = new(0f, 1.3f, -0.5f);
        fist.AddComponent<Rigidbody>().IsKinematic = true;
        fist.AddComponent<SphereCollider>().Radius = 0.15f;
        rig.Host.Step();
        Assert.Equal(PuppetPhase.Active, rig.Puppet.Phase);

        // Stops as soon as the phase changes, so the toppled puppet is seen at once and not after
        // it has started to get up.
        for (int i = 0; i < 30 && rig.Puppet.Phase == PuppetPhase.Active; i++)
        {
            fist.Transform.Position += new Vector3(0f, 0f, 0.03f);
            rig.Host.Step();
        }
        Assert.Equal(falls ? PuppetPhase.LostBalance : PuppetPhase.Active, rig.Puppet.Phase);
        if (!falls) return;

        // The fist moves away so that it can't strike the puppet again while it rises.
        fist.Transform.Position = new(0f, 1.3f, -3f);
        Assert.True(rig.Host.RunUntil(() => rig.Puppet.Phase == PuppetPhase.Blending, 6), "never got up");
        Assert.True(rig.Host.RunUntil(() => rig.Puppet.Phase == PuppetPhase.Active, 2));
        // Getting up must bring the hips back to the exact starting point, not to where the body
        // fell.
        Assert.Equal(new Vector3(0f, 1f, 0f), rig["Hips"].Position);
    }

    public enum Obstacle { Scenery, Body, Controller }

    /// <summary>
    /// With the flag off, scenery is ignored but a body still wakes the puppet; with it on, both
    /// do. A character controller doesn't, even with the flag on.
    /// </summary>
    [Theory]
    [InlineData(false, Obstacle.Scenery, PuppetPhase.Animated)]
    [InlineData(true, Obstacle.Scenery, PuppetPhase.Active)]
    [InlineData(true, Obstacle.Body, PuppetPhase.Active)]
    [InlineData(false, Obstacle.Body, PuppetPhase.Active)]
    [InlineData(true, Obstacle.Controller, PuppetPhase.Animated)]
    public void Kinematic_puppet_wakes_on_bodies_and_on_scenery_only_when_asked(bool activateOnStatic, Obstacle obstacle, PuppetPhase expected)
    {
        var rig = new Rig();
        rig.Behaviour.ActivateOnStaticCollisions = activateOnStatic;
        var thing = rig.Host.World.Scene!.CreateObject("Thing");
        if (obstacle == Obstacle.Controller)
        {
            // A walking capsule round the hand: the fighters' proxies never push bones.
            thing.Transform.Position = new(-0.75f, 0f, 0f);
            thing.AddComponent<CharacterController>().Radius = 0.2f;
        }
        else
        {
            // The left hand is at X -0.7 and height 1.43. The capsule lies along Z just beneath
            // it, its top at 1.38, near enough to touch the hand's own shape.
            thing.Transform.Position = new(-0.7f, 1.33f, 0.08f);
            var rope = thing.AddComponent<CapsuleCollider>();
            rope.Radius = 0.05f;
            rope.Height = 4f;
            rope.Direction = CapsuleDirection.Z;
            // A rigidbody, even a kinematic one, is what makes the same capsule count as a body
            // and not as scenery.
            if (obstacle == Obstacle.Body) thing.AddComponent<Rigidbody>().IsKinematic = true;
        }
        rig.Host.Step(2);
        Assert.Equal(expected, rig.Puppet.Phase);
        if (expected != PuppetPhase.Active) return;

        // Awake for as long as the contact lasts, asleep again a moment after it ends.
        rig.Host.Run(rig.Behaviour.ActiveTime * 2f);
        Assert.Equal(PuppetPhase.Active, rig.Puppet.Phase);
        thing.SetActive(false);
        rig.Host.Run(rig.Behaviour.ActiveTime + 0.1f);
        Assert.Equal(PuppetPhase.Animated, rig.Puppet.Phase);
    }

    [Fact]
    public void Dead_puppet_ignores_the_animator_and_none_allocates_per_frame()
    {
        var rig = new Rig(swing: true);
        rig.Puppet.State = PuppetState.Dead;
        rig.Host.Run(2);
        // World rotation is used since the forearm's parents move too. The swing covers 80
        // degrees, so a change below 0.5 means that it has no say.
        var lying = rig["LeftForearm"].Rotation;
        rig.Host.Run(0.5);
        Assert.True(Mathx.Angle(lying, rig["LeftForearm"].Rotation) < 0.5f);

        // The 2.5 seconds already run let first-use allocations happen before counting. The
        // counter covers the current thread alone, and the second that follows must add no bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Run(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
