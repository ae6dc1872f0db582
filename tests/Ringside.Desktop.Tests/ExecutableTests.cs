/*
 * Starts the built game as a separate process and judges it by its exit code, its output and the
 * files it leaves. Executable builds the command line, points the user folders at a temporary home
 * and collects both output streams; ExecutableTests runs the game with bad arguments, headless
 * scenes, several copies at once and a file it may not read. Runs in one test process share that
 * home, while TempDir gives a new folder on each call.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Ringside.Engine;

namespace Ringside.Desktop.Tests;

/// <summary>Runs the built game executable as a process, the way players and CI start it.</summary>
static class Executable
{
    /// <summary>
    /// The game's assembly is expected beside the test assembly and is started through the dotnet
    /// command.
    /// </summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Ringside.dll");

    public static (int Code, string Out, string Err) Run(params string[] args) => RunThrough([], args);

    /// <summary>Runs the game through <paramref name="wrapper"/> (xvfb-run) when given.</summary>
    public static (int Code, string Out, string Err) RunWrapped(string? wrapper, params string[] args) =>
        RunThrough(wrapper == null ? [] : [wrapper, .. WrapperArgs], args);

    /// <summary>Runs the game unable to read past file permissions; as root (CI) that means dropping the capabilities that ignore them.</summary>
    public static (int Code, string Out, string Err) RunBoundByPermissions(params string[] args) =>
        RunThrough(Environment.UserName == "root" ? ["setpriv", "--bounding-set=-dac_override,-dac_read_search"] : [], args);

    /// <summary>
    /// The first word of a prefix becomes the program and its other words come before "dotnet", the
    /// assembly and the game's arguments. With [setpriv, --bounding-set=...] the result reads
    /// setpriv --bounding-set=... dotnet Ringside.dll and then the arguments; with an empty prefix
    /// dotnet is started directly.
    /// </summary>
    static (int Code, string Out, string Err) RunThrough(string[] prefix, string[] args)
    {
        // Redirecting the streams and setting environment variables both require UseShellExecute
        // to be false.
        var psi = new ProcessStartInfo(prefix.Length > 0 ? prefix[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The games of one test run share user folders of their own (the content cache among them), never the user's.
        foreach (var (variable, folder) in UserHomes) psi.Environment[variable] = UserFolder(folder);
        if (prefix.Length > 0)
        {
            foreach (var a in prefix[1..]) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a game that filled a pipe nobody was emptying would
        // block on its next write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The whole tree, because behind a wrapper the game is a descendant of the started
            // process and could outlive it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Ringside {string.Join(' ', args)} did not finish");
        }
        // The process has ended, but Result still waits for the last of each stream to be read.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// For xvfb-run: -a picks a free display number and -s passes the screen size and depth on to
    /// the virtual server.
    /// </summary>
    static readonly string[] WrapperArgs = ["-a", "-s", "-screen 0 1280x720x24"];

    /// <summary>The run's own stand-in for one of the user's folders: "config", "data" or "cache".</summary>
    public static string UserFolder(string name) => Path.Combine(TestHome, name);

    /// <summary>
    /// The process id keeps test runs going on at the same time apart, while all games of one run
    /// get the same home.
    /// </summary>
    static readonly string TestHome = Path.Combine(Path.GetTempPath(), "ringside-tests", $"home-{Environment.ProcessId}");

    static readonly (string Variable, string Folder)[] UserHomes = [("XDG_CONFIG_HOME", "config"), ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache")];

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

public class ExecutableTests
{
    /// <summary>
    /// {dir} is replaced with the test's own folder. The rows cover mistakes visible in the
    /// arguments alone as well as those that need a look at the machine, a replay file or the scene
    /// list, and all must end the same way.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "many")]
    [InlineData("--scene", "No Such Scene")]
    [InlineData("--log", "{dir}")]
    [InlineData("--prefs", "")]
    [InlineData("--server", "nohost:99999")]
    [InlineData("--server", "203.0.113.9:5055", "--serve")]
    [InlineData("--replay", "{dir}/missing.replay", "--headless")]
    [InlineData("--replay", "{dir}/damaged.replay", "--headless")]
    [InlineData("--check-determinism", "--scene", "No Such Scene")]
    public void Command_line_mistakes_exit_with_code_2_and_a_one_line_message_before_anything_starts(params string[] args)
    {
        var dir = Executable.TempDir();
        // A file that starts as a replay and then stops.
        File.WriteAllBytes(Path.Combine(dir, "damaged.replay"), [.. "RSRP"u8, 1, 0, 3, (byte)'1', (byte)'.', (byte)'0']);
        var (code, output, err) = Executable.Run(args.Select(a => a.Replace("{dir}", dir)).ToArray());
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for the mistake and one pointing to --help; a stack trace would make more.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Ringside: ", lines[0]);
        Assert.Contains("--help", lines[1]);
        // Standard output has to stay empty, so nothing may be logged before the mistake is found.
        Assert.Empty(output);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (code, output, _) = Executable.Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--headless", output);
        Assert.Contains("--dump-prefs", output);
    }

    [Fact]
    public void Headless_runs_the_scene_writes_prefs_first_and_dumps_them_sorted_at_exit()
    {
        var dir = Executable.TempDir();
        // b is given before a, so the a, b order expected below can only come from sorting at the
        // dump.
        var (code, output, err) = Executable.Run("--headless", "--seconds", "1", "--prefs", Path.Combine(dir, "prefs.json"),
            "--pref", "b=2", "--pref", "a=1", "--dump-prefs", "--log", Path.Combine(dir, "log.txt"), "--press", "0.2:Space");
        Assert.True(code == 0, err);
        Assert.DoesNotContain("error:", output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Keeps just the two dumped lines, because log lines share standard output with them.
        Assert.Equal(["a=1", "b=2"], lines.Where(l => l is "a=1" or "b=2"));
        Assert.Contains("a", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void A_match_played_with_preferences_of_its_own_keeps_its_replay_beside_them_not_in_the_users_data()
    {
        var dir = Executable.TempDir();
        // 600 seconds is five times what RunThrough allows in real time, so this depends on a
        // headless game finishing well ahead of the clock.
        var (code, _, err) = Executable.Run("--headless", "--autoplay", "--scene", "Level 1", "--seconds", "600", "--prefs", Path.Combine(dir, "prefs.json"));
        Assert.True(code == 0, err);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir, "replays"), "match-*.replay"));
        // The user data folder is shared by the whole run, so this also fails if another test's
        // game stores a replay there.
        Assert.False(Directory.Exists(Path.Combine(Executable.UserFolder("data"), "ringside", "replays")));
    }

    [Fact]
    public async Task Games_writing_one_preferences_file_at_once_lose_no_key_and_leave_no_torn_file()
    {
        const int games = 4, keys = 150;
        var dir = Executable.TempDir();
        var prefs = Path.Combine(dir, "prefs.json");
        // Each game reads the file as it starts, then stages its own keys one write at a time while the others do the same.
        var runs = Enumerable.Range(0, games).Select(g => Task.Run(() => Executable.Run(
            ["--headless", "--seconds", "0", "--prefs", prefs, .. Enumerable.Range(0, keys).SelectMany(k => new[] { "--pref", $"game{g}.key{k}={k}" })])));
        // Run blocks until its game ends, so each one has a task of its own; started in sequence
        // the games would never compete for the file.
        foreach (var (code, output, err) in await Task.WhenAll(runs))
        {
            Assert.True(code == 0, err);
            Assert.DoesNotContain("error:", output);
            Assert.DoesNotContain("warning:", output);
        }
        var stored = new PreferenceStore(prefs, new Log()).Dump().ToList();
        // 4 games with 150 keys each make 600 lines. A game that wrote back an outdated copy of
        // the file would drop another's keys and lower the count.
        Assert.Equal(games * keys, stored.Count(line => line.StartsWith("game", StringComparison.Ordinal)));
        // The lock file is expected to remain; a leftover temporary file would show up as a third
        // name.
        Assert.Equal(["prefs.json", "prefs.json.lock"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void An_unreadable_preferences_file_is_reported_as_such_and_left_in_place()
    {
        var dir = Executable.TempDir();
        var prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, """{ "level": 5 }""");
        // Takes away all access, the owner's included. Root would read the file regardless, which
        // is why the run below goes through RunBoundByPermissions.
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var (code, output, err) = Executable.RunBoundByPermissions("--headless", "--seconds", "0", "--prefs", prefs, "--pref", "Sound=1", "--dump-prefs");

        Assert.True(code == 0, err);
        Assert.Contains($"warning: Preferences file '{prefs}' cannot be read (permission denied); it is left as it is", output);
        // The new preference still counts for this run and shows in the dump, although it cannot
        // be stored.
        Assert.Contains("Sound=1", output.Split('\n', StringSplitOptions.TrimEntries));
        // Not even a lock file may appear, and the checks after this one make sure that neither
        // the mode nor the content was touched. The test reads the file itself at the end, which
        // as root works despite the mode.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(prefs));
        Assert.Equal("""{ "level": 5 }""", File.ReadAllText(prefs));
    }
}
