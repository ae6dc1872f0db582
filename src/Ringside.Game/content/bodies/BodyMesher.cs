using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Content.Bodies;

/// <summary>Turns a solid into a skinned mesh: the surface, each vertex's bones (smoothed over its neighbours) and its colour.</summary>
internal static class BodyMesher
{
    /// <summary>Meshes <paramref name="solid"/> inside <paramref name="box"/>, weighting every vertex by the shapes of <paramref name="bones"/> near it.</summary>
    public static Mesh Make(string name, Func<Vector3, float> solid, (Vector3 Min, Vector3 Max) box, float step, BindPose pose,
        ShapeField bones, Func<Vector3, Vector4> paint)
    {
        var surface = ImplicitSurface.Extract(solid, box.Min, box.Max, step);
        int n = surface.Positions.Length;
        var colours = new Vector4[n];
        for (int i = 0; i < n; i++) colours[i] = paint(surface.Positions[i]);
        ImmutableArray<Vector3> positions = [.. surface.Positions];
        var skin = new MeshSkin(positions, [.. Weigh(surface, bones)], [.. pose.Inverse]);
        return new Mesh(name, positions, [.. surface.Normals], [.. new Vector2[n]], [.. surface.Indices], [.. colours], skin);
    }

    /// <summary>How far apart two shapes' surfaces may lie and still share the skin between them: the width of a joint's blend.</summary>
    const float Falloff = 0.012f;
    const int SmoothingPasses = 3;
    const float MinShare = 0.03f;

    static BoneWeight[] Weigh(ImplicitSurface.Surface surface, ShapeField bones)
    {
        const int count = FighterSkeleton.BoneCount;
        int n = surface.Positions.Length;
        var shares = new float[n * count];
        Parallel.For(0, n, v => bones.Shares(surface.Positions[v], Falloff, shares.AsSpan(v * count, count)));
        Normalise(shares, count);
        var neighbours = Neighbours(surface.Indices, n);
        var next = new float[shares.Length];
        for (int pass = 0; pass < SmoothingPasses; pass++)
        {
            // Half its own shares and half its neighbours' mean: the skin's bend spreads over a few rows of vertices.
            Parallel.For(0, n, v =>
            {
                var mine = shares.AsSpan(v * count, count);
                var blended = next.AsSpan(v * count, count);
                blended.Clear();
                var (first, last) = (neighbours.Start[v], neighbours.Start[v + 1]);
                for (int e = first; e < last; e++)
                {
                    var theirs = shares.AsSpan(neighbours.Of[e] * count, count);
                    for (int b = 0; b < count; b++) blended[b] += theirs[b];
                }
                float share = last > first ? 0.5f / (last - first) : 0f;
                for (int b = 0; b < count; b++) blended[b] = blended[b] * share + mine[b] * (last > first ? 0.5f : 1f);
            });
            (shares, next) = (next, shares);
        }
        var bonesOf = new int[count];
        for (int b = 0; b < count; b++) bonesOf[b] = b;
        Normalise(shares, count);
        // Traces of far bones would only widen each bone's reach, and with it the body's bounds and shadow.
        for (int i = 0; i < shares.Length; i++) if (shares[i] < MinShare) shares[i] = 0f;
        var weights = new BoneWeight[n];
        for (int v = 0; v < n; v++) weights[v] = new BoneWeight(bonesOf, shares.AsSpan(v * count, count));
        return weights;
    }

    static void Normalise(float[] shares, int count)
    {
        for (int v = 0; v < shares.Length; v += count)
        {
            float sum = 0f;
            for (int b = 0; b < count; b++) sum += shares[v + b];
            for (int b = 0; b < count; b++) shares[v + b] /= sum;
        }
    }

    /// <summary>Every vertex's neighbours along the triangles' edges, packed: those of vertex v are Of[Start[v]..Start[v + 1]].</summary>
    static (int[] Start, int[] Of) Neighbours(int[] indices, int vertexCount)
    {
        var degree = new int[vertexCount + 1];
        for (int t = 0; t < indices.Length; t++) degree[indices[t]] += 2;
        var start = new int[vertexCount + 1];
        for (int v = 0; v < vertexCount; v++) start[v + 1] = start[v] + degree[v];
        var fill = (int[])start.Clone();
        var of = new int[start[vertexCount]];
        for (int t = 0; t < indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = indices[t + k], b = indices[t + (k + 1) % 3], c = indices[t + (k + 2) % 3];
                of[fill[a]++] = b;
                of[fill[a]++] = c;
            }
        return (start, of);
    }
}
