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
