using System.Numerics;
using Raylib_cs;
using EngineMesh = Ringside.Engine.Mesh;

namespace Ringside.Desktop.Rendering;

/// <summary>A mesh on the graphics card: one or more raylib meshes (16-bit indices), triangles wound for GL, with bone numbers and weights when skinned.</summary>
sealed class GpuMesh : IDisposable
{
    readonly List<Raylib_cs.Mesh> parts = new();

    public GpuMesh(EngineMesh source)
    {
        foreach (var chunk in MeshChunks.Split(source)) parts.Add(Upload(chunk));
    }

    public List<Raylib_cs.Mesh> Parts => parts;

    static unsafe Raylib_cs.Mesh Upload(MeshChunks.Chunk c)
    {
        var m = new Raylib_cs.Mesh(c.Vertices.Length, c.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        c.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        c.Uvs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        var colors = m.ColorsAs<Color>();
        for (int i = 0; i < c.Colors.Length; i++) colors[i] = RaylibColors.ToRaylib(c.Colors[i]);
        c.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        if (c.BoneIds != null && c.BoneWeights != null)
        {
            // Raylib frees these with the mesh, so they come from its allocator.
            m.BoneIds = (byte*)Raylib.MemAlloc((uint)c.BoneIds.Length);
            m.BoneWeights = (float*)Raylib.MemAlloc((uint)(c.BoneWeights.Length * sizeof(float)));
            c.BoneIds.AsSpan().CopyTo(new Span<byte>(m.BoneIds, c.BoneIds.Length));
            c.BoneWeights.AsSpan().CopyTo(new Span<float>(m.BoneWeights, c.BoneWeights.Length));
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var p in parts) Raylib.UnloadMesh(p);
        parts.Clear();
    }
}
