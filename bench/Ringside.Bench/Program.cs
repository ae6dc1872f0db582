/*
 * Picks one benchmark by the first command-line argument and runs it, passing on the remaining
 * arguments and returning the mode's own exit code.
 */
namespace Ringside.Bench;

/// <summary>Console benchmarks, one mode per subsystem; run in Release.</summary>
public static class Program
{
    /// <summary>
    /// Keys are matched exactly, case included. The usage line is printed from this same table, so
    /// adding an entry is enough to make a mode reachable and listed.
    /// </summary>
    static readonly Dictionary<string, Func<string[], int>> Modes = new()
    {
        ["engine"] = EngineBench.Run,
        ["render"] = RenderBench.Run,
        ["animator"] = AnimatorBench.Run,
        ["media"] = MediaBench.Run,
        ["net"] = Net.NetBench.Run,
        ["directory"] = Net.DirectoryBench.Run,
        ["attack"] = Net.AttackBench.Run,
        ["bodies"] = BodiesBench.Run,
        ["fight"] = FightBench.Run,
        ["meshes"] = MeshBench.Run,
        ["match"] = MatchBench.Run,
        ["quality"] = QualityBench.Run,
        ["feel"] = FeelBench.Run,
        ["ladder"] = Ladder.LadderBench.Run,
        ["replay"] = ReplayBench.Run,
        ["sound"] = SoundBench.Run,
        ["startup"] = StartUpBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: Ringside.Bench <{string.Join("|", Modes.Keys)}> [options]");
            return 2;
        }
        return run(args[1..]);
    }
}
