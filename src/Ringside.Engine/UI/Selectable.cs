using System.Numerics;

namespace Ringside.Engine;

/// <summary>The look of a selectable element in each state.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints for each state, multiplied into the target graphic's colour by the painter.</summary>
public readonly record struct ColorBlock(Vector4 Normal, Vector4 Highlighted, Vector4 Pressed, Vector4 Selected, Vector4 Disabled)
{
    public static readonly ColorBlock Default = new(
        Vector4.One,
        new Vector4(0.96f, 0.96f, 0.96f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 1f),
        new Vector4(0.96f, 0.96f, 0.96f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 0.5f));

    public Vector4 For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Which arrow keys (and d-pad directions) move the focus on from a selectable; the others leave it where it is, for the game to use.</summary>
public enum NavigationMode { Automatic, Vertical, Horizontal, None }

/// <summary>An element that can be pressed, hovered and selected by keyboard or gamepad navigation.</summary>
public abstract class Selectable : Behaviour
{
    Graphic? targetGraphic;

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    /// <summary>False: ignores presses and clicks and is skipped by navigation; drawn in the disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    public ColorBlock Tints { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null && targetGraphic.TintedBy == this) targetGraphic.TintedBy = null;
            targetGraphic = value;
            if (value != null) value.TintedBy = this;
        }
    }

    public RectTransform RectTransform => RectTransform.Ensure(GameObject);

    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>Interactable, enabled and active: pointer and navigation may use it.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled;

    public bool IsSelected => EventSystem.Find(World)?.CurrentSelected == GameObject;

    public SelectionState State =>
        !Interactable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    public Vector4 CurrentTint => Tints.For(State);

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select() => EventSystem.Find(World)?.SetSelectedGameObject(GameObject);

    protected internal override void Awake()
    {
        if (targetGraphic == null && GetComponent<Graphic>() is { } g) TargetGraphic = g;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Ensure(GameObject);
    }

    /// <summary>A press was released over this element (or it was submitted from the keyboard).</summary>
    internal virtual void Click() { }

    /// <summary>An arrow pressed while selected (y down); true when the element used it itself, and the focus stays.</summary>
    internal virtual bool Steer(Vector2 direction) => false;

    /// <summary>A pointer went down on the element, or moved while pressing it.</summary>
    internal virtual void PointerMoved(PointerEventData pointer) { }

    /// <summary>Whether navigation in <paramref name="direction"/> may move the focus away.</summary>
    internal bool Lets(Vector2 direction) => Navigation switch
    {
        NavigationMode.Automatic => true,
        NavigationMode.Vertical => direction.Y != 0f,
        NavigationMode.Horizontal => direction.X != 0f,
        _ => false,
    };
}

/// <summary>A clickable button: the bound calls of <see cref="OnClick"/> run when a press is released over it, or on Return/Space while selected.</summary>
public sealed class Button : Selectable
{
    public ButtonEvent OnClick { get; } = new();

    /// <summary>The picture of the button: the image on its object, if any.</summary>
    public Image? Image => GetComponent<Image>();

    internal override void Click()
    {
        if (IsUsable) OnClick.Invoke(World);
    }
}

/// <summary>Receives pointer down, drag and up over its object's area, passing the pointer event to the bound calls; on a canvas that holds all input, also the cancel key.</summary>
public sealed class EventTrigger : Behaviour
{
    public ButtonEvent PointerDown { get; } = new();
    public ButtonEvent Drag { get; } = new();
    public ButtonEvent PointerUp { get; } = new();

    /// <summary>The cancel key (Escape) went down while this trigger's canvas holds all input.</summary>
    public ButtonEvent Cancel { get; } = new();

    internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Ensure(GameObject);
    }
}
