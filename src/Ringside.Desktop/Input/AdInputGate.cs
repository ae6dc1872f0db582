using Ringside.Desktop.Interface;
using Ringside.Engine;
using Ringside.Game.Ads;

namespace Ringside.Desktop.Input;

/// <summary>
/// Hands the devices to the ads while one covers the screen: Escape or the close mark closes it once it allows, a press
/// elsewhere on it is a click, and a press on the banner strip opens the banner.
/// </summary>
/// <remarks>
/// It sits between the devices and the engine, so it acts before any game handler sees the frame; whatever the ad took
/// stays hidden from the game until it is let go, so one press never also pauses, goes back or punches.
/// </remarks>
public sealed class AdInputGate(IInputSource devices, AdService ads, Func<ReferenceLayout> layout) : IInputSource
{
    readonly bool[] takenKeys = new bool[(int)Key.Count];
    readonly bool[] takenPads = new bool[(int)PadButton.Count];
    bool takenPointer;
    bool escapeWasDown;
    bool pressWasDown;

    public void Sample(InputState state, double realTime)
    {
        devices.Sample(state, realTime);
        bool escape = state.Keys[(int)Key.Escape] && !escapeWasDown;
        bool press = state.PointerButtons[0] && !pressWasDown;
        escapeWasDown = state.Keys[(int)Key.Escape];
        pressWasDown = state.PointerButtons[0];

        var overlay = ads.ActiveOverlay;
        if (overlay != null)
        {
            Answer(overlay, escape, press, state);
            TakeEverythingHeld(state);
        }
        else if (press && ads.Banner != null && AdLayout.Banner.Contains(layout().ToReference(state.Pointer)))
        {
            ads.ClickBanner();
            takenPointer = true;
        }
        HideTaken(state);
    }

    void Answer(HouseAdOverlay overlay, bool escape, bool press, InputState state)
    {
        if (escape)
        {
            // Before the ad allows closing, Escape is swallowed and does nothing.
            overlay.Close();
            return;
        }
        if (!press) return;
        bool onClose = overlay.CanClose && AdLayout.Close.Contains(layout().ToReference(state.Pointer));
        if (onClose) overlay.Close();
        else overlay.Click();
    }

    void TakeEverythingHeld(InputState state)
    {
        for (int i = 0; i < takenKeys.Length; i++) takenKeys[i] |= state.Keys[i];
        for (int i = 0; i < takenPads.Length; i++) takenPads[i] |= state.PadButtons[i];
        takenPointer |= PointerHeld(state);
        state.PadStick = default;
    }

    void HideTaken(InputState state)
    {
        Hide(state.Keys, takenKeys);
        Hide(state.PadButtons, takenPads);
        if (!takenPointer) return;
        if (!PointerHeld(state))
        {
            takenPointer = false;
            return;
        }
        Array.Clear(state.PointerButtons);
        state.Touches.Clear();
    }

    static void Hide(bool[] held, bool[] taken)
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (!held[i]) taken[i] = false;
            else if (taken[i]) held[i] = false;
        }
    }

    static bool PointerHeld(InputState state)
    {
        foreach (var b in state.PointerButtons) if (b) return true;
        return state.Touches.Count > 0;
    }
}
