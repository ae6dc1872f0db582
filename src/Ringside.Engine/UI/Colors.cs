/*
 * Converts the engine's 0..1 colours to and from bytes and parses hex text; Texture stores its
 * pixels through WriteRgba32.
 */
using System.Numerics;

namespace Ringside.Engine;

/// <summary>Colour helpers for the engine's colour type, an RGBA Vector4 with components 0..1.</summary>
public static class Colors
{
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Vector4 Clear = Vector4.Zero;
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Blue = new(0f, 0f, 1f, 1f);
    public static readonly Vector4 Yellow = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Vector4 Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A colour from 0..255 bytes.</summary>
    public static Vector4 FromBytes(byte r, byte g, byte b, byte a = 255) => new Vector4(r, g, b, a) / 255f;

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Vector4 FromHex(string hex)
    {
        // The hash is optional, and a null string becomes an empty span that fails the length
        // check below.
        var h = hex.AsSpan().TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException($"'{hex}' is not #RRGGBB or #RRGGBBAA.");
        uint v = uint.Parse(h, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // Six digits move up one byte to make room for an opaque alpha: FF8000 becomes FF8000FF.
        if (h.Length == 6) v = v << 8 | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Alpha is kept as given, even outside 0..1; only WriteRgba32 clamps it.
    /// </summary>
    public static Vector4 WithAlpha(this Vector4 color, float alpha) => new(color.X, color.Y, color.Z, alpha);

    /// <summary>Writes the colour as four bytes, each component clamped to 0..1 and rounded.</summary>
    public static void WriteRgba32(Vector4 color, Span<byte> destination)
    {
        // The span needs room for four bytes, in R, G, B, A order.
        destination[0] = ToByte(color.X);
        destination[1] = ToByte(color.Y);
        destination[2] = ToByte(color.Z);
        destination[3] = ToByte(color.W);
    }

    /// <summary>
    /// Clamping first keeps the product within 0..255 for the cast; halves round to even, so 0.5
    /// gives 127.5 and then 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);
}
