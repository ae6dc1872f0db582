using System.Numerics;

namespace Ringside.Engine;

/// <summary>Draws a mesh bent by the bones of a skeleton (linear blend skinning); the renderer blends on the graphics card, <see cref="Skin"/> does the same here.</summary>
/// <remarks>The bones are read as they stand when drawn, so whatever poses them (the animator, IK, a ragdoll) is seen without any hand-over.</remarks>
public sealed class SkinnedMeshRenderer : Renderer
{
    Matrix4x4[] matrices = [];

    /// <summary>The bones in the order of the mesh's bind poses.</summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>A lighter mesh on the same bones, drawn in place of <see cref="Renderer.Mesh"/> from <see cref="LodDistance"/> on; none draws the mesh at every distance.</summary>
    public Mesh? LodMesh { get; set; }

    /// <summary>
    /// How far from a 60° view the first bone (the skeleton's root) must be for <see cref="LodMesh"/> to be drawn. It is the root, not
    /// each mesh's own bounds, so every mesh on one skeleton switches at once and no piece of kit sits on a body of another detail.
    /// </summary>
    public float LodDistance { get; set; } = 3f;

    /// <summary>The mesh to draw for a view at <paramref name="eye"/> whose vertical field is <paramref name="fieldOfView"/> degrees: a narrower view shows things larger, as if nearer.</summary>
    public Mesh? MeshFor(Vector3 eye, float fieldOfView)
    {
        if (LodMesh == null || Bones.Length == 0) return Mesh;
        float apparent = Vector3.Distance(eye, Bones[0].Position) * MathF.Tan(fieldOfView * MathF.PI / 360f) / MathF.Tan(MathF.PI / 6f);
        return apparent >= LodDistance ? LodMesh : Mesh;
    }

    /// <summary>Mesh space to world space for each bone in its current pose, as the last <see cref="UpdateBoneMatrices"/> found them.</summary>
    public ReadOnlySpan<Matrix4x4> BoneMatrices => matrices;

    /// <summary>Works out <see cref="BoneMatrices"/> from the bones' current world poses; reuses its storage.</summary>
    public void UpdateBoneMatrices()
    {
        var skin = SkinOf(Mesh);
        if (Bones.Length != skin.BoneCount)
            throw new InvalidOperationException($"'{Name}' has {Bones.Length} bones for a mesh bound to {skin.BoneCount}.");
        if (matrices.Length != Bones.Length) matrices = new Matrix4x4[Bones.Length];
        for (int i = 0; i < matrices.Length; i++) matrices[i] = skin.BindPoses[i] * Bones[i].LocalToWorld;
    }

    /// <summary>The bent mesh in world space, worked out on the CPU: what the graphics card draws, for tests and hosts without one.</summary>
    public void Skin(Span<Vector3> positions, Span<Vector3> normals)
    {
        UpdateBoneMatrices();
        var mesh = Mesh!;
        var weights = mesh.Skin!.Weights;
        for (int v = 0; v < weights.Length; v++)
        {
            var m = Blend(weights[v]);
            positions[v] = Vector3.Transform(mesh.Vertices[v], m);
            normals[v] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], m));
        }
    }

    Matrix4x4 Blend(in BoneWeight w)
    {
        var m = matrices[w.Bone0] * w.Weights.X;
        if (w.Weights.Y > 0f) m += matrices[w.Bone1] * w.Weights.Y;
        if (w.Weights.Z > 0f) m += matrices[w.Bone2] * w.Weights.Z;
        if (w.Weights.W > 0f) m += matrices[w.Bone3] * w.Weights.W;
        return m;
    }

    /// <summary>A world box round the bent mesh: each vertex stays within its bones' reach, so the box round those spheres holds it in any pose.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var reach = SkinOf(Mesh).Reach;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int n = Math.Min(reach.Length, Bones.Length);
        for (int i = 0; i < n; i++)
        {
            if (reach[i] <= 0f) continue;
            var bone = Bones[i];
            var s = bone.LossyScale;
            float r = reach[i] * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var at = bone.Position;
            min = Vector3.Min(min, at - new Vector3(r));
            max = Vector3.Max(max, at + new Vector3(r));
        }
        return min.X <= max.X ? (min, max) : (Transform.Position, Transform.Position);
    }

    MeshSkin SkinOf(Mesh? mesh) =>
        mesh?.Skin ?? throw new InvalidOperationException($"'{Name}' draws {(mesh == null ? "no mesh" : $"mesh '{mesh.Name}', which has no skin")}.");
}
