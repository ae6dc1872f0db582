namespace Ringside.Engine;

/// <summary>Replaces a whole file so that a reader finds either the old content or the new, never a half-written file.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file of its own beside <paramref name="path"/>, flushes it to disk
    /// and moves it over the old file; <paramref name="beforeRename"/> runs just before the move. A failed write leaves
    /// no temporary file behind and throws what the file system threw.
    /// </summary>
    public static void Write(string path, byte[] bytes, Action<string>? beforeRename = null)
    {
        var tmp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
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
}
