using Ringside.Engine;

namespace Ringside.Desktop.Input;

/// <summary>The real devices with a scripted timeline laid over them: a key counts as held when either holds it.</summary>
/// <remarks>Each side keeps its own state, so what one side let go of is not held over by the other's last frame.</remarks>
public sealed class CombinedInput(IInputSource devices, IInputSource script) : IInputSource
{
    readonly InputState fromDevices = new();
    readonly InputState fromScript = new();

    public void Sample(InputState state, double realTime)
    {
        devices.Sample(fromDevices, realTime);
        script.Sample(fromScript, realTime);
        Or(state.Keys, fromDevices.Keys, fromScript.Keys);
        Or(state.PadButtons, fromDevices.PadButtons, fromScript.PadButtons);
        Or(state.PointerButtons, fromDevices.PointerButtons, fromScript.PointerButtons);
        state.Touches.Clear();
        state.Touches.AddRange(fromDevices.Touches);
        state.Touches.AddRange(fromScript.Touches);
        state.PadStick = fromDevices.PadStick;
        state.Pointer = fromDevices.Pointer;
    }

    static void Or(bool[] into, bool[] a, bool[] b)
    {
        for (int i = 0; i < into.Length; i++) into[i] = a[i] | b[i];
    }
}
