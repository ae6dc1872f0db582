using System.Numerics;

namespace Ringside.Engine;

/// <summary>Which way a slider's fill grows from its minimum.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>A bar: a value between a minimum and a maximum, shown by stretching the fill rectangle over its clamped fraction.</summary>
/// <remarks>The value is kept as given (a health of 120 reads back as 120); only the drawn fraction is clamped.</remarks>
public sealed class Slider : Behaviour
{
    float minValue;
    float maxValue = 1f;
    float value;
    RectTransform? fillRect;
    SliderDirection direction;

    public float MinValue { get => minValue; set { minValue = value; ApplyFill(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; ApplyFill(); } }
    public float Value { get => value; set { this.value = value; ApplyFill(); } }

    /// <summary>The rectangle whose anchors follow the fraction; usually a stretched child with a zero size delta.</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; ApplyFill(); } }

    public SliderDirection Direction { get => direction; set { direction = value; ApplyFill(); } }

    /// <summary>The value's place between minimum and maximum, clamped to 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue => maxValue == minValue ? 0f : Mathx.Clamp01((value - minValue) / (maxValue - minValue));

    public RectTransform RectTransform => RectTransform.Ensure(GameObject);

    void ApplyFill()
    {
        if (fillRect == null) return;
        float f = NormalizedValue;
        (fillRect.AnchorMin, fillRect.AnchorMax) = direction switch
        {
            SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(f, 1f)),
            SliderDirection.RightToLeft => (new Vector2(1f - f, 0f), Vector2.One),
            SliderDirection.TopToBottom => (Vector2.Zero, new Vector2(1f, f)),
            _ => (new Vector2(0f, 1f - f), Vector2.One),
        };
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Ensure(GameObject);
    }
}

/// <summary>
/// Lets the player set the <see cref="Slider"/> on its object: a press or a drag puts the value under the pointer, and
/// left and right step it while the element is selected (up and down move the focus on). The calls of
/// <see cref="OnValueChanged"/> run after every change and read the slider's value.
/// </summary>
public sealed class SliderInput : Selectable
{
    float step = 0.05f;

    public SliderInput() => Navigation = NavigationMode.Vertical;

    /// <summary>How far one arrow press moves the value, as a fraction of the slider's range.</summary>
    public float Step { get => step; set => step = Mathx.Clamp01(value); }

    public ButtonEvent OnValueChanged { get; } = new();

    public Slider Slider => GetComponent<Slider>() ?? throw new InvalidOperationException($"The slider input on '{Name}' has no slider beside it.");

    internal override bool Steer(Vector2 direction)
    {
        if (direction.X == 0f) return false;
        var s = Slider;
        float sign = s.Direction == SliderDirection.RightToLeft ? -direction.X : direction.X;
        // Steps land on whole multiples of the step, so a value dragged to an odd place snaps back into the grid.
        float steps = MathF.Round(s.NormalizedValue / step) + MathF.Sign(sign);
        SetFraction(steps * step);
        return true;
    }

    internal override void PointerMoved(PointerEventData pointer)
    {
        var s = Slider;
        var rect = RectTransform.Rect;
        float across = rect.Width <= 0f ? 0f : (pointer.Position.X - rect.X) / rect.Width;
        SetFraction(s.Direction == SliderDirection.RightToLeft ? 1f - across : across);
    }

    void SetFraction(float fraction)
    {
        var s = Slider;
        float value = s.MinValue + Mathx.Clamp01(fraction) * (s.MaxValue - s.MinValue);
        if (value == s.Value) return;
        s.Value = value;
        OnValueChanged.Invoke(World);
    }
}
