namespace Ringside.Engine;

/// <summary>Replaces a file in one step: the bytes go to a temporary file of a unique name beside it, which is then renamed over it.</summary>
/// <remarks>A reader sees the old file or the new one, never a half-written one, and two writers never share a temporary file.</remarks>
public static class AtomicFile
{
    /// <summary>The pattern of the temporary files <see cref="Replace"/> leaves only when a process dies mid-write.</summary>
    public static string TemporaryPattern(string target) => $"{Path.GetFileName(target)}.*.tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="target"/>. With <paramref name="durable"/> the bytes reach the disk before the
    /// rename, so a power cut cannot leave an empty file; files that can be made again skip that wait.
    /// </summary>
    public static void Replace(string target, ReadOnlySpan<byte> bytes, bool durable, Action<string>? beforeRename = null)
    {
        var tmp = $"{target}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: durable);
            }
            beforeRename?.Invoke(tmp);
            File.Move(tmp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(tmp);
            throw;
        }
    }
}
