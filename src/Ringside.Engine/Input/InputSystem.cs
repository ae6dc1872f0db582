using System.Numerics;

namespace Ringside.Engine;

/// <summary>The game's view of the devices for one frame: named axes and buttons, raw keys, pointer and touches, with went-down and went-up fixed for the frame.</summary>
/// <remarks>
/// The interface can take input from the game (a full-screen overlay, a press on an element that holds the input):
/// what it took stays hidden from the game until the device lets go of it, so one press never acts twice.
///
/// Inside a physics step the edges are those since the last step rather than those of the frame: a press or release made on
/// a frame that ran no step is kept for the next step that runs, and only that step sees it. So a tap is seen once whatever
/// the frame rate, and a frame that runs several steps hands its press to the first of them alone. A key pressed and let go
/// before a step counts as held for that step too.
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
        devicesBefore.CopyFrom(devices);
        Source.Sample(devices, realTime);
        current.CopyFrom(devices);
        HideTaken();
        Latch(current.Keys, previous.Keys, downSinceStep.Keys, upSinceStep.Keys);
        Latch(current.PadButtons, previous.PadButtons, downSinceStep.PadButtons, upSinceStep.PadButtons);
        Latch(current.PointerButtons, previous.PointerButtons, downSinceStep.PointerButtons, upSinceStep.PointerButtons);
    }

    /// <summary>
    /// Starts afresh from <paramref name="held"/>: what it holds counts as held since before, and is taken from the game until
    /// let go, and no press waits for a physics step. Afterwards the input system depends on nothing before, which is what lets
    /// a replay start a match in the state it was recorded in.
    /// </summary>
    public void Rebase(InputState held)
    {
        foreach (var state in (ReadOnlySpan<InputState>)[devices, devicesBefore, current, previous]) state.CopyFrom(held);
        Array.Copy(held.Keys, takenKeys, takenKeys.Length);
        Array.Copy(held.PadButtons, takenPads, takenPads.Length);
        takenPointer = PointerHeld(held);
        downSinceStep.Clear();
        upSinceStep.Clear();
        HideTaken();
        previous.CopyFrom(current);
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

    /// <summary>What the devices hold this frame, before anything is taken from the game.</summary>
    public InputState Devices => devices;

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

    // What is taken is taken from the next physics step too.
    void HideTaken()
    {
        Hide(devices.Keys, current.Keys, takenKeys, downSinceStep.Keys);
        Hide(devices.PadButtons, current.PadButtons, takenPads, downSinceStep.PadButtons);
        if (!takenPointer) return;
        if (!PointerHeld(devices))
        {
            takenPointer = false;
            return;
        }
        Array.Clear(current.PointerButtons);
        Array.Clear(downSinceStep.PointerButtons);
        current.Touches.Clear();
    }

    static void Hide(bool[] held, bool[] shown, bool[] taken, bool[] downSinceStep)
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (!held[i]) taken[i] = false;
            else if (taken[i]) shown[i] = downSinceStep[i] = false;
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
