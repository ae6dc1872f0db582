/*
 * Checks the generated meshes, the merging of meshes and the splitting into chunks for drawing,
 * all by doing geometry on the vertex and index arrays. Shape names feed the shared theories, and
 * Make turns a name into a mesh. Winding is tested through the cross product of two triangle
 * edges, compared with the stored normals or with the direction away from the centre. The engine's
 * own winding is the one where that product points outwards; MeshChunks reverses it.
 */
using System.Numerics;
using Ringside.Desktop.Rendering;
using Ringside.Engine;

namespace Ringside.Desktop.Tests;

public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "Box", "Sphere", "Capsule", "Cylinder", "Plane", "Quad" };

    /// <summary>
    /// The last arm catches any unknown name, so a shape added to Shapes without an arm here would
    /// test the quad again.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "Box" => Mesh.Box(1f, 2f, 3f),
        "Sphere" => Mesh.Sphere(0.5f, 12, 8),
        "Capsule" => Mesh.Capsule(0.3f, 1.6f, 12, 4),
        "Cylinder" => Mesh.Cylinder(0.4f, 1f, 12),
        "Plane" => Mesh.Plane(4f, 2f, 3),
        _ => Mesh.Quad(2f, 1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_along_its_normals_and_normals_are_unit(string shape)
    {
        var m = Make(shape);
        Assert.NotEmpty(m.Indices);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The product's length is twice the triangle's area, so zero means that corners
            // coincide or lie in line. Its direction follows the winding, and swapping two indices
            // would flip the sign of the dot product below.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(face.LengthSquared() > 0f, $"{shape}: triangle {t / 3} is degenerate");
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_away_from_their_centre(string shape)
    {
        // Flat shapes enclose nothing. The plane lies at y = 0, so its centroids are at right
        // angles to its normal and the dot product would be 0.
        if (shape is "Plane" or "Quad") return;
        var m = Make(shape);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var face = Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
            // These shapes are centred on the origin, so the centroid itself points outwards. This
            // catches a shape whose winding and normals are both turned inwards, which would still
            // agree with each other.
            var centroid = (a + m.Vertices[m.Indices[t + 1]] + m.Vertices[m.Indices[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {t / 3} faces the centre");
        }
    }

    /// <summary>
    /// Sizes are full extents centred on the origin, and the capsule's height includes its caps:
    /// 1.6 gives -0.8 to 0.8, not 0.8 plus the radius of 0.3.
    /// </summary>
    [Theory]
    [InlineData("Box", -0.5f, -1f, -1.5f, 0.5f, 1f, 1.5f)]
    [InlineData("Capsule", -0.3f, -0.8f, -0.3f, 0.3f, 0.8f, 0.3f)]
    [InlineData("Cylinder", -0.4f, -0.5f, -0.4f, 0.4f, 0.5f, 0.4f)]
    [InlineData("Plane", -2f, 0f, -1f, 2f, 0f, 1f)]
    public void Bounds_match_the_requested_size(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var m = Make(shape);
        AssertNear(new Vector3(x0, y0, z0), m.BoundsMin);
        AssertNear(new Vector3(x1, y1, z1), m.BoundsMax);
    }

    [Fact]
    public void The_plane_faces_up_and_the_quad_faces_a_camera_looking_along_z()
    {
        Assert.All(Mesh.Plane().Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The quad's normal points along -z, back towards a camera that looks along +z.
        Assert.All(Mesh.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Combine_moves_parts_tints_them_and_keeps_mirrored_parts_facing_out()
    {
        var box = Mesh.Box(1f, 1f, 1f);
        // System.Numerics applies the left matrix first: the box is mirrored about x = 0, then
        // moved to 4.5 to 5.5. The other order would land it around x = -5. A mirror also reverses
        // winding, which Combine has to undo for the loop below to pass.
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var red = new Vector4(1f, 0f, 0f, 1f);
        var m = Mesh.Combine("Both", [(box, Matrix4x4.CreateTranslation(0f, 2f, 0f), Vector4.One), (box, mirror, red)]);
        Assert.Equal(box.Vertices.Length * 2, m.Vertices.Length);
        AssertNear(new Vector3(-0.5f, -0.5f, -0.5f), m.BoundsMin);
        AssertNear(new Vector3(5.5f, 2.5f, 0.5f), m.BoundsMax);
        // Parts are appended in the order given, so this index is the first vertex of the second
        // box.
        Assert.Equal(red, m.Colors[box.Vertices.Length]);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var face = Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t]]) > 0f);
        }
    }

    /// <summary>
    /// The refused cases are, in turn, a missing normal, an index past the only vertex, and two
    /// colours for one vertex. A triangle with no area is accepted, as the last line shows.
    /// </summary>
    [Fact]
    public void Geometry_that_does_not_fit_together_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero], [], [Vector2.Zero], [0, 0, 0]));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 0], [Vector4.One, Vector4.One]));
        Assert.Equal(1, new Mesh("Dot", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 0]).TriangleCount);
    }

    [Fact]
    public void Chunks_keep_every_triangle_under_the_vertex_limit_and_wind_it_for_gl()
    {
        var mesh = Mesh.Sphere(1f, 32, 24);
        var chunks = MeshChunks.Split(mesh, maxVertices: 100);
        Assert.True(chunks.Count > 1);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= 100));
        // Vertices may be repeated where chunks meet, but the number of triangles must not change.
        Assert.Equal(mesh.Indices.Length, chunks.Sum(c => c.Indices.Length));
        // Same triangles, each in reverse order.
        var original = new HashSet<(Vector3, Vector3, Vector3)>();
        // Triangles are stored as first, third, second corner. The tuples compare exactly, so
        // Split must keep the positions unchanged and start at the same corner; a rotated triangle
        // would not be found. OpenGL by default takes counter-clockwise triangles as front faces.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            original.Add((mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 2]], mesh.Vertices[mesh.Indices[t + 1]]));
        foreach (var c in chunks)
            for (int t = 0; t < c.Indices.Length; t += 3)
                Assert.Contains((c.Vertices[c.Indices[t]], c.Vertices[c.Indices[t + 1]], c.Vertices[c.Indices[t + 2]]), original);
    }

    /// <summary>
    /// A small distance is allowed because the transforms and trigonometry round.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
