using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ringside.Engine;

/// <summary>Arrays of plain values written as their bytes, their length first, and read back checked against what is left to read; counts read back checked against their range.</summary>
public static class BinaryArrays
{
    public static void WriteArray<T>(this BinaryWriter writer, ReadOnlySpan<T> items) where T : unmanaged
    {
        writer.Write(items.Length);
        writer.Write(MemoryMarshal.AsBytes(items));
    }

    /// <exception cref="InvalidDataException">The length is negative or longer than the rest of the stream.</exception>
    public static T[] ReadArray<T>(this BinaryReader reader) where T : unmanaged
    {
        int count = reader.ReadInt32();
        var stream = reader.BaseStream;
        if (count < 0 || (long)count * Unsafe.SizeOf<T>() > stream.Length - stream.Position)
            throw new InvalidDataException($"an array of {count} {typeof(T).Name} values does not fit in the {stream.Length - stream.Position} bytes left");
        var items = new T[count];
        stream.ReadExactly(MemoryMarshal.AsBytes(items.AsSpan()));
        return items;
    }

    /// <summary>A count of <paramref name="what"/> that must lie in <paramref name="least"/>..<paramref name="most"/>.</summary>
    /// <exception cref="InvalidDataException">It does not.</exception>
    public static int ReadCount(this BinaryReader reader, int least, int most, string what)
    {
        int count = reader.ReadInt32();
        return count >= least && count <= most ? count : throw new InvalidDataException($"{count} {what}, not {least} to {most}");
    }
}
