/*
 * Generates vertex and index data for primitive shapes, and merges placed meshes into one. Most
 * surfaces are written as a function of u and v that returns a point and its outward normal; the
 * builder samples it on a grid and joins the samples into triangles. Corner order is settled there
 * from the normals, so shape code has to get the normals right but not the winding. Vertices must
 * be added before a triangle names them. Merging bypasses the builder: it sizes its arrays first,
 * then copies part by part and corrects the winding itself.
 */
using System.Numerics;
using static System.Runtime.InteropServices.ImmutableCollectionsMarshal;

namespace Ringside.Engine;

/// <summary>Builds the primitive meshes; every triangle is wound so that cross(b - a, c - a) points out of the surface.</summary>
static class MeshShapes
{
    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>Adds the triangle, swapping two corners when its winding disagrees with the vertex normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            // Reads the positions and normals already stored, so all three corners must have been
            // added. Only the sign of the dot product matters, so the summed normals need no
            // scaling.
            var pa = Positions[a];
            var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
            var outward = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>A (cols+1) x (rows+1) vertex grid over u, v in 0..1, given position and normal per point.</summary>
        public void Grid(int cols, int rows, Func<float, float, (Vector3 P, Vector3 N)> surface, Vector2 uvScale)
        {
            // Indices count from here, so a grid can follow other geometry in the same builder, as
            // the six faces of a box do.
            int first = Positions.Count;
            for (int j = 0; j <= rows; j++)
                for (int i = 0; i <= cols; i++)
                {
                    // Both counts must be at least 1, since they are divisors. On closed shapes u
                    // = 0 and u = 1 give the same place twice, which lets the texture run from 0
                    // to its full width without wrapping back across the last column.
                    float u = (float)i / cols, v = (float)j / rows;
                    var (p, n) = surface(u, v);
                    Add(p, n, new Vector2(u * uvScale.X, (1f - v) * uvScale.Y));
                }
            for (int j = 0; j < rows; j++)
                for (int i = 0; i < cols; i++)
                {
                    // Vertices lie row by row, cols + 1 to a row. With cols = 4 and first = 0,
                    // cell i = 1, j = 1 has a = 6, b = 7, c = 11, d = 12.
                    int a = first + j * (cols + 1) + i, b = a + 1, c = a + cols + 1, d = c + 1;
                    if (!Degenerate(a, b, c)) Triangle(a, b, c);
                    if (!Degenerate(b, d, c)) Triangle(b, d, c);
                }
        }

