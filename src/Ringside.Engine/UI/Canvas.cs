namespace Ringside.Engine;

/// <summary>How a canvas takes the devices from the game.</summary>
public enum InputCapture
{
    /// <summary>Its elements get pointer events in the interface pass, after the game's handlers, like everything else.</summary>
    None,

    /// <summary>A press on one of its elements goes to that element before any game handler runs, and the pointer stays hidden from the game until it is let go.</summary>
    Presses,

    /// <summary>It holds the screen: every key, button and pointer goes to it first, and each stays hidden from the game until it is let go.</summary>
    All,
}

/// <summary>A root of interface elements drawn over the 3D view; higher sort orders draw on top and are hit first.</summary>
/// <remarks>A canvas inside another canvas draws as part of its parent, in hierarchy order.</remarks>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }

    /// <summary>Whether this canvas takes input from the game; the top-most capturing canvas is served at the start of the frame and drawn over the immediate-mode labels.</summary>
    public InputCapture Capture { get; set; }

    public RectTransform RectTransform => RectTransform.Ensure(GameObject);

    internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Ensure(GameObject);
    }
}
