using System.Diagnostics;
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Content.Bodies;

namespace Ringside.Bench;

/// <summary>
/// The fighters' and the crowd's bodies as a fresh game process gets them: made from nothing (and stored), or read from the content
/// cache. Each case runs in whole processes of its own, in turn, several times; medians of the time inside the process and of the whole
/// process, then the triangles of each fighter.
/// </summary>
public static class MeshBench
{
    const string Once = "--once";

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == Once) return RunOnce(args.Length > 1 ? args[1] : null);
        int runs = args.Length > 1 && args[0] == "--runs" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var root = Directory.CreateTempSubdirectory("ringside-mesh-bench-").FullName;
        try
        {
            var filled = Path.Combine(root, "filled");
            Child(filled);
            var cases = new (string Name, Func<int, string?> Cache)[]
            {
                ("process start only", _ => "-"),
                ("made, no cache", _ => null),
                ("made and stored", run => Path.Combine(root, $"empty-{run}")),
                ("read from the cache", _ => filled),
            };
            var results = cases.Select(_ => new List<(double[] Inside, double Whole)>()).ToArray();
            for (int run = 0; run < runs; run++)
                for (int c = 0; c < cases.Length; c++) results[c].Add(Child(cases[c].Cache(run)));
            Console.WriteLine($"meshes: the nine fighters in full and in light detail and the crowd's body, {runs} whole processes per case, in turn; medians");
            for (int c = 0; c < cases.Length; c++)
            {
                var r = results[c];
                var parts = r[0].Inside.Length == 1 ? ""
                    : $" (full {Median(r, 1):F0}, light {Median(r, 2):F0}, crowd {Median(r, 3):F0})";
                Console.WriteLine($"  {cases[c].Name,-20} {Median(r, 0),5:F0} ms in the process{parts}, {Median([.. r.Select(x => x.Whole)]),5:F0} ms the whole process");
            }
            Triangles(new ContentCache(filled, null));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// Gets every body once, through a cache in <paramref name="folder"/> (none without one; "-" gets nothing), and prints the time each
    /// detail took and the total, in milliseconds.
    /// </summary>
    static int RunOnce(string? folder)
    {
        var cache = new ContentCache(folder == "-" ? null : folder, null);
        var clock = Stopwatch.StartNew();
        var times = new List<double>();
        if (folder != "-")
            foreach (var get in (Action[])[() => FighterMeshes.For(0, BodyDetail.Full, cache), () => FighterMeshes.For(0, BodyDetail.Light, cache), () => CrowdMeshes.Shape(cache)])
            {
                var part = Stopwatch.StartNew();
                get();
                times.Add(part.Elapsed.TotalMilliseconds);
            }
        times.Insert(0, clock.Elapsed.TotalMilliseconds);
        Console.WriteLine(string.Join(' ', times.Select(t => t.ToString(CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>This bench in a process of its own with <see cref="Once"/>: the times it printed (the total first) and the whole process's.</summary>
    static (double[] Inside, double Whole) Child(string? folder)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Ringside.Bench.dll", the process is the runtime's host and the bench its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(MeshBench).Assembly.Location);
        foreach (var a in (string[])["meshes", Once]) start.ArgumentList.Add(a);
        if (folder != null) start.ArgumentList.Add(folder);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        clock.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the mesh bench's child failed ({process.ExitCode}): {output}");
        return ([.. output.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture))], clock.Elapsed.TotalMilliseconds);
    }

    static double Median(List<(double[] Inside, double Whole)> runs, int part) => Median([.. runs.Select(r => r.Inside[part])]);

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static void Triangles(ContentCache cache)
    {
        foreach (var detail in (BodyDetail[])[BodyDetail.Full, BodyDetail.Light])
        {
            Console.WriteLine($"{detail} (grid {FighterMeshes.Step(detail) * 100f:F1} cm):");
            for (int i = 0; i < FighterLooks.All.Length; i++)
            {
                var pieces = FighterMeshes.For(i, detail, cache);
                Console.WriteLine($"  fighter {i}: body {pieces[0].Mesh.TriangleCount} triangles, {pieces[0].Mesh.Vertices.Length} vertices; all pieces {pieces.Sum(p => p.Mesh.TriangleCount)} triangles ({string.Join(", ", pieces.Select(p => $"{p.Name} {p.Mesh.TriangleCount}"))})");
            }
        }
        Console.WriteLine($"Crowd (grid {FighterMeshes.Step(BodyDetail.Crowd) * 100f:F1} cm): {CrowdMeshes.Shape(cache).TriangleCount} triangles");
    }
}
