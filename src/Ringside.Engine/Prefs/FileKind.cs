using System.Runtime.InteropServices;

namespace Ringside.Engine;

/// <summary>What a path names, symbolic links followed.</summary>
public enum FileKind { Missing, Regular, Directory, Special }

/// <summary>Tells a plain file from a folder, a named pipe or a device without opening it: opening a pipe for reading waits for a writer.</summary>
public static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        // Windows has no pipes or devices among ordinary paths; Linux needs the file's type bits, which .NET does not expose.
        return OperatingSystem.IsLinux() ? LinuxKind(path) : FileKind.Regular;
    }

    const int AtCurrentDirectory = -100;
    const uint StatxType = 0x1;
    const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    static FileKind LinuxKind(string path)
    {
        try
        {
            // On failure (a folder on the way that cannot be searched, say) the open that follows reports why.
            if (statx(AtCurrentDirectory, path, 0, StatxType, out var status) != 0) return FileKind.Regular;
            return (status.Mode & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without statx (very old glibc): the caller's size cap still bounds what a device yields.
            return FileKind.Regular;
        }
    }

    /// <summary>The head of the kernel's struct statx, whose layout is the same on every architecture.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatxBuffer
    {
        [FieldOffset(28)] public ushort Mode;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer buffer);
}
