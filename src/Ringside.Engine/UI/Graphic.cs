using System.Numerics;

namespace Ringside.Engine;

/// <summary>A drawn interface element: its colour, its rectangle, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Vector4 Color { get; set; } = Colors.White;

    /// <summary>Catches pointer hits (also when fully transparent); false lets them through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Ensure(GameObject);

    public Rect Rect => RectTransform.Rect;

    /// <summary>The selectable whose state tints this graphic, if any.</summary>
    public Selectable? TintedBy { get; internal set; }

    /// <summary>The colour to paint: <see cref="Color"/> times the state tint of the selectable that targets it.</summary>
    public Vector4 DrawColor => TintedBy is { IsAlive: true } s ? Color * s.CurrentTint : Color;

    internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Ensure(GameObject);
        if (GetComponent<Selectable>() is { TargetGraphic: null } s) s.TargetGraphic = this;
    }
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    public Text() => Color = new Vector4(0.2f, 0.2f, 0.2f, 1f);

    public string Content { get; set; } = "";
    public int FontSize { get; set; } = 14;
    public TextAlign Alignment { get; set; } = TextAlign.TopLeft;

    /// <summary>The outline drawn around this label's glyphs: the <see cref="Engine.Outline"/> on the same object, if enabled.</summary>
    public Outline? Outline => GetComponent<Outline>() is { Enabled: true } o ? o : null;

    /// <summary>Alignment as fractions (0, 0.5 or 1) across and down the rectangle.</summary>
    public Vector2 AlignmentFraction => new((int)Alignment % 3 * 0.5f, (int)Alignment / 3 * 0.5f);

    public override string ToString() => $"{base.ToString()} \"{Content}\"";
}

/// <summary>An outline around the text (or picture) on the same object.</summary>
public sealed class Outline : Behaviour
{
    public Vector4 EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Outline offset in reference pixels.</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, 1f);
}

/// <summary>How an image is drawn: whole, or only its filled part.</summary>
public enum ImageType { Simple, Filled }

/// <summary>Which way a filled image fills.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture or a plain coloured rectangle; a filled image shows only the <see cref="FillAmount"/> part.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    /// <summary>The picture; none paints the rectangle in <see cref="Graphic.Color"/>.</summary>
    public Texture? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where filling starts: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 = top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise unless false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fraction shown by a filled image, clamped to 0..1 when set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathx.Clamp01(value);
    }

    public bool PreserveAspect { get; set; }
}

/// <summary>Shows a texture as it is, such as a video frame.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture fractions.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
