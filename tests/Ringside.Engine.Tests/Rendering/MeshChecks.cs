using System.Numerics;

namespace Ringside.Engine.Tests.Rendering;

/// <summary>Checks of a mesh's surface that tests of generated meshes share.</summary>
public static class MeshChecks
{
    /// <summary>
    /// Edges used more often one way than the other: a hole's rim or a flipped triangle. A closed, consistently wound surface has none; where
    /// two sheets of a surface pinch together an edge may be shared by four triangles, two each way, which stays closed.
    /// </summary>
    public static List<(int A, int B)> OpenOrMisWoundEdges(Mesh mesh)
    {
        var directed = new Dictionary<(int, int), int>();
        var tri = mesh.Indices;
        for (int t = 0; t < tri.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var edge = (tri[t + k], tri[t + (k + 1) % 3]);
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        var bad = new List<(int, int)>();
        foreach (var ((a, b), n) in directed)
            if (directed.GetValueOrDefault((b, a)) != n) bad.Add((a, b));
        return bad;
    }

    /// <summary>The enclosed volume, positive when the triangles face outward (the engine's winding).</summary>
    public static float Volume(Mesh mesh)
    {
        double sum = 0;
        var v = mesh.Vertices;
        var tri = mesh.Indices;
        for (int t = 0; t < tri.Length; t += 3) sum += Vector3.Dot(v[tri[t]], Vector3.Cross(v[tri[t + 1]], v[tri[t + 2]]));
        return (float)(sum / 6.0);
    }
}
