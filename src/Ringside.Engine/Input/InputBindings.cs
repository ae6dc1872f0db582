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

    static readonly JsonDocumentOptions json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Defaults, with the entries of <paramref name="path"/> laid over them. A file that cannot be used is reported once and
    /// ignored; an entry naming a key, pad button or stick axis the engine does not have is reported once and keeps its default.
    /// </summary>
    public static InputBindings Load(string? path, Log log)
    {
        var bindings = Defaults();
        if (path == null) return bindings;
        var content = ConfigFile.Read(path);
        if (content.Status == ConfigStatus.Missing) return bindings;
        if (content.Status == ConfigStatus.Refused)
        {
            log.Platform(LogLevel.Warning, $"Ignoring input bindings file '{path}', which {content.Problem}. Default bindings are in use.");
            return bindings;
        }
        try
        {
            using var doc = JsonDocument.Parse(content.Bytes, json);
            var parsed = Defaults();
            parsed.Overlay(doc.RootElement, entry => log.Platform(LogLevel.Warning,
                $"Input bindings file '{path}': {entry}; its default binding is in use."));
            return parsed;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            log.Platform(LogLevel.Warning, $"Ignoring input bindings file '{path}': {e.Message} Default bindings are in use.");
            return bindings;
        }
    }

    void Overlay(JsonElement root, Action<string> keepDefault)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The top level must be an object with \"axes\" and \"buttons\".");
        if (root.TryGetProperty("axes", out var axes))
        {
            foreach (var axis in Objects(axes, "axes"))
            {
                var v = axis.Value;
                var unknown = new List<string>();
                var binding = new AxisBinding(
                    Names<Key>(v, "negative", unknown), Names<Key>(v, "positive", unknown),
                    StickAxis(v, unknown),
                    Names<PadButton>(v, "padNegative", unknown), Names<PadButton>(v, "padPositive", unknown));
                if (unknown.Count == 0) Axes[axis.Name] = binding;
                else keepDefault($"axis \"{axis.Name}\" names {string.Join(", ", unknown)}");
            }
        }
        if (root.TryGetProperty("buttons", out var buttons))
        {
            foreach (var button in Objects(buttons, "buttons"))
            {
                var unknown = new List<string>();
                var binding = new ButtonBinding(Names<Key>(button.Value, "keys", unknown), Names<PadButton>(button.Value, "pad", unknown));
                if (unknown.Count == 0) Buttons[button.Name] = binding;
                else keepDefault($"button \"{button.Name}\" names {string.Join(", ", unknown)}");
            }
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

    static char StickAxis(JsonElement e, List<string> unknown)
    {
        if (!e.TryGetProperty("stick", out var stick)) return ' ';
        switch (stick.ValueKind == JsonValueKind.String ? stick.GetString() : stick.GetRawText())
        {
            case "x": return 'x';
            case "y": return 'y';
            case "": return ' ';
            default:
                unknown.Add($"unknown stick axis {stick.GetRawText()} (use \"x\" or \"y\")");
                return ' ';
        }
    }

    static T[] Names<T>(JsonElement e, string name, List<string> unknown) where T : struct, Enum
    {
        if (!e.TryGetProperty(name, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" must be a list of names.");
        var result = new List<T>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String && InputNames.TryParse<T>(item.GetString(), out var value)) result.Add(value);
            else unknown.Add($"unknown {(typeof(T) == typeof(Key) ? "key" : "pad button")} {item.GetRawText()}");
        }
        return result.ToArray();
    }
}
