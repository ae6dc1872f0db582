using System.Numerics;

namespace Ringside.Game.Content.Bodies;

/// <summary>One rounded shape of a body, carried by one bone: a cone with rounded ends between two points, or an ellipsoid.</summary>
internal readonly struct Shape
{
    readonly Vector3 a, ba, radii;
    readonly float ra, rb, baLengthSquared;
    readonly Quaternion toLocal;
    readonly bool ellipsoid;

    /// <summary>The bone that carries it, the width over which it melts into the shapes before it, and whether it carves instead of adds.</summary>
    public readonly int Bone;
    public readonly float Blend;
    public readonly bool Carves;

    /// <summary>A sphere holding the shape, to skip it where it cannot matter.</summary>
    public readonly Vector3 BoundCentre;
    public readonly float BoundRadius;

    Shape(int bone, float blend, bool carves, Vector3 a, Vector3 b, float ra, float rb, Vector3 radii, Quaternion rotation, bool ellipsoid)
    {
        Bone = bone;
        Blend = blend;
        Carves = carves;
        this.a = a;
        ba = b - a;
        baLengthSquared = MathF.Max(ba.LengthSquared(), 1e-12f);
        this.ra = ra;
        this.rb = rb;
        this.radii = radii;
        toLocal = Quaternion.Inverse(rotation);
        this.ellipsoid = ellipsoid;
        BoundCentre = ellipsoid ? a : a + ba * 0.5f;
        BoundRadius = ellipsoid ? MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)) : ba.Length() * 0.5f + MathF.Max(ra, rb);
    }

    public static Shape Cone(int bone, Vector3 from, Vector3 to, float fromRadius, float toRadius, float blend) =>
        new(bone, blend, false, from, to, fromRadius, toRadius, default, Quaternion.Identity, false);

    public static Shape Ellipsoid(int bone, Vector3 centre, Quaternion rotation, Vector3 radii, float blend, bool carves = false) =>
        new(bone, blend, carves, centre, centre, 0f, 0f, radii, rotation, true);

    /// <summary>Signed distance, negative inside; a close bound for the ellipsoid, exact enough for meshing.</summary>
    public float Distance(Vector3 p)
    {
        if (ellipsoid)
        {
            var q = Vector3.Transform(p - a, toLocal);
            float k0 = (q / radii).Length();
            float k1 = (q / (radii * radii)).Length();
            return k1 > 1e-9f ? k0 * (k0 - 1f) / k1 : -MathF.Min(radii.X, MathF.Min(radii.Y, radii.Z));
        }
        var pa = p - a;
        float t = Math.Clamp(Vector3.Dot(pa, ba) / baLengthSquared, 0f, 1f);
        return (pa - ba * t).Length() - (ra + (rb - ra) * t);
    }

    /// <summary>Never more than the distance: what the bound sphere alone tells.</summary>
    public float LowerBound(Vector3 p) => Vector3.Distance(p, BoundCentre) - BoundRadius;
}

/// <summary>A solid made of shapes melted together in order (smooth union, carving shapes subtracted smoothly), and the bone shares it implies at a point.</summary>
/// <remarks>
/// A coarse grid over the solid lists, per cell, the shapes that can matter anywhere in it: a body has dozens of shapes, and a point on
/// the wrist has no use for the hips'. Points outside the grid see every shape.
/// </remarks>
internal sealed class ShapeField
{
    /// <summary>How far beyond the nearest shape another still counts: wider than any blend and than the bone shares' fade.</summary>
    const float Reach = 0.1f;
    const float CellSize = 0.1f;

    readonly Shape[] shapes;
    readonly int boneCount;
    readonly Vector3 origin;
    readonly int cx, cy, cz;
    readonly int[] cellStart;
    readonly int[] cellShapes;
    readonly int[] all;

    public ShapeField(IReadOnlyList<Shape> shapes, int boneCount)
    {
        this.shapes = [.. shapes];
        this.boneCount = boneCount;
        all = [.. Enumerable.Range(0, this.shapes.Length)];
        var (min, max) = Bounds();
        origin = min - new Vector3(Reach);
        var size = max - min + new Vector3(2f * Reach);
        (cx, cy, cz) = (Cells(size.X), Cells(size.Y), Cells(size.Z));
        (cellStart, cellShapes) = Index();
    }

