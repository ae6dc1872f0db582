using System.Numerics;

namespace Ringside.Engine;

/// <summary>The interface pass: lays out the canvases in draw order, delivers pointer and touch events to the top-most element, and runs keyboard and gamepad navigation.</summary>
/// <remarks>
/// Events are delivered after the late handlers, so game code reads their effects on the next frame. The one exception is
/// the top-most canvas that captures input: it is served at the start of the frame, before any game handler, and what it
/// takes stays hidden from the game until let go.
/// Draw order: canvases by sort order (then creation order), inside a canvas parents before children and later siblings on top.
/// </remarks>
public sealed class UISystem : WorldSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public static readonly Rect ReferenceRect = new(0f, 0f, ReferenceWidth, ReferenceHeight);

    const int MouseId = -1;
    const int CapturePointerId = -2;

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Graphic> drawList = new();
    readonly List<PointerState> pointers = new();
    readonly List<Graphic> captureGraphics = new();
    readonly PointerState capturePointer = new(CapturePointerId);
    Selectable? hovered;
    bool delivered;

    UISystem(World world) => this.world = world;

    /// <summary>Maps window pixels to reference pixels; the desktop host sets its letterbox mapping, headless it is the identity.</summary>
    public Func<Vector2, Vector2> ScreenToReference { get; set; } = static p => p;

    /// <summary>Whether the mouse is a pointer of its own; a host that reports the mouse as a touch turns this off.</summary>
    public bool MousePointer { get; set; } = true;

    /// <summary>Keys that click the selected button; a scene whose game keys overlap can narrow them.</summary>
    public Key[] SubmitKeys { get; set; } = [Key.Return, Key.Space];

    /// <summary>The gamepad button that clicks the selected button.</summary>
    public PadButton SubmitPadButton { get; set; } = PadButton.FaceDown;

    /// <summary>The graphics to paint this frame, back to front; inactive and disabled ones are left out.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>Where in the draw list the capturing canvases begin; the immediate-mode labels are painted just before, so an overlay that holds the input is seen over everything.</summary>
    public int OverlayStart { get; private set; }

    /// <summary>Adds the interface system once and returns it.</summary>
    public static UISystem Install(World world)
    {
        var existing = world.GetSystem<UISystem>();
        if (existing != null) return existing;
        var system = new UISystem(world);
        world.AddSystem(system);
        return system;
    }

    /// <summary>The top-most graphic of the current draw list that catches the pointer at <paramref name="point"/> (reference pixels).</summary>
    public Graphic? Raycast(Vector2 point)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.Rect.Contains(point)) return g;
        }
        return null;
    }

    /// <summary>Serves the top-most capturing canvas before the game sees the frame's input.</summary>
    public override void BeginFrame(World world, Scene scene)
    {
        var input = world.Input;
        if (capturePointer.IsDown && !InputSystem.PointerHeld(input.Devices))
        {
            var released = ScreenToReference(input.Devices.Pointer);
            Up(capturePointer, released, HandlerAt(released));
        }
        var canvas = TopCapturing(scene);
        if (canvas == null) return;
        bool holdsAll = canvas.Capture == InputCapture.All;
        if (holdsAll && input.DeviceKeyDown(Key.Escape) && canvas.GetComponent<EventTrigger>() is { IsActiveAndEnabled: true } trigger)
            trigger.Cancel.Invoke(world);
        else if (input.DevicePressBegan(out var at))
        {
            var pos = ScreenToReference(at);
            var target = HandlerAt(RaycastIn(canvas, pos));
            if (target != null)
            {
                Down(capturePointer, pos, target);
                input.TakePointer();
            }
        }
        if (holdsAll) input.TakeHeld();
    }

    static Canvas? TopCapturing(Scene scene)
    {
        Canvas? top = null;
        var all = scene.All<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Capture != InputCapture.None && c.IsActiveAndEnabled && (top == null || c.SortOrder >= top.SortOrder)) top = c;
        }
        return top;
    }

    /// <summary>The top-most graphic of <paramref name="canvas"/> that catches the pointer at <paramref name="point"/>.</summary>
    Graphic? RaycastIn(Canvas canvas, Vector2 point)
    {
        captureGraphics.Clear();
        Collect(canvas.Transform, captureGraphics);
        for (int i = captureGraphics.Count - 1; i >= 0; i--)
        {
            var g = captureGraphics[i];
            if (g.RaycastTarget && g.Rect.Contains(point)) return g;
        }
        return null;
    }

    public override void EndFrame(World world, Scene scene, float dt)
    {
        RebuildDrawList(scene);
        delivered = false;
        if (MousePointer) ProcessMouse();
        // A mouse reported as a touch still hovers: touches have no hover of their own.
        else Hover(ScreenToReference(world.Input.MousePosition));
        ProcessTouches();
        ProcessNavigation();
        if (delivered) RebuildDrawList(scene);
    }

    public override void SceneUnloading(World world, Scene scene)
    {
        foreach (var p in pointers) p.Release();
        capturePointer.Release();
        hovered = null;
        // The host paints the list before the next scene's first frame rebuilds it: nothing of the old scene, nothing past the end.
        drawList.Clear();
        OverlayStart = 0;
        canvases.Clear();
    }

    // Layout order.

    void RebuildDrawList(Scene scene)
    {
        canvases.Clear();
        var all = scene.All<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null) InsertBySortOrder(c);
        }
        drawList.Clear();
        OverlayStart = -1;
        foreach (var c in canvases)
        {
            if (c.Capture != InputCapture.None && OverlayStart < 0) OverlayStart = drawList.Count;
            Collect(c.Transform, drawList);
        }
        if (OverlayStart < 0) OverlayStart = drawList.Count;
    }

    void InsertBySortOrder(Canvas c)
    {
        int i = canvases.Count;
        while (i > 0 && canvases[i - 1].SortOrder > c.SortOrder) i--;
        canvases.Insert(i, c);
    }

    static void Collect(Transform t, List<Graphic> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, IsAlive: true } g) into.Add(g);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    // Pointers.

    void ProcessMouse()
    {
        var input = world.Input;
        var pos = ScreenToReference(input.MousePosition);
        var state = Pointer(MouseId);
        if (input.GetMouseButtonDown(0)) Down(state, pos, HandlerAt(pos));
        else if (input.GetMouseButton(0) && state.IsDown && pos != state.Data.Position) Drag(state, pos);
        if (input.GetMouseButtonUp(0) && state.IsDown) Up(state, pos, HandlerAt(pos));
        Hover(pos);
    }

    void ProcessTouches()
    {
        foreach (var p in pointers) p.Seen = p.Id == MouseId;
        var touches = world.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var pos = ScreenToReference(touch.Position);
            var state = Pointer(touch.FingerId);
            state.Seen = true;
            switch (touch.Phase)
            {
                case TouchPhase.Began: Down(state, pos, HandlerAt(pos)); break;
                case TouchPhase.Moved when state.IsDown && pos != state.Data.Position: Drag(state, pos); break;
                case TouchPhase.Ended or TouchPhase.Canceled when state.IsDown: Up(state, pos, HandlerAt(pos)); break;
            }
        }
        // A finger that vanished without an end phase still lets go of what it pressed.
        foreach (var p in pointers)
            if (!p.Seen && p.IsDown) Up(p, p.Data.Position, HandlerAt(p.Data.Position));
    }

    PointerState Pointer(int id)
    {
        foreach (var p in pointers) if (p.Id == id) return p;
        var created = new PointerState(id);
        pointers.Add(created);
        return created;
    }

    void Down(PointerState state, Vector2 pos, GameObject? target)
    {
        if (state.IsDown) Up(state, state.Data.Position, HandlerAt(state.Data.Position));
        state.IsDown = true;
        state.Press = target;
        state.Data.Position = pos;
        state.Data.PressPosition = pos;
        state.Data.Delta = Vector2.Zero;
        state.Data.PointerPress = target;
        var events = EventSystem.Find(world);
        if (target == null)
        {
            events?.SetSelectedGameObject(null);
            return;
        }
        if (target.GetComponent<Selectable>() is { IsUsable: true } s)
        {
            s.IsPressed = true;
            events?.SetSelectedGameObject(target);
            delivered = true;
            s.PointerMoved(state.Data);
        }
        if (target.GetComponent<EventTrigger>() is { IsActiveAndEnabled: true } trigger) Deliver(trigger.PointerDown, state);
    }

    void Drag(PointerState state, Vector2 pos)
    {
        state.Data.Delta = pos - state.Data.Position;
        state.Data.Position = pos;
        if (state.Press?.GetComponent<Selectable>() is { IsUsable: true, IsPressed: true } s)
        {
            delivered = true;
            s.PointerMoved(state.Data);
        }
        if (state.Press?.GetComponent<EventTrigger>() is { IsActiveAndEnabled: true } trigger) Deliver(trigger.Drag, state);
    }

    /// <summary>Lets go of what <paramref name="state"/> pressed; a selectable pressed is clicked when <paramref name="under"/>, the handler now under the pointer, is still it.</summary>
    void Up(PointerState state, Vector2 pos, GameObject? under)
    {
        var target = state.Press;
        state.Data.Delta = pos - state.Data.Position;
        state.Data.Position = pos;
        state.Release();
        if (target == null) return;
        if (target.GetComponent<EventTrigger>() is { IsActiveAndEnabled: true } trigger) Deliver(trigger.PointerUp, state);
        if (target.GetComponent<Selectable>() is { } s)
        {
            bool wasPressed = s.IsPressed;
            s.IsPressed = false;
            if (wasPressed && under == target) Submit(s);
        }
    }

    void Hover(Vector2 pos)
    {
        var now = HandlerAt(pos)?.GetComponent<Selectable>();
        if (now == hovered) return;
        if (hovered != null) hovered.IsHovered = false;
        hovered = now;
        if (now != null) now.IsHovered = true;
    }

    /// <summary>The object that handles pointer events at a point: the hit graphic's nearest object with an enabled selectable or trigger.</summary>
    GameObject? HandlerAt(Vector2 pos) => HandlerAt(Raycast(pos));

    static GameObject? HandlerAt(Graphic? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Selectable>() is { IsActiveAndEnabled: true } || go.GetComponent<EventTrigger>() is { IsActiveAndEnabled: true })
                return go;
        }
        return null;
    }

    void Deliver(ButtonEvent e, PointerState state)
    {
        delivered = true;
        e.Invoke(world, state.Data);
    }

    void Submit(Selectable s)
    {
        delivered = true;
        s.Click();
    }

    // Keyboard and gamepad.

    void ProcessNavigation()
    {
        var events = EventSystem.Find(world);
        if (events == null || !events.SendNavigationEvents) return;
        var current = events.CurrentSelected?.GetComponent<Selectable>();
        if (current == null || !current.IsActiveAndEnabled) return;
        var input = world.Input;
        var direction = NavigationDirection(input);
        if (direction != Vector2.Zero)
        {
            if (current.Steer(direction))
            {
                delivered = true;
                return;
            }
            if (!current.Lets(direction)) return;
            var next = FindNeighbour(current, direction);
            if (next != null) events.SetSelectedGameObject(next.GameObject);
            return;
        }
        if (SubmitPressed(input)) Submit(current);
    }

    bool SubmitPressed(InputSystem input)
    {
        foreach (var key in SubmitKeys) if (input.GetKeyDown(key)) return true;
        return input.GetPadButtonDown(SubmitPadButton);
    }

    static Vector2 NavigationDirection(InputSystem input)
    {
        if (input.GetKeyDown(Key.UpArrow) || input.GetPadButtonDown(PadButton.DpadUp)) return new Vector2(0f, -1f);
        if (input.GetKeyDown(Key.DownArrow) || input.GetPadButtonDown(PadButton.DpadDown)) return new Vector2(0f, 1f);
        if (input.GetKeyDown(Key.LeftArrow) || input.GetPadButtonDown(PadButton.DpadLeft)) return new Vector2(-1f, 0f);
        if (input.GetKeyDown(Key.RightArrow) || input.GetPadButtonDown(PadButton.DpadRight)) return new Vector2(1f, 0f);
        return Vector2.Zero;
    }

    /// <summary>The usable selectable ahead in <paramref name="direction"/> (y down) whose rectangle is nearest: the gap
    /// between the facing edges, with a sideways gap counting double; ties go to the earlier element.</summary>
    /// <remarks>Edges, not centres: a wide button just below must win over one further down that happens to be better centred.</remarks>
    public Selectable? FindNeighbour(Selectable from, Vector2 direction)
    {
        var scene = world.Scene;
        if (scene == null) return null;
        var origin = from.RectTransform.Rect;
        var side = new Vector2(-direction.Y, direction.X);
        Selectable? best = null;
        float bestGap = float.PositiveInfinity;
        var all = scene.All<Selectable>();
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == from || !s.IsUsable) continue;
            var rect = s.RectTransform.Rect;
            if (Vector2.Dot(direction, rect.Center - origin.Center) <= 0f) continue;
            var (fromAhead, fromBehind) = Extent(origin, direction);
            var (toAhead, toBehind) = Extent(rect, direction);
            float forward = MathF.Max(0f, toBehind - fromAhead);
            float sideways = Gap(Extent(origin, side), Extent(rect, side));
            float gap = forward + 2f * sideways;
            if (gap < bestGap)
            {
                bestGap = gap;
                best = s;
            }
        }
        return best;
    }

    // The rectangle's span along an axis: its furthest and nearest corner.
    static (float Max, float Min) Extent(Rect rect, Vector2 axis)
    {
        float a = Vector2.Dot(axis, rect.Min), b = Vector2.Dot(axis, rect.Max);
        float c = Vector2.Dot(axis, new Vector2(rect.X + rect.Width, rect.Y)), d = Vector2.Dot(axis, new Vector2(rect.X, rect.Y + rect.Height));
        return (MathF.Max(MathF.Max(a, b), MathF.Max(c, d)), MathF.Min(MathF.Min(a, b), MathF.Min(c, d)));
    }

    // Distance between two spans, 0 where they overlap.
    static float Gap((float Max, float Min) a, (float Max, float Min) b) => MathF.Max(0f, MathF.Max(a.Min, b.Min) - MathF.Min(a.Max, b.Max));

    /// <summary>One pointer's press: what it went down on, and the event data reused for it.</summary>
    sealed class PointerState
    {
        public PointerState(int id)
        {
            Id = id;
            Data = new PointerEventData { PointerId = id };
        }

        public int Id { get; }
        public PointerEventData Data { get; }
        public bool IsDown;
        public bool Seen;
        public GameObject? Press;

        public void Release()
        {
            IsDown = false;
            Press = null;
        }
    }
}
