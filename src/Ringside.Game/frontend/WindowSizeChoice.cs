using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>The window-size row: steps through the common sizes that fit the screen, and shows the size in force.</summary>
public sealed class WindowSizeChoice : Behaviour
{
    public Text label = null!;

    WindowSize shown;

    protected override void Update()
    {
        var size = Application.Display.WindowSize;
        if (size == shown) return;
        shown = size;
        label.Content = size.ToString();
    }

    public void Next() => Step(1);

    public void Previous() => Step(-1);

    void Step(int by)
    {
        var display = Application.Display;
        var sizes = display.FittingSizes();
        var current = display.WindowSize;
        int at = sizes.IndexOf(current);
        // A size the list lacks (one from the command line) steps to the nearest listed size on that side.
        int next = at >= 0 ? at + by
            : by > 0 ? sizes.Count(s => Area(s) <= Area(current))
            : sizes.Count(s => Area(s) < Area(current)) - 1;
        display.WindowSize = sizes[Math.Clamp(next, 0, sizes.Count - 1)];
    }

    static long Area(WindowSize s) => (long)s.Width * s.Height;
}
