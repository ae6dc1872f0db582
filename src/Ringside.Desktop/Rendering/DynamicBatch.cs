using System.Numerics;
using Raylib_cs;
using Ringside.Engine;
using EngineMesh = Ringside.Engine.Mesh;

namespace Ringside.Desktop.Rendering;

/// <summary>Small moving meshes of one material, moved into world space on the CPU each frame and drawn together: one draw call instead of one per part.</summary>
/// <remarks>A software rasteriser pays a fixed price per draw call; fighter bodies are dozens of small parts sharing two or three materials.</remarks>
sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>Meshes above this size draw on their own.</summary>
    public const int MaxPartVertices = 1024;

    readonly List<(EngineMesh Mesh, Matrix4x4 Model)> parts = new();
    Vector3[] positions = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color[] colors = [];
    ushort[] indices = [];
    Raylib_cs.Mesh gpu;
    int vertexCount, indexCount, capacityVertices, capacityIndices;

    public Engine.Material? Material { get; set; }

    public int PartCount => parts.Count;

    public void Clear()
    {
        parts.Clear();
        vertexCount = indexCount = 0;
    }

    /// <summary>False when the part would overflow 16-bit indices; the caller draws the batch first.</summary>
    public bool TryAdd(EngineMesh mesh, in Matrix4x4 model)
    {
        if (vertexCount + mesh.Vertices.Length > MeshChunks.MaxVertices) return false;
        parts.Add((mesh, model));
        vertexCount += mesh.Vertices.Length;
        indexCount += mesh.Indices.Length;
        return true;
    }

    /// <summary>Writes the parts into the vertex buffers and returns the mesh to draw with an identity model.</summary>
    public Raylib_cs.Mesh Build()
    {
        EnsureCapacity(vertexCount, indexCount);
        int vo = 0, io = 0;
        foreach (var (mesh, m) in parts)
        {
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            var srcUvs = mesh.Uvs;
            var srcColors = mesh.Colors;
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i < src.Length; i++)
            {
                positions[vo + i] = Vector3.Transform(src[i], m);
                // Rigid parts scale uniformly in practice, so the model matrix moves normals well enough once renormalised.
                normals[vo + i] = Vector3.Normalize(Vector3.TransformNormal(srcNormals[i], m));
                uvs[vo + i] = srcUvs[i];
                colors[vo + i] = srcColors.IsEmpty ? Color.White : RaylibColors.ToRaylib(srcColors[i]);
            }
            var tri = mesh.Indices;
            for (int i = 0; i < tri.Length; i += 3)
            {
                // GL's front faces are counter-clockwise: swap two corners (unless a mirror already did).
                indices[io + i] = (ushort)(vo + tri[i]);
                indices[io + i + 1] = (ushort)(vo + tri[mirrored ? i + 1 : i + 2]);
                indices[io + i + 2] = (ushort)(vo + tri[mirrored ? i + 2 : i + 1]);
            }
            vo += src.Length;
            io += tri.Length;
        }
        fixed (Vector3* p = positions) Raylib.UpdateMeshBuffer(gpu, 0, p, vo * sizeof(Vector3), 0);
        fixed (Vector2* p = uvs) Raylib.UpdateMeshBuffer(gpu, 1, p, vo * sizeof(Vector2), 0);
        fixed (Vector3* p = normals) Raylib.UpdateMeshBuffer(gpu, 2, p, vo * sizeof(Vector3), 0);
        fixed (Color* p = colors) Raylib.UpdateMeshBuffer(gpu, 3, p, vo * sizeof(Color), 0);
        fixed (ushort* p = indices) Raylib.UpdateMeshBuffer(gpu, 6, p, io * sizeof(ushort), 0);
        var draw = gpu;
        draw.VertexCount = vo;
        draw.TriangleCount = io / 3;
        return draw;
    }

    void EnsureCapacity(int vertices, int indexTotal)
    {
        if (vertices <= capacityVertices && indexTotal <= capacityIndices) return;
        if (gpu.VaoId != 0) Raylib.UnloadMesh(gpu);
        capacityVertices = Math.Min(MeshChunks.MaxVertices, Math.Max(vertices, capacityVertices * 2));
        capacityIndices = Math.Max(indexTotal, capacityIndices * 2);
        Array.Resize(ref positions, capacityVertices);
        Array.Resize(ref normals, capacityVertices);
        Array.Resize(ref uvs, capacityVertices);
        Array.Resize(ref colors, capacityVertices);
        Array.Resize(ref indices, capacityIndices);
        gpu = new Raylib_cs.Mesh(capacityVertices, capacityIndices / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        Raylib.UploadMesh(ref gpu, true);
    }

    public void Dispose()
    {
        if (gpu.VaoId != 0) Raylib.UnloadMesh(gpu);
        gpu = default;
    }
}
