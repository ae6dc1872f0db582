using Ringside.Engine;

namespace Ringside.Game.Tests.Fixtures;

/// <summary>Keys and pad buttons a test holds and releases between frames; each frame sees them as they are when it starts.</summary>
public sealed class LiveInput : IInputSource
{
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] pads = new bool[(int)PadButton.Count];

    public LiveInput Hold(PadButton button)
    {
        pads[(int)button] = true;
        return this;
    }

    public LiveInput Release(PadButton button)
    {
        pads[(int)button] = false;
        return this;
    }

    public LiveInput Hold(params Key[] held)
    {
        foreach (var k in held) keys[(int)k] = true;
        return this;
    }

    public LiveInput Release(params Key[] released)
    {
        foreach (var k in released) keys[(int)k] = false;
        return this;
    }

    public void Sample(InputState state, double realTime)
    {
        Array.Copy(keys, state.Keys, keys.Length);
        Array.Copy(pads, state.PadButtons, pads.Length);
    }
}
