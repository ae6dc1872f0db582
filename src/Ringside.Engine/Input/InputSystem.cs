using System.Numerics;

namespace Ringside.Engine;

/// <summary>The game's view of the devices for one frame: named axes and buttons, raw keys, pointer and touches, with went-down and went-up fixed for the frame.</summary>
/// <remarks>
/// Inside a physics step the edges are those since the last step rather than those of the frame: a press or release made on
/// a frame that ran no step is kept for the next step that runs, and only that step sees it. So a tap is seen once whatever
/// the frame rate, and a frame that runs several steps hands its press to the first of them alone. A key pressed and let go
/// before a step counts as held for that step too.
/// </remarks>
public sealed class InputSystem
{
    readonly InputState current = new();
    readonly InputState previous = new();
    // Edges since the last physics step; only their button arrays are used.
    readonly InputState downSinceStep = new();
    readonly InputState upSinceStep = new();
    readonly GameTime time;
    InputBindings bindings;

    internal InputSystem(InputBindings bindings, GameTime time)
    {
        this.bindings = bindings;
        this.time = time;
    }

    public IInputSource Source { get; set; } = NoInput.Instance;

    public InputBindings Bindings
    {
        get => bindings;
        set => bindings = value;
    }

    bool InStep => time.InFixedStep;

    /// <summary>Samples the source; called once at the start of every frame.</summary>
    internal void BeginFrame(double realTime)
    {
        previous.CopyFrom(current);
        Source.Sample(current, realTime);
        Latch(current.Keys, previous.Keys, downSinceStep.Keys, upSinceStep.Keys);
        Latch(current.PadButtons, previous.PadButtons, downSinceStep.PadButtons, upSinceStep.PadButtons);
        Latch(current.PointerButtons, previous.PointerButtons, downSinceStep.PointerButtons, upSinceStep.PointerButtons);
    }

    /// <summary>A physics step has read its input: the edges it saw are used up.</summary>
    internal void EndPhysicsStep()
    {
        downSinceStep.Clear();
        upSinceStep.Clear();
    }

    static void Latch(bool[] now, bool[] before, bool[] down, bool[] up)
    {
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i] == before[i]) continue;
            if (now[i]) down[i] = true;
            else up[i] = true;
        }
    }

    public float GetAxis(string name) => GetAxisRaw(name);

    public float GetAxisRaw(string name)
    {
        var a = Axis(name);
        float v = 0f;
        if (Any(a.Negative, current.Keys)) v -= 1f;
        if (Any(a.Positive, current.Keys)) v += 1f;
        if (AnyPad(a.PadNegative, current.PadButtons)) v -= 1f;
        if (AnyPad(a.PadPositive, current.PadButtons)) v += 1f;
        v += a.Stick switch { 'x' => current.PadStick.X, 'y' => current.PadStick.Y, _ => 0f };
        return Mathx.Clamp(v, -1f, 1f);
    }

    public bool GetButton(string name)
    {
        var b = Button(name);
        return Held(b, current) || InStep && Held(b, downSinceStep);
    }

    /// <summary>Went down this frame; inside a physics step, one of its keys or pad buttons went down since the last step.</summary>
    public bool GetButtonDown(string name)
    {
        var b = Button(name);
        return InStep ? Held(b, downSinceStep) : Held(b, current) && !Held(b, previous);
    }

    public bool GetButtonUp(string name)
    {
        var b = Button(name);
        return InStep ? Held(b, upSinceStep) && !Held(b, current) : !Held(b, current) && Held(b, previous);
    }

    public bool GetKey(Key key) => Held(current.Keys, downSinceStep.Keys, (int)key);
    public bool GetKeyDown(Key key) => Down(current.Keys, previous.Keys, downSinceStep.Keys, (int)key);
    public bool GetKeyUp(Key key) => Down(previous.Keys, current.Keys, upSinceStep.Keys, (int)key);

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < current.Keys.Length; i++) if (Down(current.Keys, previous.Keys, downSinceStep.Keys, i)) return true;
            return false;
        }
    }

    public bool GetPadButton(PadButton b) => Held(current.PadButtons, downSinceStep.PadButtons, (int)b);
    public bool GetPadButtonDown(PadButton b) => Down(current.PadButtons, previous.PadButtons, downSinceStep.PadButtons, (int)b);

    public bool GetMouseButton(int button) => Held(current.PointerButtons, downSinceStep.PointerButtons, button);
    public bool GetMouseButtonDown(int button) => Down(current.PointerButtons, previous.PointerButtons, downSinceStep.PointerButtons, button);
    public bool GetMouseButtonUp(int button) => Down(previous.PointerButtons, current.PointerButtons, upSinceStep.PointerButtons, button);

    // "Went down" reads the frame's edge, or inside a step the latched one; "went up" is the same test with the states swapped.
    bool Down(bool[] now, bool[] before, bool[] sinceStep, int i) => InStep ? sinceStep[i] : now[i] && !before[i];

    bool Held(bool[] now, bool[] downSince, int i) => now[i] || InStep && downSince[i];

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 MousePosition => current.Pointer;

    public int TouchCount => current.Touches.Count;
    public Touch GetTouch(int index) => current.Touches[index];
    public IReadOnlyList<Touch> Touches => current.Touches;

    AxisBinding Axis(string name) =>
        bindings.Axes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"Input axis '{name}' is not set up.");

    ButtonBinding Button(string name) =>
        bindings.Buttons.TryGetValue(name, out var b) ? b : throw new ArgumentException($"Input button '{name}' is not set up.");

    static bool Held(ButtonBinding b, InputState s) => Any(b.Keys, s.Keys) || AnyPad(b.Pad, s.PadButtons);

    static bool Any(Key[] keys, bool[] state)
    {
        foreach (var k in keys) if (state[(int)k]) return true;
        return false;
    }

    static bool AnyPad(PadButton[] pads, bool[] state)
    {
        foreach (var p in pads) if (state[(int)p]) return true;
        return false;
    }
}
