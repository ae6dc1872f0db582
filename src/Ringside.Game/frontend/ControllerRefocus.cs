using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Gives a shown menu its first control back whenever nothing is selected, so keys and pads always have a focus.</summary>
public sealed class ControllerRefocus : Behaviour
{
    public GameObject Menu = null!;

    EventSystem events = null!;

    protected override void Start() => events = EventSystem.Required(World);

    protected override void Update()
    {
        if (!Menu.ActiveSelf || events.CurrentSelected != null) return;
        Log.Info("Reselecting first input");
        events.SetSelectedGameObject(events.FirstSelected);
    }
}
