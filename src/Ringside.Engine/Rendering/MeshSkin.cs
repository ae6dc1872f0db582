using System.Collections.Immutable;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Ringside.Engine;

/// <summary>Up to four bones that carry one vertex and the share each has; the shares are non-negative and sum to 1.</summary>
public readonly struct BoneWeight
{
    public const int MaxBones = 4;

    public readonly byte Bone0, Bone1, Bone2, Bone3;
    public readonly Vector4 Weights;

    /// <summary>Keeps the four largest shares of <paramref name="weights"/> (one per entry of <paramref name="bones"/>) and scales them to sum to 1.</summary>
    public BoneWeight(ReadOnlySpan<int> bones, ReadOnlySpan<float> weights)
    {
        if (bones.Length != weights.Length || bones.Length == 0) throw new ArgumentException("A vertex needs one weight per bone, and at least one bone.");
        Span<int> best = stackalloc int[MaxBones];
        best.Fill(-1);
        for (int i = 0; i < bones.Length; i++)
        {
            if ((uint)bones[i] > byte.MaxValue) throw new ArgumentOutOfRangeException(nameof(bones), $"bone {bones[i]} is out of range.");
            if (!(weights[i] >= 0f)) throw new ArgumentOutOfRangeException(nameof(weights), $"weight {weights[i]} is negative or not a number.");
            int slot = MaxBones;
            while (slot > 0 && (best[slot - 1] < 0 || weights[best[slot - 1]] < weights[i])) slot--;
            if (slot >= MaxBones) continue;
            for (int j = MaxBones - 1; j > slot; j--) best[j] = best[j - 1];
            best[slot] = i;
        }
        Span<float> w = stackalloc float[MaxBones];
        Span<byte> b = stackalloc byte[MaxBones];
        float sum = 0f;
        for (int j = 0; j < MaxBones; j++)
        {
            if (best[j] < 0) continue;
            w[j] = weights[best[j]];
            b[j] = (byte)bones[best[j]];
            sum += w[j];
        }
        if (sum <= 0f) throw new ArgumentException("A vertex needs a bone with a positive weight.");
        (Bone0, Bone1, Bone2, Bone3) = (b[0], b[1], b[2], b[3]);
        Weights = new Vector4(w[0], w[1], w[2], w[3]) / sum;
    }

    /// <summary>A vertex carried by one bone alone.</summary>
    public static BoneWeight Single(int bone) => new([bone], [1f]);

    public int Bone(int slot) => slot switch { 0 => Bone0, 1 => Bone1, 2 => Bone2, 3 => Bone3, _ => throw new ArgumentOutOfRangeException(nameof(slot)) };

    public float Weight(int slot) => slot switch { 0 => Weights.X, 1 => Weights.Y, 2 => Weights.Z, 3 => Weights.W, _ => throw new ArgumentOutOfRangeException(nameof(slot)) };
}

/// <summary>
/// How a mesh bends with a skeleton: each vertex's bones and shares, and each bone's pose when the mesh was made (mesh
/// space to bone space). Made for one set of vertices, which every mesh it binds shares (a repainted copy does); immutable.
/// </summary>
public sealed class MeshSkin
{
    /// <summary>A skin for <paramref name="shape"/>: one weight per vertex, every bone named within <paramref name="bindPoses"/>.</summary>
    public MeshSkin(ImmutableArray<Vector3> shape, ImmutableArray<BoneWeight> weights, ImmutableArray<Matrix4x4> bindPoses)
    {
        if (weights.Length != shape.Length) throw new ArgumentException("A skin needs one bone weight per vertex.");
        var reach = new float[bindPoses.Length];
        for (int v = 0; v < weights.Length; v++)
            for (int slot = 0; slot < BoneWeight.MaxBones; slot++)
            {
                if (weights[v].Weight(slot) <= 0f) continue;
                int bone = weights[v].Bone(slot);
                if (bone >= bindPoses.Length) throw new ArgumentException($"Vertex {v} names bone {bone} of {bindPoses.Length}.");
                reach[bone] = MathF.Max(reach[bone], Vector3.Transform(shape[v], bindPoses[bone]).Length());
            }
        Shape = shape;
        Weights = weights;
        BindPoses = bindPoses;
        Reach = ImmutableCollectionsMarshal.AsImmutableArray(reach);
    }

    /// <summary>The vertices the skin was made for.</summary>
    public ImmutableArray<Vector3> Shape { get; }

    public ImmutableArray<BoneWeight> Weights { get; }

    /// <summary>Per bone, the inverse of its mesh-space matrix in the pose the mesh was made in.</summary>
    public ImmutableArray<Matrix4x4> BindPoses { get; }

    public int BoneCount => BindPoses.Length;

    /// <summary>Per bone, how far from the bone any vertex it carries lies (mesh units): with the bones' positions it bounds the bent mesh.</summary>
    public ImmutableArray<float> Reach { get; }

    internal void Check(Mesh mesh)
    {
        if (mesh.Vertices != Shape) throw new ArgumentException($"Mesh '{mesh.Name}': the skin was made for other vertices.");
    }
}
