/*
 * Packs float colours for vertex uploads, material tints and background clears.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.Desktop.Rendering;

/// <summary>Converts the engine's RGBA 0..1 colours to raylib's bytes.</summary>
static class RaylibColors
{
    /// <summary>
    /// Clamping stops out-of-range channels overflowing the byte; adding 0.5 makes the truncating
    /// cast round, so 0.5 gives 128.
    /// </summary>
    public static Color ToRaylib(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));
}
