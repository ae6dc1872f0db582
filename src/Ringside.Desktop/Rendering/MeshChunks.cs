using System.Numerics;
using EngineMesh = Ringside.Engine.Mesh;

namespace Ringside.Desktop.Rendering;

/// <summary>Cuts a mesh into pieces of at most 65535 vertices for 16-bit indices, reversing the winding for GL's counter-clockwise front faces.</summary>
static class MeshChunks
{
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>One piece; a skinned mesh's pieces also carry four bone numbers and four weights per vertex, else those are null.</summary>
    public sealed record Chunk(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, Vector4[] Colors, ushort[] Indices, byte[]? BoneIds = null, float[]? BoneWeights = null);

    public static List<Chunk> Split(EngineMesh mesh, int maxVertices = MaxVertices)
    {
        var chunks = new List<Chunk>();
        var remap = new int[mesh.Vertices.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var indices = new List<ushort>();
        var tri = mesh.Indices;
        for (int t = 0; t < tri.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[tri[t + k]] < 0) fresh++;
            if (used.Count + fresh > maxVertices) Flush();
            // The engine winds front faces clockwise; GL culls clockwise ones, so two corners swap.
            Add(tri[t]);
            Add(tri[t + 2]);
            Add(tri[t + 1]);
        }
        Flush();
        return chunks;

        void Add(int v)
        {
            if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
            indices.Add((ushort)remap[v]);
        }

        void Flush()
        {
            if (indices.Count == 0) return;
            int n = used.Count;
            var pos = new Vector3[n];
            var nor = new Vector3[n];
            var uv = new Vector2[n];
            var col = new Vector4[n];
            var skin = mesh.Skin;
            var ids = skin == null ? null : new byte[n * 4];
            var weights = skin == null ? null : new float[n * 4];
            for (int i = 0; i < n; i++)
            {
                int v = used[i];
                pos[i] = mesh.Vertices[v];
                nor[i] = mesh.Normals[v];
                uv[i] = mesh.Uvs[v];
                col[i] = mesh.Colors.IsEmpty ? Vector4.One : mesh.Colors[v];
                if (skin != null)
                    for (int k = 0; k < 4; k++)
                    {
                        ids![i * 4 + k] = (byte)skin.Weights[v].Bone(k);
                        weights![i * 4 + k] = skin.Weights[v].Weight(k);
                    }
                remap[v] = -1;
            }
            chunks.Add(new Chunk(pos, nor, uv, col, indices.ToArray(), ids, weights));
            used.Clear();
            indices.Clear();
        }
    }
}
