using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringside.Engine;

/// <summary>Keys and pad controls behind a named axis: negative keys pull to -1, positive keys to +1, the stick gives values between.</summary>
public sealed record AxisBinding(Key[] Negative, Key[] Positive, char Stick, PadButton[] PadNegative, PadButton[] PadPositive);

/// <summary>Keys and pad buttons behind a named button.</summary>
public sealed record ButtonBinding(Key[] Keys, PadButton[] Pad);

/// <summary>Which list of a binding a slot is in: a button's keys or pad buttons, or one direction of an axis.</summary>
public enum BindingList { Keys, Pad, Negative, Positive, PadNegative, PadPositive }

/// <summary>One place a key or a pad button can sit: a list of the named button or axis, and a position in that list.</summary>
public readonly record struct BindingSlot(string Name, BindingList List, int Index)
{
    /// <summary>The slot holds a pad button, not a key.</summary>
    public bool IsPad => List is BindingList.Pad or BindingList.PadNegative or BindingList.PadPositive;

    public bool IsAxis => List is not (BindingList.Keys or BindingList.Pad);
}

/// <summary>The named axes and buttons: defaults in code, overridable entry by entry from a bindings file, which a remap writes back.</summary>
public sealed class InputBindings
{
    public const string FileName = "bindings.json";

    /// <summary>Where the bindings were read from and are written to; in memory when there is no file.</summary>
    SettingsFile file;

    public InputBindings() => file = SettingsFile.Load(null, new Log(), "Input bindings");

    /// <summary>Counts the remaps and resets, so what shows the bindings redraws only when they changed.</summary>
    public int Version { get; private set; }

