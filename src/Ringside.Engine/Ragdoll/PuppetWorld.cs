using System.Numerics;

namespace Ringside.Engine;

/// <summary>What a puppet's points collide with this frame: the floor and the solid colliders near it outside its own body.</summary>
internal sealed class PuppetWorld
{
    const float Margin = 0.5f;

    readonly List<WorldShape> shapes = new();
    readonly List<bool> isStatic = new();

    public Vector3 Gravity { get; set; }
    public float Floor { get; set; }
    public float Radius { get; private set; }

    /// <summary>Collects the colliders within reach of a skeleton (bounded by <paramref name="centre"/> and <paramref name="reach"/>) below <paramref name="body"/>: solid, enabled, and not its own (neither below it nor on the objects that carry it, such as the fighter's controller).</summary>
    public void Gather(Scene scene, Transform body, Vector3 centre, float reach, float pointRadius)
    {
        Radius = pointRadius;
        shapes.Clear();
        isStatic.Clear();
        var around = WorldShape.Segment(centre, centre, reach + pointRadius);
        var colliders = scene.All<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.Transform.IsChildOf(body) || body.IsChildOf(c.Transform)) continue;
            var shape = c.WorldShape;
            if (!WorldShape.Near(around, shape, Margin)) continue;
            shapes.Add(shape);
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
