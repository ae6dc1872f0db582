using System.Numerics;

namespace Ringside.Engine;

/// <summary>A body moved by the physics step: velocity, gravity, forces and axis constraints; kinematic bodies are left to game code.</summary>
public sealed class Rigidbody : Component
{
    Vector3 pendingAcceleration;
    Vector3 pendingVelocityChange;
    Vector3? pendingPosition;

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / Mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / Mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    /// <summary>Puts the body at <paramref name="position"/> on the next physics step.</summary>
    public void MovePosition(Vector3 position) => pendingPosition = position;

    internal bool Freezes(RigidbodyConstraints axis) => (Constraints & axis) != 0;

    /// <summary>Zeroes the components of a world vector along the frozen position axes.</summary>
    internal Vector3 MaskPosition(Vector3 v) => new(
        Freezes(RigidbodyConstraints.FreezePositionX) ? 0f : v.X,
        Freezes(RigidbodyConstraints.FreezePositionY) ? 0f : v.Y,
        Freezes(RigidbodyConstraints.FreezePositionZ) ? 0f : v.Z);

    internal Vector3 MaskRotation(Vector3 w) => new(
        Freezes(RigidbodyConstraints.FreezeRotationX) ? 0f : w.X,
        Freezes(RigidbodyConstraints.FreezeRotationY) ? 0f : w.Y,
        Freezes(RigidbodyConstraints.FreezeRotationZ) ? 0f : w.Z);

    /// <summary>Applies the step's queued move, forces and gravity to the velocity; returns false for a kinematic body.</summary>
    internal bool Integrate(Vector3 gravity, float dt)
    {
        if (pendingPosition is { } p) Transform.Position = p;
        pendingPosition = null;
        var acceleration = pendingAcceleration + (UseGravity ? gravity : Vector3.Zero);
        var change = pendingVelocityChange;
        pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        if (IsKinematic) return false;
        Velocity = MaskPosition(Velocity + change + acceleration * dt);
        AngularVelocity = MaskRotation(AngularVelocity);
        float angle = AngularVelocity.Length() * dt;
        if (angle > 0f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(AngularVelocity / AngularVelocity.Length(), angle) * Transform.Rotation);
        return true;
    }

    /// <summary>Removes the part of the velocity that drives the body into a surface it was pushed out of.</summary>
    internal void StopAgainst(Vector3 normal)
    {
        float into = Vector3.Dot(Velocity, normal);
        if (into < 0f) Velocity -= normal * into;
    }
}
