using Ringside.Engine;

namespace Ringside.Desktop.Input;

/// <summary>The real devices with a scripted timeline laid over them: a key counts as held when either holds it.</summary>
public sealed class CombinedInput(IInputSource devices, IInputSource script) : IInputSource
{
    readonly InputState scripted = new();

    public void Sample(InputState state, double realTime)
    {
        devices.Sample(state, realTime);
        script.Sample(scripted, realTime);
        Or(state.Keys, scripted.Keys);
        Or(state.PadButtons, scripted.PadButtons);
        Or(state.PointerButtons, scripted.PointerButtons);
        state.Touches.AddRange(scripted.Touches);
    }

    static void Or(bool[] into, bool[] from)
    {
        for (int i = 0; i < into.Length; i++) into[i] |= from[i];
    }
}
