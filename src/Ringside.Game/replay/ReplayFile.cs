using System.IO.Compression;
using System.Text;
using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Replay;

/// <summary>A replay file the game will not play: not a replay, another format or build, truncated or damaged. The message says which.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>What a list shows of a replay without playing it: the level, who fought, how it ended, how long it ran and when.</summary>
public sealed record ReplaySummary(string Scene, string Player, string Opponent, string Result, int Frames, DateTime RecordedUtc)
{
    public string Title => $"{Scene}: {Player} v {Opponent}";

    public string Line => $"{Result}, {Frames / 3600}:{Frames / 60 % 60:00}, {RecordedUtc.ToLocalTime():yyyy-MM-dd HH:mm}";
}

/// <summary>The settings that change how a match plays: the opponents' difficulty, the control scheme and whether the player's fighter plays itself.</summary>
public sealed record PlaySettings(Difficulty Difficulty, bool Touch, bool Autoplay);

/// <summary>
/// One recorded match: where it starts (scene, clock, random stream, stored keys, settings, bindings and the devices'
/// state), the devices frame by frame, and the state's checksum every <see cref="CheckpointFrames"/> frames and at the end.
/// The file layout is described in docs/replay-format.md; <see cref="FormatVersion"/> goes up with every change to it.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;
    public const int CheckpointFrames = 60;
    static ReadOnlySpan<byte> Magic => "RSRP"u8;

    /// <summary>Longest match a file may claim, in frames (an hour); anything longer is a damaged count.</summary>
    const int MostFrames = 60 * 60 * 60;

    /// <summary>The build that made this replay; only the same build plays it back the same.</summary>
    public string Build { get; init; } = BuildId.Current;
    public ReplaySummary Summary { get; set; } = null!;
    public int Seed { get; init; }
    public RandomState Random { get; init; }
    public ClockState Clock { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    public PlaySettings Settings { get; init; } = null!;
    public IReadOnlyList<(string Name, int Value)> Prefs { get; init; } = [];
    public BindingsImage Bindings { get; init; } = null!;
    public InputState StartInput { get; init; } = new();

    /// <summary>The frames' device changes, as <see cref="InputTrack"/> writes them.</summary>
    public byte[] Input { get; set; } = [];

    /// <summary>The state's checksum after frame <c>(i + 1) x</c> <see cref="CheckpointFrames"/>, low 32 bits.</summary>
    public List<uint> Checkpoints { get; init; } = new();

    /// <summary>The whole checksum after the last frame.</summary>
    public ulong FinalChecksum { get; set; }

    public int Frames => Summary.Frames;

    public void Save(string path) => AtomicFile.Write(path, ToBytes());

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var brotli = new BrotliStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8))
            WriteBody(w);
        var payload = body.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(Build);
            w.Write(payload.Length);
            w.Write(Fnv.Add(Fnv.Offset, payload));
            w.Write(payload);
        }
        return file.ToArray();
    }

    void WriteBody(BinaryWriter w)
    {
        var s = Summary;
        w.Write(s.Scene); w.Write(s.Player); w.Write(s.Opponent); w.Write(s.Result);
        w.Write(s.Frames); w.Write(s.RecordedUtc.Ticks);
        w.Write(Seed);
        w.Write(Random.S0); w.Write(Random.S1); w.Write(Random.S2); w.Write(Random.S3);
        var c = Clock;
        w.Write(c.Unscaled); w.Write(c.Scaled); w.Write(c.Fixed); w.Write(c.Step); w.Write(c.Frames);
        w.Write(c.TimeScale); w.Write(c.FixedDeltaTime); w.Write(c.MaximumDeltaTime);
        w.Write(FrameTime);
        w.Write((byte)Settings.Difficulty); w.Write(Settings.Touch); w.Write(Settings.Autoplay);
        w.Write7BitEncodedInt(Prefs.Count);
        foreach (var (name, value) in Prefs) { w.Write(name); w.Write(value); }
        Bindings.Write(w);
        InputTrack.WriteState(w, StartInput);
        w.Write7BitEncodedInt(Input.Length);
        w.Write(Input);
        w.Write7BitEncodedInt(Checkpoints.Count);
        foreach (var sum in Checkpoints) w.Write(sum);
        w.Write(FinalChecksum);
    }

    /// <summary>Reads a replay file; anything wrong with it is a <see cref="ReplayException"/> that says what, never another fault.</summary>
    public static Replay Load(string path) => Load(path, thisBuildOnly: true);

    /// <summary>Reads a replay file of this or another build, for a list: <see cref="Build"/> says which.</summary>
    public static Replay Peek(string path) => Load(path, thisBuildOnly: false);

    static Replay Load(string path, bool thisBuildOnly)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"there is no replay file '{path}'");
            if (info.Length > 16 << 20) throw new ReplayException($"'{path}' is {info.Length} bytes, far too big for a replay");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"'{path}' cannot be read: {e.Message}");
        }
        return FromBytes(bytes, Path.GetFileName(path), thisBuildOnly);
    }

    public static Replay FromBytes(byte[] bytes, string name = "the replay", bool thisBuildOnly = true)
    {
        var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        try
        {
            if (bytes.Length < Magic.Length || !r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
                throw new ReplayException($"{name} is not a replay file");
            int version = r.ReadUInt16();
            if (version != FormatVersion)
                throw new ReplayException($"{name} is in replay format {version}; this game plays format {FormatVersion} only");
            string build = r.ReadString();
            if (build != BuildId.Current && thisBuildOnly)
                throw new ReplayException($"{name} was recorded by build {build}; this is build {BuildId.Current}, and a match plays the same only in the build that recorded it");
            int length = r.ReadInt32();
            ulong hash = r.ReadUInt64();
            long left = bytes.Length - r.BaseStream.Position;
            if (length < 0 || length > left) throw new ReplayException($"{name} is cut short ({left} of {length} bytes of its match)");
            var payload = r.ReadBytes(length);
            if (Fnv.Add(Fnv.Offset, payload) != hash) throw new ReplayException($"{name} is damaged (its match does not add up to its checksum)");
            var body = new BinaryReader(new BrotliStream(new MemoryStream(payload), CompressionMode.Decompress), Encoding.UTF8);
            return ReadBody(body, build);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new ReplayException($"{name} is damaged ({e.Message})");
        }
    }

    static Replay ReadBody(BinaryReader r, string build)
    {
        var summary = new ReplaySummary(r.ReadString(), r.ReadString(), r.ReadString(), r.ReadString(), r.ReadInt32(), new DateTime(r.ReadInt64(), DateTimeKind.Utc));
        if (summary.Frames < 0 || summary.Frames > MostFrames) throw new InvalidDataException($"a length of {summary.Frames} frames");
        int seed = r.ReadInt32();
        var random = new RandomState(r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        float frameTime = r.ReadSingle();
        if (!(frameTime > 0f && frameTime <= 0.1f)) throw new InvalidDataException($"a frame time of {frameTime} s");
        byte difficulty = r.ReadByte();
        if (!Enum.IsDefined((Difficulty)difficulty)) throw new InvalidDataException($"difficulty {difficulty}");
        var settings = new PlaySettings((Difficulty)difficulty, r.ReadBoolean(), r.ReadBoolean());
        var prefs = new List<(string, int)>();
        for (int i = InputTrack.Count(r, 256, "a count of stored keys"); i > 0; i--) prefs.Add((r.ReadString(), r.ReadInt32()));
        var bindings = BindingsImage.Read(r);
        var start = InputTrack.ReadState(r);
        var input = r.ReadBytes(InputTrack.Count(r, 16 << 20, "an input length"));
        var checkpoints = new List<uint>();
        int sums = InputTrack.Count(r, summary.Frames / CheckpointFrames, "a checkpoint count");
        for (int i = 0; i < sums; i++) checkpoints.Add(r.ReadUInt32());
        return new Replay
        {
            Build = build, Summary = summary, Seed = seed, Random = random, Clock = clock, FrameTime = frameTime, Settings = settings,
            Prefs = prefs, Bindings = bindings, StartInput = start, Input = input, Checkpoints = checkpoints, FinalChecksum = r.ReadUInt64(),
        };
    }

    public bool FromThisBuild => Build == BuildId.Current;
}
