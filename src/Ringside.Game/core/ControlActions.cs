using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Core;

/// <summary>
/// One thing the player does in a fight, and where its keys and pad button sit in the input bindings: a first and a second
/// key and one pad button. <paramref name="Extra"/> is a key the fighter also answers to whatever the bindings say.
/// <paramref name="Fixed"/> actions keep their first key and their pad button (the ones the menus share); only the second key moves.
/// </summary>
public sealed record ControlAction(string Label, BindingSlot First, BindingSlot Second, BindingSlot Pad, Vector4 Colour, Key? Extra = null, bool Fixed = false)
{
    public IEnumerable<BindingSlot> Slots => [First, Second, Pad];
}

/// <summary>The fight's actions as the controls screen, the help page and the fight's key legend list them, and the keys no action may take.</summary>
public static class ControlActions
{
    public const string Pause = "Pause";

    static BindingSlot Axis(string axis, bool positive, int index) => new(axis, positive ? BindingList.Positive : BindingList.Negative, index);

    static BindingSlot AxisPad(string axis, bool positive) => new(axis, positive ? BindingList.PadPositive : BindingList.PadNegative, 0);

    static ControlAction Move(string label, string axis, bool positive) =>
        new(label, Axis(axis, positive, 0), Axis(axis, positive, 1), AxisPad(axis, positive), new Vector4(0.35f, 0.75f, 0.95f, 1f));

    static ControlAction Button(string label, string button, Vector4 colour, Key? extra = null, bool isFixed = false) =>
        new(label, new(button, BindingList.Keys, 0), new(button, BindingList.Keys, 1), new(button, BindingList.Pad, 0), colour, extra, isFixed);

    public static readonly ControlAction MoveUp = Move("MOVE UP", "Vertical", positive: true);
    public static readonly ControlAction MoveDown = Move("MOVE DOWN", "Vertical", positive: false);
    public static readonly ControlAction MoveLeft = Move("MOVE LEFT", "Horizontal", positive: false);
    public static readonly ControlAction MoveRight = Move("MOVE RIGHT", "Horizontal", positive: true);
    // The extra keys are the fighter's own (its keyboard reads them beside the bindings); the colours match the touch buttons.
    public static readonly ControlAction Punch = Button("PUNCH", "Punch", new Vector4(0.9f, 0.25f, 0.2f, 1f), Key.G);
    public static readonly ControlAction Kick = Button("KICK", "Kick", new Vector4(0.95f, 0.6f, 0.15f, 1f), Key.F);
    public static readonly ControlAction Block = Button("BLOCK", "Block", new Vector4(0.25f, 0.55f, 0.95f, 1f), Key.R);
    public static readonly ControlAction Dodge = Button("DODGE", "Dodge", new Vector4(0.3f, 0.8f, 0.45f, 1f), Key.E);
    public static readonly ControlAction PauseGame = Button("PAUSE", Pause, new Vector4(0.75f, 0.75f, 0.8f, 1f), isFixed: true);

    /// <summary>Every action, in the order the controls screen lists them.</summary>
    public static readonly ImmutableArray<ControlAction> All = [MoveUp, MoveDown, MoveLeft, MoveRight, Punch, Kick, Block, Dodge, PauseGame];

    /// <summary>The four directions of movement, in the order up, left, down, right that keys are read aloud in (W A S D).</summary>
    public static readonly ImmutableArray<ControlAction> Directions = [MoveUp, MoveLeft, MoveDown, MoveRight];

    /// <summary>Keys kept for the menus and the window, with what they do there.</summary>
    public static readonly ImmutableArray<(Key Key, string Use)> ReservedKeys =
    [
        (Key.Escape, "going back and pausing"), (Key.Return, "choosing in menus"),
        (Key.F3, "the performance overlay"), (Key.F11, "full screen"),
    ];

    /// <summary>Pad buttons kept for the menus, with what they do there.</summary>
    public static readonly ImmutableArray<(PadButton Button, string Use)> ReservedPad = [(PadButton.Start, "pausing and going back")];

    /// <summary>The action whose extra key <paramref name="key"/> is, if any.</summary>
    public static ControlAction? ExtraOf(Key key) => All.FirstOrDefault(a => a.Extra == key);

    /// <summary>The action that shows <paramref name="slot"/> on the controls screen, if any.</summary>
    public static ControlAction? Owning(BindingSlot slot) => All.FirstOrDefault(a => a.Slots.Contains(slot));

    /// <summary>What the fight's key legend shows for <paramref name="action"/>: its keys in force, then its extra key.</summary>
    public static string KeysOf(InputBindings bindings, ControlAction action)
    {
        var keys = new List<string>();
        foreach (var slot in new[] { action.First, action.Second })
            if (bindings.KeyAt(slot) is { } key) keys.Add(InputLabels.Of(key));
        if (action.Extra is { } extra) keys.Add(InputLabels.Of(extra));
        return string.Join(" / ", keys.Distinct());
    }

    /// <summary>The movement keys as the legend shows them: each set of four (first keys, second keys) as one word where it can be ("WASD", "ARROWS").</summary>
    public static string MoveKeys(InputBindings bindings)
    {
        var sets = new List<string>();
        foreach (var second in new[] { false, true })
        {
            var keys = Directions.Select(d => bindings.KeyAt(second ? d.Second : d.First)).ToList();
            var bound = keys.OfType<Key>().ToList();
            if (bound.Count < keys.Count) continue;
            var labels = bound.Select(InputLabels.Of).ToList();
            sets.Add(keys.SequenceEqual(ArrowKeys) ? "ARROWS" : labels.All(l => l.Length == 1) ? string.Concat(labels) : string.Join(" ", labels));
        }
        return string.Join(" / ", sets.Distinct());
    }

    static readonly ImmutableArray<Key?> ArrowKeys = [Key.UpArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow];
}

/// <summary>Short names of keys and pad buttons as the menus and the fight's legend print them.</summary>
public static class InputLabels
{
    public static string Of(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "ESC",
        Key.Return => "ENTER",
        Key.Backspace => "BACKSPACE",
        Key.UpArrow => "UP",
        Key.DownArrow => "DOWN",
        Key.LeftArrow => "LEFT",
        Key.RightArrow => "RIGHT",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>Buttons by the letters most pads print on them (A at the bottom of the face, X on the left).</summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.DpadUp => "D-PAD UP",
        PadButton.DpadDown => "D-PAD DOWN",
        PadButton.DpadLeft => "D-PAD LEFT",
        PadButton.DpadRight => "D-PAD RIGHT",
        PadButton.Start => "START",
        PadButton.Select => "SELECT",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => button.ToString().ToUpperInvariant(),
    };
}
