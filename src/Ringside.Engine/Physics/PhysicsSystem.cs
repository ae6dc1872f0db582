using System.Numerics;

namespace Ringside.Engine;

/// <summary>The bodies layer: moves rigid bodies on each physics step, keeps controllers out of the floor, scenery and each other, and reports contact-begin.</summary>
public sealed class PhysicsSystem : WorldSystem
{
    const int ResolveRounds = 4;
    const int SeparationRounds = 3;
    const int MaxMoveSlices = 64;
    const int MaxRaySteps = 64;
    const float RayHitGap = 1e-4f;

    HashSet<long> touching = new();
    HashSet<long> touchingNow = new();
    readonly List<(Collider Self, Contact Contact)> begun = new();
    readonly List<bool> pinned = new();
    readonly List<(Collider Collider, WorldShape Shape, GameObject? Body)> sweep = new();
    int lastColliderId;

    /// <summary>Height of the ring floor, an endless plane.</summary>
    public float FloorHeight { get; set; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Gap at which two shapes count as touching; touching pairs stay touching until twice this apart.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Adds the layer once; later calls return the installed one.</summary>
    public static PhysicsSystem Install(World world)
    {
        var existing = world.GetSystem<PhysicsSystem>();
        if (existing != null) return existing;
        var system = new PhysicsSystem();
        world.AddSystem(system);
        return system;
    }

    public override void PhysicsStep(World world, Scene scene, float dt)
    {
        MoveBodies(scene, dt);
        SeparateControllers(scene);
        ReportContacts(world, scene);
    }

    /// <summary>Frame handlers may have moved fighters by hand since the step; part them again before anything is drawn.</summary>
    public override void EndFrame(World world, Scene scene, float dt) => SeparateControllers(scene);

    public override void SceneUnloading(World world, Scene scene)
    {
        touching.Clear();
        touchingNow.Clear();
        begun.Clear();
        sweep.Clear();
    }

    void MoveBodies(Scene scene, float dt)
    {
        var bodies = scene.All<Rigidbody>();
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.GameObject.ActiveInHierarchy || !body.Integrate(Gravity, dt)) continue;
            var delta = body.Velocity * dt;
            var controller = body.GetComponent<CharacterController>();
            if (controller != null && controller.IsActiveAndEnabled) MoveWithController(body, controller, delta);
            else MoveFree(scene, body, delta);
        }
    }

    static void MoveWithController(Rigidbody body, CharacterController controller, Vector3 delta)
    {
        var flags = controller.Move(delta);
        if ((flags & CollisionFlags.Below) != 0) body.StopAgainst(Vector3.UnitY);
        if ((flags & CollisionFlags.Above) != 0) body.StopAgainst(-Vector3.UnitY);
    }

    /// <summary>A body without a controller moves by its velocity and is pushed out of the floor and solid colliders; without a collider of its own it rests on the floor at its origin.</summary>
    void MoveFree(Scene scene, Rigidbody body, Vector3 delta)
    {
        var t = body.Transform;
        t.Position += delta;
        var own = body.GetComponent<Collider>();
        var shape = own != null && own.IsActiveAndEnabled && !own.IsTrigger ? own.WorldShape : WorldShape.Segment(t.Position, t.Position, 0f);
        var flags = CollisionFlags.None;
        var push = body.MaskPosition(PushOut(scene, shape, t, ref flags, againstControllers: true));
        if (push == Vector3.Zero) return;
        t.Position += push;
        body.StopAgainst(Vector3.Normalize(push));
    }

    /// <summary>The nearest place along the ray, within <paramref name="maxDistance"/>, where it meets the floor or an enabled solid collider (triggers only when asked).</summary>
    public bool Raycast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        var dir = Mathx.NormalizedOrZero(direction);
        hit = default;
        bool found = false;
        float best = maxDistance;
        if (dir.Y < 0f && origin.Y >= FloorHeight)
        {
            float t = (origin.Y - FloorHeight) / -dir.Y;
            if (t <= best) { best = t; found = true; hit = new RaycastHit(origin + dir * t, Vector3.UnitY, t, null); }
        }
        var colliders = scene.All<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((c.IsTrigger && !hitTriggers) || !c.IsActiveAndEnabled) continue;
            if (!March(c.WorldShape, origin, dir, best, out float t, out var normal)) continue;
            best = t;
            found = true;
            hit = new RaycastHit(origin + dir * t, normal, t, c);
        }
        return found;
    }

    /// <summary>Steps along the ray by the distance to the shape, which can never overshoot its surface.</summary>
    static bool March(in WorldShape shape, Vector3 origin, Vector3 dir, float limit, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        for (int i = 0; i < MaxRaySteps && t <= limit; i++)
        {
            var p = origin + dir * t;
            float gap = Geometry.Separation(WorldShape.Segment(p, p, 0f), shape, out normal, out _);
            if (gap <= RayHitGap) return true;
            t += gap;
        }
        return false;
    }

    internal CollisionFlags MoveController(CharacterController controller, Vector3 delta)
    {
        var scene = controller.GameObject.Scene;
        var t = controller.Transform;
        var shape = controller.WorldShape;
        int slices = (int)MathF.Ceiling(delta.Length() / MathF.Max(shape.Radius * 0.5f, 1e-3f));
        slices = Math.Clamp(slices, 1, MaxMoveSlices);
        var slice = delta / slices;
        var offset = Vector3.Zero;
        var flags = CollisionFlags.None;
        for (int i = 0; i < slices; i++)
        {
            offset += slice;
            offset += PushOut(scene, shape.Translated(offset), t, ref flags, againstControllers: true);
        }
        t.Position += offset;
        return flags;
    }

    /// <summary>How far a shape must move to leave the floor and every solid collider outside <paramref name="owner"/>'s hierarchy; adds what it touches to <paramref name="flags"/>.</summary>
    Vector3 PushOut(Scene scene, WorldShape shape, Transform owner, ref CollisionFlags flags, bool againstControllers)
    {
        var colliders = scene.All<Collider>();
        var total = Vector3.Zero;
        for (int round = 0; round < ResolveRounds; round++)
        {
            var push = Vector3.Zero;
            float bottom = shape.Bottom;
            if (bottom <= FloorHeight + ContactOffset) flags |= CollisionFlags.Below;
            if (bottom < FloorHeight) push.Y = FloorHeight - bottom;
            for (int i = 0; i < colliders.Count; i++)
            {
                var other = colliders[i];
                if (other.IsTrigger || !other.IsActiveAndEnabled || other.Transform.IsChildOf(owner)) continue;
                if (!againstControllers && other is CharacterController) continue;
                var moved = shape.Translated(push);
                var otherShape = other.WorldShape;
                if (!WorldShape.Near(moved, otherShape, ContactOffset)) continue;
                float gap = Geometry.Separation(moved, otherShape, out var normal, out _);
                if (gap > ContactOffset) continue;
                flags |= Side(normal);
                if (gap < 0f) push -= normal * gap;
            }
            if (push == Vector3.Zero) break;
            shape = shape.Translated(push);
            total += push;
        }
        return total;
    }

    static CollisionFlags Side(Vector3 normal) =>
        normal.Y > 0.7f ? CollisionFlags.Below : normal.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;

    /// <summary>Overlapping controllers push each other apart across the ground, half each, or all on the free one when the other is held by scenery.</summary>
    void SeparateControllers(Scene scene)
    {
        var controllers = scene.All<CharacterController>();
        pinned.Clear();
        for (int i = 0; i < controllers.Count; i++) pinned.Add(false);
        for (int round = 0; round < SeparationRounds; round++)
        {
            bool any = false;
            for (int i = 0; i < controllers.Count; i++)
            {
                var a = controllers[i];
                if (!a.IsActiveAndEnabled) continue;
                for (int j = i + 1; j < controllers.Count; j++)
                {
                    var b = controllers[j];
                    if (!b.IsActiveAndEnabled) continue;
                    float gap = Geometry.Separation(a.WorldShape, b.WorldShape, out var normal, out _);
                    if (gap >= 0f) continue;
                    var across = Mathx.NormalizedOrZero(new Vector3(normal.X, 0f, normal.Z));
                    if (across == Vector3.Zero) across = Vector3.UnitX;
                    float shareA = pinned[i] == pinned[j] ? 0.5f : pinned[i] ? 0f : 1f;
                    a.Transform.Position += across * (-gap * shareA);
                    b.Transform.Position -= across * (-gap * (1f - shareA));
                    any = true;
                }
            }
            if (!any) return;
            for (int i = 0; i < controllers.Count; i++)
            {
                var c = controllers[i];
                if (!c.IsActiveAndEnabled) continue;
                var flags = CollisionFlags.None;
                var push = PushOut(scene, c.WorldShape, c.Transform, ref flags, againstControllers: false);
                if (push == Vector3.Zero) continue;
                c.Transform.Position += push;
                pinned[i] = true;
            }
        }
    }

    /// <summary>Pairs of colliders on different bodies (scenery meets only bodies) that touch now and did not on the last step begin a contact.</summary>
    void ReportContacts(World world, Scene scene)
    {
        var colliders = scene.All<Collider>();
        sweep.Clear();
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].IsActiveAndEnabled) sweep.Add((colliders[i], colliders[i].WorldShape, colliders[i].Body));
        touchingNow.Clear();
        begun.Clear();
        for (int i = 0; i < sweep.Count; i++)
        {
            var (a, shapeA, bodyA) = sweep[i];
            for (int j = i + 1; j < sweep.Count; j++)
            {
                var (b, shapeB, bodyB) = sweep[j];
                if (bodyA == bodyB || !WorldShape.Near(shapeA, shapeB, 2f * ContactOffset)) continue;
                long key = PairKey(a, b);
                bool was = touching.Contains(key);
                float gap = Geometry.Separation(shapeA, shapeB, out var normal, out var point);
                if (gap > (was ? 2f * ContactOffset : ContactOffset)) continue;
                touchingNow.Add(key);
                if (was) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                begun.Add((a, new Contact(b.GameObject, b, point, normal, trigger)));
                begun.Add((b, new Contact(a.GameObject, a, point, -normal, trigger)));
            }
        }
        (touching, touchingNow) = (touchingNow, touching);
        // Handlers run after the sweep: they may destroy or add colliders.
        for (int i = 0; i < begun.Count; i++) Dispatch(world, begun[i].Self, begun[i].Contact);
    }

    long PairKey(Collider a, Collider b)
    {
        int idA = IdOf(a), idB = IdOf(b);
        int lo = Math.Min(idA, idB), hi = Math.Max(idA, idB);
        return ((long)lo << 32) | (uint)hi;
    }

    // Numbered per world, so worlds stepped side by side never share a counter.
    int IdOf(Collider c) => c.Id != 0 ? c.Id : c.Id = ++lastColliderId;

    /// <summary>Tells the collider's object and, when another object carries its body, that object too.</summary>
    static void Dispatch(World world, Collider self, Contact contact)
    {
        if (!self.IsAlive) return;
        var own = self.GameObject;
        world.SendContactBegin(own, contact);
        var body = self.Body;
        if (body != null && body != own) world.SendContactBegin(body, contact);
    }
}
