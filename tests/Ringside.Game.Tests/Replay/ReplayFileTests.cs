/*
 * Checks the replay file format from both sides, with one recorded match as raw material.
 * RecordedMatch records it through ReplayTests.Record and holds its bytes, and xUnit shares that
 * one fixture between the tests of ReplayFileTests. The refusal tests damage a copy of the bytes,
 * or point Load at a bad path, and look for the matching words in the ReplayException. The
 * round-trip test reads the untouched bytes and writes them out again.
 */
using System.Text;
using Ringside.Game.Replay;

namespace Ringside.Game.Tests.Replay;

/// <summary>A recorded match, made once for the tests of its file.</summary>
public sealed class RecordedMatch : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("ringside-replay-file-").FullName;

    public RecordedMatch() => Bytes = ReplayTests.Record(folder).ToBytes();

    public byte[] Bytes { get; }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

/// <summary>The replay file: what it keeps, and every way a file can be wrong refused with a message that says which.</summary>
public class ReplayFileTests(RecordedMatch match) : IClassFixture<RecordedMatch>
{
    // The header: magic (4), format version (2), the build's name with its length (1 + n), payload length (4), payload checksum (8).
    static int PayloadStart(byte[] file) => 4 + 2 + 1 + file[6] + 4 + 8;

    public static TheoryData<string, string> Damages() => new()
    {
        { "empty", "is not a replay file" },
        { "text", "is not a replay file" },
        { "cut in the header", "is damaged" },
        { "cut in the match", "is cut short" },
        { "a byte flipped in the match", "is damaged (its match does not add up" },
        { "a later format", "is in replay format 2; this game plays format 1 only" },
        { "another build", "was recorded by build 0.9.0-00000000; this is build" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_wrong_file_is_refused_with_a_message_that_says_what_is_wrong(string damage, string message)
    {
        // Flip writes into the array it is given, so without this copy one damaged case would
        // spoil the shared bytes for the tests that follow.
        var file = (byte[])match.Bytes.Clone();
        // The header takes at least 19 bytes plus the build's name, so a cut at 9 always falls
        // inside it. Offset 4 is the first byte of the format version, just after the magic.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "text" => Encoding.UTF8.GetBytes("{ \"not\": \"a replay\" }"),
            "cut in the header" => file[..9],
            "cut in the match" => file[..(file.Length / 2)],
            "a byte flipped in the match" => Flip(file, PayloadStart(file) + 10),
            "a later format" => Flip(file, 4, 2),
            "another build" => OtherBuild(file),
            _ => throw new ArgumentException(damage),
        };
        var e = Assert.Throws<ReplayException>(() => Ringside.Game.Replay.Replay.FromBytes(bytes, "match.replay"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("match.replay ", e.Message);
    }

    [Fact]
    public void Files_that_are_missing_or_too_big_are_refused_by_name()
    {
        var missing = Path.Combine(Path.GetTempPath(), "no-such-ringside.replay");
        Assert.Contains("there is no replay file", Assert.Throws<ReplayException>(() => Ringside.Game.Replay.Replay.Load(missing)).Message);
        var big = Path.GetTempFileName();
        try
        {
            // 17 << 20 is 17,825,792 bytes, or 17 MiB. The refusal has to speak of size, not of
            // content.
            File.WriteAllBytes(big, new byte[17 << 20]);
            Assert.Contains("far too big for a replay", Assert.Throws<ReplayException>(() => Ringside.Game.Replay.Replay.Load(big)).Message);
        }
        finally { File.Delete(big); }
    }

    [Fact]
    public void A_file_reads_back_as_it_was_written()
    {
        var replay = Ringside.Game.Replay.Replay.FromBytes(match.Bytes);
        // Equal bytes show that nothing was lost in writing; the comparisons below then name the
        // field if a second reading differs.
        Assert.Equal(match.Bytes, replay.ToBytes());
        var again = Ringside.Game.Replay.Replay.FromBytes(replay.ToBytes());
        Assert.Equal(replay.Summary, again.Summary);
        Assert.Equal(replay.Clock, again.Clock);
        Assert.Equal(replay.Random, again.Random);
        Assert.Equal(replay.Input, again.Input);
        Assert.Equal(replay.Checkpoints, again.Checkpoints);
        Assert.Equal(replay.Prefs, again.Prefs);
        // Integer division: a last stretch shorter than CheckpointFrames gets no checkpoint. At 60
        // frames apart, 150 frames give 2.
        Assert.Equal(replay.Frames / Ringside.Game.Replay.Replay.CheckpointFrames, replay.Checkpoints.Count);
    }

    static byte[] Flip(byte[] file, int at, byte value = 0)
    {
        // A value of 0 means "change whatever is there": XOR with a nonzero mask always yields a
        // different byte. It follows that this helper cannot be asked to write a zero.
        file[at] = value == 0 ? (byte)(file[at] ^ 0x5A) : value;
        return file;
    }

    // The same match under another build's name, its header otherwise whole.
    static byte[] OtherBuild(byte[] file)
    {
        int nameLength = file[6];
        var other = Encoding.UTF8.GetBytes("0.9.0-00000000");
        // The name starts at offset 7, after magic, version and length byte. Writing the new
        // length with the new name keeps the payload length and checksum where a reader will look
        // for them, so only the build can be at fault.
        return [.. file[..6], (byte)other.Length, .. other, .. file[(7 + nameLength)..]];
    }
}
