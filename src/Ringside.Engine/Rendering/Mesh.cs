using System.Collections.Immutable;
using System.Numerics;

namespace Ringside.Engine;

/// <summary>
/// Triangle geometry in object space; front faces wind clockwise seen from outside (left-handed world).
/// Immutable once built, so one mesh can be shared by every scene and every world of the process.
/// </summary>
public sealed class Mesh
{
    /// <param name="skin">Binds the mesh to a skeleton: one weight per vertex, bones within the bind poses.</param>
    public Mesh(string name, ImmutableArray<Vector3> vertices, ImmutableArray<Vector3> normals, ImmutableArray<Vector2> uvs,
        ImmutableArray<int> indices, ImmutableArray<Vector4> colors = default, MeshSkin? skin = null)
    {
        colors = colors.IsDefault ? [] : colors;
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (!colors.IsEmpty && colors.Length != vertices.Length))
            throw new ArgumentException($"Mesh '{name}': normals, uvs and colours need one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count must be a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        (BoundsMin, BoundsMax) = Bounds(vertices);
        skin?.Check(this);
        Skin = skin;
    }

    public string Name { get; }
    public ImmutableArray<Vector3> Vertices { get; }
    public ImmutableArray<Vector3> Normals { get; }
    public ImmutableArray<Vector2> Uvs { get; }

    /// <summary>Per-vertex colours multiplied into the material colour; empty means white.</summary>
    public ImmutableArray<Vector4> Colors { get; }

    public ImmutableArray<int> Indices { get; }

    /// <summary>Object-space box around the vertices.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The bones that bend this mesh, for a <see cref="SkinnedMeshRenderer"/>; null for a rigid mesh.</summary>
    public MeshSkin? Skin { get; }

    static (Vector3 Min, Vector3 Max) Bounds(ImmutableArray<Vector3> vertices)
    {
        if (vertices.IsEmpty) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>An axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => MeshShapes.Box(size);

    public static Mesh Box(float x, float y, float z) => MeshShapes.Box(new Vector3(x, y, z));

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) => MeshShapes.Sphere(radius, segments, rings);

    /// <summary>A capsule along Y centred on the origin; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 20, int capRings = 6) => MeshShapes.Capsule(radius, height, segments, capRings);

    /// <summary>A closed cylinder along Y centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) => MeshShapes.Cylinder(radius, height, segments);

    /// <summary>A flat rectangle in the XZ plane facing +Y, UVs 0..<paramref name="uvRepeat"/>.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, float uvRepeat = 1f) => MeshShapes.Plane(width, depth, subdivisions, uvRepeat);

    /// <summary>A flat rectangle in the XY plane facing -Z (towards a camera looking along +Z), for screens and cards.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f) => MeshShapes.Quad(width, height);

    /// <summary>One mesh holding the given meshes, each moved by its matrix and tinted by its colour.</summary>
    public static Mesh Combine(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Vector4 Color)> parts) => MeshShapes.Combine(name, parts);
}
