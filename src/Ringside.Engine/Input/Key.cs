namespace Ringside.Engine;

/// <summary>Keyboard keys the game and its bindings can name.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Escape, Space, Return, Backspace, Tab,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>Gamepad buttons, named by position so any pad maps the same way.</summary>
public enum PadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Start, Select, LeftShoulder, RightShoulder,
    Count,
}

/// <summary>Where a touch is in its life this frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in window pixels with y down.</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, TouchPhase Phase);

/// <summary>Key and pad button names as bindings files and scripts write them.</summary>
public static class InputNames
{
    /// <summary>
    /// True for exactly the name of a real member, case aside. Enum.TryParse would also take numbers ("9999", "-1") and
    /// comma lists ("A, Count"), which name no key and would index past the device tables.
    /// </summary>
    public static bool TryParse<T>(string? name, out T value) where T : struct, Enum
    {
        foreach (var member in Enum.GetNames<T>())
        {
            if (member is "None" or "Count" || !member.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            value = Enum.Parse<T>(member);
            return true;
        }
        value = default;
        return false;
    }
}
