using System.Numerics;

namespace Ringside.Engine;

/// <summary>Walks its object across the open floor to a destination in a straight line, accelerating, braking and turning to face its way.</summary>
public sealed class NavMeshAgent : Behaviour
{
    Vector3 destination;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    /// <summary>Slow down on the approach so as to stop at the stopping distance instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object towards its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is while true; the destination is kept.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath { get; private set; }

    /// <summary>Paths across the open floor are straight lines, found at once: never pending.</summary>
    public bool PathPending => false;

    /// <summary>Distance along the floor to the destination; 0 without a path.</summary>
    public float RemainingDistance => HasPath ? Flat(destination - Transform.Position).Length() : 0f;

    public Vector3 Velocity { get; private set; }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        HasPath = true;
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    protected internal override void OnDisable() => ResetPath();

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        if (!HasPath || IsStopped)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var t = Transform;
        var toGoal = Flat(destination - t.Position);
        float distance = toGoal.Length();
        float left = distance - StoppingDistance;
        if (left <= 0f || distance <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var direction = toGoal / distance;
        float cruise = AutoBraking ? MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * left)) : Speed;
        float speed = Mathx.MoveTowards(Velocity.Length(), cruise, Acceleration * dt);
        float step = MathF.Min(speed * dt, left);
        // Braking ever closer would never quite arrive: the last sliver is taken whole.
        if (left - step <= Acceleration * dt * dt) step = left;
        t.Position += direction * step;
        Velocity = step >= left ? Vector3.Zero : direction * speed;
        if (UpdateRotation) t.Rotation = Mathx.RotateTowards(t.Rotation, Mathx.LookRotation(direction), AngularSpeed * dt);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
