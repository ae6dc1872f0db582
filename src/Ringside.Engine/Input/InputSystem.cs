using System.Numerics;

namespace Ringside.Engine;

/// <summary>The game's view of the devices for one frame: named axes and buttons, raw keys, pointer and touches, with went-down and went-up fixed for the frame.</summary>
public sealed class InputSystem
{
    readonly InputState current = new();
    readonly InputState previous = new();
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
        Source.Sample(current, realTime);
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
