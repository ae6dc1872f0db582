using System.Numerics;

namespace Ringside.Engine;

/// <summary>A collider's shape in world space: a rounded segment (sphere, capsule, controller) or an oriented box.</summary>
internal readonly struct WorldShape
{
    public readonly bool IsBox;
    /// <summary>Segment start, or the box centre.</summary>
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfExtents;

    WorldShape(bool isBox, Vector3 a, Vector3 b, float radius, Quaternion rotation, Vector3 halfExtents)
    {
        IsBox = isBox;
        A = a;
        B = b;
        Radius = radius;
        Rotation = rotation;
        HalfExtents = halfExtents;
    }

    public static WorldShape Segment(Vector3 a, Vector3 b, float radius) => new(false, a, b, radius, Quaternion.Identity, default);

    public static WorldShape Box(Vector3 centre, Quaternion rotation, Vector3 halfExtents) => new(true, centre, centre, 0f, rotation, halfExtents);

    public WorldShape Translated(Vector3 offset) => new(IsBox, A + offset, B + offset, Radius, Rotation, HalfExtents);

    public Vector3 Centre => IsBox ? A : (A + B) * 0.5f;

    /// <summary>Radius of a ball round <see cref="Centre"/> that holds the whole shape.</summary>
    public float Reach => IsBox ? HalfExtents.Length() : Vector3.Distance(A, B) * 0.5f + Radius;

    /// <summary>Whether the two shapes' bounding balls come within <paramref name="margin"/> of each other: the cheap test before the exact one.</summary>
    public static bool Near(in WorldShape a, in WorldShape b, float margin)
    {
        float reach = a.Reach + b.Reach + margin;
        return Vector3.DistanceSquared(a.Centre, b.Centre) <= reach * reach;
    }

    /// <summary>Height of the lowest point.</summary>
    public float Bottom
    {
        get
        {
            if (!IsBox) return MathF.Min(A.Y, B.Y) - Radius;
            var ax = Vector3.Transform(Vector3.UnitX, Rotation);
            var ay = Vector3.Transform(Vector3.UnitY, Rotation);
            var az = Vector3.Transform(Vector3.UnitZ, Rotation);
            return A.Y - (MathF.Abs(ax.Y) * HalfExtents.X + MathF.Abs(ay.Y) * HalfExtents.Y + MathF.Abs(az.Y) * HalfExtents.Z);
        }
    }
}

/// <summary>Closest-point queries between world shapes; boxes meet rounded segments, not other boxes.</summary>
internal static class Geometry
{
    const int ProjectionRounds = 4;

    /// <summary>Signed gap between two shapes (negative when they overlap); <paramref name="normal"/> points from <paramref name="b"/> towards <paramref name="a"/>.</summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (!a.IsBox && !b.IsBox) return SegmentSegment(a, b, out normal, out point);
        if (!a.IsBox) return SegmentBox(a, b, out normal, out point);
        if (!b.IsBox)
        {
            float gap = SegmentBox(b, a, out normal, out point);
            normal = -normal;
            return gap;
        }
        normal = Vector3.UnitY;
        point = (a.A + b.A) * 0.5f;
        return float.PositiveInfinity;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        return a + ab * Mathx.Clamp01(Vector3.Dot(p - a, ab) / len2);
    }

    static float SegmentSegment(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        ClosestSegmentPoints(a.A, a.B, b.A, b.B, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.Length();
        normal = dist > 1e-6f ? d / dist : FallbackNormal(a.B - a.A);
        point = pb + normal * (b.Radius + (dist - a.Radius - b.Radius) * 0.5f);
        return dist - a.Radius - b.Radius;
    }

    /// <summary>A horizontal direction across <paramref name="axis"/>, for shapes whose cores coincide.</summary>
    static Vector3 FallbackNormal(Vector3 axis)
    {
        var n = Vector3.Cross(axis, Vector3.UnitY);
        if (n.LengthSquared() < 1e-8f) return Vector3.UnitX;
        return Vector3.Normalize(n);
    }

    /// <summary>Closest points of two segments; parallel overlapping segments meet at the middle of their overlap.</summary>
    static void ClosestSegmentPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a < 1e-12f) { s = 0f; t = Mathx.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0f; s = Mathx.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                if (denom < 1e-9f * a * e)
                {
                    // Parallel: take the middle of the overlap seen along d1.
                    float t0 = Vector3.Dot(p2 - p1, d1) / a, t1 = Vector3.Dot(q2 - p1, d1) / a;
                    float lo = MathF.Max(0f, MathF.Min(t0, t1)), hi = MathF.Min(1f, MathF.Max(t0, t1));
                    s = lo <= hi ? (lo + hi) * 0.5f : lo > 1f ? 1f : 0f;
                    c1 = p1 + d1 * s;
                    c2 = ClosestOnSegment(c1, p2, q2);
                    return;
                }
                s = Mathx.Clamp01((b * f - c * e) / denom);
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Mathx.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathx.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    static float SegmentBox(in WorldShape seg, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        // Alternating projections between two convex sets converge on their closest pair.
        var p = ClosestOnSegment(box.A, seg.A, seg.B);
        var q = ClosestOnBox(p, box);
        for (int i = 0; i < ProjectionRounds; i++)
        {
            p = ClosestOnSegment(q, seg.A, seg.B);
            q = ClosestOnBox(p, box);
        }
        var d = p - q;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            normal = d / dist;
            point = q;
            return dist - seg.Radius;
        }
        float depth = InsideDepth(p, box, out normal);
        point = p;
        return -depth - seg.Radius;
    }

    static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.A, inv);
        var clamped = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.A + Vector3.Transform(clamped, box.Rotation);
    }

    /// <summary>How far a point inside a box is from its nearest face, and that face's outward normal.</summary>
    static float InsideDepth(Vector3 p, in WorldShape box, out Vector3 normal)
    {
        var local = Vector3.Transform(p - box.A, Quaternion.Conjugate(box.Rotation));
        var h = box.HalfExtents;
        float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
        Vector3 axis;
        float depth;
        if (dx <= dy && dx <= dz) { depth = dx; axis = new Vector3(local.X < 0f ? -1f : 1f, 0f, 0f); }
        else if (dy <= dz) { depth = dy; axis = new Vector3(0f, local.Y < 0f ? -1f : 1f, 0f); }
        else { depth = dz; axis = new Vector3(0f, 0f, local.Z < 0f ? -1f : 1f); }
        normal = Vector3.Transform(axis, box.Rotation);
        return depth;
    }
}
