using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;
using Ringside.Engine;

namespace Ringside.Desktop.Interface;

/// <summary>Draws the interface model and the immediate-mode labels over the 3D view, scaled from the reference layout.</summary>
public sealed class InterfacePainter(TextDrawer text)
{
    public ReferenceLayout Layout { get; private set; } = ReferenceLayout.For(1280, 720);

    public void Paint(World world, int width, int height)
    {
        Layout = ReferenceLayout.For(width, height);
        PaintLabels(world.Gui);
    }

    void PaintLabels(ImmediateGui gui)
    {
        var labels = gui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            text.Draw(l.Text, WindowRect(new Vector4(l.X, l.Y, l.Width, l.Height)), l.FontSize * Layout.Scale, Colors.ToRaylib(l.Color), new TextPlacement(-1, -1));
        }
    }

    /// <summary>A reference-layout rectangle (x, y, width, height) in window pixels.</summary>
    public Vector4 WindowRect(Vector4 r)
    {
        var p = Layout.ToWindow(new Vector2(r.X, r.Y));
        return new Vector4(p.X, p.Y, r.Z * Layout.Scale, r.W * Layout.Scale);
    }
}
