/*
 * Tests controller movement, rigid bodies, fighter separation, contact events, system installation
 * and raycasts against a headless world. Nearly every test has LayerHost install the systems and
 * build a small scene, captures the components it needs from the build callback, runs the host for
 * some frames or seconds, and then checks positions, flags or logged contacts. Walker supplies
 * steady motion and ContactLog records contact events. Distances follow from the fighter shape:
 * radius 0.3, with the feet at the object's position, so two fighters touch when their centres are
 * 0.6 apart on the ground.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class CharacterControllerTests
{
    /// <summary>
    /// Fighter has no case in Place, since it is a controller and not a plain collider; the test
    /// builds it through LayerHost.
    /// </summary>
    public enum Obstacle { Wall, Post, Rope, Ball, Fighter }

    /// <summary>Builds an obstacle whose near face is at z = 2 across the walker's path.</summary>
    static void Place(Scene scene, Obstacle kind)
    {
        var go = scene.CreateObject(kind.ToString());
        switch (kind)
        {
            case Obstacle.Wall:
                // Half the 0.2 depth in front of z = 2.1 puts the face at 2. The roll turns about
                // the walking axis, so it tilts the bar without moving that face, and makes the
                // test depend on the collider's rotation being respected.
                go.Transform.Position = new(0f, 1f, 2.1f);
                go.Transform.Rotation = Mathx.Euler(0f, 0f, 30f);
                go.AddComponent<BoxCollider>().Size = new(4f, 0.2f * 2f, 0.2f);
                break;
            case Obstacle.Post:
                // The upright capsule's near side is at 2.15 - 0.15 = 2, and its height of 2
                // centred at y = 1 makes it stand on the floor.
                go.Transform.Position = new(0f, 1f, 2.15f);
                var post = go.AddComponent<CapsuleCollider>();
                post.Radius = 0.15f;
                post.Height = 2f;
                break;
            case Obstacle.Rope:
                go.Transform.Position = new(0f, 1f, 2.05f);
                var rope = go.AddComponent<CapsuleCollider>();
                rope.Radius = 0.05f;
                rope.Height = 6f;
                // Lying along X, the capsule crosses the path at chest height, and its near side
                // is at 2.05 - 0.05 = 2.
                rope.Direction = CapsuleDirection.X;
                break;
            case Obstacle.Ball:
                go.Transform.Position = new(0f, 1.2f, 2.25f);
                go.AddComponent<SphereCollider>().Radius = 0.25f;
                break;
        }
    }

    [Theory]
    [InlineData(Obstacle.Wall)]
    [InlineData(Obstacle.Post)]
    [InlineData(Obstacle.Rope)]
    [InlineData(Obstacle.Ball)]
    [InlineData(Obstacle.Fighter)]
    public void Move_stops_at_collider(Obstacle kind)
    {
        CharacterController walker = null!;
        var host = LayerHost.Start(scene =>
        {
            walker = LayerHost.Fighter(scene, "Walker", 0f, 0f);
            walker.GameObject.AddComponent<Walker>().Velocity = new(0f, 0f, 1.5f);
            // The other fighter's radius of 0.3 brings its near side to z = 2 as well, so one
            // expected range serves all the obstacles.
            if (kind == Obstacle.Fighter) LayerHost.Fighter(scene, "Other", 0f, 2.3f);
            else Place(scene, kind);
        });
        // Unhindered, the walker would cover 4.5 m. It meets the obstacle after 1.7 m, a little
        // over a second in, and keeps pressing for the rest of the run, so slow creeping through
        // would show too.
        host.Run(3);

        var p = walker.Transform.Position;
        // The front of the body may stop up to 5 cm short but may pass the face by no more than a
        // millimetre.
        Assert.InRange(p.Z + walker.Radius, 1.95f, 2.001f);
        Assert.Equal(0f, p.Y, 3);
        Assert.True(walker.IsGrounded);
        Assert.NotEqual(CollisionFlags.None, walker.CollisionFlags & CollisionFlags.Sides);
        Assert.Equal("", LayerHost.Errors(host));
    }

    [Fact]
    public void Controller_falls_to_the_floor_and_stays_grounded_while_walking()
    {
        CharacterController cc = null!;
        var host = LayerHost.Start(scene =>
        {
            cc = LayerHost.Fighter(scene, "Faller", 0f, 0f);
            cc.Transform.Position = new(0f, 1.5f, 0f);
        });
        // SimpleMove is called each frame until it returns true on reaching the floor. The upward
        // 3 in the given velocity must have no effect, or the controller would climb instead of
        // falling.
        Assert.True(host.RunUntil(() => cc.SimpleMove(new Vector3(0.5f, 3f, 0f)), 2));
        Assert.Equal(0f, cc.Transform.Position.Y, 3);

        // The move is purely level, yet it must still report the floor below, otherwise a walking
        // fighter would lose its grounded state.
        var flags = cc.Move(new Vector3(0.2f, 0f, 0f));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 4);

        cc.Move(new Vector3(0f, 1f, 0f));
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void One_long_move_stops_at_a_thin_rope_instead_of_jumping_it()
    {
        CharacterController cc = null!;
        LayerHost.Start(scene =>
        {
            cc = LayerHost.Fighter(scene, "Lunger", 0f, 0f);
            var rope = scene.CreateObject("Rope");
            rope.Transform.Position = new(0f, 1f, 2f);
            var capsule = rope.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.02f;
            capsule.Height = 6f;
            capsule.Direction = CapsuleDirection.X;
        });
        // The end point at z = 5 is far past the rope, so testing only the destination for overlap
        // would miss it; the whole path has to be checked. The expected stop is 2 - 0.02 - 0.3 =
        // 1.68.
        var flags = cc.Move(new Vector3(0f, 0f, 5f));
        Assert.Equal(2f - 0.02f - cc.Radius, cc.Transform.Position.Z, 2);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
    }

    [Fact]
    public void Floor_height_is_where_controllers_stand()
    {
        CharacterController cc = null!;
        var host = LayerHost.Start(scene => cc = LayerHost.Fighter(scene, "Stander", 0f, 0f));
        host.World.GetSystem<PhysicsSystem>()!.FloorHeight = 0.4f;
        // A zero move is enough to resolve the controller against the floor: it starts at y = 0,
        // below the raised floor, and is lifted to 0.4.
        cc.Move(Vector3.Zero);
        Assert.Equal(0.4f, cc.Transform.Position.Y, 4);
        Assert.True(cc.IsGrounded);
    }
}

public class RigidbodyTests
{
    [Fact]
    public void Mask_values_are_the_engines()
    {
        // The sums fix the separate bits: 126 - 14 leaves 112 for all rotation, and 116 - 112
        // leaves 4 for position Y. Other tests cast the raw number 116, so these values must not
        // shift.
        Assert.Equal(116, (int)(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation));
        Assert.Equal(14, (int)RigidbodyConstraints.FreezePosition);
        Assert.Equal(126, (int)RigidbodyConstraints.FreezeAll);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mask116_freezes_height_and_turning_but_not_ground_motion(bool withController)
    {
        Rigidbody body = null!;
        var host = LayerHost.Start(scene =>
        {
            var go = withController ? LayerHost.Fighter(scene, "Down", 0f, 0f).GameObject : scene.CreateObject("Down");
            go.Transform.Position = new(0f, 0.5f, 0f);
            body = go.AddComponent<Rigidbody>();
            body.Constraints = (RigidbodyConstraints)116;
            // The starting velocity has a part along the frozen axis and the spin is non-zero, so
            // the constraints must cancel existing motion as well as hold off gravity.
            body.Velocity = new(1f, 4f, -2f);
            body.AngularVelocity = new(1f, 2f, 3f);
        });
        var startRotation = body.Transform.Rotation;
        host.Run(1);

        var p = body.Transform.Position;
        // Height is compared without tolerance because a frozen axis may not drift at all. X and Z
        // are rounded to one decimal, which leaves room for stepping error over the second.
        Assert.Equal(0.5f, p.Y);
        Assert.Equal(startRotation, body.Transform.Rotation);
        Assert.Equal(1f, p.X, 1);
        Assert.Equal(-2f, p.Z, 1);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unconstrained_body_falls_and_rests_on_the_floor(bool withController)
    {
        Rigidbody body = null!;
        var host = LayerHost.Start(scene =>
        {
            var go = withController ? LayerHost.Fighter(scene, "Faller", 0f, 0f).GameObject : scene.CreateObject("Faller");
            go.Transform.Position = new(0f, 2f, 0f);
            body = go.AddComponent<Rigidbody>();
        });
        host.Run(0.3);
        // Free fall at ordinary earth gravity covers about 0.44 m in 0.3 s, so a drop of more than
        // 0.3 m shows real acceleration. The longer run then leaves ample time to land from 2 m.
        Assert.True(body.Transform.Position.Y < 2f - 0.3f);
        host.Run(1.5);
        Assert.Equal(0f, body.Transform.Position.Y, 3);
        // Landing must also clear the falling speed; if it kept growing at rest, the body would
        // shoot down as soon as the floor was lowered.
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Kinematic_body_is_left_alone_and_move_position_places_it()
    {
        Rigidbody body = null!;
        var host = LayerHost.Start(scene =>
        {
            var go = scene.CreateObject("Kinematic");
            go.Transform.Position = new(0f, 1f, 0f);
            body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            // A velocity is set on purpose: a kinematic body must ignore it along with gravity,
            // and move only when it is placed.
            body.Velocity = new(3f, 0f, 0f);
        });
        host.Run(0.5);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.Transform.Position);
        body.MovePosition(new Vector3(2f, 1f, 1f));
        host.Step(2);
        Assert.Equal(new Vector3(2f, 1f, 1f), body.Transform.Position);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void Impulses_change_velocity_by_mass(ForceMode mode, float mass, float expectedSpeed)
    {
        Rigidbody body = null!;
        var host = LayerHost.Start(scene =>
        {
            body = scene.CreateObject("Puck").AddComponent<Rigidbody>();
            body.Mass = mass;
            body.UseGravity = false;
        });
        // An impulse is divided by mass, 2 / 2 = 1, while a velocity change ignores mass and stays
        // 2. Gravity is off, so the push is the only influence on the body.
        body.AddForce(new Vector3(2f, 0f, 0f), mode);
        host.Step(2);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }
}

public class FighterSeparationTests
{
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0.2f)]
    public void Two_fighters_walking_into_each_other_never_overlap(bool byHand, float sideways)
    {
        CharacterController a = null!, b = null!;
        var host = LayerHost.Start(scene =>
        {
            a = LayerHost.Fighter(scene, "Player", 0f, 0f);
            b = LayerHost.Fighter(scene, "Enemy", sideways, 2f);
            a.GameObject.AddComponent<Walker>().Velocity = new(0f, 0f, 1.2f);
            b.GameObject.AddComponent<Walker>().Velocity = new(0f, 0f, -0.8f);
            // Moving by hand translates the transform and bypasses the controller's Move, so the
            // fighters must then be kept apart by a separate step in the frame and not by the move
            // itself.
            a.GetComponent<Walker>()!.ByHand = byHand;
            b.GetComponent<Walker>()!.ByHand = byHand;
        });
        float closest = float.MaxValue;
        // The gap of 2 - 0.6 = 1.4 m closes at 2 m/s, so head-on they meet after about 0.7 s and
        // push for the remaining seconds. Checking after each frame catches a brief overlap that
        // the final positions would hide.
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            host.Step();
            var d = a.Transform.Position - b.Transform.Position;
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
            // Off-centre they slide round each other; head-on neither gets past.
            if (sideways == 0f) Assert.True(a.Transform.Position.Z < b.Transform.Position.Z, $"passed through at frame {frame}");
        }
        // The lower bound forbids overlap beyond a millimetre; the upper bound proves that they
        // really met, since fighters that never came close would otherwise pass.
        Assert.InRange(closest, a.Radius + b.Radius - 1e-3f, a.Radius + b.Radius + 0.05f);
        Assert.Equal(0f, a.Transform.Position.Y, 4);
        Assert.Equal(0f, b.Transform.Position.Y, 4);
    }

    [Fact]
    public void Fighter_pushed_into_a_post_by_another_stays_out_of_it()
    {
        CharacterController a = null!, b = null!;
        var host = LayerHost.Start(scene =>
        {
            var post = scene.CreateObject("Post");
            post.Transform.Position = new(0f, 1f, 1.2f);
            var capsule = post.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.1f;
            a = LayerHost.Fighter(scene, "Pusher", 0f, 0f);
            b = LayerHost.Fighter(scene, "Pushed", 0f, 0.7f);
            a.GameObject.AddComponent<Walker>().Velocity = new(0f, 0f, 1f);
            a.GetComponent<Walker>()!.ByHand = true;
        });
        // The post's near side is at z = 1.1, so the pushed fighter can be moved only from 0.7 to
        // 0.8. The pusher would travel 3 m, so for most of the run both limits compete: the post
        // must hold, and the pusher has to give way.
        host.Run(3);
        Assert.True(b.Transform.Position.Z <= 1.2f - 0.1f - b.Radius + 0.02f, $"{a.Transform.Position} {b.Transform.Position}");
        Assert.True(b.Transform.Position.Z - a.Transform.Position.Z >= a.Radius + b.Radius - 0.02f);
    }
}

public class ContactTests
{
    [Fact]
    public void Contact_begin_fires_once_per_touching_pair_on_both_objects()
    {
        CharacterController player = null!, enemy = null!;
        ContactLog playerLog = null!, enemyLog = null!, markerLog = null!;
        var host = LayerHost.Start(scene =>
        {
            player = LayerHost.Fighter(scene, "Player", 0f, 0f, "Player");
            enemy = LayerHost.Fighter(scene, "Enemy", 0f, 1.5f, "Enemy");
            // These children carry no colliders. They let the test check that a contact leads to
            // the enemy's root object, whose second child is Effects.
            scene.CreateObject("Body", enemy.GameObject);
            scene.CreateObject("Effects", enemy.GameObject);
            var marker = scene.CreateObject("Marker");
            marker.Transform.Position = new(0f, 0.5f, 0.7f);
            var trigger = marker.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.2f;
            playerLog = player.GameObject.AddComponent<ContactLog>();
            enemyLog = enemy.GameObject.AddComponent<ContactLog>();
            markerLog = marker.AddComponent<ContactLog>();
            player.GameObject.AddComponent<Walker>().Velocity = new(0f, 0f, 1f);
        });
        // The player's front, starting at z = 0.3, reaches the marker's edge at 0.5 after about
        // 0.2 s and the enemy's at 1.2 after about 0.9 s. It then presses on for two more seconds,
        // which must not log the enemy again.
        host.Run(3);

        Assert.Equal(new[] { "Marker", "Enemy" }, playerLog.Contacts.Select(c => c.Other.Name));
        Assert.True(playerLog.Contacts[0].IsTrigger);
        Assert.False(playerLog.Contacts[1].IsTrigger);
        var hit = playerLog.Contacts[1];
        Assert.Equal("Enemy", hit.Other.Tag);
        Assert.Equal("Effects", hit.Other.Transform.GetChild(1).Name);
        Assert.Same(enemy, hit.OtherCollider);
        // The normal given to the player points from the enemy back towards the player, against
        // the walking direction.
        Assert.True(hit.Normal.Z < -0.9f);
        Assert.Equal(new[] { "Player" }, enemyLog.Contacts.Select(c => c.Other.Name));
        Assert.Equal(new[] { "Player" }, markerLog.Contacts.Select(c => c.Other.Name));
    }

    [Fact]
    public void Collider_on_a_child_of_a_body_tells_the_body_too()
    {
        ContactLog fistLog = null!, armLog = null!, targetLog = null!;
        Rigidbody arm = null!;
        var host = LayerHost.Start(scene =>
        {
            var armObject = scene.CreateObject("Arm");
            arm = armObject.AddComponent<Rigidbody>();
            arm.IsKinematic = true;
            var fist = scene.CreateObject("Fist", armObject);
            fist.Transform.LocalPosition = new(0f, 1.2f, 0f);
            var sphere = fist.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            fistLog = fist.AddComponent<ContactLog>();
            armLog = armObject.AddComponent<ContactLog>();
            var target = LayerHost.Fighter(scene, "Target", 0f, 1f, "Enemy");
            targetLog = target.GameObject.AddComponent<ContactLog>();
        });
        // The fist reaches only to z = 0.1 while the target's near side is at 0.7, so nothing may
        // be logged yet. Contacts seen later must therefore come from the move.
        host.Step(3);
        Assert.Empty(targetLog.Contacts);
        // Moving the parent carries the fist along, and its front lands at 0.75, which is 5 cm
        // inside the target.
        arm.MovePosition(new Vector3(0f, 0f, 0.65f));
        host.Run(1);

        Assert.Equal(new[] { "Target" }, fistLog.Contacts.Select(c => c.Other.Name));
        Assert.Equal(new[] { "Target" }, armLog.Contacts.Select(c => c.Other.Name));
        // The target is told of the object holding the collider, the fist, and not of the arm that
        // owns the body.
        Assert.Equal(new[] { "Fist" }, targetLog.Contacts.Select(c => c.Other.Name));
    }

    [Fact]
    public void Scenery_never_touches_scenery_and_own_colliders_never_touch_their_body()
    {
        ContactLog log = null!, wallLog = null!;
        var host = LayerHost.Start(scene =>
        {
            var wall = scene.CreateObject("Wall");
            wall.AddComponent<BoxCollider>().Size = new(2f, 2f, 2f);
            var post = scene.CreateObject("Post");
            // Wall and post both sit at the origin and overlap fully, but neither has a controller
            // or rigid body, so no contact may begin.
            post.AddComponent<CapsuleCollider>();
            wallLog = wall.AddComponent<ContactLog>();
            var fighter = LayerHost.Fighter(scene, "Fighter", 5f, 5f);
            var hand = scene.CreateObject("Hand", fighter.GameObject);
            // The hand's sphere lies inside its own fighter's capsule all the time. The fighter
            // stands far from the wall, so anything in its log would be a contact with itself.
            hand.Transform.LocalPosition = new(0f, 1f, 0f);
            hand.AddComponent<SphereCollider>().Radius = 0.1f;
            fighter.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            log = fighter.GameObject.AddComponent<ContactLog>();
        });
        host.Run(0.5);
        Assert.Empty(log.Contacts);
        Assert.Empty(wallLog.Contacts);
    }

    [Fact]
    public void Two_worlds_stepped_in_turn_number_their_own_colliders_and_hear_only_their_own_contacts()
    {
        // The second world's walker starts further off, so its touch comes later than the first's.
        (HeadlessHost Host, CharacterController[] Colliders, ContactLog Log) Pair(float gap)
        {
            CharacterController walker = null!, standing = null!;
            ContactLog log = null!;
            var host = LayerHost.Start(scene =>
            {
                walker = LayerHost.Fighter(scene, "Walker", 0f, 0f);
                standing = LayerHost.Fighter(scene, "Standing", 0f, gap);
                walker.GameObject.AddComponent<Walker>().Velocity = new(0f, 0f, 1f);
                log = walker.GameObject.AddComponent<ContactLog>();
            });
            return (host, [walker, standing], log);
        }
        var first = Pair(1f);
        var second = Pair(2f);

        int firstTouch = -1, secondTouch = -1;
        for (int frame = 0; frame < 150; frame++)
        {
            // Stepping the worlds alternately would expose state shared between them, such as a
            // common contact list or a common counter for collider ids.
            first.Host.Step();
            second.Host.Step();
            if (firstTouch < 0 && first.Log.Contacts.Count > 0) firstTouch = frame;
            if (secondTouch < 0 && second.Log.Contacts.Count > 0) secondTouch = frame;
        }

        Assert.Equal(["Standing"], first.Log.Contacts.Select(c => c.Other.Name));
        Assert.Equal(["Standing"], second.Log.Contacts.Select(c => c.Other.Name));
        // The walkers need 1 - 0.6 = 0.4 m and 2 - 0.6 = 1.4 m to touch, about 24 and 84 frames at
        // 1 m/s, hence a difference near 60.
        Assert.InRange(secondTouch - firstTouch, 50, 70);
        Assert.Equal([1, 2], first.Colliders.Select(c => c.Id));
        Assert.Equal([1, 2], second.Colliders.Select(c => c.Id));
    }
}

public class LayerInstallTests
{
    [Fact]
    public void Layers_install_once_and_bodies_come_before_puppets()
    {
        var host = new HeadlessHost(Array.Empty<SceneEntry>());
        var ragdoll = RagdollSystem.Install(host.World);
        // The lookup is evaluated before the Install call beside it, so it finds a physics system
        // only if installing the ragdoll system has already added one. That dependency puts bodies
        // ahead of puppets in the system order.
        Assert.Same(host.World.GetSystem<PhysicsSystem>(), PhysicsSystem.Install(host.World));
        Assert.Same(ragdoll, RagdollSystem.Install(host.World));
        Assert.Same(NavigationSystem.Install(host.World), NavigationSystem.Install(host.World));
        Assert.Same(TweenSystem.Install(host.World), TweenSystem.Install(host.World));
        Assert.Equal(new[] { typeof(PhysicsSystem), typeof(RagdollSystem), typeof(NavigationSystem), typeof(TweenSystem) },
            host.World.Systems.Select(s => s.GetType()));
    }
}

public class RaycastTests
{
    [Theory]
    [InlineData("Post", 2f - 0.1f)]
    [InlineData("Box", 2f - 0.25f)]
    [InlineData("Ball", 2f - 0.3f)]
    public void Ray_stops_at_the_nearest_solid_surface(string target, float expected)
    {
        var host = LayerHost.Start(scene =>
        {
            var go = scene.CreateObject(target);
            go.Transform.Position = new(0f, 1f, 2f);
            switch (target)
            {
                case "Post": go.AddComponent<CapsuleCollider>().Radius = 0.1f; break;
                case "Box": go.AddComponent<BoxCollider>().Size = new(0.5f, 0.5f, 0.5f); break;
                default: go.AddComponent<SphereCollider>().Radius = 0.3f; break;
            }
            // This sphere lies behind the target on the same line, so returning any hit instead of
            // the nearest would fail. The trigger in front checks that triggers are passed over by
            // default.
            var far = scene.CreateObject("Far");
            far.Transform.Position = new(0f, 1f, 4f);
            far.AddComponent<SphereCollider>();
            var trigger = scene.CreateObject("Trigger");
            trigger.Transform.Position = new(0f, 1f, 1f);
            var zone = trigger.AddComponent<SphereCollider>();
            zone.Radius = 0.2f;
            zone.IsTrigger = true;
        });
        var physics = host.World.GetSystem<PhysicsSystem>()!;
        var scene = host.World.Scene!;

        Assert.True(physics.Raycast(scene, new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, out var hit));
        Assert.Equal(target, hit.Collider!.Name);
        // The distance runs to the surface and not the centre: for the box, 2 minus half of its
        // 0.5 depth is 1.75.
        Assert.Equal(expected, hit.Distance, 3);
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.True(physics.Raycast(scene, new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, out var withTriggers, hitTriggers: true));
        Assert.Equal("Trigger", withTriggers.Collider!.Name);
        // Within 1 m the ray meets only the trigger, at 0.8, which does not count here, so the
        // result is a miss.
        Assert.False(physics.Raycast(scene, new Vector3(0f, 1f, 0f), Vector3.UnitZ, 1f, out _));
    }

    [Fact]
    public void Ray_down_meets_the_floor()
    {
        var host = LayerHost.Start(_ => { });
        var physics = host.World.GetSystem<PhysicsSystem>()!;
        physics.FloorHeight = 0.5f;
        // The direction has length 2 on purpose. Distance must still come out in world units, 3 -
        // 0.5 = 2.5, and not as a multiple of the vector. A floor hit has no collider, so callers
        // must allow for null.
        Assert.True(physics.Raycast(host.World.Scene!, new Vector3(1f, 3f, 0f), new Vector3(0f, -2f, 0f), 5f, out var hit));
        Assert.Null(hit.Collider);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), hit.Point);
        Assert.Equal(2.5f, hit.Distance);
    }
}
