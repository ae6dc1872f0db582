/*
 * Checks that sounds survive a trip through the content cache and that an incomplete or foreign
 * set on disk is replaced. Each test has its own temporary folder and in-memory log, since xUnit
 * makes a new instance per test and Dispose deletes the folder. A second ContentCache on the same
 * folder plays the part of the next run of the game.
 */
using Ringside.Engine;
using Ringside.Game.Content;

namespace Ringside.Game.Tests.Content;

/// <summary>The sounds through the content cache: read back as they were made, every one of them, and made again from a file that falls short.</summary>
public sealed class SoundCacheTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ringside-sound-cache-").FullName;
    readonly Log log = new();
    readonly MemoryLogSink memory = new();

    public SoundCacheTests() => log.AddSink(memory);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string FilePath => Path.Combine(dir, "sounds.bin");

    /// <summary>
    /// Names and formats are compared first, in order, because Zip stops at the shorter list and
    /// would pass over a missing clip. Samples must then match exactly, with no tolerance.
    /// </summary>
    static void AssertSame(GameSounds made, GameSounds read)
    {
        Assert.Equal(made.All.Select(c => (c.Name, c.Channels, c.SampleRate)), read.All.Select(c => (c.Name, c.Channels, c.SampleRate)));
        foreach (var (a, b) in made.All.Zip(read.All)) Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples.AsSpan()), $"{a.Name} differs once read back");
    }

    [Fact]
    public void Sounds_read_from_the_cache_are_the_sounds_made_walk_in_themes_and_announcer_included()
    {
        var made = SoundCache.Sounds(new ContentCache(dir, log));
        var written = File.GetLastWriteTimeUtc(FilePath);
        var read = SoundCache.Sounds(new ContentCache(dir, log));
        AssertSame(made, read);
        Assert.Empty(memory.Entries);
        // Read, not made and kept again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(FilePath));
        Assert.Equal(MusicSounds.Levels, Enumerable.Range(1, MusicSounds.Levels).Select(read.Music.EntranceTheme).Distinct().Count());
    }

    /// <summary>
    /// The name is the clip left out of the file, except for Unknown, which is added to it.
    /// </summary>
    public static TheoryData<string, string> Shortfalls() => new()
    {
        { "lacks a single sound", "HardHitBoom" },
        { "lacks a sound of a set made beside the rest", "CrowdRoar" },
        { "lacks a walk-in theme, otherwise made only as its level asks", "EntranceTheme9" },
        { "keeps a sound the game has not", "Unknown" },
    };

    [Theory]
    [MemberData(nameof(Shortfalls))]
    public void A_file_of_this_build_that_falls_short_is_told_once_and_made_again_whole(string shortfall, string name)
    {
        var every = GameSounds.For();
        IReadOnlyCollection<AudioClip> kept = name == "Unknown" ? [.. every.All, new AudioClip(name, new float[] { 0f, 0.5f }, 1, 22050)] : [.. every.All.Where(c => c.Name != name)];
        // Writes the short set with the real key and writer, so the file is well formed and only
        // its contents are wrong. The folder is still empty, so the reader passed here must not be
        // called.
        new ContentCache(dir, log).GetOrMake("sounds", SoundCache.Key, SoundCache.MaxBytes, () => kept, SoundCache.Write, _ => throw new InvalidDataException("not read here"));

        var sounds = SoundCache.Sounds(new ContentCache(dir, log));
        var line = Assert.Single(memory.Entries);
        Assert.True(line.Text.Contains("cannot be used") && line.Text.Contains(FilePath), $"{shortfall}: {line}");
        AssertSame(every, sounds);
        // The file made again is whole: the next run reads it without a word.
        AssertSame(every, SoundCache.Sounds(new ContentCache(dir, log)));
        // Still the one entry from the repair, so the third read added nothing.
        Assert.Single(memory.Entries);
    }
}
