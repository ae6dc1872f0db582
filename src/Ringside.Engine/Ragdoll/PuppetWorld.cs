using System.Numerics;

namespace Ringside.Engine;

/// <summary>What a puppet's points collide with this frame: the floor, the solid colliders near it outside its own body, and the bones of other puppets.</summary>
/// <remarks>Character controllers are left out: they are the fighters' walking proxies, not their surfaces, and a guard held inside the opponent's capsule must not be pushed about by it.</remarks>
internal sealed class PuppetWorld
{
    const float Margin = 0.5f;

    // Two puppets share an overlap of their bones, each giving way by half; a collider does not give way.
    const float BoneShare = 0.5f;

    /// <summary>A shape within reach, with the ball round it that a point must enter before the exact test is worth making.</summary>
    readonly record struct Nearby(WorldShape Shape, Vector3 Centre, float Reach, bool Scenery, float Share);

    readonly List<Nearby> shapes = new();

    public Vector3 Gravity { get; set; }
    public float Floor { get; set; }
    public float Radius { get; private set; }

    /// <summary>Collects what lies within reach of <paramref name="self"/>'s skeleton (bounded by <paramref name="centre"/> and <paramref name="reach"/>): solid colliders that are not its own (neither below its skeleton nor on the objects that carry it), and the other puppets' bones.</summary>
    public void Gather(RagdollPuppet self, Vector3 centre, float reach)
    {
        var scene = self.GameObject.Scene;
        var body = self.SkeletonRoot ?? self.Transform;
        Radius = self.BoneRadius;
        shapes.Clear();
        var around = WorldShape.Segment(centre, centre, reach + Radius);
        var colliders = scene.All<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c is CharacterController || !c.IsActiveAndEnabled || c.Transform.IsChildOf(body) || body.IsChildOf(c.Transform)) continue;
            Consider(around, c.WorldShape, c.Body == null, 1f);
        }
        var puppets = scene.All<RagdollPuppet>();
        for (int i = 0; i < puppets.Count; i++)
        {
            var other = puppets[i];
            if (other == self || !other.IsActiveAndEnabled || other.Body == null) continue;
            var points = other.Body.X;
            for (int k = 0; k < points.Length; k++) Consider(around, WorldShape.Segment(points[k], points[k], other.BoneRadius), false, BoneShare);
        }
    }

    void Consider(in WorldShape around, in WorldShape shape, bool scenery, float yield)
    {
        if (!WorldShape.Near(around, shape, Margin)) return;
        shapes.Add(new Nearby(shape, shape.Centre, shape.Reach + Radius, scenery, yield));
    }

    static bool CanReach(in Nearby near, Vector3 point) => Vector3.DistanceSquared(point, near.Centre) < near.Reach * near.Reach;

    /// <summary>Pushes the points out of the floor and the gathered shapes; returns the longest push.</summary>
    public float Collide(Vector3[] points)
    {
        float lowest = Floor + Radius;
        float longest = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var was = p;
            if (p.Y < lowest) p.Y = lowest;
            for (int k = 0; k < shapes.Count; k++)
            {
                var near = shapes[k];
                if (!CanReach(near, p)) continue;
                float gap = Geometry.Separation(WorldShape.Segment(p, p, Radius), near.Shape, out var normal, out _);
                if (gap < 0f) p -= normal * (gap * near.Share);
            }
            points[i] = p;
            longest = MathF.Max(longest, Vector3.DistanceSquared(p, was));
        }
        return MathF.Sqrt(longest);
    }

    /// <summary>Whether any point overlaps, deeper than <paramref name="depth"/>, a collider of another body or, when asked, of the scenery.</summary>
    public bool Touches(Vector3[] points, bool scenery, float depth = 0f)
    {
        for (int k = 0; k < shapes.Count; k++)
        {
            var near = shapes[k];
            if (near.Scenery && !scenery) continue;
            for (int i = 0; i < points.Length; i++)
                if (CanReach(near, points[i]) && Geometry.Separation(WorldShape.Segment(points[i], points[i], Radius), near.Shape, out _, out _) < -depth)
                    return true;
        }
        return false;
    }
}
