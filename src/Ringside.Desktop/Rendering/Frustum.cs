using System.Numerics;

namespace Ringside.Desktop.Rendering;

/// <summary>The six planes of a view volume, for dropping objects the camera cannot see.</summary>
struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a row-vector world-to-clip matrix with GL depth (-1..1).</summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Normalise(c4 + c1);
        p1 = Normalise(c4 - c1);
        p2 = Normalise(c4 + c2);
        p3 = Normalise(c4 - c2);
        p4 = Normalise(c4 + c3);
        p5 = Normalise(c4 - c3);
    }

    static Vector4 Normalise(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

    public readonly bool Sees(Vector3 centre, float radius) =>
        Out(p0, centre) >= -radius && Out(p1, centre) >= -radius && Out(p2, centre) >= -radius
        && Out(p3, centre) >= -radius && Out(p4, centre) >= -radius && Out(p5, centre) >= -radius;

    static float Out(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
