using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>The help picture's live part: every drawn key cap and pad button takes the colour of the action bound to it, and each pad button's label names that action.</summary>
public sealed class ControlsHelp : Behaviour
{
    public Image[] keyCaps = null!;
    public Key[] keys = null!;
    public Image[] padButtons = null!;
    public PadButton[] pads = null!;
    public Text[] padLabels = null!;
    /// <summary>The colour of a key or button no action uses.</summary>
    public Vector4 idle;

    int shownVersion = -1;

    protected override void OnEnable() => shownVersion = -1;

    protected override void Update()
    {
        var bindings = Input.Bindings;
        if (bindings.Version == shownVersion) return;
        shownVersion = bindings.Version;
        for (int i = 0; i < keyCaps.Length; i++) keyCaps[i].Color = ActionOf(bindings, keys[i])?.Colour ?? idle;
        for (int i = 0; i < padButtons.Length; i++)
        {
            var action = ActionOf(bindings, pads[i]);
            padButtons[i].Color = action?.Colour ?? idle;
            padLabels[i].Content = $"{InputLabels.Of(pads[i])}: {action?.Label ?? "-"}";
        }
    }

    /// <summary>The action a key triggers: a bound key, or an action's extra key.</summary>
    public static ControlAction? ActionOf(InputBindings bindings, Key key) =>
        ControlActions.All.FirstOrDefault(a => bindings.KeyAt(a.First) == key || bindings.KeyAt(a.Second) == key || a.Extra == key);

    public static ControlAction? ActionOf(InputBindings bindings, PadButton button) =>
        ControlActions.All.FirstOrDefault(a => bindings.PadAt(a.Pad) == button);
}
