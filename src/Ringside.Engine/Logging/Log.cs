namespace Ringside.Engine;

/// <summary>How serious a log line is.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One log line: game lines keep their exact text, engine lines are shown with their level.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, bool FromEngine)
{
    public override string ToString() => FromEngine ? $"{LevelName(Level)}: {Text}" : Text;

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The game's log: game lines are written exactly as given, engine lines carry their level.</summary>
public sealed class Log
{
    readonly List<ILogSink> sinks = new();
    readonly object gate = new();

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Info(string text) => Write(new LogEntry(LogLevel.Info, text, false));
    public void Warning(string text) => Write(new LogEntry(LogLevel.Warning, text, false));
    public void Error(string text) => Write(new LogEntry(LogLevel.Error, text, false));

    internal void EngineInfo(string text) => Write(new LogEntry(LogLevel.Info, text, true));
    internal void EngineWarning(string text) => Write(new LogEntry(LogLevel.Warning, text, true));
    internal void EngineError(string text) => Write(new LogEntry(LogLevel.Error, text, true));

    /// <summary>Engine-layer line from outside the core (hosts, platform layers): shown with its level.</summary>
    public void Platform(LogLevel level, string text) => Write(new LogEntry(level, text, true));

    void Write(in LogEntry entry)
    {
        // Ads callbacks log from worker threads; sinks see one line at a time.
        lock (gate)
        {
            foreach (var sink in sinks) sink.Write(entry);
        }
    }
}

/// <summary>Writes each line to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Out.WriteLine(entry.ToString());
}

/// <summary>Appends each line to a file, flushed per line so a crash keeps what was logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) => writer.WriteLine(entry.ToString());

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps every line in memory, for tests and the debug overlay.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> entries = new();

    public void Write(in LogEntry entry) { lock (entries) entries.Add(entry); }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public IEnumerable<string> Lines => Entries.Select(e => e.ToString());

    public bool Contains(string text) => Entries.Any(e => e.Text == text);

    public int Count(string text) => Entries.Count(e => e.Text == text);

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public void Clear() { lock (entries) entries.Clear(); }
}
