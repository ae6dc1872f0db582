using System.Diagnostics;

namespace Ringside.Desktop.Tests;

/// <summary>Runs the built game executable as a process, the way players and CI start it.</summary>
static class Executable
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Ringside.dll");

    public static (int Code, string Out, string Err) Run(params string[] args) => RunWrapped(null, args);

    /// <summary>Runs the game through <paramref name="wrapper"/> (xvfb-run) when given.</summary>
    public static (int Code, string Out, string Err) RunWrapped(string? wrapper, params string[] args)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrapper != null)
        {
            foreach (var a in WrapperArgs) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Ringside {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    static readonly string[] WrapperArgs = ["-a", "-s", "-screen 0 1280x720x24"];

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

public class ExecutableTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "many")]
    [InlineData("--scene", "No Such Scene")]
    public void Command_line_mistakes_exit_with_code_2_and_a_message(params string[] args)
    {
        var (code, _, err) = Executable.Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("Ringside: ", err);
        Assert.Contains("--help", err);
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
        var (code, output, err) = Executable.Run("--headless", "--seconds", "1", "--prefs", Path.Combine(dir, "prefs.json"),
            "--pref", "b=2", "--pref", "a=1", "--dump-prefs", "--log", Path.Combine(dir, "log.txt"), "--press", "0.2:Space");
        Assert.True(code == 0, err);
        Assert.DoesNotContain("error:", output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["a=1", "b=2"], lines.Where(l => l is "a=1" or "b=2"));
        Assert.Contains("a", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
    }
}
