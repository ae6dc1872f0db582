using System.Runtime.InteropServices;

namespace Ringside.Desktop.Rendering;

/// <summary>The GL calls raylib does not expose: clearing depth alone, waiting for the finished frame, and the driver's renderer name.</summary>
static partial class GlDirect
{
    const uint DepthBufferBit = 0x00000100;
    const uint RendererString = 0x1F01;

    // Renderer names that drivers drawing on the CPU report, as the common software rasterisers spell them.
    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "Apple Software Renderer"];

    static GlDirect() => NativeLibrary.SetDllImportResolver(typeof(GlDirect).Assembly, Resolve);

    public static void ClearDepth() => glClear(DepthBufferBit);

    /// <summary>Waits until the driver has drawn everything asked of it, so a frame's own work can be timed apart from the wait for vsync.</summary>
    public static void Finish() => glFinish();

    /// <summary>The driver's renderer name, such as "llvmpipe (LLVM 15.0.6, 256 bits)"; empty before a window is open.</summary>
    public static string RendererName() => Marshal.PtrToStringUTF8(glGetString(RendererString)) ?? "";

    /// <summary>Whether a renderer name is one of a driver that draws on the CPU.</summary>
    public static bool IsSoftware(string renderer) => SoftwareRenderers.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    [LibraryImport("gl")]
    private static partial void glClear(uint mask);

    [LibraryImport("gl")]
    private static partial void glFinish();

    [LibraryImport("gl")]
    private static partial IntPtr glGetString(uint name);

    static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != "gl") return IntPtr.Zero;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.Load(lib);
    }
}
