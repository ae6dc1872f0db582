using System.Numerics;

namespace Ringside.Engine;

/// <summary>Triangle geometry in object space; front faces wind clockwise seen from outside (left-handed world).</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Vector4[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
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
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }

    /// <summary>Per-vertex colours multiplied into the material colour; null means white.</summary>
    public Vector4[]? Colors { get; private set; }

    public int[] Indices { get; private set; }

    /// <summary>Object-space box around the vertices.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped whenever the geometry changes, so the renderer uploads it again.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The bones that bend this mesh, for a <see cref="SkinnedMeshRenderer"/>; null for a rigid mesh.</summary>
    public MeshSkin? Skin { get; private set; }

    /// <summary>Binds the mesh to a skeleton (one weight per vertex, bones within the bind poses) and bumps <see cref="Version"/>.</summary>
    public void SetSkin(MeshSkin skin)
    {
        skin.Check(this);
        Skin = skin;
        Version++;
    }

    /// <summary>Replaces the geometry (same rules as the constructor) and bumps <see cref="Version"/>.</summary>
    public void SetGeometry(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Vector4[]? colors = null)
    {
        var check = new Mesh(Name, vertices, normals, uvs, indices, colors);
        Vertices = check.Vertices;
        Normals = check.Normals;
        Uvs = check.Uvs;
        Colors = check.Colors;
        Indices = check.Indices;
        Skin = null;
        BoundsMin = check.BoundsMin;
        BoundsMax = check.BoundsMax;
        Version++;
    }

    void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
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
