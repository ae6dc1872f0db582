/*
 * A file-backed content cache is exercised in a temporary folder that is made for each test and
 * deleted afterwards. Get asks the cache for a thousand numbers, normally through a new
 * ContentCache, so a hit can only come from disk. Make counts its runs, which tells a read from a
 * remake, and the memory sink holds what the cache logged. Tests typically fill the cache, disturb
 * the file, key or reader, and then check the content, the count and the log together.
 */
using System.Numerics;

namespace Ringside.Engine.Tests.Storage;

/// <summary>The content cache: kept between runs, made again (and told once) when its file is of another version, cut short or damaged.</summary>
public sealed class ContentCacheTests : IDisposable
{
    const string Name = "numbers";
    /// <summary>
    /// The numbers take 4000 bytes as floats, so this bound is far from reached unless a test
    /// passes a smaller one.
    /// </summary>
    const long MaxBytes = 1 << 20;

    readonly string dir = Directory.CreateTempSubdirectory("ringside-cache-").FullName;
    readonly Log log = new();
    readonly MemoryLogSink memory = new();
    /// <summary>
    /// Unchanged after a Get means the content came from the file.
    /// </summary>
    int made;

    public ContentCacheTests() => log.AddSink(memory);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The tests leave it to the cache to create this folder on its first write, unless they need
    /// something in place beforehand.
    /// </summary>
    string Folder => Path.Combine(dir, "ringside");

    string FilePath => Path.Combine(Folder, Name + ".bin");

    /// <summary>
    /// A thousand numbers through <paramref name="cache"/> (by default a new one on the test's folder, as a new run would open it),
    /// counting how often they had to be made.
    /// </summary>
    float[] Get(string key = "v1", ContentCache? cache = null, Func<BinaryReader, float[]>? read = null, long maxBytes = MaxBytes) =>
        (cache ?? new ContentCache(Folder, log)).GetOrMake(Name, key, maxBytes, Make, (w, v) => w.WriteArray<float>(v), read ?? (r => r.ReadArray<float>()));

    float[] Make()
    {
        made++;
        // Halves of small integers are exact in a float, so arrays can be compared without a
        // tolerance.
        return [.. Enumerable.Range(0, 1000).Select(i => i * 0.5f)];
    }

    [Fact]
    public void What_is_made_once_is_read_back_by_the_next_run_without_making_it_again()
    {
        var first = Get();
        var second = Get();
        Assert.Equal(1, made);
        Assert.Equal(first, second);
        Assert.Empty(memory.Entries);
        // Nothing but the file itself is left in the folder.
        Assert.Equal([FilePath], Directory.GetFiles(Folder));

        // Without a folder nothing is kept: the content is the same, but it is made again although
        // a good file exists.
        Assert.Equal(first, Get(cache: new ContentCache(null, log)));
        Assert.Equal(2, made);
        // A name that would lead out of the folder is refused.
        Assert.Throws<ArgumentException>(() => new ContentCache(Folder, log).PathOf("../prefs"));
    }

