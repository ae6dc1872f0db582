using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringside.Engine;

/// <summary>
/// A JSON object of named entries beside the preferences that the player may edit by hand and the game also writes
/// (settings.json, bindings.json). Names are matched without regard to case. Writing keeps every entry the game does not
/// know, and replaces the whole file at once.
/// </summary>
/// <remarks>
/// A file that is not a JSON object is reported once; its entries then read as absent, and it is replaced only when the game
/// next writes, the old file kept beside it. A file that cannot be read at all (a folder, a device, no permission, too
/// large) may hold something of value and is never written: changes then last for the run.
/// </remarks>
public sealed class SettingsFile
{
    static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions Writing = new() { WriteIndented = true };

    readonly Log log;
    readonly string what;
    readonly HashSet<string> reportedKeys = new(StringComparer.OrdinalIgnoreCase);
    JsonObject root = new();
    /// <summary>The file on disk is not one this game can keep: the next write sets it aside first.</summary>
    bool replace;
    /// <summary>The file could not be read at all: it is never written.</summary>
    bool keep;
    bool toldKept;

    SettingsFile(string? path, Log log, string what)
    {
        Path = path;
        this.log = log;
        this.what = what;
    }

    /// <summary>The file; null keeps the entries in memory only.</summary>
    public string? Path { get; }

    /// <summary>Entries were changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Reads <paramref name="path"/> (none: an empty file kept in memory); <paramref name="what"/> names the file in log lines ("Settings").</summary>
    public static SettingsFile Load(string? path, Log log, string what)
    {
        var file = new SettingsFile(path, log, what);
        if (path != null) file.Read(path);
        return file;
    }

    void Read(string path)
    {
        var content = ConfigFile.Read(path);
        switch (content.Status)
        {
            case ConfigStatus.Missing:
                return;
            case ConfigStatus.Refused:
                keep = true;
                log.Platform(LogLevel.Warning, $"{what} file '{path}' {content.Problem}; the defaults are in use and the file is left as it is.");
                return;
        }
        try
        {
            root = Parse(content.Bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Distrust($"could not be read ({e.Message})");
        }
    }

    /// <summary>The top-level entries; a later entry replaces an earlier one of the same name in any case, as a reader of the file would expect.</summary>
    static JsonObject Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, Reading);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var parsed = new JsonObject();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (Find(parsed, entry.Name) is { } earlier) parsed.Remove(earlier);
            parsed[entry.Name] = JsonNode.Parse(entry.Value.GetRawText(), documentOptions: Reading);
        }
        return parsed;
    }

    /// <summary>
    /// The file parsed but its content cannot be used (<paramref name="problem"/> follows the file's name): reported now,
    /// its entries dropped, and the file set aside at the next write.
    /// </summary>
    public void Distrust(string problem)
    {
        root = new JsonObject();
        replace = true;
        log.Platform(LogLevel.Warning, $"{what} file '{Path}' {problem}; the defaults are in use, and the file is left as it is until a change is saved, when the old one is kept beside the new.");
    }

    /// <summary>The entry named <paramref name="key"/> in any case, or null.</summary>
    public JsonNode? Get(string key) => Find(root, key) is { } name ? root[name] : null;

    /// <summary>
    /// The entry as a <typeparamref name="T"/>, or null when absent. An entry of another kind is reported once (as not
    /// <paramref name="expected"/>) and reads as absent, so its default holds.
    /// </summary>
    public T? Value<T>(string key, string expected) where T : struct
    {
        var node = Get(key);
        if (node == null) return null;
        if (node is JsonValue v && v.TryGetValue(out T value)) return value;
        Report(key, $"is {node.ToJsonString()}, not {expected}");
        return null;
    }

    /// <summary>A text entry, or null when absent; anything else is reported once and reads as absent.</summary>
    public string? Text(string key)
    {
        var node = Get(key);
        if (node == null) return null;
        if (node is JsonValue v && v.TryGetValue(out string? text)) return text;
        Report(key, $"is {node.ToJsonString()}, not a text");
        return null;
    }

    /// <summary>Logs, once per entry, that the entry named <paramref name="key"/> <paramref name="problem"/> and keeps its default.</summary>
    public void Report(string key, string problem)
    {
        if (reportedKeys.Add(key)) log.Platform(LogLevel.Warning, $"{what} file '{Path}': \"{key}\" {problem}; its default is in use.");
    }

    /// <summary>Sets an entry, replacing the one of the same name in any case; written by the next <see cref="Save"/>.</summary>
    public void Set(string key, JsonNode? value)
    {
        var name = Find(root, key) ?? key;
        if (JsonNode.DeepEquals(root[name], value) && root.ContainsKey(name)) return;
        root[name] = value;
        reportedKeys.Remove(key);
        IsDirty = true;
    }

    /// <summary>Writes the entries if any changed. A failure is logged and the changes stay pending for the next write.</summary>
    public void Save()
    {
        if (!IsDirty || Path == null) return;
        if (keep)
        {
            if (!toldKept) log.Platform(LogLevel.Warning, $"{what} file '{Path}' could not be read, so it is not written: changes last for this run only.");
            toldKept = true;
            IsDirty = false;
            return;
        }
        try
        {
            var target = AtomicFile.Target(Path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            if (replace && File.Exists(target))
                log.Platform(LogLevel.Info, $"{what} file '{Path}' is replaced; the old one is kept as '{AtomicFile.SetAside(target)}'.");
            replace = false;
            AtomicFile.Write(target, JsonSerializer.SerializeToUtf8Bytes(root, Writing));
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Platform(LogLevel.Error, $"{what} could not be written to '{Path}': {e.Message}");
        }
    }

    static string? Find(JsonObject obj, string key)
    {
        foreach (var entry in obj)
            if (string.Equals(entry.Key, key, StringComparison.OrdinalIgnoreCase)) return entry.Key;
        return null;
    }
}
