using System.Globalization;
using Ringside.Engine;

namespace Ringside.Game.Replay;

/// <summary>One replay file in the library, with what a list shows of it; one from another build is listed but does not play.</summary>
public sealed record ReplayEntry(string Path, bool Saved, ReplaySummary Summary, bool FromThisBuild);

/// <summary>
/// The replays folder in the user's data folder: every finished match as a recent file, of which the newest
/// <see cref="RecentKept"/> are kept, and the replays the player saved under a name in "saved", kept until deleted by hand.
/// </summary>
public sealed class ReplayLibrary(string folder, Log log)
{
    public const int RecentKept = 20;
    public const string Extension = ".replay";
    const string RecentPrefix = "match-";

    public string Folder { get; } = folder;
    public string SavedFolder => Path.Combine(Folder, "saved");

    /// <summary>$XDG_DATA_HOME/ringside/replays, else ~/.local/share/ringside/replays.</summary>
    public static string DefaultFolder() => Path.Combine(UserFolders.Data(), "replays");

    /// <summary>Writes a finished match as the newest recent replay and lets the oldest go; null (and a log line) when the folder cannot be written.</summary>
    public string? AddRecent(Replay replay)
    {
        var stamp = replay.Summary.RecordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(Folder, $"{RecentPrefix}{stamp}-{Slug(replay.Summary.Scene)}{Extension}");
        if (!Write(replay, path)) return null;
        Prune();
        return path;
    }

    /// <summary>Keeps <paramref name="replay"/> under a name of its own in the saved folder; the name says what the match was.</summary>
    public string? Save(Replay replay)
    {
        var s = replay.Summary;
        var name = $"{Slug(s.Scene)}-{Slug(s.Player)}-v-{Slug(s.Opponent)}-{s.RecordedUtc.ToLocalTime().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture)}";
        var path = Path.Combine(SavedFolder, name + Extension);
        return Write(replay, path) ? path : null;
    }

    /// <summary>The saved replays, then the recent ones, each newest first; files that are not replays at all are left out.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        entries.AddRange(Entries(SavedFolder, saved: true));
        entries.AddRange(Entries(Folder, saved: false));
        return entries;
    }

    IEnumerable<ReplayEntry> Entries(string folder, bool saved)
    {
        if (!Directory.Exists(folder)) return [];
        var found = new List<ReplayEntry>();
        foreach (var path in Directory.EnumerateFiles(folder, "*" + Extension))
        {
            try
            {
                var replay = Replay.Peek(path);
                found.Add(new ReplayEntry(path, saved, replay.Summary, replay.FromThisBuild));
            }
            catch (ReplayException e)
            {
                log.Platform(LogLevel.Warning, $"A file in the replays folder is left out: {e.Message}");
            }
        }
        return found.OrderByDescending(e => e.Summary.RecordedUtc);
    }

    bool Write(Replay replay, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            replay.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Platform(LogLevel.Error, $"The replay could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    void Prune()
    {
        var recent = Directory.EnumerateFiles(Folder, RecentPrefix + "*" + Extension).OrderDescending(StringComparer.Ordinal).Skip(RecentKept);
        foreach (var old in recent)
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Platform(LogLevel.Warning, $"An old replay could not be removed: {e.Message}"); }
        }
    }

    static string Slug(string text) =>
        string.Concat(text.Trim().ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-')).Trim('-');
}
