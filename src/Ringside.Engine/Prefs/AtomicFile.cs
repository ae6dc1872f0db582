namespace Ringside.Engine;

/// <summary>Replaces whole files so that a reader finds either the old content or the new, never half a file; and moves unreadable ones aside.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file of this writer's own beside <paramref name="path"/> (named
    /// <see cref="TemporaryPattern"/>), flushes it to disk and renames it over the old file; <paramref name="beforeRename"/> runs
    /// just before the rename. A failed write leaves no temporary file behind and throws what the file system threw. A file that
    /// can be made again may skip the wait for the disk (<paramref name="durable"/> false): a power cut may then leave it empty.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename = null, bool durable = true)
    {
        var tmp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: durable);
            }
            beforeRename?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(tmp);
            throw;
        }
    }

    /// <summary>The name pattern of the temporary files of writes to <paramref name="path"/>; one is left only where a writer died.</summary>
    public static string TemporaryPattern(string path) => $"{Path.GetFileName(path)}.*.tmp";

    /// <summary>Where a write to <paramref name="path"/> must land: a symbolic link's final target, so the link stays a link.</summary>
    public static string Target(string path) =>
        new FileInfo(path).LinkTarget == null ? Path.GetFullPath(path) : File.ResolveLinkTarget(path, returnFinalTarget: true)!.FullName;

    /// <summary>
    /// Renames a file that could not be read to "<c>path.corrupt-TIME</c>" beside it and returns that name. An earlier
    /// set-aside file is never overwritten: each one may be the only copy of someone's progress.
    /// </summary>
    public static string SetAside(string path)
    {
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        var aside = stamp;
        for (int n = 2; File.Exists(aside); n++) aside = $"{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }
}
