using System.Text.Json;

namespace Ringside.Engine;

/// <summary>
/// The key-value preference store: integers and strings by key, visible at once in the process and written through to
/// one file. Two games on one machine share that file, so every write takes the file's lock, merges in what other
/// processes wrote since, and replaces the file by an atomic rename: the file is always one writer's whole result.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>A stored value: a text when <see cref="Text"/> is set, else an integer.</summary>
    readonly record struct Value(int Number, string? Text);

    /// <summary>The code of a file locked by another process: a sharing violation on Windows, EWOULDBLOCK from flock elsewhere.</summary>
    static readonly int HeldElsewhere = OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35;

    SortedDictionary<string, Value> values = new(StringComparer.Ordinal);
    /// <summary>Keys this process set (or deleted: null) that the file has not taken yet; they win over the file's.</summary>
    readonly Dictionary<string, Value?> changes = new(StringComparer.Ordinal);
    bool clearAll;
    /// <summary>The file exists but could not be read: it may hold someone's progress, so it is never replaced.</summary>
    bool keepFile;
    readonly Log log;
    /// <summary>The store as it stood when a scratch run began; null when changes go to the file.</summary>
    (SortedDictionary<string, Value> Values, Dictionary<string, Value?> Changes, bool ClearAll)? beforeScratch;

    /// <summary>Runs between the flushed temporary file and the rename; lets tests kill a write at its most fragile point.</summary>
    internal Action<string>? BeforeRename;

    /// <summary>How long a write waits for another process to finish its own; writes take milliseconds.</summary>
    internal TimeSpan LockWait { get; set; } = TimeSpan.FromSeconds(2);

    public PreferenceStore(string? path, Log log)
    {
        Path = path;
        this.log = log;
        if (path != null) Load(path);
    }

    /// <summary>The file behind the store; null keeps it in memory only.</summary>
    public string? Path { get; }

    public const string DefaultFileName = "prefs.json";

    /// <summary>The default location: $XDG_CONFIG_HOME/ringside/prefs.json, else ~/.config/ringside/prefs.json.</summary>
    public static string DefaultPath() => System.IO.Path.Combine(UserFolders.Config(), DefaultFileName);

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored integer, or 0 when absent.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) && v.Text == null ? v.Number : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v.Text != null ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Change(key, new Value(value, null));

    /// <summary>Stores a string; null is stored as empty, since the file cannot hold a missing text.</summary>
    public void SetString(string key, string? value) => Change(key, new Value(0, value ?? ""));

    /// <summary>Deletes the key here and in the file, also when another process wrote it since this one last looked.</summary>
    public void DeleteKey(string key)
    {
        values.Remove(key);
        changes[key] = null;
        Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        changes.Clear();
        clearAll = true;
        Save();
    }

    /// <summary>From now until <see cref="EndScratch"/> changes stay in memory; a replay plays with the progress it recorded and leaves the player's own alone.</summary>
    public void BeginScratch()
    {
        if (beforeScratch != null) return;
        beforeScratch = (new(values, StringComparer.Ordinal), new(changes, StringComparer.Ordinal), clearAll);
    }

    /// <summary>Brings back the values as they were when the scratch run began; what it changed is forgotten.</summary>
    public void EndScratch()
    {
        if (beforeScratch is not { } before) return;
        beforeScratch = null;
        values = before.Values;
        changes.Clear();
        foreach (var (key, value) in before.Changes) changes[key] = value;
        clearAll = before.ClearAll;
    }

    public bool InScratch => beforeScratch != null;

    /// <summary>Every key and value, sorted by key, as KEY=VALUE lines.</summary>
    public IEnumerable<string> Dump() =>
        values.Select(kv => $"{kv.Key}={kv.Value.Text ?? kv.Value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    void Change(string key, Value value)
    {
        values[key] = value;
        changes[key] = value;
        Save();
    }

    void Load(string path)
    {
        var content = ConfigFile.Read(path);
        if (content.Status == ConfigStatus.Missing) return;
        if (content.Status == ConfigStatus.Refused)
        {
            keepFile = true;
            log.Platform(LogLevel.Warning, $"Preferences file '{path}' {content.Problem}; it is left as it is and preferences last for this run only.");
            return;
        }
        if (TryParse(content.Bytes, out var parsed, out var why)) values = parsed;
        else SetAside(path, why, "starting with empty preferences");
    }

    static bool TryParse(byte[] bytes, out SortedDictionary<string, Value> parsed, out string why)
    {
        parsed = new(StringComparer.Ordinal);
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in root.EnumerateObject())
            {
                // A key holds one value: a later entry replaces an earlier one, of either kind.
                parsed[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.Number when p.Value.TryGetInt32(out var i) => new Value(i, null),
                    JsonValueKind.String => new Value(0, p.Value.GetString()!),
                    _ => throw new FormatException($"the value of \"{p.Name}\" is neither a 32-bit integer nor a string"),
                };
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            why = e.Message;
            return false;
        }
    }

    void SetAside(string path, string why, string then)
    {
        try
        {
            var aside = AtomicFile.SetAside(path);
            log.Platform(LogLevel.Warning, $"Preferences file '{path}' could not be read ({why}); kept as '{aside}', {then}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Platform(LogLevel.Warning, $"Preferences file '{path}' could not be read ({why}) nor moved aside ({e.Message}); {then}.");
        }
    }

    void Save()
    {
        if (Path == null || keepFile || beforeScratch != null) return;
        try
        {
            var target = AtomicFile.Target(Path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            SortedDictionary<string, Value> merged;
            using (TakeLock(target, LockWait))
            {
                merged = Merge(ReadUnderLock(target));
                RemoveLeftovers(target);
                AtomicFile.Write(target, Serialize(merged), BeforeRename);
            }
            values = merged;
            changes.Clear();
            clearAll = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and the changes pending, for the next write to try again.
            log.Platform(LogLevel.Error, $"Preferences could not be written to '{Path}': {e.Message}");
        }
    }

    /// <summary>The lock file beside the store, held exclusively (flock on Unix, a sharing lock on Windows); the system drops it if the process dies.</summary>
    static FileStream TakeLock(string target, TimeSpan wait)
    {
        long deadline = Environment.TickCount64 + (long)wait.TotalMilliseconds;
        while (true)
        {
            try
            {
                return new FileStream($"{target}.lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (e.HResult == HeldElsewhere && Environment.TickCount64 < deadline)
            {
                Thread.Sleep(5);
            }
        }
    }

    /// <summary>The file as another process may have left it. One that has turned corrupt is set aside, and what this process knows takes its place.</summary>
    SortedDictionary<string, Value> ReadUnderLock(string target)
    {
        var content = ConfigFile.Read(target);
        if (content.Status == ConfigStatus.Refused) throw new IOException($"'{target}' {content.Problem}");
        if (content.Status == ConfigStatus.Missing) return new(StringComparer.Ordinal);
        if (TryParse(content.Bytes, out var disk, out var why)) return disk;
        SetAside(target, why, "writing this game's preferences in its place");
        return new(values, StringComparer.Ordinal);
    }

    /// <summary>Last writer wins per key: the file's keys, with this process's own changes laid over them.</summary>
    SortedDictionary<string, Value> Merge(SortedDictionary<string, Value> disk)
    {
        if (clearAll) disk.Clear();
        foreach (var (key, value) in changes)
        {
            if (value is { } v) disk[key] = v;
            else disk.Remove(key);
        }
        return disk;
    }

    /// <summary>Every writer renames or deletes its temporary file before it lets go of the lock, so one found under the lock is a dead writer's.</summary>
    static void RemoveLeftovers(string target)
    {
        foreach (var leftover in Directory.EnumerateFiles(System.IO.Path.GetDirectoryName(target)!, AtomicFile.TemporaryPattern(target)))
            File.Delete(leftover);
    }

    static byte[] Serialize(SortedDictionary<string, Value> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                if (v.Text != null) w.WriteString(k, v.Text);
                else w.WriteNumber(k, v.Number);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
