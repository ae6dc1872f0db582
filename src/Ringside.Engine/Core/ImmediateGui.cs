using System.Numerics;

namespace Ringside.Engine;

/// <summary>A label drawn by the immediate-mode pass, in reference pixels of the 1280x720 layout.</summary>
public readonly record struct GuiLabel(float X, float Y, float Width, float Height, string Text, int FontSize, Vector4 Color);

/// <summary>The immediate-mode interface: labels issued during the pass are drawn this frame, then forgotten.</summary>
public sealed class ImmediateGui
{
    readonly List<GuiLabel> labels = new();

    public IReadOnlyList<GuiLabel> Labels => labels;

    public void Label(float x, float y, float width, float height, string text, int fontSize = 18) =>
        labels.Add(new GuiLabel(x, y, width, height, text, fontSize, Vector4.One));

    public void Label(float x, float y, float width, float height, string text, int fontSize, Vector4 color) =>
        labels.Add(new GuiLabel(x, y, width, height, text, fontSize, color));

    internal void BeginPass() => labels.Clear();
}
