using System.Numerics;

namespace Ringside.Engine;

/// <summary>Where an interface element sits inside its parent's rectangle: anchors, pivot, offset and size, in reference pixels (y down).</summary>
/// <remarks>
/// The anchored position is the object's local position (x, y), so moving the transform (a tween, a script) moves the element.
/// A canvas object without an interface parent covers the whole 1280x720 reference screen.
/// </remarks>
public sealed class RectTransform : Component
{
    /// <summary>Anchor corners as fractions of the parent rectangle, (0, 0) top-left.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's own reference point as fractions of its size, (0, 0) top-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchors' span; with equal anchors, the size itself.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor point (the anchors' span interpolated at the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The laid-out rectangle in reference pixels; drawing and pointer hits both use it.</summary>
    public Rect Rect
    {
        get
        {
            var parent = ParentRect;
            if (parent == null) return UISystem.ReferenceRect;
            var p = parent.Value;
            var min = p.PointAt(AnchorMin);
            var max = p.PointAt(AnchorMax);
            var size = max - min + SizeDelta;
            var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
            var topLeft = pivotPoint - size * Pivot;
            return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot in reference pixels; setting it moves the element there (as a finger-following knob needs).</summary>
    public Vector2 Position
    {
        get => Rect.PointAt(Pivot);
        set => AnchoredPosition += value - Position;
    }

    /// <summary>Stretches the element over its parent, inset by <paramref name="inset"/> pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots the element at one point of its parent (fractions), offset by <paramref name="position"/>, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Null for a layout root: a canvas, or an element with no interface parent.</summary>
    Rect? ParentRect
    {
        get
        {
            var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
            if (parent == null) return null;
            if (GameObject.GetComponent<Canvas>() != null && parent.GameObject.GetComponentInParent<Canvas>() == null) return null;
            return parent.Rect;
        }
    }

    /// <summary>The object's rect transform, added if it has none (every interface component needs one).</summary>
    internal static RectTransform Ensure(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
