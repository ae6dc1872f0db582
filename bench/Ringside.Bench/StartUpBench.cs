using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ringside.Bench;

/// <summary>
/// The wait a player has for the window: the built game started as a process, timed from the process's start to its first drawn
/// frame (the game logs it). A warm-up run first chooses the quality and fills the content cache, as a player's first start does;
/// the timed runs then start as every later one does. Needs a display (xvfb-run).
/// </summary>
public static partial class StartUpBench
{
    public static int Run(string[] args)
    {
        string game = DefaultGame(), scene = "Main Menu";
        int runs = 9;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--game": game = value; break;
                case "--scene": scene = value; break;
                case "--runs": runs = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"start-up bench options: --game PATH, --scene NAME, --runs N (not '{args[i]}')");
            }
        }
        var home = Directory.CreateTempSubdirectory("ringside-startup-bench-").FullName;
        if (FirstFrame(game, scene, home) is not { } warm) return 1;
        var spread = new Spread();
        spread.Add("first start (quality chosen, content made)", "ms", warm);
        for (int r = 0; r < runs; r++)
        {
            if (FirstFrame(game, scene, home) is not { } ms) return 1;
            spread.Add("start-up to the first frame", "ms", ms);
        }
        Console.WriteLine($"start-up bench: {game} --scene \"{scene}\", {runs} runs after a first start, each a new process");
        spread.Print();
        return 0;
    }

    // The executable built beside this bench in the same configuration.
    static string DefaultGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ringside.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("start-up bench: give --game PATH, no repository found above the bench");
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        return Path.Combine(dir.FullName, "src", "Ringside.Desktop", "bin", config, "net10.0", "Ringside");
    }

    /// <summary>The milliseconds the game logged for its first frame, or null (said why) when it logged none.</summary>
    static double? FirstFrame(string game, string scene, string home)
    {
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--scene", scene, "--prefs", Path.Combine(home, "prefs.json"), "--screenshot", Path.Combine(home, "shot.png"), "--at", "0.3" })
            psi.ArgumentList.Add(a);
        foreach (var (variable, folder) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache") }) psi.Environment[variable] = Path.Combine(home, folder);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = FirstFrameLine().Match(output);
        if (line.Success) return double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        Console.Error.WriteLine($"start-up bench: the game logged no first frame (exit {p.ExitCode}):\n{output}{err.Result}");
        return null;
    }

    [GeneratedRegex(@"drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrameLine();
}
