using System.Numerics;

namespace Ringside.Engine;

/// <summary>A shape that bodies collide with; a trigger only reports contacts and never blocks.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Stable number that keys touching pairs; handed out by the physics layer of the collider's world on first use, 0 until then.</summary>
    internal int Id;

    internal abstract WorldShape WorldShape { get; }

    /// <summary>The object whose body (rigid body or character controller) moves this collider, or null for static scenery.</summary>
    internal GameObject? Body
    {
        get
        {
            if (this is CharacterController) return GameObject;
            return GetComponentInParent<Rigidbody>()?.GameObject;
        }
    }

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A ball of <see cref="Radius"/> around the centre.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape WorldShape
    {
        get
        {
            var s = Transform.LossyScale;
            var c = Transform.TransformPoint(Center);
            return WorldShape.Segment(c, c, Radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)));
        }
    }
}

/// <summary>An oriented box of <see cref="Size"/> around the centre; posts, ring edges and walls.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape WorldShape =>
        WorldShape.Box(Transform.TransformPoint(Center), Transform.Rotation, Vector3.Abs(Size * Transform.LossyScale) * 0.5f);
}

/// <summary>A capsule <see cref="Height"/> long (caps included) along <see cref="Direction"/>; limbs, posts and ropes.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    internal override WorldShape WorldShape
    {
        get
        {
            var s = Transform.LossyScale;
            var (axis, along, across) = Direction switch
            {
                CapsuleDirection.X => (Vector3.UnitX, s.X, MaxAbs(s.Y, s.Z)),
                CapsuleDirection.Y => (Vector3.UnitY, s.Y, MaxAbs(s.X, s.Z)),
                _ => (Vector3.UnitZ, s.Z, MaxAbs(s.X, s.Y)),
            };
            return Capsule(Transform.TransformPoint(Center), Transform.TransformDirection(axis), Radius * across, Height * MathF.Abs(along));
        }
    }

    internal static WorldShape Capsule(Vector3 centre, Vector3 axis, float radius, float height)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        return WorldShape.Segment(centre - axis * half, centre + axis * half, radius);
    }
}
