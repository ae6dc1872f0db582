namespace Ringside.Net.Wire;

/// <summary>Encodes lists of typed values compactly: a count, the kinds packed two to a byte, then the payloads.</summary>
/// <remarks>Booleans travel in their kind nibble (one code for false, one for true) and so cost half a byte.</remarks>
public static class ValueCodec
{
    const byte TagFloat = 1, TagFalse = 2, TagTrue = 3, TagInt = 4, TagVector3 = 5, TagQuaternion = 6;

    public static void Write(WireWriter writer, ReadOnlySpan<NetValue> values)
    {
        if (values.Length > byte.MaxValue) throw new ArgumentException("too many values in one list", nameof(values));
        writer.WriteByte((byte)values.Length);
        for (int i = 0; i < values.Length; i += 2)
        {
            byte lo = Tag(values[i]);
            byte hi = i + 1 < values.Length ? Tag(values[i + 1]) : (byte)0;
            writer.WriteByte((byte)(lo | (hi << 4)));
        }
        foreach (var v in values)
        {
            switch (v.Kind)
            {
                case NetValueKind.Float: writer.WriteSingle(v.AsFloat); break;
                case NetValueKind.Int: writer.WriteInt32(v.AsInt); break;
                case NetValueKind.Vector3: writer.WriteVector3(v.AsVector3); break;
                case NetValueKind.Quaternion: writer.WriteQuaternion(v.AsQuaternion); break;
            }
        }
    }

    static byte Tag(NetValue v) => v.Kind switch
    {
        NetValueKind.Float => TagFloat,
        NetValueKind.Bool => v.AsBool ? TagTrue : TagFalse,
        NetValueKind.Int => TagInt,
        NetValueKind.Vector3 => TagVector3,
        NetValueKind.Quaternion => TagQuaternion,
        _ => throw new ArgumentException("value has no kind"),
    };

    /// <summary>Reads one value list of at most maxCount items; into may be null to validate only.</summary>
    public static bool TryRead(ref WireReader reader, int maxCount, List<NetValue>? into)
    {
        if (!reader.TryReadByte(out byte count) || count > maxCount) return false;
        int tagBytes = (count + 1) / 2;
        if (reader.Remaining < tagBytes) return false;
        Span<byte> tags = stackalloc byte[byte.MaxValue + 1];
        for (int i = 0; i < tagBytes; i++)
        {
            reader.TryReadByte(out byte packed);
            tags[2 * i] = (byte)(packed & 0x0F);
            tags[2 * i + 1] = (byte)(packed >> 4);
        }
        // A padding nibble must be zero, so one message has exactly one encoding.
        if ((count & 1) == 1 && tags[count] != 0) return false;
        for (int i = 0; i < count; i++)
        {
            NetValue value;
            switch (tags[i])
            {
                case TagFloat:
                    if (!reader.TryReadFiniteSingle(out float f)) return false;
                    value = NetValue.Float(f);
                    break;
                case TagFalse: value = NetValue.Bool(false); break;
                case TagTrue: value = NetValue.Bool(true); break;
                case TagInt:
                    if (!reader.TryReadInt32(out int n)) return false;
                    value = NetValue.Int(n);
                    break;
                case TagVector3:
                    if (!reader.TryReadVector3(out var v3)) return false;
                    value = NetValue.Vector(v3);
                    break;
                case TagQuaternion:
                    if (!reader.TryReadQuaternion(out var q)) return false;
                    value = NetValue.Rotation(q);
                    break;
                default:
                    return false;
            }
            into?.Add(value);
        }
        return true;
    }
}