    static int Cells(float length) => Math.Max(1, (int)MathF.Ceiling(length / CellSize));

    (int[] Start, int[] Shapes) Index()
    {
        int count = cx * cy * cz;
        var lists = new int[count][];
        float halfDiagonal = CellSize * 0.5f * MathF.Sqrt(3f);
        Parallel.For(0, count, c =>
        {
            var centre = origin + (new Vector3(c % cx, c / cx % cy, c / (cx * cy)) + new Vector3(0.5f)) * CellSize;
            // The solid's field is at most the nearest shape's distance, so no point of the cell lies farther out than this.
            float upper = float.MaxValue;
            foreach (ref readonly var s in shapes.AsSpan())
                if (!s.Carves && s.LowerBound(centre) + halfDiagonal < upper) upper = MathF.Min(upper, s.Distance(centre) + halfDiagonal);
            Span<int> near = stackalloc int[shapes.Length];
            int count = 0;
            for (int i = 0; i < shapes.Length; i++)
            {
                float lowest = shapes[i].LowerBound(centre) - halfDiagonal;
                if (lowest <= (shapes[i].Carves ? shapes[i].Blend + 3f * Reach : upper + Reach)) near[count++] = i;
            }
            lists[c] = near[..count].ToArray();
        });
        var start = new int[count + 1];
        for (int c = 0; c < count; c++) start[c + 1] = start[c] + lists[c].Length;
        var flat = new int[start[count]];
        for (int c = 0; c < count; c++) lists[c].CopyTo(flat, start[c]);
        return (start, flat);
    }

    /// <summary>The shapes that can matter at <paramref name="p"/>, in order.</summary>
    ReadOnlySpan<int> Near(Vector3 p)
    {
        var q = (p - origin) / CellSize;
        int i = (int)MathF.Floor(q.X), j = (int)MathF.Floor(q.Y), k = (int)MathF.Floor(q.Z);
        if ((uint)i >= (uint)cx || (uint)j >= (uint)cy || (uint)k >= (uint)cz) return all;
        int c = (k * cy + j) * cx + i;
        return cellShapes.AsSpan(cellStart[c], cellStart[c + 1] - cellStart[c]);
    }

    /// <summary>A box holding every shape that adds to the solid.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (ref readonly var s in shapes.AsSpan())
        {
            if (s.Carves) continue;
            min = Vector3.Min(min, s.BoundCentre - new Vector3(s.BoundRadius));
            max = Vector3.Max(max, s.BoundCentre + new Vector3(s.BoundRadius));
        }
        return (min, max);
    }

    public float Distance(Vector3 p)
    {
        float d = float.MaxValue;
        foreach (int i in Near(p))
        {
            ref readonly var s = ref shapes[i];
            float bound = s.LowerBound(p);
            if (s.Carves)
            {
                if (bound > s.Blend - d) continue;
                d = -SmoothMin(-d, s.Distance(p), s.Blend);
            }
            else
            {
                if (bound > d + s.Blend) continue;
                d = SmoothMin(d, s.Distance(p), s.Blend);
            }
        }
        return d;
    }

    static float SmoothMin(float a, float b, float k)
    {
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    /// <summary>
    /// Each bone's share at <paramref name="p"/>, written to <paramref name="shares"/>: the shapes nearest the point count most, fading over
    /// <paramref name="falloff"/>, so where two bones' shapes meet at a joint the skin follows both.
    /// </summary>
    public void Shares(Vector3 p, float falloff, Span<float> shares)
    {
        shares[..boneCount].Clear();
        var near = Near(p);
        Span<float> distances = stackalloc float[near.Length];
        float nearest = float.MaxValue;
        for (int n = 0; n < near.Length; n++)
        {
            ref readonly var s = ref shapes[near[n]];
            distances[n] = s.Carves ? float.MaxValue : s.Distance(p);
            nearest = MathF.Min(nearest, distances[n]);
        }
        for (int n = 0; n < near.Length; n++)
            if (distances[n] - nearest <= 8f * falloff) shares[shapes[near[n]].Bone] += MathF.Exp(-(distances[n] - nearest) / falloff);
    }
}
