/*
 * Decodes values from a received span by moving one cursor, position, forward through it. The Try
 * methods check how many bytes are left before they touch the data, and vectors, quaternions and
 * string prefixes are read through the smaller reads. A false result does not mean the cursor
 * stayed put: part of the value may already be consumed, so the caller has to give up on the
 * message rather than try another read from there.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Ringside.Net.Wire;

/// <summary>Bounds-checked reader over received bytes; every read reports failure instead of throwing.</summary>
public ref struct WireReader
{
    readonly ReadOnlySpan<byte> data;
    int position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    public int Position => position;
    public int Remaining => data.Length - position;
    public bool AtEnd => position == data.Length;

    /// <summary>
    /// Offsets count from the start of the data, as Position does, so a caller can note Position
    /// before and after some reads and cut out the raw bytes between. Unlike the Try methods, a
    /// range outside the data throws.
    /// </summary>
    public ReadOnlySpan<byte> Slice(int start, int end) => data[start..end];

    public bool TryReadByte(out byte value)
    {
        if (position >= data.Length) { value = 0; return false; }
        value = data[position++];
        return true;
    }

    public bool TryReadBool(out bool value)
    {
        value = false;
        // Any byte other than 0 or 1 is refused, so each bool has one encoding.
        if (!TryReadByte(out byte b) || b > 1) return false;
        value = b == 1;
        return true;
    }

    /// <summary>Reads a 7-bit varint, refusing overlong forms and anything above int.MaxValue.</summary>
    public bool TryReadVarInt(out int value)
    {
        value = 0;
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (!TryReadByte(out byte b)) return false;
            // Each byte carries seven bits, lowest group first: AC 02 gives 0x2C + (0x02 << 7) =
            // 44 + 256 = 300.
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // Overlong forms are refused so that every value has exactly one encoding.
                if (b == 0 && shift > 0) return false;
                // The fifth byte may add only bits 28 to 30. A higher bit such as 0x10 would be
                // shifted out of the uint and vanish, so the test on result could not catch it.
                if (shift == 28 && b > 0x07) return false;
                if (result > int.MaxValue) return false;
                value = (int)result;
                return true;
            }
        }
        return false;
    }

    public bool TryReadInt32(out int value)
    {
        if (Remaining < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(position, 4));
        position += 4;
        return true;
    }

    /// <summary>Reads a float and refuses NaN and infinities, which no game value may carry.</summary>
    public bool TryReadFiniteSingle(out float value)
    {
        if (Remaining < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(position, 4));
        position += 4;
        return float.IsFinite(value);
    }

    public bool TryReadVector3(out Vector3 value)
    {
        value = default;
        if (!TryReadFiniteSingle(out float x) || !TryReadFiniteSingle(out float y) || !TryReadFiniteSingle(out float z)) return false;
        value = new Vector3(x, y, z);
        return true;
    }

    public bool TryReadQuaternion(out Quaternion value)
    {
        value = default;
        if (!TryReadFiniteSingle(out float x) || !TryReadFiniteSingle(out float y)
            || !TryReadFiniteSingle(out float z) || !TryReadFiniteSingle(out float w)) return false;
        value = new Quaternion(x, y, z, w);
        return true;
    }

    /// <summary>Reads a length-prefixed UTF-8 string of at most maxBytes, rejecting invalid UTF-8 and control characters.</summary>
    public bool TryReadString(int maxBytes, out string value)
    {
        value = string.Empty;
        if (!TryReadByte(out byte count) || count > maxBytes || Remaining < count) return false;
        var bytes = data.Slice(position, count);
        if (!Utf8.IsValid(bytes)) return false;
        // Bytes of multi-byte characters are 0x80 or above, so they cannot match this test.
        foreach (byte b in bytes)
            if (b < 0x20 || b == 0x7F) return false;
        position += count;
        value = Encoding.UTF8.GetString(bytes);
        return true;
    }

    public bool TrySkip(int count)
    {
        // A negative count would move the cursor backwards.
        if (count < 0 || Remaining < count) return false;
        position += count;
        return true;
    }
}
