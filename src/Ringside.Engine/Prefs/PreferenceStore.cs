using System.Text.Json;

namespace Ringside.Engine;

/// <summary>
/// The key-value preference store: integers and strings by key, visible at once in the process and written
/// through to one file with write-to-temp, flush, atomic rename, so the file is always either the old or the new one.
/// </summary>
public sealed class PreferenceStore
{
    readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Log log;

    /// <summary>Runs between the flushed temporary file and the rename; lets tests kill a write at its most fragile point.</summary>
    internal Action<string>? BeforeRename;

    public PreferenceStore(string? path, Log log)
    {
        Path = path;
        this.log = log;
        if (path != null) Read(path);
    }

    /// <summary>The file behind the store; null keeps it in memory only.</summary>
    public string? Path { get; }

    /// <summary>The default location: $XDG_CONFIG_HOME/ringside/prefs.json, else ~/.config/ringside/prefs.json.</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(config, "ringside", "prefs.json");
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>The stored integer, or 0 when absent.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    /// <summary>Stores a string; null is stored as empty, since the file cannot hold a missing text.</summary>
    public void SetString(string key, string? value)
    {
        ints.Remove(key);
        strings[key] = value ?? "";
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        Save();
    }

    /// <summary>Every key and value, sorted by key, as KEY=VALUE lines.</summary>
    public IEnumerable<string> Dump()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in ints) all[k] = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (k, v) in strings) all[k] = v;
        return all.Select(kv => $"{kv.Key}={kv.Value}");
    }

    void Read(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    // A key holds one value: a later entry of the other kind replaces an earlier one.
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i): strings.Remove(p.Name); ints[p.Name] = i; break;
                    case JsonValueKind.String: ints.Remove(p.Name); strings[p.Name] = p.Value.GetString()!; break;
                    default: throw new FormatException($"the value of \"{p.Name}\" is neither a 32-bit integer nor a string");
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            strings.Clear();
            SetAside(path, e.Message);
        }
    }

    void SetAside(string path, string why)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        // Never overwrite an earlier set-aside file: each one may be the only copy of someone's progress.
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}-{n}";
        try
        {
            File.Move(path, aside);
            log.Platform(LogLevel.Warning, $"Preferences file '{path}' could not be read ({why}); kept as '{aside}', starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Platform(LogLevel.Warning, $"Preferences file '{path}' could not be read ({why}) nor moved aside ({e.Message}); starting with empty preferences.");
        }
    }

    void Save()
    {
        if (Path == null) return;
        try
        {
            AtomicFile.Write(Path, Serialize(), BeforeRename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory; the file keeps its last good content.
            log.Platform(LogLevel.Error, $"Preferences could not be written to '{Path}': {e.Message}");
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            foreach (var (k, v) in strings) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
