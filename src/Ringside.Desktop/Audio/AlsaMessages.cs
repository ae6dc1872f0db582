using System.Runtime.InteropServices;

namespace Ringside.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library's own error lines off the console while the audio device is opened: without a sound
/// card it prints a dozen of them, and the host already reports a missing device once, in its own words.
/// </summary>
static unsafe class AlsaMessages
{
    const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="open"/> with the library's error lines dropped; they are let through again when it succeeded.</summary>
    public static bool QuietWhile(Func<bool> open)
    {
        var setHandler = SetHandler();
        if (setHandler == null) return open();
        setHandler(&Drop);
        bool opened = open();
        // With a working device later errors are real news, so the library's default printing comes back.
        if (opened) setHandler(null);
        return opened;
    }

    /// <summary>The library's handler setter, or null where it is not installed (other systems, or no sound library at all).</summary>
    static delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> SetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "snd_lib_error_set_handler", out var setter)
            ? (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setter
            : null;
    }

    // The library calls it with a printf-style format and variadic arguments; it reads none of them.
    [UnmanagedCallersOnly]
    static void Drop(nint file, int line, nint function, int error, nint format) { }
}