    /// <summary>
    /// Each row gives a label for failures, the way to spoil a good file, and the level and a piece
    /// of the text expected in the log.
    /// </summary>
    public static TheoryData<string, Action<string>, LogLevel, string> Damages() => new()
    {
        { "cut in its header", path => Cut(path, 20), LogLevel.Warning, "is cut short" },
        { "cut in its contents", path => Cut(path, new FileInfo(path).Length - 1), LogLevel.Warning, "is cut short" },
        { "run on past its end", path => File.AppendAllText(path, "x"), LogLevel.Warning, "runs on past its end" },
        { "a byte of its contents flipped", path => Flip(path, new FileInfo(path).Length - 5), LogLevel.Warning, "checksum does not match" },
        { "not a cache file", path => File.WriteAllText(path, new string('{', 200)), LogLevel.Warning, "is not one of this game's cache files" },
        { "claiming more than it may hold", path => Flip(path, 16 + 32 + 6), LogLevel.Warning, "claims" },
        { "empty", path => File.WriteAllBytes(path, []), LogLevel.Warning, "is cut short" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_told_once_made_again_and_replaced(string damage, Action<string> spoil, LogLevel level, string told)
    {
        var good = Get();
        spoil(FilePath);
        // The spoiled file must not change what the caller gets; only the count shows that it was
        // made again.
        Assert.Equal(good, Get());
        Assert.Equal(2, made);
        var line = Assert.Single(memory.Entries);
        Assert.True(line.Level == level && line.Text.Contains(told) && line.Text.Contains(FilePath), $"{damage}: {line}");
        // The file made again is whole: the next run reads it.
        Assert.Equal(good, Get());
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_file_made_by_another_version_is_made_again_and_said_so_as_news_not_as_trouble()
    {
        Get("v1");
        // The file exists but carries the key v1, so asking with v2 makes the content again and
        // replaces it.
        Get("v2");
        Assert.Equal(2, made);
        var line = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("another version", line.Text);
        Get("v2");
        Assert.Equal(2, made);
    }

    [Fact]
    public void Contents_its_reader_cannot_use_are_made_again()
    {
        Get();
        // The file is whole, but its reader rejects it. The cache takes the InvalidDataException
        // as a reason to make the content, so the caller sees no exception.
        Assert.Equal(1000, Get(read: _ => throw new InvalidDataException("no such layout")).Length);
        Assert.Contains(memory.Entries, e => e.Text.Contains("cannot be used (no such layout)"));
        // A reader that stops short of the end has misread the file.
        Get(read: r => [r.ReadSingle()]);
        // One float is 4 of the 4000 bytes, and the unread rest turns a seemingly good read into a
        // remake, the third.
        Assert.Contains(memory.Entries, e => e.Text.Contains("holds more than its reader takes"));
        Assert.Equal(3, made);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_or_read_still_hands_out_the_content_and_says_so_once()
    {
        // A file where the folder should be, and a folder where the file should be.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        // This creates the cache folder as well, with a directory standing where the file belongs.
        Directory.CreateDirectory(FilePath);
        foreach (var folder in (string[])[blocked, Folder])
        {
            memory.Clear();
            var cache = new ContentCache(folder, log);
            Assert.Equal(1000, Get(cache: cache).Length);
            // The same cache object is asked twice, so a complaint repeated on the second call
            // would show up as a duplicate text below.
            Assert.Equal(1000, Get(cache: cache).Length);
            Assert.Contains(memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("cannot be written"));
            Assert.Equal(memory.Entries.Count, memory.Entries.Select(e => e.Text).Distinct().Count());
        }
        // The log was cleared at the start of each round, so these entries come from the second
        // one, with a directory in the file's place.
        Assert.Contains(memory.Entries, e => e.Text.Contains("is not a plain file"));
        // Two rounds of two calls, none of which could be served from disk.
        Assert.Equal(4, made);
    }

    [Fact]
    public void Content_larger_than_its_bound_is_handed_out_but_not_kept()
    {
        // The 4000 bytes of numbers exceed the bound of 100, which prevents the write but not the
        // result.
        Assert.Equal(1000, Get(maxBytes: 100).Length);
        Assert.Contains("more than the 100 it may", Assert.Single(memory.Entries).Text);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Writers_at_once_never_spoil_the_file_and_a_dead_writers_old_leftover_is_cleared()
    {
        Directory.CreateDirectory(Folder);
        var stale = Path.Combine(Folder, $"{Name}.bin.999-dead.tmp");
        var fresh = Path.Combine(Folder, $"{Name}.bin.998-busy.tmp");
        File.WriteAllText(stale, "half");
        File.WriteAllText(fresh, "half");
        // Age tells the two leftovers apart: this one is set a day back, while the other keeps the
        // time of its writing just now.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-1));
        // Each call opens its own cache on the same folder, as separate runs of the game would.
        Parallel.For(0, 8, _ => Get());
        Assert.Empty(memory.Entries);
        Assert.False(File.Exists(stale));
        // A young one may be another game's write under way.
        Assert.True(File.Exists(fresh));
        // How many of the eight had to make the content depends on timing, so only the change
        // after this point is checked.
        int before = made;
        Assert.Equal(1000, Get().Length);
        Assert.Equal(before, made);
    }

    [Fact]
    public void An_array_longer_than_what_is_left_is_refused_before_anything_is_allocated()
    {
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The count promises 2,147,483,647 vectors of 16 bytes, while only the 4 bytes of one
            // float follow.
            w.Write(int.MaxValue);
            w.Write(1f);
        }
        // The writer left the stream open at its end; reading has to begin at the count.
        bytes.Position = 0;
        var e = Assert.Throws<InvalidDataException>(() => new BinaryReader(bytes).ReadArray<Vector4>());
        Assert.Contains("does not fit", e.Message);
    }

    static void Cut(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length);
    }

    static void Flip(string path, long at)
    {
        var bytes = File.ReadAllBytes(path);
        // Flipping a single bit surely changes the byte and leaves the length alone, so the damage
        // cannot pass for a cut file.
        bytes[at] ^= 0x40;
        File.WriteAllBytes(path, bytes);
    }
}
