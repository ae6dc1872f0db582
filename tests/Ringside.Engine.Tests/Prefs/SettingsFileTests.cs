/*
 * Checks how the settings file is loaded, changed and saved, using real files in a temporary
 * folder. Set changes the values in memory and marks the file dirty when something differs; only
 * Save writes them, so the tests look at the disk on both sides of it. Opening the path again
 * shows what was stored, and the memory log shows how often a problem was reported.
 */
using System.Text.Json.Nodes;

namespace Ringside.Engine.Tests.Prefs;

public sealed class SettingsFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ringside-settings-file-").FullName;
    readonly Log log = new();
    readonly MemoryLogSink memory = new();

    public SettingsFileTests() => log.AddSink(memory);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string FilePath => Path.Combine(dir, "settings.json");

    SettingsFile Open() => SettingsFile.Load(FilePath, log, "Settings");

    /// <summary>
    /// Gives bare names in sorted order, so one comparison also reveals leftover temporary or
    /// set-aside files.
    /// </summary>
    string[] Files() => [.. Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order()];

    [Fact]
    public void A_write_keeps_the_entries_the_game_does_not_know_and_replaces_an_entry_in_whatever_case_the_file_spells_it()
    {
        File.WriteAllText(FilePath, """{ "privacyUrl": "https://a.example", "Quality": 1, "futureThing": { "nested": [1, 2] } }""");
        var file = Open();
        // The file spells the key "Quality" while the game asks for "quality": lookups ignore
        // case.
        Assert.Equal(1, file.Value<int>("quality", "a whole number"));
        file.Set("quality", 4);
        file.Set("musicVolume", 30);
        Assert.True(file.IsDirty);
        file.Save();
        Assert.False(file.IsDirty);

        var written = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        // Key order and spelling are the file's own. The known entry is changed where it stands,
        // the unknown ones survive, and only the new key goes to the end.
        Assert.Equal(["privacyUrl", "Quality", "futureThing", "musicVolume"], written.Select(p => p.Key));
        Assert.Equal(4, (int)written["Quality"]!);
        Assert.Equal("""{"nested":[1,2]}""", written["futureThing"]!.ToJsonString());
        Assert.Equal(30, Open().Value<int>("musicVolume", "a whole number"));
        Assert.Equal(["settings.json"], Files());
        Assert.Empty(memory.Entries);
    }

    [Fact]
    public void Setting_what_the_file_already_holds_leaves_nothing_to_write()
    {
        File.WriteAllText(FilePath, """{ "vsync": false }""");
        var file = Open();
        // Neither the different case nor the equal value counts as a change, so there is no reason
        // to rewrite the player's file.
        file.Set("VSYNC", false);
        Assert.False(file.IsDirty);
    }

    [Theory]
    [InlineData("{ \"quality\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"just text\"")]
    public void A_malformed_file_is_reported_once_and_replaced_only_by_a_change_with_the_old_one_kept_beside_it(string content)
    {
        File.WriteAllText(FilePath, content);
        var file = Open();
        Assert.Null(file.Get("quality"));
        // Nothing was set, so this save must not touch the malformed file; the player may still
        // want to repair it by hand.
        file.Save();
        Assert.Equal(content, File.ReadAllText(FilePath));
        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Text);

        // The first real change is what moves the old contents aside and puts a new file in their
        // place.
        file.Set("quality", 2);
        file.Save();
        Assert.Equal(2, Open().Value<int>("quality", "a whole number"));
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The second write replaces only its own file: the set-aside copy stays as it was.
        file.Set("quality", 3);
        file.Save();
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_and_the_player_is_told_once_that_changes_last_for_the_run()
    {
        // A folder at the file's path can be neither read nor replaced, yet values set during the
        // run must still be readable from memory.
        Directory.CreateDirectory(FilePath);
        var file = Open();
        file.Set("quality", 2);
        file.Save();
        file.Set("quality", 3);
        file.Save();
        Assert.True(Directory.Exists(FilePath));
        Assert.Equal(3, file.Value<int>("quality", "a whole number"));
        // One entry comes from loading and one from the first attempt to keep a change; the second
        // Set and Save add none.
        Assert.Equal(2, memory.Entries.Count);
        Assert.Contains("is a folder", memory.Entries[0].Text);
        Assert.Contains("for this run only", memory.Entries[1].Text);
    }

    [Fact]
    public void An_entry_of_the_wrong_kind_reads_as_absent_and_is_reported_once_until_the_game_sets_it()
    {
        File.WriteAllText(FilePath, """{ "quality": "high", "storeUrl": 5 }""");
        var file = Open();
        Assert.Null(file.Value<int>("quality", "a whole number"));
        // The repeated read adds no entry: three reads of two bad keys log two warnings, one per
        // key.
        Assert.Null(file.Value<int>("quality", "a whole number"));
        Assert.Null(file.Text("storeUrl"));
        Assert.Equal(2, memory.Entries.Count);
        Assert.Contains("\"quality\" is \"high\", not a whole number", memory.Entries[0].Text);
        file.Set("quality", 1);
        Assert.Equal(1, file.Value<int>("quality", "a whole number"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_changes_wait_for_the_next_one()
    {
        var file = SettingsFile.Load(Path.Combine(dir, "missing-folder-blocked", "settings.json"), log, "Settings");
        // The blocking file appears after loading, so the load only meets a missing folder, which
        // is no error. The save then can't create that folder, and its error is the single entry.
        File.WriteAllText(Path.Combine(dir, "missing-folder-blocked"), "a file where the folder should be");
        file.Set("quality", 1);
        file.Save();
        Assert.True(file.IsDirty);
        Assert.Equal(LogLevel.Error, Assert.Single(memory.Entries).Level);
    }
}
