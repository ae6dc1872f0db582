using Ringside.Engine;

namespace Ringside.Game.Core;

/// <summary>The presses that skip a splash or the entrance: Return, Space, Escape, a click or a tap, or the pad's bottom button.</summary>
public static class SkipPress
{
    public static bool Happened(InputSystem input)
    {
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape)) return true;
        if (input.GetMouseButtonDown(0) || input.GetPadButtonDown(PadButton.FaceDown)) return true;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }
}
