using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Ringside.Net.Wire;

/// <summary>Growable little-endian byte buffer that messages are encoded into; reused to avoid per-message garbage.</summary>
public sealed class WireWriter
{
    byte[] buffer;
    int length;

    public WireWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    public int Length => length;
    public byte[] Buffer => buffer;
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);

    public void Reset() => length = 0;

    /// <summary>Rewinds to an earlier length, used to drop a partly written section.</summary>
    public void Truncate(int length) => this.length = Math.Clamp(length, 0, this.length);

    Span<byte> Grow(int count)
    {
        if (length + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    public void WriteVarInt(int value) => WriteVarUInt((uint)value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void WriteVector3(Vector3 v)
    {
        WriteSingle(v.X);
        WriteSingle(v.Y);
        WriteSingle(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteSingle(q.X);
        WriteSingle(q.Y);
        WriteSingle(q.Z);
        WriteSingle(q.W);
    }

    /// <summary>Length-prefixed UTF-8; callers keep strings within the protocol's limits.</summary>
    public void WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > byte.MaxValue) throw new ArgumentException("string too long for the wire", nameof(value));
        WriteByte((byte)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    /// <summary>Reserves one byte to be patched later (counts known only after a section is written).</summary>
    public int ReserveByte()
    {
        Grow(1)[0] = 0;
        return length - 1;
    }

    public void PatchByte(int position, byte value) => buffer[position] = value;
}
