/*
 * Carries one value of a remote call or a view's stream as an immutable tagged struct. The static
 * factories set Kind and put the payload either in a Vector4 or in an int, leaving the other field
 * zero. The typed getters hand it back only when Kind matches and throw otherwise, so a reader
 * must know the layout or check Kind first.
 */
using System.Globalization;
using System.Numerics;

namespace Ringside.Net;

/// <summary>The kinds of value that remote calls and streams can carry.</summary>
public enum NetValueKind : byte
{
    /// <summary>
    /// The kind of default(NetValue); no factory makes it, and RoomClient.Rpc refuses it as an
    /// argument.
    /// </summary>
    None = 0,
    Float = 1,
    Bool = 2,
    Int = 3,
    Vector3 = 4,
    Quaternion = 5,
}

/// <summary>One typed value of a remote call's arguments or a view's stream.</summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    /// <summary>
    /// A Float sits in X, a Vector3 in X to Z, a Quaternion in all four. Unused components stay
    /// zero, so equality and IsFinite can look at the whole vector.
    /// </summary>
    readonly Vector4 v;
    readonly int i;

    NetValue(NetValueKind kind, Vector4 v, int i)
    {
        Kind = kind;
        this.v = v;
        this.i = i;
    }

    public NetValueKind Kind { get; }

    public static NetValue Float(float value) => new(NetValueKind.Float, new Vector4(value, 0, 0, 0), 0);
    /// <summary>
    /// Shares the int field with Int, so Bool(true) and Int(1) differ by Kind alone and are not
    /// equal.
    /// </summary>
    public static NetValue Bool(bool value) => new(NetValueKind.Bool, default, value ? 1 : 0);
    public static NetValue Int(int value) => new(NetValueKind.Int, default, value);
    public static NetValue Vector(Vector3 value) => new(NetValueKind.Vector3, new Vector4(value, 0), 0);
    public static NetValue Rotation(Quaternion value) => new(NetValueKind.Quaternion, new Vector4(value.X, value.Y, value.Z, value.W), 0);

    public float AsFloat => Kind == NetValueKind.Float ? v.X : throw Mismatch(NetValueKind.Float);
    public bool AsBool => Kind == NetValueKind.Bool ? i != 0 : throw Mismatch(NetValueKind.Bool);
    public int AsInt => Kind == NetValueKind.Int ? i : throw Mismatch(NetValueKind.Int);
    public Vector3 AsVector3 => Kind == NetValueKind.Vector3 ? new Vector3(v.X, v.Y, v.Z) : throw Mismatch(NetValueKind.Vector3);
    public Quaternion AsQuaternion => Kind == NetValueKind.Quaternion ? new Quaternion(v.X, v.Y, v.Z, v.W) : throw Mismatch(NetValueKind.Quaternion);

    /// <summary>True when no float component is NaN or infinite; only such values may be sent.</summary>
    public bool IsFinite => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    /// <summary>
    /// Returns the exception instead of throwing it, because the getters use it in a throw
    /// expression.
    /// </summary>
    InvalidOperationException Mismatch(NetValueKind wanted) =>
        new($"network value is {Kind}, not {wanted}");

    public bool Equals(NetValue other) => Kind == other.Kind && v.Equals(other.v) && i == other.i;
    public override bool Equals(object? obj) => obj is NetValue other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Kind, v, i);
    public static bool operator ==(NetValue a, NetValue b) => a.Equals(b);
    public static bool operator !=(NetValue a, NetValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        NetValueKind.Float => v.X.ToString(CultureInfo.InvariantCulture),
        NetValueKind.Bool => i != 0 ? "true" : "false",
        NetValueKind.Int => i.ToString(CultureInfo.InvariantCulture),
        NetValueKind.Vector3 => AsVector3.ToString(),
        NetValueKind.Quaternion => AsQuaternion.ToString(),
        _ => "none",
    };
}
