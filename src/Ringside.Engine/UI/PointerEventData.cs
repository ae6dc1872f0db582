using System.Numerics;

namespace Ringside.Engine;

/// <summary>A pointer event handed to bound calls: where the pointer is, in reference pixels (y down), and where it went down.</summary>
/// <remarks>One instance per pointer is reused from event to event; copy what must outlive the call.</remarks>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, otherwise the finger id of the touch.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press.</summary>
    public GameObject? PointerPress { get; internal set; }
}
