using System.Globalization;

namespace Ringside.Engine;

/// <summary>A timeline of device changes at seconds of real time since start, for tests and the command line's scripted presses.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly List<(double Time, Action<InputState> Change)> events = new();
    int next;

    /// <summary>Applies <paramref name="change"/> to the device state once <paramref name="time"/> has come; later changes keep it.</summary>
    public ScriptedInput At(double time, Action<InputState> change)
    {
        int i = events.FindLastIndex(e => e.Time <= time) + 1;
        events.Insert(i, (time, change));
        return this;
    }

    public ScriptedInput Press(double time, Key key) => At(time, s => s.Keys[(int)key] = true);
    public ScriptedInput Release(double time, Key key) => At(time, s => s.Keys[(int)key] = false);

    /// <summary>Presses at <paramref name="time"/> and releases <paramref name="hold"/> seconds later.</summary>
    public ScriptedInput Tap(double time, Key key, double hold = 0.05) => Press(time, key).Release(time + hold, key);

    public void Sample(InputState state, double realTime)
    {
        while (next < events.Count && events[next].Time <= realTime + GameTime.Tolerance)
            events[next++].Change(state);
    }

    /// <summary>Parses "T:KEY[:up],…" (seconds since start, a key name, and ":up" for a release).</summary>
    public static ScriptedInput Parse(string script)
    {
        var input = new ScriptedInput();
        foreach (var raw in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(':');
            if (parts.Length is < 2 or > 3)
                throw new FormatException($"'{raw}' is not T:KEY or T:KEY:up.");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
                throw new FormatException($"'{parts[0]}' in '{raw}' is not a time in seconds.");
            if (!TryParseKey(parts[1], out var key))
                throw new FormatException($"'{parts[1]}' in '{raw}' is not a key name.");
            bool up = parts.Length == 3 && parts[2].Equals("up", StringComparison.OrdinalIgnoreCase);
            if (parts.Length == 3 && !up) throw new FormatException($"'{parts[2]}' in '{raw}' should be 'up'.");
            if (up) input.Release(t, key); else input.Press(t, key);
        }
        return input;
    }

    /// <summary>Accepts enum names ("LeftArrow", "Space"), single letters or digits, and a few common aliases.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) { key = Key.Alpha0 + (name[0] - '0'); return true; }
        string n = name.ToLowerInvariant() switch
        {
            "esc" => "Escape",
            "enter" => "Return",
            "up" => "UpArrow",
            "down" => "DownArrow",
            "left" => "LeftArrow",
            "right" => "RightArrow",
            "shift" => "LeftShift",
            _ => name,
        };
        return InputNames.TryParse(n, out key);
    }
}
