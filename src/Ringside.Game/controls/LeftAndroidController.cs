using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Controls;

/// <summary>The on-screen joystick: turns a finger's offset from its touch-down point into a direction of length at most 1.</summary>
public sealed class LeftAndroidController : Behaviour
{
    internal RectTransform JoyStickBackground = null!;
    internal RectTransform JoyStick = null!;

    /// <summary>The knob's travel radius in pixels; full deflection at this distance. Must be greater than 0.</summary>
    internal float MaxStickDistance;
    // There is no dead zone: the scene carries this value, nothing reads it.
    internal float MinStickDistance;
    public float JoyStickBackgroundScaleFactor;
    public float JoyStickScaleFactor;
    Vector3 PointerDownPosition;
    Vector3 PointerDragPosition;
    // Kept with the scene's fields; the knob is placed directly, so nothing uses it.
    internal Vector3 newJoystickPosition;

    /// <summary>(knob − touch-down point) ÷ <see cref="MaxStickDistance"/>, in screen axes with y up.</summary>
    public Vector3 FinalDirection;

    /// <summary>The joystick the match director reads in <paramref name="world"/>: the last one to wake there, or null.</summary>
    public static LeftAndroidController? LeftController(World world) => world.GetSystem<Registry>()?.Current;

    protected override void Awake() => World.GetOrAddSystem<Registry>().Current = this;

    protected override void OnDestroy()
    {
        // The registry outlives the scene; a later scene without a joystick must not read a dead one.
        var registry = World.GetOrAddSystem<Registry>();
        if (registry.Current == this) registry.Current = null;
    }

    // Each world keeps its own, so two worlds in one process never steer each other's fighters.
    sealed class Registry : WorldSystem
    {
        public LeftAndroidController? Current;
    }

    protected override void Start()
    {
        if (GetComponent<EventTrigger>() != null) return;
        Enabled = false;
        Log.Warning(Name + " has no event trigger attached, so the joystick cannot receive touches and stays off.");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Enabled) return;
        JoyStickEnabler(true);
        PointerDownPosition = ScreenPoint(eventData);
        PlaceKnob(PointerDownPosition);
        FinalDirection = Vector3.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Enabled) return;
        PointerDragPosition = ScreenPoint(eventData);
        var offset = PointerDragPosition - PointerDownPosition;
        var knob = offset.Length() < MaxStickDistance
            ? PointerDragPosition
            : PointerDownPosition + Vector3.Normalize(offset) * MaxStickDistance;
        PlaceKnob(knob);
        FinalDirection = (knob - PointerDownPosition) / MaxStickDistance;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Enabled) return;
        JoyStickEnabler(true);
        FinalDirection = Vector3.Zero;
        // At rest the knob sits in the middle of its base, as a released stick springs back.
        Centre(JoyStick, JoyStickBackground.Rect.Center);
    }

    void JoyStickEnabler(bool Enable)
    {
        JoyStickBackground.GameObject.SetActive(Enable);
        JoyStick.GameObject.SetActive(Enable);
    }

    // The interface lays out with y down; the joystick works in screen axes with y up, so pushing up reads positive.
    static Vector3 ScreenPoint(PointerEventData eventData) =>
        new(eventData.Position.X, UISystem.ReferenceHeight - eventData.Position.Y, 0f);

    // The knob's middle goes under the finger, whatever its pivot.
    void PlaceKnob(Vector3 screenPoint) => Centre(JoyStick, new Vector2(screenPoint.X, UISystem.ReferenceHeight - screenPoint.Y));

    static void Centre(RectTransform element, Vector2 point) => element.AnchoredPosition += point - element.Rect.Center;
}
