using System.Numerics;
using Raylib_cs;
using Ringside.Engine;

namespace Ringside.Desktop.Input;

/// <summary>Reads keyboard, mouse (also as one emulated touch) and the first gamepad from raylib into the engine's input state.</summary>
public sealed class RaylibInput : IInputSource
{
    const float StickDeadZone = 0.2f;
    static readonly (Key Key, KeyboardKey Raylib)[] Keys = KeyTable();
    static readonly (PadButton Pad, GamepadButton Raylib)[] Pads =
    [
        (PadButton.FaceDown, GamepadButton.RightFaceDown),
        (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft),
        (PadButton.FaceUp, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    bool touchWasDown;

    public void Sample(InputState state, double realTime)
    {
        state.Clear();
        foreach (var (key, rl) in Keys) state.Keys[(int)key] |= Raylib.IsKeyDown(rl);
        QuickTaps(state);
        state.Pointer = Raylib.GetMousePosition();
        state.PointerButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PointerButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.PointerButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        EmulatedTouch(state);
        if (Raylib.IsGamepadAvailable(0)) Gamepad(state);
    }

    /// <summary>
    /// A key pressed and let go again between two frames is up by the time the frame reads it; raylib's queue of the frame's
    /// presses still holds it, so it counts as down for this one frame and the press is not lost.
    /// </summary>
    static void QuickTaps(InputState state)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (key, rl) in Keys)
                if ((int)rl == code) state.Keys[(int)key] = true;
    }

    /// <summary>The desktop has no touch screen of its own: the left mouse button is finger 0, so on-screen touch controls work.</summary>
    void EmulatedTouch(InputState state)
    {
        bool down = state.PointerButtons[0];
        if (down || touchWasDown)
        {
            var phase = down ? (touchWasDown ? (Raylib.GetMouseDelta() == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved) : TouchPhase.Began) : TouchPhase.Ended;
            state.Touches.Add(new Touch(0, state.Pointer, phase));
        }
        touchWasDown = down;
    }

    static void Gamepad(InputState state)
    {
        foreach (var (pad, rl) in Pads) state.PadButtons[(int)pad] = Raylib.IsGamepadButtonDown(0, rl);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        state.PadStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
        MenuKeys(state);
    }

    /// <summary>
    /// The back key of the menus and the fight listens for Escape, so start presses it too. The d-pad and the face buttons
    /// press no keys: the interface reads them itself, and a fight action bound to one must not also press an arrow.
    /// </summary>
    internal static void MenuKeys(InputState state) => state.Keys[(int)Key.Escape] |= state.PadButtons[(int)PadButton.Start];

    static (Key, KeyboardKey)[] KeyTable()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange([
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter),
            (Key.Return, KeyboardKey.KpEnter), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return list.ToArray();
    }
}
