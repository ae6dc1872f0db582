using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>
/// The controls screen: every action with its first and second key and its pad button. Choosing a cell waits for the next
/// key (or pad button) and binds it; a key another action has is swapped with it; the keys the menus keep are refused with
/// the reason. Every change is written to bindings.json at once.
/// </summary>
public sealed class ControlsRemap : Behaviour
{
    public const string Hint = "Choose a key or button to change it.";
    public const string Cancelled = "Nothing changed.";

    /// <summary>Three cells per action of <see cref="ControlActions.All"/>, in order: first key, second key, pad button.</summary>
    public Button[] cells = null!;
    public Text[] captions = null!;
    public Text status = null!;
    /// <summary>Escape cancels a wait, so the page's back button rests until the wait is over.</summary>
    public Button back = null!;

    int waiting = -1;
    int shownVersion = -1;
    bool navigationResumes;

    InputBindings Bindings => Input.Bindings;

    static BindingSlot SlotOf(int cell) => ControlActions.All[cell / 3].Slots.ElementAt(cell % 3);

    protected override void OnEnable()
    {
        status.Content = Hint;
        shownVersion = -1;
    }

    protected override void OnDisable()
    {
        if (waiting >= 0) Finish(Cancelled);
        Navigation(true);
    }

    protected override void Update()
    {
        if (navigationResumes) Navigation(true);
        if (waiting >= 0) Wait();
        if (Bindings.Version != shownVersion) Refresh();
    }

    /// <summary>Waits for the key or pad button of <paramref name="cell"/>; bound to the cells.</summary>
    public void Listen(int cell)
    {
        // A wait already running gives its cell back its caption first.
        waiting = -1;
        Refresh();
        waiting = cell;
        var slot = SlotOf(cell);
        captions[cell].Content = slot.IsPad ? "PRESS A BUTTON" : "PRESS A KEY";
        status.Content = $"{(slot.IsPad ? "Press a pad button" : "Press a key")} for {ActionAt(slot).Label}; Escape cancels.";
        Navigation(false);
    }

    /// <summary>Every binding back to its default, written at once.</summary>
    public void ResetToDefaults()
    {
        if (waiting >= 0) Finish(Cancelled);
        Bindings.Reset();
        Bindings.Save();
        status.Content = "Every control is back to its default.";
    }

    void Wait()
    {
        var slot = SlotOf(waiting);
        // Start arrives as Escape too, so a pad can cancel as well.
        if (Input.GetKeyDown(Key.Escape) || Input.GetMouseButtonDown(0))
        {
            Finish(Cancelled);
            return;
        }
        if (slot.IsPad)
        {
            for (var b = (PadButton)0; b < PadButton.Count; b++)
                if (Input.GetPadButtonDown(b)) { Finish(Assign(slot, b)); return; }
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (Input.GetKeyDown(k)) { Finish(Assign(slot, k)); return; }
    }

    void Finish(string message)
    {
        waiting = -1;
        status.Content = message;
        shownVersion = -1;
        // The key that ended the wait went down this frame: the menu's navigation and back key must not act on it too.
        navigationResumes = true;
    }

    string Assign(BindingSlot slot, Key key)
    {
        var label = InputLabels.Of(key);
        foreach (var (reserved, use) in ControlActions.ReservedKeys)
            if (reserved == key) return $"{label} is kept for {use}.";
        var action = ActionAt(slot);
        if (ControlActions.ExtraOf(key) is { } extra)
            return extra == action ? $"{label} already does {action.Label}." : $"{label} always does {extra.Label}; choose another key.";
        var old = Bindings.KeyAt(slot) is { } k ? InputLabels.Of(k) : null;
        return Move(slot, label, Bindings.SlotOf(key), old, () => Bindings.Assign(slot, key));
    }

    string Assign(BindingSlot slot, PadButton button)
    {
        var label = InputLabels.Of(button);
        foreach (var (reserved, use) in ControlActions.ReservedPad)
            if (reserved == button) return $"{label} is kept for {use}.";
        var old = Bindings.PadAt(slot) is { } b ? InputLabels.Of(b) : null;
        return Move(slot, label, Bindings.SlotOf(button), old, () => Bindings.Assign(slot, button));
    }

    // Every slot the screen shows belongs to an action.
    static ControlAction ActionAt(BindingSlot slot) =>
        ControlActions.Owning(slot) ?? throw new InvalidOperationException($"No action shows {slot.Name} on the controls screen.");

    /// <summary>
    /// Binds <paramref name="label"/> at <paramref name="slot"/>, where it held <paramref name="old"/> (or nothing). When
    /// the <paramref name="other"/> slot held it, that slot takes the old one; returns what the player is told.
    /// </summary>
    string Move(BindingSlot slot, string label, BindingSlot? other, string? old, Action assign)
    {
        var action = ActionAt(slot);
        if (other == slot) return $"{action.Label} already uses {label}.";
        var owner = other is { } o ? ControlActions.Owning(o) : null;
        string? ownerLabel = owner?.Label ?? other?.Name.ToUpperInvariant();
        bool fromElsewhere = other != null && owner != action;
        // Taking the only key of another action would leave that action with none.
        if (fromElsewhere && old == null && other is { } taken && Bindings.CountIn(taken) == 1)
            return $"{label} is the only one {ownerLabel} has; give {ownerLabel} another first.";
        assign();
        Bindings.Save();
        if (!fromElsewhere) return $"{action.Label}: {label}.";
        return old == null ? $"{action.Label}: {label}, taken from {ownerLabel}." : $"{action.Label}: {label}. {ownerLabel} takes {old}.";
    }

    void Refresh()
    {
        shownVersion = Bindings.Version;
        for (int cell = 0; cell < cells.Length; cell++)
        {
            if (cell == waiting) continue;
            var slot = SlotOf(cell);
            var code = slot.IsPad ? Bindings.PadAt(slot) is { } b ? InputLabels.Of(b) : null : Bindings.KeyAt(slot) is { } k ? InputLabels.Of(k) : null;
            captions[cell].Content = code ?? "-";
        }
    }

    void Navigation(bool on)
    {
        navigationResumes = false;
        back.Interactable = on;
        if (EventSystem.Find(World) is { } events) events.SendNavigationEvents = on;
    }
}
