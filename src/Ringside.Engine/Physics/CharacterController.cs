using System.Numerics;

namespace Ringside.Engine;

/// <summary>An upright capsule moved by game code and root motion; it slides along the floor and stops at other colliders instead of passing through.</summary>
public sealed class CharacterController : Collider
{
    PhysicsSystem? physics;
    float fallSpeed;

    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>The last move ended on the floor or on a collider below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Distance actually travelled by the last move, per second of the time it ran in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="delta"/> (world units), stopping at the floor and at solid colliders.</summary>
    public CollisionFlags Move(Vector3 delta)
    {
        var before = Transform.Position;
        var flags = Physics.MoveController(this, delta);
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - before) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> along the ground for this frame or physics step, falling under gravity when not grounded; its y is ignored.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        fallSpeed = IsGrounded ? 0f : fallSpeed + Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X, fallSpeed, speed.Z) * dt);
        return IsGrounded;
    }

    PhysicsSystem Physics => physics ??= World.GetSystem<PhysicsSystem>()
        ?? throw new InvalidOperationException("A character controller moves only once PhysicsSystem.Install(world) has run.");

    internal override WorldShape WorldShape
    {
        get
        {
            // Upright whatever the object's rotation, as a walking body's capsule is.
            var s = Transform.LossyScale;
            var centre = Transform.Position + Center * s;
            return CapsuleCollider.Capsule(centre, Vector3.UnitY, Radius * MaxAbs(s.X, s.Z), Height * MathF.Abs(s.Y));
        }
    }
}
