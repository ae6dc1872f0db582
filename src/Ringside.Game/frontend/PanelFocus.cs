using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Selects a panel's first control whenever the panel is shown, and lets go of its controls when it is hidden, so the arrows and Return always act on what is on screen.</summary>
public sealed class PanelFocus : Behaviour
{
    public GameObject First = null!;

    protected override void OnEnable() => EventSystem.Required(World).SetSelectedGameObject(First);

    /// <summary>A hidden control keeps no focus; the menu's refocus then gives it back to a shown one.</summary>
    protected override void OnDisable()
    {
        // The event system may be gone already when the whole scene ends.
        var events = EventSystem.Find(World);
        if (events?.CurrentSelected is { } selected && IsInside(selected.Transform)) events.SetSelectedGameObject(null);
    }

    bool IsInside(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }
}