    // Names as a player writes them in the file: "punch" is the Punch button.
    public Dictionary<string, AxisBinding> Axes { get; } = new(StringComparer.OrdinalIgnoreCase);
    public Dictionary<string, ButtonBinding> Buttons { get; } = new(StringComparer.OrdinalIgnoreCase);

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.SetDefaults();
        return b;
    }

    void SetDefaults()
    {
        Axes["Horizontal"] = new AxisBinding([Key.LeftArrow, Key.A], [Key.RightArrow, Key.D], 'x', [PadButton.DpadLeft], [PadButton.DpadRight]);
        Axes["Vertical"] = new AxisBinding([Key.DownArrow, Key.S], [Key.UpArrow, Key.W], 'y', [PadButton.DpadDown], [PadButton.DpadUp]);
        Buttons["Punch"] = new ButtonBinding([Key.J], [PadButton.FaceLeft]);
        Buttons["Kick"] = new ButtonBinding([Key.K], [PadButton.FaceUp]);
        Buttons["Block"] = new ButtonBinding([Key.L, Key.LeftShift], [PadButton.FaceRight]);
        Buttons["Dodge"] = new ButtonBinding([Key.Space], [PadButton.FaceDown]);
        Buttons["Pause"] = new ButtonBinding([Key.Escape], [PadButton.Start]);
    }

    /// <summary>
    /// Defaults, with the entries of <paramref name="path"/> laid over them. A file that cannot be used is reported once and
    /// ignored; an entry naming a key, pad button or stick axis the engine does not have is reported once and keeps its default.
    /// </summary>
    public static InputBindings Load(string? path, Log log)
    {
        var bindings = Defaults();
        bindings.file = SettingsFile.Load(path, log, "Input bindings");
        try
        {
            var parsed = Defaults();
            parsed.Overlay(bindings.file, entry => log.Platform(LogLevel.Warning,
                $"Input bindings file '{path}': {entry}; its default binding is in use."));
            parsed.file = bindings.file;
            return parsed;
        }
        catch (FormatException e)
        {
            bindings.file.Distrust($"cannot be used ({e.Message})");
            return bindings;
        }
    }

    // Slots.

    /// <summary>The key at <paramref name="slot"/>, or null when the list is shorter.</summary>
    public Key? KeyAt(BindingSlot slot) => At(Keys(slot), slot.Index);

    /// <summary>The pad button at <paramref name="slot"/>, or null when the list is shorter.</summary>
    public PadButton? PadAt(BindingSlot slot) => At(Pads(slot), slot.Index);

    /// <summary>
    /// Puts <paramref name="key"/> at <paramref name="slot"/> (past the end of its list: at the end). A slot that already
    /// held the key swaps: it takes what <paramref name="slot"/> held, or loses the key when that was nothing. Returns the
    /// slot it swapped with, if any.
    /// </summary>
    public BindingSlot? Assign(BindingSlot slot, Key key) =>
        slot.IsPad ? throw new ArgumentException($"{slot} holds pad buttons, not keys.", nameof(slot)) : Assign(slot, key, Keys, SetKeys);

    /// <summary>As <see cref="Assign(BindingSlot, Key)"/>, for a pad button.</summary>
    public BindingSlot? Assign(BindingSlot slot, PadButton button) =>
        slot.IsPad ? Assign(slot, button, Pads, SetPads) : throw new ArgumentException($"{slot} holds keys, not pad buttons.", nameof(slot));

    BindingSlot? Assign<T>(BindingSlot slot, T code, Func<BindingSlot, T[]> listOf, Action<BindingSlot, T[]> set) where T : struct, Enum
    {
        var other = Find(code, listOf);
        if (other == slot) return null;
        var old = At(listOf(slot), slot.Index);
        if (other is { } o) set(o, Put(listOf(o), o.Index, old));
        set(slot, Put(listOf(slot), Math.Min(slot.Index, listOf(slot).Length), code));
        Version++;
        return other;
    }

    /// <summary>The first slot that holds <paramref name="key"/>, buttons before axes; null when no binding uses it.</summary>
    public BindingSlot? SlotOf(Key key) => Find(key, Keys);

    /// <summary>The first slot that holds <paramref name="button"/>, buttons before axes; null when no binding uses it.</summary>
    public BindingSlot? SlotOf(PadButton button) => Find(button, Pads);

    /// <summary>Every binding back to its default.</summary>
    public void Reset()
    {
        Axes.Clear();
        Buttons.Clear();
        SetDefaults();
        Version++;
    }

    /// <summary>How many keys or pad buttons the list of <paramref name="slot"/> holds.</summary>
    public int CountIn(BindingSlot slot) => slot.IsPad ? Pads(slot).Length : Keys(slot).Length;

    T[] List<T>(BindingSlot slot, Func<ButtonBinding, T[]> button, Func<AxisBinding, BindingList, T[]> axis) =>
        slot.IsAxis ? axis(Axis(slot.Name), slot.List) : button(Button(slot.Name));

    Key[] Keys(BindingSlot slot) => List(slot, b => b.Keys, (a, list) => list == BindingList.Negative ? a.Negative : a.Positive);

    PadButton[] Pads(BindingSlot slot) => List(slot, b => b.Pad, (a, list) => list == BindingList.PadNegative ? a.PadNegative : a.PadPositive);

    void SetKeys(BindingSlot slot, Key[] keys)
    {
        if (!slot.IsAxis) Buttons[slot.Name] = Button(slot.Name) with { Keys = keys };
        else if (slot.List == BindingList.Negative) Axes[slot.Name] = Axis(slot.Name) with { Negative = keys };
        else Axes[slot.Name] = Axis(slot.Name) with { Positive = keys };
    }

    void SetPads(BindingSlot slot, PadButton[] pads)
    {
        if (!slot.IsAxis) Buttons[slot.Name] = Button(slot.Name) with { Pad = pads };
        else if (slot.List == BindingList.PadNegative) Axes[slot.Name] = Axis(slot.Name) with { PadNegative = pads };
        else Axes[slot.Name] = Axis(slot.Name) with { PadPositive = pads };
    }

    /// <summary>The first slot whose list holds <paramref name="code"/>, buttons before axes.</summary>
    BindingSlot? Find<T>(T code, Func<BindingSlot, T[]> listOf) where T : struct, Enum
    {
        var lists = typeof(T) == typeof(Key)
            ? (Button: BindingList.Keys, Axis: new[] { BindingList.Negative, BindingList.Positive })
            : (Button: BindingList.Pad, Axis: new[] { BindingList.PadNegative, BindingList.PadPositive });
        foreach (var name in Buttons.Keys)
            if (IndexIn(listOf(new(name, lists.Button, 0)), code) is int i) return new BindingSlot(name, lists.Button, i);
        foreach (var name in Axes.Keys)
            foreach (var list in lists.Axis)
                if (IndexIn(listOf(new(name, list, 0)), code) is int i) return new BindingSlot(name, list, i);
        return null;
    }

    static int? IndexIn<T>(T[] list, T code) where T : struct, Enum
    {
        int i = Array.IndexOf(list, code);
        return i < 0 ? null : i;
    }

    static T? At<T>(T[] list, int index) where T : struct => index < list.Length ? list[index] : null;

    /// <summary>The list with <paramref name="code"/> at <paramref name="index"/> (appended at the end), or that entry removed when there is no code.</summary>
    static T[] Put<T>(T[] list, int index, T? code) where T : struct
    {
        var result = new List<T>(list);
        if (code is not { } c) result.RemoveAt(index);
        else if (index < result.Count) result[index] = c;
        else result.Add(c);
        return result.ToArray();
    }

    AxisBinding Axis(string name) => Axes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"Input axis '{name}' is not set up.");

    ButtonBinding Button(string name) => Buttons.TryGetValue(name, out var b) ? b : throw new ArgumentException($"Input button '{name}' is not set up.");

    // The file.

    /// <summary>Writes every binding to the bindings file, keeping whatever else the file holds; nothing without a file.</summary>
    public void Save()
    {
        file.Set("buttons", Merged(file.Get("buttons"), Buttons, b => new JsonObject { ["keys"] = Names(b.Keys), ["pad"] = Names(b.Pad) }));
        file.Set("axes", Merged(file.Get("axes"), Axes, a => new JsonObject
        {
            ["negative"] = Names(a.Negative), ["positive"] = Names(a.Positive), ["stick"] = a.Stick == ' ' ? "" : a.Stick.ToString(),
            ["padNegative"] = Names(a.PadNegative), ["padPositive"] = Names(a.PadPositive),
        }));
        file.Save();
    }

    /// <summary>The file's object with an entry per binding in place of the one of the same name; entries for names the game does not have stay.</summary>
    static JsonObject Merged<T>(JsonNode? existing, Dictionary<string, T> bindings, Func<T, JsonObject> entry)
    {
        var merged = existing is JsonObject o ? (JsonObject)o.DeepClone() : new JsonObject();
        foreach (var (name, binding) in bindings)
        {
            foreach (var old in merged.Select(p => p.Key).Where(k => k.Equals(name, StringComparison.OrdinalIgnoreCase)).ToList()) merged.Remove(old);
            merged[name] = entry(binding);
        }
        return merged;
    }

    static JsonArray Names<T>(T[] codes) where T : struct, Enum => new(codes.Select(c => (JsonNode)c.ToString()).ToArray());

    void Overlay(SettingsFile source, Action<string> keepDefault)
    {
        if (source.Get("axes") is { } axes)
        {
            foreach (var (name, v) in Objects(axes, "axes"))
            {
                var unknown = new List<string>();
                var binding = new AxisBinding(
                    Names<Key>(v, "negative", unknown), Names<Key>(v, "positive", unknown),
                    StickAxis(v, unknown),
                    Names<PadButton>(v, "padNegative", unknown), Names<PadButton>(v, "padPositive", unknown));
                if (unknown.Count == 0) Axes[name] = binding;
                else keepDefault($"axis \"{name}\" names {string.Join(", ", unknown)}");
            }
        }
        if (source.Get("buttons") is { } buttons)
        {
            foreach (var (name, v) in Objects(buttons, "buttons"))
            {
                var unknown = new List<string>();
                var binding = new ButtonBinding(Names<Key>(v, "keys", unknown), Names<PadButton>(v, "pad", unknown));
                if (unknown.Count == 0) Buttons[name] = binding;
                else keepDefault($"button \"{name}\" names {string.Join(", ", unknown)}");
            }
        }
    }

    static IEnumerable<(string Name, JsonObject Value)> Objects(JsonNode e, string what)
    {
        if (e is not JsonObject entries) throw new FormatException($"\"{what}\" must be an object.");
        foreach (var (name, value) in entries)
        {
            if (value is not JsonObject o) throw new FormatException($"\"{what}.{name}\" must be an object.");
            yield return (name, o);
        }
    }

    static char StickAxis(JsonObject e, List<string> unknown)
    {
        if (!e.TryGetPropertyValue("stick", out var stick)) return ' ';
        switch (stick is JsonValue v && v.TryGetValue(out string? text) ? text : stick?.ToJsonString())
        {
            case "x": return 'x';
            case "y": return 'y';
            case "": return ' ';
            default:
                unknown.Add($"unknown stick axis {stick?.ToJsonString() ?? "null"} (use \"x\" or \"y\")");
                return ' ';
        }
    }

    static T[] Names<T>(JsonObject e, string name, List<string> unknown) where T : struct, Enum
    {
        if (!e.TryGetPropertyValue(name, out var list)) return [];
        if (list is not JsonArray items) throw new FormatException($"\"{name}\" must be a list of names.");
        var result = new List<T>();
        foreach (var item in items)
        {
            if (item is JsonValue v && v.TryGetValue(out string? text) && InputNames.TryParse<T>(text, out var value)) result.Add(value);
            else unknown.Add($"unknown {(typeof(T) == typeof(Key) ? "key" : "pad button")} {item?.ToJsonString() ?? "null"}");
        }
        return result.ToArray();
    }
}
