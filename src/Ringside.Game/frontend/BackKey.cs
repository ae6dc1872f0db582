using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Escape (and the pad's start button) presses the back button of the top-most shown panel, so every menu works from the keyboard alone.</summary>
public sealed class BackKey : Behaviour
{
    /// <summary>A named input button that does the same as Escape (the fight's pause key); none: Escape only.</summary>
    public string? button;

    /// <summary>Panels and their back buttons, most on top first; the first shown one takes the key.</summary>
    public readonly List<(GameObject Panel, Button Back)> Panels = new();

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) && !(button != null && Input.GetButtonDown(button))) return;
        foreach (var (panel, back) in Panels)
        {
            if (!panel.ActiveInHierarchy) continue;
            if (back.IsUsable) back.OnClick.Invoke(World);
            return;
        }
    }
}
