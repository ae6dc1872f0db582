using System.Diagnostics;
using Ringside.Game.Content;
using Ringside.Game.Content.Bodies;

namespace Ringside.Bench;

/// <summary>Generates the nine fighters' bodies at each detail, as a fresh process does: wall time and triangles per fighter.</summary>
public static class MeshBench
{
    public static int Run(string[] args)
    {
        var total = Stopwatch.StartNew();
        foreach (var detail in Enum.GetValues<BodyDetail>())
        {
            if (detail == BodyDetail.Crowd) continue;
            var clock = Stopwatch.StartNew();
            FighterMeshes.For(0, detail);
            clock.Stop();
            Console.WriteLine($"{detail}: all nine in {clock.Elapsed.TotalMilliseconds:F0} ms (grid {FighterMeshes.Step(detail) * 100f:F1} cm)");
            for (int i = 0; i < FighterLooks.All.Length; i++)
            {
                var pieces = FighterMeshes.For(i, detail);
                Console.WriteLine($"  fighter {i}: body {pieces[0].Mesh.TriangleCount} triangles, {pieces[0].Mesh.Vertices.Length} vertices; all pieces {pieces.Sum(p => p.Mesh.TriangleCount)} triangles ({string.Join(", ", pieces.Select(p => $"{p.Name} {p.Mesh.TriangleCount}"))})");
            }
        }
        Console.WriteLine($"total {total.Elapsed.TotalMilliseconds:F0} ms");
        return 0;
    }
}
