using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Selects a panel's first control whenever the panel is shown, so the arrows and Return work on it at once.</summary>
public sealed class PanelFocus : Behaviour
{
    public GameObject First;

    protected override void OnEnable() => EventSystem.Find(World).SetSelectedGameObject(First);
}
