/*
 * Starts the game on a temporary folder whose config files are unusable or begin with a byte order
 * mark, and reads the log, settings and bindings that result. Plant puts the obstacle in place and
 * returns the words its warning must contain; Start boots a game whose preferences path lies in
 * that folder. Each test has a folder of its own, deleted in Dispose.
 */
using System.Diagnostics;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Boot;
using Ringside.Game.Core;

namespace Ringside.Game.Tests.Core;

/// <summary>The four files beside the preferences, as a careless or hostile hand may leave them: the game still starts, on defaults, and says why.</summary>
public sealed class ConfigFilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ringside-config-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    static readonly string[] Files = [PreferenceStore.DefaultFileName, GameSettings.FileName, AdsSettings.FileName, InputBindings.FileName];

    /// <summary>
    /// Every file meets every obstacle: 4 files by 3 kinds gives 12 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var kind in new[] { "folder", "pipe", "huge" })
                cases.Add(file, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_folder_a_pipe_or_a_huge_file_in_place_of_a_config_file_is_refused_with_a_message_without_waiting(string file, string kind)
    {
        var path = Path.Combine(dir, file);
        string problem = Plant(kind, path);

        // Opening a named pipe for reading blocks until someone opens it for writing, so start-up
        // runs on a task of its own and gets ten seconds instead of hanging the test run.
        var starting = Task.Run(Start);
        if (await Task.WhenAny(starting, Task.Delay(TimeSpan.FromSeconds(10))) != starting)
        {
            // Opening the writing end releases the reader stuck on the pipe before the test fails.
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
            Assert.Fail($"start-up waited on the pipe in place of {file}");
        }
        // The task has finished by now; awaiting it hands over its result or rethrows what
        // start-up threw.
        var (host, settings) = await starting;

        // Exactly one entry: the spoiled file is reported once, and the three absent files are not
        // reported.
        var warning = Assert.Single(host.Memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Text);
        Assert.Contains(problem, warning.Text);
        Assert.Equal(new GameSettings().StoreUrl, settings.StoreUrl);
        Assert.Equal(InputBindings.Defaults().Buttons["Punch"].Keys, host.World.Input.Bindings.Buttons["Punch"].Keys);
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_in_every_config_file()
    {
        Write(PreferenceStore.DefaultFileName, """{ "level": 4 }""");
        Write(GameSettings.FileName, """{ "storeUrl": "https://store.example.org" }""");
        Write(AdsSettings.FileName, """{ "keyword": "boxing" }""");
        Write(InputBindings.FileName, """{ "buttons": { "Punch": { "keys": ["P"] } } }""");

        var (host, settings) = Start();

        Assert.Empty(host.Memory.Entries);
        Assert.Equal(4, host.World.Prefs.GetInt("level"));
        Assert.Equal(("https://store.example.org", "boxing"), (settings.StoreUrl, settings.Ads.Keyword));
        Assert.Equal([Key.P], host.World.Input.Bindings.Buttons["Punch"].Keys);

        // Writes raw bytes because the mark, EF BB BF, has to come first and GetBytes does not add
        // one.
        void Write(string file, string json) => File.WriteAllBytes(Path.Combine(dir, file), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(json)]);
    }

    (HeadlessHost, GameSettings) Start()
    {
        var game = Fixtures.Booted.Game(new GameOptions { PreferencesPath = Path.Combine(dir, PreferenceStore.DefaultFileName) });
        return (game.Host, game.Services.Settings);
    }

    static string Plant(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return "is a folder, not a file";
            case "pipe":
                // Runs the system's mkfifo command, so this case needs a platform that has it.
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                return "is a named pipe or a device, not a file";
            default:
                // Braces around MaxBytes spaces make valid JSON that is two bytes over the limit,
                // so size is the only ground for refusing it.
                File.WriteAllText(path, "{" + new string(' ', ConfigFile.MaxBytes) + "}");
                return "is larger than the 1 MB";
        }
    }
}
