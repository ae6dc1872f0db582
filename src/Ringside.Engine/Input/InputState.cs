using System.Numerics;

namespace Ringside.Engine;

/// <summary>What the devices report for one frame; an input source fills it, the input system derives edges from it.</summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];
    public readonly bool[] PointerButtons = new bool[3];
    public readonly List<Touch> Touches = new();

    /// <summary>Left stick, x right and y up, each -1..1.</summary>
    public Vector2 PadStick;

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 Pointer;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PadButtons);
        Array.Clear(PointerButtons);
        Touches.Clear();
        PadStick = Vector2.Zero;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
        Array.Copy(other.PointerButtons, PointerButtons, PointerButtons.Length);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        PadStick = other.PadStick;
        Pointer = other.Pointer;
    }
}

/// <summary>Feeds device state to the engine once per frame: the desktop host, a scripted timeline, or nothing.</summary>
public interface IInputSource
{
    /// <summary>Writes the devices' state at <paramref name="realTime"/> seconds since start into <paramref name="state"/>.</summary>
    void Sample(InputState state, double realTime);
}

/// <summary>No devices: nothing is ever pressed.</summary>
public sealed class NoInput : IInputSource
{
    public static readonly NoInput Instance = new();
    public void Sample(InputState state, double realTime) { }
}
