/*
 * Exercises the preference store against real files in a temporary folder. A test drives one or
 * more stores on the same path, then opens another to see what reached the disk, so a fresh store
 * plays the part of a restart or a second game. The log's memory sink records warnings and errors:
 * an empty sink shows that the store took a situation as normal. Groups of tests cover damaged
 * files, a write cut short, paths that can't be read or written, symbolic links, and changes
 * merged under a lock file.
 */
namespace Ringside.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own folder and
    /// log, and Dispose removes the folder with whatever the store left in it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ringside-prefs-").FullName;
    readonly Log log = new();
    readonly MemoryLogSink memory = new();

    public PreferenceStoreTests() => log.AddSink(memory);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The "nested" folder does not exist at first. A store has to create it when it writes, and a
    /// test that plants its own file must create it beforehand.
    /// </summary>
    string PrefsPath => Path.Combine(dir, "nested", "prefs.json");

    /// <summary>
    /// Each call constructs another store on the same path, so it knows only what is on disk and
    /// shares no memory with earlier ones.
    /// </summary>
    PreferenceStore Open() => new(PrefsPath, log);

    [Fact]
    public void Values_are_visible_at_once_and_survive_a_restart()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("Rounds"));
        // Asking with a fallback must not store it: the key is still absent, so the fallback 3
        // comes back where the plain call gave 0.
        Assert.Equal(3, store.GetInt("Rounds", 3));
        store.SetInt("Rounds", 2);
        store.SetInt("level", -7);
        // The quotes and the line break need escaping in JSON, so this value checks the round trip
        // of both.
        store.SetString("region", "eu \"west\"\n");
        Assert.Equal(2, store.GetInt("Rounds", 3));

        var again = Open();
        Assert.Equal((2, -7, "eu \"west\"\n"), (again.GetInt("Rounds"), again.GetInt("level"), again.GetString("region")));

        again.DeleteKey("Rounds");
        Assert.False(again.HasKey("Rounds"));
        // A fresh store reads the deletion from disk; asking the same store would only prove that
        // its memory changed.
        Assert.Equal(0, Open().GetInt("Rounds"));
        Assert.Equal(-7, Open().GetInt("level"));

        again.DeleteAll();
        Assert.False(Open().HasKey("level"));
        Assert.False(Open().HasKey("region"));
        Assert.Empty(memory.Entries);
        // No temporary file is left behind; the lock file stays, since removing it could let two writers in at once.
        Assert.Equal(["prefs.json", "prefs.json.lock"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The cases are an object cut off before its brace, valid JSON whose root is no object, a
    /// number that is not whole, an empty file, and control characters. One bad value condemns the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"Rounds\": 2")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Rounds\": 2.5}")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);
        var store = Open();
        Assert.False(store.HasKey("Rounds"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The warning has to name the set-aside copy, so that a player can find the old contents.
        Assert.Contains(aside, warning.Text);

        store.SetInt("Rounds", 1);
        Assert.Equal(1, Open().GetInt("Rounds"));
        // The write after recovery makes a new preferences file and must leave the copy alone.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_turned_corrupt_since_start_is_set_aside_and_this_games_preferences_take_its_place()
    {
        Open().SetInt("level", 3);
        // This store reads level=3 before the file is torn. Its write finds nothing to merge on
        // disk, so level can only come from its memory.
        var store = Open();
        File.WriteAllText(PrefsPath, "torn {");
        store.SetInt("Sound", 1);
        // The expected text lists capitals before small letters, as ordinal order does, hence
        // Sound ahead of level.
        Assert.Equal("Sound=1 level=3", string.Join(' ', Open().Dump()));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        Assert.Equal("torn {", File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(memory.Entries).Text);
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_set_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        // The names of the copies aren't known beforehand, so the test compares sorted contents. A
        // single fixed name would have let "second" overwrite "first".
        var kept = Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>Stands for the process dying: nothing after it runs.</summary>
    sealed class Killed : Exception;

    [Fact]
    public void A_write_killed_between_temp_file_and_rename_leaves_the_old_value()
    {
        var store = Open();
        store.SetInt("LevelPassed", 4);
        // The hook runs once the temporary file exists and before it takes the real name. Throwing
        // here leaves the disk as a process that died at that point would: old file whole, new one
        // not yet in place.
        store.BeforeRename = tmp =>
        {
            Assert.True(File.Exists(tmp));
            throw new Killed();
        };
        Assert.Throws<Killed>(() => store.SetInt("LevelPassed", 5));

        var afterCrash = Open();
        Assert.Equal(4, afterCrash.GetInt("LevelPassed"));
        Assert.Empty(memory.Entries);
        // The next write has to succeed despite the interrupted one, and afterwards no temporary
        // file may remain, whichever of the two writes made it.
        afterCrash.SetInt("LevelPassed", 6);
        Assert.Equal(6, Open().GetInt("LevelPassed"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "*.tmp"));
    }

    [Fact]
    public void An_unwritable_file_is_logged_and_the_value_stays_in_memory()
    {
        // A plain file where the folder should be: every write fails, nothing throws into the game.
        File.WriteAllText(Path.Combine(dir, "nested"), "");
        var store = Open();
        store.SetInt("Sound", 1);
        Assert.Equal(1, store.GetInt("Sound"));
        Assert.Contains(memory.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not be written"));
    }

    [Fact]
    public void A_byte_order_mark_is_not_corruption()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // The first three bytes are the UTF-8 byte order mark, which some editors put before the
        // text. The JSON behind it is valid and must load without a warning or a set-aside copy.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{ \"level\": 3 }"u8]);
        Assert.Equal(3, Open().GetInt("level"));
        Assert.Empty(memory.Entries);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "*.corrupt-*"));
    }

    /// <summary>Puts something other than a readable preferences file in place and returns how the store should describe it.</summary>
    static string Plant(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "folder":
                // The folder takes the very path of the preferences file, not that of its parent.
                Directory.CreateDirectory(path);
                return "is a folder, not a file";
            case "pipe":
                MakeFifo(path);
                return "is a named pipe or a device, not a file";
            default:
                // The spaces sit inside the object, so the JSON stays valid and size is its only
                // fault: 12 characters before them and one after make MaxBytes + 13 bytes.
                File.WriteAllText(path, "{ \"level\": 3" + new string(' ', ConfigFile.MaxBytes) + "}");
                return "is larger than the 1 MB";
        }
    }

    static void MakeFifo(string path)
    {
        // Runs the system's mkfifo command, so the pipe case needs a Unix-like platform. The exit
        // code is checked to make a failure show here and not as a puzzling result later.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("huge")]
    public async Task A_file_that_cannot_be_read_is_reported_left_in_place_and_the_run_keeps_its_values_in_memory(string kind)
    {
        var problem = Plant(kind, PrefsPath);
        // Opening a pipe for reading can block until someone opens it for writing. The store
        // therefore opens on another thread, and a wait of ten seconds counts as failure.
        var opening = Task.Run(Open);
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) != opening)
        {
            // Opening the writing end releases the blocked reader, so the failed test leaves no
            // thread stuck on the pipe.
            using var writer = new FileStream(PrefsPath, FileMode.Open, FileAccess.Write);
            Assert.Fail("opening the store waited on the pipe");
        }
        var store = await opening;
        store.SetInt("Sound", 1);
        Assert.Equal(1, store.GetInt("Sound"));

        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(problem, warning.Text);
        Assert.Contains("left as it is", warning.Text);
        // Comparing with the kind checks both directions: the folder must still be there in its
        // own case, and no folder may appear in the others.
        Assert.Equal(kind == "folder", Directory.Exists(PrefsPath));
        // File.Exists comes first because FileInfo.Length throws for a folder. A pipe may exist as
        // a file but does not have the length, so only "huge" gives true.
        Assert.Equal(kind == "huge", File.Exists(PrefsPath) && new FileInfo(PrefsPath).Length > ConfigFile.MaxBytes);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "*.corrupt-*"));
    }

    [Fact]
    public void A_linked_file_is_written_where_the_link_points_and_stays_a_link()
    {
        var real = Path.Combine(dir, "synced", "ringside.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // The link is made before its target exists, so the first write has to create the target
        // through it. Renaming a temporary file over the link itself would replace the link.
        File.CreateSymbolicLink(PrefsPath, real);

        Open().SetInt("level", 4);
        Open().SetInt("Sound", 1);

        Assert.Equal(real, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal((4, 1), (Open().GetInt("level"), Open().GetInt("Sound")));
        Assert.Contains("\"level\": 4", File.ReadAllText(real));
        Assert.Empty(memory.Entries);
    }

    /// <summary>
    /// Two stores on one file stand for two games: "a" and "b" act in turn, each step on one of them: "+K=V" sets, "-K"
    /// deletes, "!" deletes all. Every write merges what the other wrote: last writer wins per key, nothing else is lost.
    /// </summary>
    [Theory]
    [InlineData("a+A=1 b+B=2", "A=1 B=2 X=0")]
    [InlineData("a+X=1 b+X=2", "X=2")]
    [InlineData("b+X=2 a+X=1", "X=1")]
    [InlineData("a-X b+B=2", "B=2")]
    [InlineData("b-X a+A=1", "A=1")]
    [InlineData("b+X=5 a-X", "")]
    [InlineData("a-X b+X=5", "X=5")]
    [InlineData("a+A=1 b! b+B=2", "B=2")]
    [InlineData("b+B=2 a! a+A=1 b+C=3", "A=1 C=3")]
    public void Two_stores_on_one_file_merge_their_changes_key_by_key(string steps, string expected)
    {
        // X is on disk before either store opens, so both start out knowing it. A store that wrote
        // back its whole memory would revive an X the other had deleted.
        Open().SetInt("X", 0);
        var stores = new Dictionary<char, PreferenceStore> { ['a'] = Open(), ['b'] = Open() };
        foreach (var step in steps.Split(' '))
        {
            var store = stores[step[0]];
            // "a+A=1" splits into store 'a', operation '+' and rest "A=1", which then gives key A
            // and value 1. For "!" the rest is empty and unused.
            var (op, rest) = (step[1], step[2..]);
            if (op == '+') store.SetInt(rest.Split('=')[0], int.Parse(rest.Split('=')[1]));
            else if (op == '-') store.DeleteKey(rest);
            else store.DeleteAll();
        }
        Assert.Equal(expected, string.Join(' ', Open().Dump()));
        Assert.Empty(memory.Entries);
    }

    [Fact]
    public async Task A_write_waits_for_another_writers_lock_and_then_merges_what_it_wrote()
    {
        Open().SetInt("level", 1);
        var store = Open();
        // FileShare.None on the lock file keeps other openers out, just as a second game in the
        // middle of a write would.
        var held = new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var other = Task.Run(() =>
        {
            // The other writer finishes its write only after this store asked to write.
            Thread.Sleep(300);
            File.WriteAllText(PrefsPath, "{ \"level\": 1, \"Sound\": 1 }");
            held.Dispose();
        });
        // This call blocks until the other task lets go of the lock. It must read the file after
        // that, not before, or Sound=1 would be lost.
        store.SetInt("Rounds", 2);
        await other;
        Assert.Equal("Rounds=2 Sound=1 level=1", string.Join(' ', Open().Dump()));
        Assert.Empty(memory.Entries);
    }

    [Fact]
    public void A_lock_held_too_long_is_logged_and_the_change_is_written_next_time()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        var store = Open();
        // A short wait keeps the test quick, since the lock is held for the whole of the following
        // call and waiting can't succeed.
        store.LockWait = TimeSpan.FromMilliseconds(100);
        using (new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            store.SetInt("level", 2);
        Assert.Contains(memory.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not be written"));
        Assert.False(Open().HasKey("level"));

        // Setting a different key also writes the level that failed before: a change that missed
        // the disk stays pending until a write succeeds.
        store.SetInt("Sound", 1);
        Assert.Equal("Sound=1 level=2", string.Join(' ', Open().Dump()));
    }

    [Fact]
    public void The_default_path_follows_the_config_folder()
    {
        // Environment variables belong to the whole process, so the old value is put back even if
        // the assertion fails. A null here removes the variable again.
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
