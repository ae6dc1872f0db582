using System.Numerics;

namespace Ringside.Engine;

/// <summary>The game's view of the devices for one frame: named axes and buttons, raw keys, pointer and touches, with went-down and went-up fixed for the frame.</summary>
/// <remarks>
/// The interface can take input from the game (a full-screen overlay, a press on an element that holds the input):
/// what it took stays hidden from the game until the device lets go of it, so one press never acts twice.
/// </remarks>
public sealed class InputSystem
{
    readonly InputState current = new();
    readonly InputState previous = new();
    readonly InputState devices = new();
    readonly InputState devicesBefore = new();
    readonly bool[] takenKeys = new bool[(int)Key.Count];
    readonly bool[] takenPads = new bool[(int)PadButton.Count];
    bool takenPointer;
    InputBindings bindings;

    internal InputSystem(InputBindings bindings) => this.bindings = bindings;

    public IInputSource Source { get; set; } = NoInput.Instance;

    public InputBindings Bindings
    {
        get => bindings;
        set => bindings = value;
    }

    /// <summary>Samples the source; called once at the start of every frame.</summary>
    internal void BeginFrame(double realTime)
    {
        previous.CopyFrom(current);
        devicesBefore.CopyFrom(devices);
        Source.Sample(devices, realTime);
        current.CopyFrom(devices);
        HideTaken();
    }

    /// <summary>What the devices hold this frame, before anything is taken from the game.</summary>
    internal InputState Devices => devices;

    internal bool DeviceKeyDown(Key key) => devices.Keys[(int)key] && !devicesBefore.Keys[(int)key];

    /// <summary>The primary press that began this frame (the mouse button, else a finger touching down), in window pixels.</summary>
    internal bool DevicePressBegan(out Vector2 position)
    {
        position = devices.Pointer;
        if (devices.PointerButtons[0] && !devicesBefore.PointerButtons[0]) return true;
        foreach (var touch in devices.Touches)
        {
            if (touch.Phase != TouchPhase.Began) continue;
            position = touch.Position;
            return true;
        }
        return false;
    }

    /// <summary>Takes every key, button and pointer held now, and the stick, from the game for this frame and until each is let go.</summary>
    internal void TakeHeld()
    {
        for (int i = 0; i < takenKeys.Length; i++) takenKeys[i] |= devices.Keys[i];
        for (int i = 0; i < takenPads.Length; i++) takenPads[i] |= devices.PadButtons[i];
        takenPointer |= PointerHeld(devices);
        current.PadStick = Vector2.Zero;
        HideTaken();
    }

    /// <summary>Takes the pointer from the game until every pointer button and finger is let go.</summary>
    internal void TakePointer()
    {
        takenPointer = true;
        HideTaken();
    }

    void HideTaken()
    {
        Hide(devices.Keys, current.Keys, takenKeys);
        Hide(devices.PadButtons, current.PadButtons, takenPads);
        if (!takenPointer) return;
        if (!PointerHeld(devices))
        {
            takenPointer = false;
            return;
        }
        Array.Clear(current.PointerButtons);
        current.Touches.Clear();
    }

    static void Hide(bool[] held, bool[] shown, bool[] taken)
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (!held[i]) taken[i] = false;
            else if (taken[i]) shown[i] = false;
        }
    }

    internal static bool PointerHeld(InputState state)
    {
        foreach (var b in state.PointerButtons) if (b) return true;
        return state.Touches.Count > 0;
    }

    public float GetAxis(string name) => GetAxisRaw(name);

    public float GetAxisRaw(string name)
    {
        var a = Axis(name);
        float v = 0f;
        if (Any(a.Negative, current)) v -= 1f;
        if (Any(a.Positive, current)) v += 1f;
        if (AnyPad(a.PadNegative, current)) v -= 1f;
        if (AnyPad(a.PadPositive, current)) v += 1f;
        v += a.Stick switch { 'x' => current.PadStick.X, 'y' => current.PadStick.Y, _ => 0f };
        return Mathx.Clamp(v, -1f, 1f);
    }

    public bool GetButton(string name) => Held(Button(name), current);
    public bool GetButtonDown(string name) { var b = Button(name); return Held(b, current) && !Held(b, previous); }
    public bool GetButtonUp(string name) { var b = Button(name); return !Held(b, current) && Held(b, previous); }

    public bool GetKey(Key key) => current.Keys[(int)key];
    public bool GetKeyDown(Key key) => current.Keys[(int)key] && !previous.Keys[(int)key];
    public bool GetKeyUp(Key key) => !current.Keys[(int)key] && previous.Keys[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < current.Keys.Length; i++) if (current.Keys[i] && !previous.Keys[i]) return true;
            return false;
        }
    }

    public bool GetPadButton(PadButton b) => current.PadButtons[(int)b];
    public bool GetPadButtonDown(PadButton b) => current.PadButtons[(int)b] && !previous.PadButtons[(int)b];

    public bool GetMouseButton(int button) => current.PointerButtons[button];
    public bool GetMouseButtonDown(int button) => current.PointerButtons[button] && !previous.PointerButtons[button];
    public bool GetMouseButtonUp(int button) => !current.PointerButtons[button] && previous.PointerButtons[button];

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 MousePosition => current.Pointer;

    public int TouchCount => current.Touches.Count;
    public Touch GetTouch(int index) => current.Touches[index];
    public IReadOnlyList<Touch> Touches => current.Touches;

    AxisBinding Axis(string name) =>
        bindings.Axes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"Input axis '{name}' is not set up.");

    ButtonBinding Button(string name) =>
        bindings.Buttons.TryGetValue(name, out var b) ? b : throw new ArgumentException($"Input button '{name}' is not set up.");

    static bool Held(ButtonBinding b, InputState s) => Any(b.Keys, s) || AnyPad(b.Pad, s);

    static bool Any(Key[] keys, InputState s)
    {
        foreach (var k in keys) if (s.Keys[(int)k]) return true;
        return false;
    }

    static bool AnyPad(PadButton[] pads, InputState s)
    {
        foreach (var p in pads) if (s.PadButtons[(int)p]) return true;
        return false;
    }
}
