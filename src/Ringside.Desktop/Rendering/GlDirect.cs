using System.Runtime.InteropServices;

namespace Ringside.Desktop.Rendering;

/// <summary>The one GL call raylib does not expose: clearing depth alone, for cameras that draw over others.</summary>
static partial class GlDirect
{
    const uint DepthBufferBit = 0x00000100;

    static GlDirect() => NativeLibrary.SetDllImportResolver(typeof(GlDirect).Assembly, Resolve);

    public static void ClearDepth() => glClear(DepthBufferBit);

    [LibraryImport("gl")]
    private static partial void glClear(uint mask);

    static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != "gl") return IntPtr.Zero;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.Load(lib);
    }
}