        /// <summary>
        /// Drops triangles without area, such as those where a row shrinks to a pole. It needs a
        /// tolerance because the cosine at a pole is not exactly zero in floats.
        /// </summary>
        bool Degenerate(int a, int b, int c) =>
            Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]).LengthSquared() < 1e-14f;

        public Mesh Build(string name) => new(name, [.. Positions], [.. Normals], [.. Uvs], [.. Indices]);
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two in-face directions for this face; their lengths are the face's half extents.
            var t1 = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t2 = Vector3.Cross(n, t1);
            var normal = n;
            // The product with h is per component, so the unit cube face is stretched to the box.
            // For +X, u = v = 0 gives (h.X, -h.Y, -h.Z). Faces share no vertices, which keeps the
            // edges hard.
            b.Grid(1, 1, (u, v) => (h * (normal + (u * 2f - 1f) * t1 + (v * 2f - 1f) * t2), normal), Vector2.One);
        }
        return b.Build("Box");
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new Builder();
        b.Grid(segments, rings, (u, v) =>
        {
            var n = SphereNormal(u, v);
            return (n * radius, n);
        }, Vector2.One);
        return b.Build("Sphere");
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new Builder();
        // The caps take one radius at each end: height 2 and radius 0.5 leave 0.5. A height under
        // two radii gives 0, so the result is a sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = capRings * 2 + 1;
        b.Grid(segments, rings, (u, v) =>
        {
            // Rows 0..capRings are the lower cap, the last capRings+1 rows the upper cap; the middle row band is the straight side.
            int row = (int)MathF.Round(v * rings);
            bool upper = row > capRings;
            // The equator is sampled twice, once per cap. With capRings = 4, rows 0 to 4 map to
            // 0..0.5 and rows 5 to 9 to 0.5..1. capRings must be at least 1.
            float capV = upper ? 0.5f + (row - capRings - 1) / (2f * capRings) : row / (2f * capRings);
            var n = SphereNormal(u, capV);
            return (n * radius + new Vector3(0f, upper ? half : -half, 0f), n);
        }, Vector2.One);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new Builder();
        float half = height * 0.5f;
        b.Grid(segments, 1, (u, v) =>
        {
            var n = Ring(u);
            return (n * radius + new Vector3(0f, v * height - half, 0f), n);
        }, Vector2.One);
        // Caps get their own vertices with vertical normals, so the rim stays sharp against the
        // side. The corner order below faces down, and Triangle turns it round for the upper cap.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0f, side, 0f);
            int centre = b.Add(n * half, n, new Vector2(0.5f, 0.5f));
            int first = b.Positions.Count;
            for (int i = 0; i <= segments; i++)
            {
                var r = Ring((float)i / segments);
                b.Add(r * radius + n * half, n, new Vector2(0.5f + r.X * 0.5f, 0.5f + r.Z * 0.5f));
            }
            for (int i = 0; i < segments; i++) b.Triangle(centre, first + i, first + i + 1);
        }
        return b.Build("Cylinder");
    }

    public static Mesh Plane(float width, float depth, int subdivisions, float uvRepeat)
    {
        var b = new Builder();
        int s = Math.Max(1, subdivisions);
        b.Grid(s, s, (u, v) => (new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY), new Vector2(uvRepeat));
        return b.Build("Plane");
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new Builder();
        b.Grid(1, 1, (u, v) => (new Vector3((u - 0.5f) * width, (v - 0.5f) * height, 0f), -Vector3.UnitZ), Vector2.One);
        return b.Build("Quad");
    }

    /// <summary>
    /// Bakes each part's transform and tint into the vertices. Transforms must be invertible,
    /// because the normals are derived from the inverse.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Vector4 Color)> parts)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var p in parts) { vertexCount += p.Mesh.Vertices.Length; indexCount += p.Mesh.Indices.Length; }
        var pos = new Vector3[vertexCount];
        var nor = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var col = new Vector4[vertexCount];
        var idx = new int[indexCount];
        int vo = 0, io = 0;
        foreach (var (mesh, m, tint) in parts)
        {
            Matrix4x4.Invert(m, out var inv);
            // The inverse transpose keeps normals perpendicular under uneven scale: with scale (2,
            // 1, 1), a normal along (1, 1, 0) turns towards (0.5, 1, 0) before it is normalized.
            var normalMatrix = Matrix4x4.Transpose(inv);
            // A negative determinant, as from scale (-1, 1, 1), turns triangles inside out;
            // swapping their last two corners below restores the winding.
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                pos[vo + i] = Vector3.Transform(mesh.Vertices[i], m);
                nor[vo + i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                uv[vo + i] = mesh.Uvs[i];
                // A part without colours counts as white, so its vertices take the plain tint.
                col[vo + i] = (mesh.Colors.IsEmpty ? Vector4.One : mesh.Colors[i]) * tint;
            }
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                idx[io + i] = vo + mesh.Indices[i];
                idx[io + i + 1] = vo + mesh.Indices[mirrored ? i + 2 : i + 1];
                idx[io + i + 2] = vo + mesh.Indices[mirrored ? i + 1 : i + 2];
            }
            // Moves past this part: after a first part of 24 vertices, index 0 of the next becomes
            // 24.
            vo += mesh.Vertices.Length;
            io += mesh.Indices.Length;
        }
        // The arrays are new and never touched again, so the mesh may hold them as they are.
        return new Mesh(name, AsImmutableArray(pos), AsImmutableArray(nor), AsImmutableArray(uv), AsImmutableArray(idx), AsImmutableArray(col));
    }

    /// <summary>
    /// Unit circle in the XZ plane: u = 0 is +X and u = 0.25 is +Z.
    /// </summary>
    static Vector3 Ring(float u)
    {
        float a = u * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>Unit direction at longitude u (0..1) and latitude v (0 = bottom pole, 1 = top pole).</summary>
    static Vector3 SphereNormal(float u, float v)
    {
        float lat = (v - 0.5f) * MathF.PI;
        var r = Ring(u) * MathF.Cos(lat);
        return new Vector3(r.X, MathF.Sin(lat), r.Z);
    }
}
