using System.Numerics;

namespace Ringside.Net;

/// <summary>One view's typed values for one serialisation: written by the owner, read in the same order elsewhere.</summary>
public sealed class NetStream
{
    readonly List<NetValue> values = new(32);
    int readIndex;

    internal NetStream() { }

    public bool IsWriting { get; private set; }
    public bool IsReading => !IsWriting;
    public int Count => values.Count;

    internal List<NetValue> Values => values;

    internal void BeginWrite()
    {
        IsWriting = true;
        values.Clear();
    }

    internal void BeginRead()
    {
        IsWriting = false;
        readIndex = 0;
    }

    public void Write(float value) => Add(NetValue.Float(value));
    public void Write(bool value) => Add(NetValue.Bool(value));
    public void Write(int value) => Add(NetValue.Int(value));
    public void Write(Vector3 value) => Add(NetValue.Vector(value));
    public void Write(Quaternion value) => Add(NetValue.Rotation(value));

    void Add(NetValue value)
    {
        if (!IsWriting) throw new InvalidOperationException("stream is reading");
        values.Add(value);
    }

    /// <summary>Takes the next value; false when the stream is used up.</summary>
    public bool TryRead(out NetValue value)
    {
        if (IsWriting || readIndex >= values.Count)
        {
            value = default;
            return false;
        }
        value = values[readIndex++];
        return true;
    }

    /// <summary>True when the values still to read begin with exactly <paramref name="kinds"/>, so a reader can refuse a frame of another layout.</summary>
    public bool NextAre(ReadOnlySpan<NetValueKind> kinds)
    {
        if (IsWriting || values.Count - readIndex < kinds.Length) return false;
        for (int i = 0; i < kinds.Length; i++)
            if (values[readIndex + i].Kind != kinds[i]) return false;
        return true;
    }

    NetValue Next() => TryRead(out var v) ? v : throw new InvalidOperationException("stream has no more values");

    // A kind mismatch means the two ends disagree on the layout, a bug worth an exception.
    public float ReadFloat() => Next().AsFloat;
    public bool ReadBool() => Next().AsBool;
    public int ReadInt() => Next().AsInt;
    public Vector3 ReadVector3() => Next().AsVector3;
    public Quaternion ReadQuaternion() => Next().AsQuaternion;
}
