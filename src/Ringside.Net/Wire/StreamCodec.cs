namespace Ringside.Net.Wire;

/// <summary>Where one view's values sit inside a stream message.</summary>
public readonly record struct StreamSection(int ViewId, int Start, int Length);

/// <summary>Stream messages: several views' value lists in one sequenced packet.</summary>
/// <remarks>
/// Client to server: version, Stream, section count, then per section a view id and a value list.
/// Server to client: version, StreamEvent, sender actor, then the same sections copied byte for byte,
/// so the relay validates once and forwards without re-encoding.
/// </remarks>
public static class StreamCodec
{
    public static void BeginClient(WireWriter w)
    {
        w.Reset();
        w.WriteByte(Protocol.Version);
        w.WriteByte((byte)OpCode.Stream);
    }

    public static void BeginServer(WireWriter w, int senderActor)
    {
        w.Reset();
        w.WriteByte(Protocol.Version);
        w.WriteByte((byte)OpCode.StreamEvent);
        w.WriteVarInt(senderActor);
    }

    /// <summary>Checks a whole stream message; fills sections (at most MaxStreamSections) with each view's byte range.</summary>
    public static bool TryScan(ReadOnlySpan<byte> data, bool fromServer, out int sender, Span<StreamSection> sections, out int count)
    {
        sender = 0;
        count = 0;
        if (data.Length > Protocol.MaxStreamMessageBytes) return false;
        var r = new WireReader(data);
        if (!r.TryReadByte(out byte version) || version != Protocol.Version) return false;
        if (!r.TryReadByte(out byte op) || op != (byte)(fromServer ? OpCode.StreamEvent : OpCode.Stream)) return false;
        if (fromServer && (!r.TryReadVarInt(out sender) || sender <= 0)) return false;
        if (!r.TryReadByte(out byte n) || n == 0 || n > Protocol.MaxStreamSections || n > sections.Length) return false;
        for (int i = 0; i < n; i++)
        {
            int start = r.Position;
            if (!ClientCodec.TryReadViewId(ref r, out int viewId)) return false;
            if (!ValueCodec.TryRead(ref r, Protocol.MaxStreamValues, null)) return false;
            sections[i] = new StreamSection(viewId, start, r.Position - start);
        }
        if (!r.AtEnd) return false;
        count = n;
        return true;
    }

    /// <summary>Reads the values of one scanned section.</summary>
    public static bool TryReadSection(ReadOnlySpan<byte> data, StreamSection section, List<NetValue> into)
    {
        var r = new WireReader(data.Slice(section.Start, section.Length));
        return ClientCodec.TryReadViewId(ref r, out _) && ValueCodec.TryRead(ref r, Protocol.MaxStreamValues, into) && r.AtEnd;
    }

    /// <summary>Decodes a whole message into per-view value lists; convenient for tools and tests.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, bool fromServer, out int sender, out List<(int ViewId, List<NetValue> Values)> views)
    {
        views = new List<(int, List<NetValue>)>();
        Span<StreamSection> sections = stackalloc StreamSection[Protocol.MaxStreamSections];
        if (!TryScan(data, fromServer, out sender, sections, out int count)) return false;
        for (int i = 0; i < count; i++)
        {
            var values = new List<NetValue>();
            if (!TryReadSection(data, sections[i], values)) return false;
            views.Add((sections[i].ViewId, values));
        }
        return true;
    }
}
