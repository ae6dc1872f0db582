namespace Ringside.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ringside-prefs-").FullName;
    readonly Log log = new();
    readonly MemoryLogSink memory = new();

    public PreferenceStoreTests() => log.AddSink(memory);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string PrefsPath => Path.Combine(dir, "nested", "prefs.json");

    PreferenceStore Open() => new(PrefsPath, log);

    [Fact]
    public void ValuesAreVisibleAtOnceAndSurviveARestart()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("Rounds"));
        Assert.Equal(3, store.GetInt("Rounds", 3));
        store.SetInt("Rounds", 2);
        store.SetInt("level", -7);
        store.SetString("region", "eu \"west\"\n");
        Assert.Equal(2, store.GetInt("Rounds", 3));

        var again = Open();
        Assert.Equal((2, -7, "eu \"west\"\n"), (again.GetInt("Rounds"), again.GetInt("level"), again.GetString("region")));

        again.DeleteKey("Rounds");
        Assert.False(again.HasKey("Rounds"));
        Assert.Equal(0, Open().GetInt("Rounds"));
        Assert.Equal(-7, Open().GetInt("level"));

        again.DeleteAll();
        Assert.False(Open().HasKey("level"));
        Assert.False(Open().HasKey("region"));
        Assert.Empty(memory.Entries);
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"Rounds\": 2")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Rounds\": 2.5}")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);
        var store = Open();
        Assert.False(store.HasKey("Rounds"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Text);

        store.SetInt("Rounds", 1);
        Assert.Equal(1, Open().GetInt("Rounds"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void ASecondCorruptFileDoesNotReplaceTheFirstSetAside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        var kept = Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>Stands for the process dying: nothing after it runs.</summary>
    sealed class Killed : Exception;

    [Fact]
    public void AWriteKilledBetweenTempFileAndRenameLeavesTheOldValue()
    {
        var store = Open();
        store.SetInt("LevelPassed", 4);
        store.BeforeRename = tmp =>
        {
            Assert.True(File.Exists(tmp));
            throw new Killed();
        };
        Assert.Throws<Killed>(() => store.SetInt("LevelPassed", 5));

        var afterCrash = Open();
        Assert.Equal(4, afterCrash.GetInt("LevelPassed"));
        Assert.Empty(memory.Entries);
        afterCrash.SetInt("LevelPassed", 6);
        Assert.Equal(6, Open().GetInt("LevelPassed"));
    }

    [Fact]
    public void AnUnwritableFileIsLoggedAndTheValueStaysInMemory()
    {
        // A directory where the file should be: every write fails, nothing throws into the game.
        Directory.CreateDirectory(PrefsPath);
        var store = Open();
        store.SetInt("Sound", 1);
        Assert.Equal(1, store.GetInt("Sound"));
        Assert.Contains(memory.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not be written"));
    }

    [Fact]
    public void TheDefaultPathFollowsTheConfigFolder()
    {
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/cfg");
            Assert.Equal("/cfg/ringside/prefs.json", PreferenceStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
