using System.Text.Json;

namespace Ringside.Engine;

/// <summary>How reading a config file went.</summary>
public enum ConfigStatus { Missing, Read, Refused }

/// <summary>A config file's bytes (without a UTF-8 byte-order mark), or, when refused, why: a phrase that follows the file's name.</summary>
public readonly record struct ConfigContent(ConfigStatus Status, byte[] Bytes, string Problem);

/// <summary>
/// The one reader of the files in the preferences folder (preferences, settings, ads, bindings). They are the player's to
/// edit, so anything may stand there: a folder, a named pipe, a device, a huge or unreadable file. None of those may hang
/// or swamp the start-up, and "cannot read" is not "missing".
/// </summary>
public static class ConfigFile
{
    public const int MaxBytes = 1024 * 1024;

    static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file named <paramref name="fileName"/> in the folder of <paramref name="preferencesPath"/>; null for a store kept in memory.</summary>
    public static string? Beside(string? preferencesPath, string fileName) =>
        preferencesPath == null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferencesPath)) ?? ".", fileName);

    public static ConfigContent Read(string path)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: return new(ConfigStatus.Missing, [], "");
            case FileKind.Directory: return Refused("is a folder, not a file");
            case FileKind.Special: return Refused("is a named pipe or a device, not a file");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = ReadCapped(stream);
            return bytes == null
                ? Refused($"is larger than the {MaxBytes / (1024 * 1024)} MB a config file may hold")
                : new(ConfigStatus.Read, WithoutByteOrderMark(bytes), "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(ConfigStatus.Missing, [], "");
        }
        catch (UnauthorizedAccessException)
        {
            return Refused("cannot be read (permission denied)");
        }
        catch (IOException e)
        {
            return Refused($"cannot be read ({e.Message})");
        }
    }

    /// <summary>Settings from a JSON file: the defaults when there is none, and, with a warning saying why, when it cannot be used.</summary>
    public static T LoadJson<T>(string? path, Log log, string what) where T : class, new()
    {
        if (path == null) return new T();
        var content = Read(path);
        if (content.Status == ConfigStatus.Missing) return new T();
        string problem = content.Problem;
        if (content.Status == ConfigStatus.Read)
        {
            try
            {
                return JsonSerializer.Deserialize<T>(content.Bytes, Json) ?? throw new JsonException("the file holds no settings");
            }
            catch (JsonException e)
            {
                problem = $"could not be read ({e.Message})";
            }
        }
        log.Platform(LogLevel.Warning, $"{what} '{path}' {problem}; using the defaults.");
        return new T();
    }

    static ConfigContent Refused(string problem) => new(ConfigStatus.Refused, [], problem);

    /// <summary>The whole stream, or null once it passes the cap; a device may report no length and never end.</summary>
    static byte[]? ReadCapped(Stream stream)
    {
        if (stream.CanSeek && stream.Length > MaxBytes) return null;
        using var content = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            content.Write(chunk, 0, n);
            if (content.Length > MaxBytes) return null;
        }
        return content.ToArray();
    }

    static byte[] WithoutByteOrderMark(byte[] bytes) => bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;
}
