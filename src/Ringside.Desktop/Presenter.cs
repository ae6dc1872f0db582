using System.Diagnostics;
using Raylib_cs;
using Ringside.Desktop.Interface;
using Ringside.Desktop.Rendering;
using Ringside.Engine;

namespace Ringside.Desktop;

/// <summary>Everything drawn in a frame: the 3D view, the interface over it and the debug overlay; owns the graphics resources and keeps the frame within budget.</summary>
public sealed class Presenter : IDisposable
{
    readonly World world;
    readonly FontSet fonts;
    readonly GpuTextures textures = new();
    readonly UISystem? ui;

    /// <summary>Draws <paramref name="world"/> with <paramref name="fonts"/> (found now when not given), which it then owns.</summary>
    public Presenter(World world, FontSet? fonts = null)
    {
        this.world = world;
        this.fonts = fonts ?? new FontSet(world.Log);
        Renderer = new SceneRenderer(textures);
        var text = new TextDrawer(this.fonts);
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
        world.Application.QualityChanged += level =>
        {
            Renderer.Quality = QualityProfile.For(level);
            Governor.Reset();
            Renderer.ResolutionFactor = Governor.Factor;
        };
    }

    /// <summary>Lowers the 3D resolution while frames run over budget.</summary>
    public ResolutionGovernor Governor { get; } = new();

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
        Overlay.Draw(world, Renderer.DrawCalls, Painter.Items, Renderer.ResolutionScale);
        Renderer.CastShadowsForNextFrame(world.Scene);
    }

    /// <summary>
    /// Waits for the driver to finish the frame begun at <paramref name="started"/> (a timestamp), then hands the frame's own
    /// work time to the overlay and the resolution governor; call before the buffers are swapped. Returns the work time (ms).
    /// </summary>
    public float FinishFrame(long started, float intervalSeconds)
    {
        Rlgl.DrawRenderBatchActive();
        GlDirect.Finish();
        float work = (float)Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Overlay.Record(intervalSeconds * 1000f, work);
        if (Governor.Record(work, intervalSeconds)) Renderer.ResolutionFactor = Governor.Factor;
        return work;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
