namespace Ringside.Engine;

/// <summary>Replaces a whole file so that a reader finds either the old content or the new, never a half-written file.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to disk and moves it
    /// over the old file; <paramref name="beforeRename"/> runs just before the move. Throws what the file system throws.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename = null)
    {
        var tmp = $"{path}.tmp";
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke(tmp);
        File.Move(tmp, path, overwrite: true);
    }
}
