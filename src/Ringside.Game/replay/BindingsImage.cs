/*
 * Keeps a recording's button and axis tables and carries them through a replay's binary stream. Of
 * fills an image from live bindings and Write stores it; Read rebuilds one, and ToBindings turns
 * it back into bindings for playback. Write and Read must go through the same fields in the same
 * order, since the stream holds no field names or markers. BuildId makes its text by folding
 * module ids through Fnv, which also serves the state checksum.
 */
using Ringside.Engine;

namespace Ringside.Game.Replay;

/// <summary>The input bindings in force when a match was recorded, kept in the replay: its keys mean what they meant then.</summary>
public sealed class BindingsImage
{
    /// <summary>
    /// Ordinal sorting fixes the order of writing, so equal bindings give equal bytes whatever
    /// order they were added in or the machine's culture.
    /// </summary>
    readonly SortedDictionary<string, ButtonBinding> buttons = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, AxisBinding> axes = new(StringComparer.Ordinal);

    BindingsImage() { }

    public static BindingsImage Of(InputBindings bindings)
    {
        var image = new BindingsImage();
        foreach (var (name, b) in bindings.Buttons) image.buttons[name] = b;
        foreach (var (name, a) in bindings.Axes) image.axes[name] = a;
        return image;
    }

    /// <summary>Bindings that map every key and button as they were mapped in the recording.</summary>
    public InputBindings ToBindings()
    {
        // Both default tables are emptied before filling, or a name the recording lacks would keep
        // its default keys.
        var bindings = InputBindings.Defaults();
        bindings.Buttons.Clear();
        bindings.Axes.Clear();
        foreach (var (name, b) in buttons) bindings.Buttons[name] = b;
        foreach (var (name, a) in axes) bindings.Axes[name] = a;
        return bindings;
    }

    public void Write(BinaryWriter w)
    {
        w.Write7BitEncodedInt(buttons.Count);
        foreach (var (name, b) in buttons)
        {
            w.Write(name);
            Codes(w, b.Keys);
            Codes(w, b.Pad);
        }
        w.Write7BitEncodedInt(axes.Count);
        foreach (var (name, a) in axes)
        {
            w.Write(name);
            Codes(w, a.Negative);
            Codes(w, a.Positive);
            w.Write(a.Stick);
            Codes(w, a.PadNegative);
            Codes(w, a.PadPositive);
        }
    }

    public static BindingsImage Read(BinaryReader r)
    {
        var image = new BindingsImage();
        // The count is read once, then the loop runs down to zero. A repeated name replaces the
        // earlier entry, and a count above 64 throws.
        for (int i = InputTrack.Count(r, 64, "a count of buttons"); i > 0; i--)
            image.buttons[r.ReadString()] = new ButtonBinding(Codes<Key>(r, (int)Key.Count), Codes<PadButton>(r, (int)PadButton.Count));
        for (int i = InputTrack.Count(r, 64, "a count of axes"); i > 0; i--)
        {
            string name = r.ReadString();
            var negative = Codes<Key>(r, (int)Key.Count);
            var positive = Codes<Key>(r, (int)Key.Count);
            char stick = r.ReadChar();
            // Arguments are evaluated left to right, so the negative pad codes are read before the
            // positive ones, as Write put them.
            image.axes[name] = new AxisBinding(negative, positive, stick, Codes<PadButton>(r, (int)PadButton.Count), Codes<PadButton>(r, (int)PadButton.Count));
        }
        return image;
    }

    static void Codes<T>(BinaryWriter w, T[] codes) where T : struct, Enum
    {
        w.Write7BitEncodedInt(codes.Length);
        foreach (var c in codes) w.Write7BitEncodedInt(Convert.ToInt32(c));
    }

    static T[] Codes<T>(BinaryReader r, int count) where T : struct, Enum
    {
        var codes = new T[InputTrack.Count(r, 16, "a count of bound keys")];
        for (int i = 0; i < codes.Length; i++)
        {
            // Count's limit is inclusive, hence count - 1: with 10 members, 9 passes and 10
            // throws.
            int code = InputTrack.Count(r, count - 1, "a bound key");
            codes[i] = (T)Enum.ToObject(typeof(T), code);
        }
        return codes;
    }
}

/// <summary>This build's identity: the game's version and a digest of its compiled code, which changes whenever the code does.</summary>
public static class BuildId
{
    public static readonly string Current = Make();

    static string Make()
    {
        var game = typeof(BuildId).Assembly;
        ulong hash = Fnv.Offset;
        foreach (var module in new[] { game.ManifestModule, typeof(World).Assembly.ManifestModule })
            hash = Fnv.Add(hash, module.ModuleVersionId.ToByteArray());
        var version = game.GetName().Version ?? new Version(1, 0);
        // The hash prints as 16 hex digits and the range drops the last 8, so 0123456789abcdef
        // ends the id as 01234567.
        return $"{version.Major}.{version.Minor}.{version.Build}-{hash:x16}"[..^8];
    }
}

/// <summary>FNV-1a, 64 bits: the one hash of states and files, quick, the same on every machine and run.</summary>
public static class Fnv
{
    public const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    /// <summary>
    /// Takes the hash so far and returns the new one, so calls chain from Offset; the order of the
    /// data matters.
    /// </summary>
    public static ulong Add(ulong hash, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) hash = (hash ^ b) * Prime;
        return hash;
    }

    public static ulong Add(ulong hash, ulong bits)
    {
        // Feeds the low byte first by shifting, independent of the machine's byte order: 0x0102
        // goes in as 02, 01, then six zeros.
        for (int i = 0; i < 8; i++) hash = (hash ^ ((bits >> (8 * i)) & 0xFF)) * Prime;
        return hash;
    }
}
