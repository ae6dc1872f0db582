using System.Text.Json;

namespace Ringside.Engine;

/// <summary>Keys and pad controls behind a named axis: negative keys pull to -1, positive keys to +1, the stick gives values between.</summary>
public sealed record AxisBinding(Key[] Negative, Key[] Positive, char Stick, PadButton[] PadNegative, PadButton[] PadPositive);

/// <summary>Keys and pad buttons behind a named button.</summary>
public sealed record ButtonBinding(Key[] Keys, PadButton[] Pad);

/// <summary>The named axes and buttons: defaults in code, overridable entry by entry from a bindings file.</summary>
public sealed class InputBindings
{
    public const string FileName = "bindings.json";

    public Dictionary<string, AxisBinding> Axes { get; } = new();
    public Dictionary<string, ButtonBinding> Buttons { get; } = new();

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.Axes["Horizontal"] = new AxisBinding([Key.LeftArrow, Key.A], [Key.RightArrow, Key.D], 'x', [PadButton.DpadLeft], [PadButton.DpadRight]);
        b.Axes["Vertical"] = new AxisBinding([Key.DownArrow, Key.S], [Key.UpArrow, Key.W], 'y', [PadButton.DpadDown], [PadButton.DpadUp]);
        b.Buttons["Punch"] = new ButtonBinding([Key.J], [PadButton.FaceLeft]);
        b.Buttons["Kick"] = new ButtonBinding([Key.K], [PadButton.FaceUp]);
        b.Buttons["Block"] = new ButtonBinding([Key.L, Key.LeftShift], [PadButton.FaceRight]);
        b.Buttons["Dodge"] = new ButtonBinding([Key.Space], [PadButton.FaceDown]);
        return b;
    }

    /// <summary>Defaults, with the entries of <paramref name="path"/> laid over them; a malformed file is reported once and ignored.</summary>
    public static InputBindings Load(string? path, Log log)
    {
        var bindings = Defaults();
        if (path == null || !File.Exists(path)) return bindings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var parsed = Defaults();
            parsed.Overlay(doc.RootElement);
            return parsed;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            log.Platform(LogLevel.Warning, $"Ignoring input bindings file '{path}': {e.Message} Default bindings are in use.");
            return bindings;
        }
    }

    void Overlay(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The top level must be an object with \"axes\" and \"buttons\".");
        if (root.TryGetProperty("axes", out var axes))
        {
            foreach (var axis in Objects(axes, "axes"))
            {
                var v = axis.Value;
                Axes[axis.Name] = new AxisBinding(
                    Keys(v, "negative"), Keys(v, "positive"),
                    v.TryGetProperty("stick", out var stick) ? StickAxis(stick.GetString()) : ' ',
                    Pads(v, "padNegative"), Pads(v, "padPositive"));
            }
        }
        if (root.TryGetProperty("buttons", out var buttons))
        {
            foreach (var button in Objects(buttons, "buttons"))
                Buttons[button.Name] = new ButtonBinding(Keys(button.Value, "keys"), Pads(button.Value, "pad"));
        }
    }

    static IEnumerable<JsonProperty> Objects(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{what}\" must be an object.");
        foreach (var p in e.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{what}.{p.Name}\" must be an object.");
            yield return p;
        }
    }

    static char StickAxis(string? s) => s switch
    {
        "x" => 'x',
        "y" => 'y',
        null or "" => ' ',
        _ => throw new FormatException($"Unknown stick axis \"{s}\" (use \"x\" or \"y\")."),
    };

    static Key[] Keys(JsonElement e, string name) => Names<Key>(e, name);
    static PadButton[] Pads(JsonElement e, string name) => Names<PadButton>(e, name);

    static T[] Names<T>(JsonElement e, string name) where T : struct, Enum
    {
        if (!e.TryGetProperty(name, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" must be a list of names.");
        var result = new List<T>();
        foreach (var item in list.EnumerateArray())
        {
            var text = item.GetString();
            if (!Enum.TryParse<T>(text, ignoreCase: true, out var value) || value.ToString() == "Count")
                throw new FormatException($"Unknown {typeof(T).Name} \"{text}\".");
            result.Add(value);
        }
        return result.ToArray();
    }
}
