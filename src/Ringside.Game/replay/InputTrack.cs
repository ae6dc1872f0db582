using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Replay;

/// <summary>
/// The devices' state frame by frame, kept as the changes from one frame to the next: a key, pad button or pointer button
/// that went down or up, a pointer or stick that moved, the touches when they changed. Positions are in the interface's
/// 1280x720 layout, so a match recorded in one window plays back the same in any other, or with none.
/// </summary>
public static class InputTrack
{
    // Each change starts with a code: its kind in the low three bits, a key or button index above them.
    const int KeyChange = 0, PadChange = 1, PointerButtonChange = 2, PointerMove = 3, StickMove = 4, TouchesChange = 5;
    const int KindBits = 3;

    /// <summary>Writes the changes from <paramref name="before"/> to <paramref name="now"/> as one frame's record; false (nothing written) when there are none.</summary>
    public static bool WriteChanges(BinaryWriter w, InputState before, InputState now, int framesSinceLast)
    {
        int changes = Changes(before, now);
        if (changes == 0) return false;
        w.Write7BitEncodedInt(framesSinceLast);
        w.Write7BitEncodedInt(changes);
        Toggles(w, before.Keys, now.Keys, KeyChange);
        Toggles(w, before.PadButtons, now.PadButtons, PadChange);
        Toggles(w, before.PointerButtons, now.PointerButtons, PointerButtonChange);
        if (before.Pointer != now.Pointer) Point(w, PointerMove, now.Pointer);
        if (before.PadStick != now.PadStick) Point(w, StickMove, now.PadStick);
        if (!SameTouches(before, now)) Touches(w, now);
        return true;
    }

    /// <summary>Reads one frame's record; returns the frames since the previous record, and applies its changes to <paramref name="state"/>.</summary>
    public static int ReadChanges(BinaryReader r, InputState state)
    {
        int frames = Count(r, int.MaxValue, "a frame gap");
        int changes = Count(r, 4096, "a change count");
        for (int i = 0; i < changes; i++)
        {
            int code = Count(r, int.MaxValue, "a change");
            int index = code >> KindBits;
            switch (code & ((1 << KindBits) - 1))
            {
                case KeyChange: Flip(state.Keys, index, "key"); break;
                case PadChange: Flip(state.PadButtons, index, "pad button"); break;
                case PointerButtonChange: Flip(state.PointerButtons, index, "pointer button"); break;
                case PointerMove: state.Pointer = ReadPoint(r); break;
                case StickMove: state.PadStick = ReadPoint(r); break;
                case TouchesChange: ReadTouches(r, state); break;
                default: throw new InvalidDataException($"an input change of unknown kind {code & 7}");
            }
        }
        return frames;
    }

    /// <summary>Writes a whole device state, as the changes from nothing held.</summary>
    public static void WriteState(BinaryWriter w, InputState state)
    {
        var empty = new InputState();
        if (!WriteChanges(w, empty, state, 0)) { w.Write7BitEncodedInt(0); w.Write7BitEncodedInt(0); }
    }

    public static InputState ReadState(BinaryReader r)
    {
        var state = new InputState();
        ReadChanges(r, state);
        return state;
    }

    /// <summary><paramref name="source"/> with its pointer and touches moved into the interface layout by <paramref name="toLayout"/>.</summary>
    public static void CopyInLayout(InputState source, InputState into, Func<Vector2, Vector2> toLayout)
    {
        into.CopyFrom(source);
        into.Pointer = toLayout(source.Pointer);
        for (int i = 0; i < into.Touches.Count; i++)
        {
            var t = into.Touches[i];
            into.Touches[i] = t with { Position = toLayout(t.Position) };
        }
    }

    static int Changes(InputState a, InputState b) =>
        Differences(a.Keys, b.Keys) + Differences(a.PadButtons, b.PadButtons) + Differences(a.PointerButtons, b.PointerButtons)
        + (a.Pointer != b.Pointer ? 1 : 0) + (a.PadStick != b.PadStick ? 1 : 0) + (SameTouches(a, b) ? 0 : 1);

    static int Differences(bool[] a, bool[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) n++;
        return n;
    }

    static void Toggles(BinaryWriter w, bool[] before, bool[] now, int kind)
    {
        for (int i = 0; i < now.Length; i++)
            if (before[i] != now[i]) w.Write7BitEncodedInt(i << KindBits | kind);
    }

    static void Point(BinaryWriter w, int kind, Vector2 p)
    {
        w.Write7BitEncodedInt(kind);
        w.Write(p.X);
        w.Write(p.Y);
    }

    static bool SameTouches(InputState a, InputState b)
    {
        if (a.Touches.Count != b.Touches.Count) return false;
        for (int i = 0; i < a.Touches.Count; i++) if (a.Touches[i] != b.Touches[i]) return false;
        return true;
    }

    static void Touches(BinaryWriter w, InputState s)
    {
        w.Write7BitEncodedInt(TouchesChange);
        w.Write7BitEncodedInt(s.Touches.Count);
        foreach (var t in s.Touches)
        {
            w.Write7BitEncodedInt(t.FingerId + 2);
            w.Write(t.Position.X);
            w.Write(t.Position.Y);
            w.Write((byte)t.Phase);
        }
    }

    static void ReadTouches(BinaryReader r, InputState s)
    {
        s.Touches.Clear();
        int n = Count(r, 64, "a touch count");
        for (int i = 0; i < n; i++)
        {
            int finger = Count(r, int.MaxValue, "a finger") - 2;
            var at = ReadPoint(r);
            byte phase = r.ReadByte();
            if (phase > (byte)TouchPhase.Canceled) throw new InvalidDataException($"a touch phase of {phase}");
            s.Touches.Add(new Touch(finger, at, (TouchPhase)phase));
        }
    }

    static Vector2 ReadPoint(BinaryReader r)
    {
        var p = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new InvalidDataException("a position that is not a number");
        return p;
    }

    static void Flip(bool[] held, int index, string what)
    {
        if ((uint)index >= (uint)held.Length) throw new InvalidDataException($"{what} {index}, which no device has");
        held[index] = !held[index];
    }

    /// <summary>A count or index read from the file, refused past <paramref name="max"/>.</summary>
    internal static int Count(BinaryReader r, int max, string what)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new InvalidDataException($"{what} of {n}");
        return n;
    }
}
