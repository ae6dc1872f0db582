using Raylib_cs;
using Ringside.Desktop.Interface;
using Ringside.Desktop.Rendering;
using Ringside.Engine;

namespace Ringside.Desktop;

/// <summary>Everything drawn in a frame: the 3D view, the interface over it and the debug overlay; owns the graphics resources.</summary>
public sealed class Presenter : IDisposable
{
    readonly World world;
    readonly FontSet fonts;
    readonly GpuTextures textures = new();
    readonly UISystem? ui;

    public Presenter(World world)
    {
        this.world = world;
        fonts = new FontSet(world.Log);
        Renderer = new SceneRenderer(textures);
        var text = new TextDrawer(fonts);
        Painter = new InterfacePainter(text, textures);
        Overlay = new DebugOverlay(text);
        ui = world.GetSystem<UISystem>();
        if (ui != null)
        {
            Painter.Attach(ui);
            // The mouse arrives as the emulated touch, so the interface must not count it twice.
            ui.MousePointer = false;
        }
        Renderer.Quality = QualityProfile.For(world.Application.QualityLevel);
        world.Application.QualityChanged += level => Renderer.Quality = QualityProfile.For(level);
    }

    public SceneRenderer Renderer { get; }
    public InterfacePainter Painter { get; }
    public DebugOverlay Overlay { get; }

    /// <summary>Draws the frame into the back buffer; the caller ends the frame.</summary>
    public void Draw()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A minimised window has no area to draw into.
        if (w <= 0 || h <= 0) return;
        Renderer.Render(world.Scene, w, h);
        Painter.Paint(world, ui, w, h);
        Overlay.Draw(world, Renderer.DrawCalls, Painter.Items);
    }

    public void Dispose()
    {
        Renderer.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
