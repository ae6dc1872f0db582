using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Left and right (the arrows, the d-pad, the pad's shoulder buttons) step a selection panel's fighter, as its arrow buttons do.</summary>
/// <remarks>The panel's buttons move the focus only up and down, so left and right are free for this.</remarks>
public sealed class FighterSwitchKeys : Behaviour
{
    public Button previous = null!;
    public Button next = null!;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.LeftArrow) || Input.GetPadButtonDown(PadButton.DpadLeft) || Input.GetPadButtonDown(PadButton.LeftShoulder))
            previous.OnClick.Invoke(World);
        else if (Input.GetKeyDown(Key.RightArrow) || Input.GetPadButtonDown(PadButton.DpadRight) || Input.GetPadButtonDown(PadButton.RightShoulder))
            next.OnClick.Invoke(World);
    }
}
