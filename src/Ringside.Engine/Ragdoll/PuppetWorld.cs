using System.Numerics;

namespace Ringside.Engine;

/// <summary>What a puppet's points collide with this frame: the floor and the solid colliders outside its own body.</summary>
internal readonly struct PuppetWorld
{
    readonly List<WorldShape> shapes;
    readonly List<bool> isStatic;

    public PuppetWorld(List<WorldShape> shapes, List<bool> isStatic, Vector3 gravity, float floor, float radius)
    {
        this.shapes = shapes;
        this.isStatic = isStatic;
        Gravity = gravity;
        Floor = floor;
        Radius = radius;
    }

    public Vector3 Gravity { get; }
    public float Floor { get; }
    public float Radius { get; }

    /// <summary>Collects the colliders a skeleton below <paramref name="body"/> may meet: solid, taking part, and not its own (neither below it nor on the objects that carry it, such as the fighter's controller).</summary>
    public static void Gather(Scene scene, Transform body, List<WorldShape> shapes, List<bool> isStatic)
    {
        shapes.Clear();
        isStatic.Clear();
        var colliders = scene.All<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || !c.Participates || c.Transform.IsChildOf(body) || body.IsChildOf(c.Transform)) continue;
            shapes.Add(c.WorldShape);
            isStatic.Add(c.Body == null);
        }
    }

    public void Collide(Vector3[] points)
    {
        float lowest = Floor + Radius;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (p.Y < lowest) p.Y = lowest;
            for (int k = 0; k < shapes.Count; k++)
            {
                float gap = Geometry.Separation(WorldShape.Segment(p, p, Radius), shapes[k], out var normal, out _);
                if (gap < 0f) p -= normal * gap;
            }
            points[i] = p;
        }
    }

    /// <summary>Whether any point overlaps a collider of another body or, when asked, of the scenery.</summary>
    public bool Touches(Vector3[] points, bool scenery)
    {
        for (int k = 0; k < shapes.Count; k++)
        {
            if (isStatic[k] && !scenery) continue;
            for (int i = 0; i < points.Length; i++)
                if (Geometry.Separation(WorldShape.Segment(points[i], points[i], Radius), shapes[k], out _, out _) < 0f) return true;
        }
        return false;
    }
}
