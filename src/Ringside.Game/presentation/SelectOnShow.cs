using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>Gives keyboard and pad focus to a button when its screen shows, and not before: in a fight the submit key is also a fighting key.</summary>
public sealed class SelectOnShow : Behaviour
{
    public Selectable First = null!;

    protected override void OnEnable() => First.Select();
}
