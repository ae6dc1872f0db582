using System.Security.Cryptography;
using System.Text;

namespace Ringside.Engine;

/// <summary>
/// Files the game makes from its own code and keeps between runs, so that a later start reads them instead of making them again: one
/// file per name in the user's cache folder. Each file carries a hash of the key it was made for and a checksum of its contents; a file
/// made for another key (another version of the game), cut short or damaged is reported once, made again and replaced, never trusted.
/// </summary>
/// <remarks>A file holds values as this machine lays them out in memory; the byte order is part of the key, so no other machine reads it wrongly.</remarks>
public sealed class ContentCache
{
    /// <summary>Opens every file: anything else is not one of this game's cache files. The layout's version is the last character.</summary>
    static ReadOnlySpan<byte> Magic => "ringside-cache-1"u8;
    const int HashBytes = 32;
    static readonly int HeaderBytes = Magic.Length + HashBytes + sizeof(long) + HashBytes;

    readonly Log? log;
    readonly HashSet<string> reported = new();

    /// <summary>A cache kept in <paramref name="folder"/>, reporting to <paramref name="log"/>; with no folder nothing is kept and everything is made afresh.</summary>
    public ContentCache(string? folder, Log? log)
    {
        Folder = folder;
        this.log = log;
    }

    public string? Folder { get; }

    /// <summary>The file that keeps <paramref name="name"/> (lower-case letters, digits and dashes), or null when nothing is kept.</summary>
    public string? PathOf(string name)
    {
        if (name.Length == 0 || !name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
            throw new ArgumentException($"'{name}' is not a cache name: lower-case letters, digits and dashes only.", nameof(name));
        return Folder == null ? null : Path.Combine(Folder, name + ".bin");
    }

    /// <summary>
    /// What the file of <paramref name="name"/> holds when it was made for <paramref name="key"/>; else <paramref name="make"/>'s result,
    /// which is then stored. <paramref name="read"/> reads what <paramref name="write"/> wrote, and throws <see cref="InvalidDataException"/>
    /// on anything it cannot use. <paramref name="maxBytes"/> bounds what is read or written.
    /// </summary>
    public T GetOrMake<T>(string name, string key, long maxBytes, Func<T> make, Action<BinaryWriter, T> write, Func<BinaryReader, T> read)
    {
        var path = PathOf(name);
        if (path == null) return make();
        var keyHash = KeyHash(key);
        if (Read(path, keyHash, maxBytes) is { } payload)
        {
            try
            {
                using var reader = new BinaryReader(new MemoryStream(payload, writable: false));
                var value = read(reader);
                if (reader.BaseStream.Position == payload.Length) return value;
                Report(path, LogLevel.Warning, "holds more than its reader takes");
            }
            // A checksum that matches but content that does not: a writer and reader out of step, or a file made to look right.
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                Report(path, LogLevel.Warning, $"cannot be used ({e.Message})");
            }
        }
        var made = make();
        Write(path, keyHash, made, write, maxBytes);
        return made;
    }

    static byte[] KeyHash(string key) => SHA256.HashData(Encoding.UTF8.GetBytes($"{key}\n{(BitConverter.IsLittleEndian ? "little" : "big")}-endian"));

    /// <summary>The payload of the file when it is whole and made for this key; null, with the reason reported, when not.</summary>
    byte[]? Read(string path, byte[] keyHash, long maxBytes)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Regular: break;
            default: return Refuse(path, LogLevel.Warning, "is not a plain file");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var header = new byte[HeaderBytes];
            if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes) return Refuse(path, LogLevel.Warning, "is cut short");
            var fields = header.AsSpan();
            if (!fields[..Magic.Length].SequenceEqual(Magic)) return Refuse(path, LogLevel.Warning, "is not one of this game's cache files");
            fields = fields[Magic.Length..];
            if (!fields[..HashBytes].SequenceEqual(keyHash)) return Refuse(path, LogLevel.Info, "was made by another version of the game");
            long length = BitConverter.ToInt64(fields[HashBytes..]);
            var checksum = fields[(HashBytes + sizeof(long))..];
            if (length < 0 || length > maxBytes) return Refuse(path, LogLevel.Warning, $"claims {length} bytes, more than the {maxBytes} it may hold");
            long stored = stream.Length - HeaderBytes;
            if (stored < length) return Refuse(path, LogLevel.Warning, "is cut short");
            if (stored > length) return Refuse(path, LogLevel.Warning, "is damaged (it runs on past its end)");
            var payload = new byte[length];
            stream.ReadExactly(payload);
            return SHA256.HashData(payload).AsSpan().SequenceEqual(checksum) ? payload
                : Refuse(path, LogLevel.Warning, "is damaged (its checksum does not match)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(path, LogLevel.Warning, $"cannot be read ({e.Message})");
        }
    }

    void Write<T>(string path, byte[] keyHash, T value, Action<BinaryWriter, T> write, long maxBytes)
    {
        using var content = new MemoryStream();
        content.Position = HeaderBytes;
        using (var writer = new BinaryWriter(content, Encoding.UTF8, leaveOpen: true)) write(writer, value);
        var file = content.GetBuffer().AsSpan(0, (int)content.Length);
        var payload = file[HeaderBytes..];
        if (payload.Length > maxBytes)
        {
            Report(path, LogLevel.Warning, $"would hold {payload.Length} bytes, more than the {maxBytes} it may; it is not kept");
            return;
        }
        Magic.CopyTo(file);
        keyHash.CopyTo(file[Magic.Length..]);
        BitConverter.TryWriteBytes(file[(Magic.Length + HashBytes)..], (long)payload.Length);
        SHA256.HashData(payload, file[(Magic.Length + HashBytes + sizeof(long))..HeaderBytes]);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // What a writer that died left behind; a younger one may still be another game's write under way.
            foreach (var leftover in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, AtomicFile.TemporaryPattern(path)))
                if (File.GetLastWriteTimeUtc(leftover) < DateTime.UtcNow - TimeSpan.FromHours(1)) File.Delete(leftover);
            AtomicFile.Write(path, file, durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(path, LogLevel.Warning, $"cannot be written ({e.Message}); it is made afresh at every start");
        }
    }

    byte[]? Refuse(string path, LogLevel level, string problem)
    {
        Report(path, level, $"{problem}; it is made again");
        return null;
    }

    /// <summary>Each trouble with a file is told once: asking for it again in this run finds the same.</summary>
    void Report(string path, LogLevel level, string problem)
    {
        lock (reported)
            if (!reported.Add($"{path}\n{problem}")) return;
        log?.Platform(level, $"Cache file '{path}' {problem}.");
    }
}
