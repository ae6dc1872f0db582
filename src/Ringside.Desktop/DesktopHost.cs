using Raylib_cs;
using Ringside.Desktop.Input;
using Ringside.Desktop.Interface;
using Ringside.Desktop.Rendering;
using Ringside.Engine;

namespace Ringside.Desktop;

/// <summary>The game in a window: sample input, one engine step, render the scene and the interface, until the window closes or the game quits.</summary>
public sealed class DesktopHost(HostOptions options, World world)
{
    const float MaxFrameTime = 0.1f;

    public int Run()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Ringside");
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        try
        {
            using var fonts = new FontSet(world.Log);
            using var textures = new GpuTextures();
            using var renderer = new SceneRenderer(textures);
            Loop(renderer, fonts, textures);
        }
        finally
        {
            world.Shutdown();
            Raylib.CloseWindow();
        }
        return 0;
    }

    void Loop(SceneRenderer renderer, FontSet fonts, GpuTextures textures)
    {
        var text = new TextDrawer(fonts);
        var painter = new InterfacePainter(text, textures);
        var ui = world.GetSystem<UISystem>();
        if (ui != null)
        {
            painter.Attach(ui);
            // The mouse arrives as the emulated touch, so the interface must not count it twice.
            ui.MousePointer = false;
        }
        var overlay = new DebugOverlay(text);
        var devices = new RaylibInput();
        world.Input.Source = options.Press == null ? devices : new CombinedInput(devices, ScriptedInput.Parse(options.Press));
        renderer.Quality = QualityProfile.For(world.Application.QualityLevel);
        world.Application.QualityChanged += level => renderer.Quality = QualityProfile.For(level);
        while (!Raylib.WindowShouldClose())
        {
            HostKeys(overlay);
            float real = Raylib.GetFrameTime();
            overlay.Record(real * 1000f);
            world.Step(real <= 0f ? 1f / 60f : MathF.Min(real, MaxFrameTime));
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            renderer.Render(world.Scene, w, h);
            painter.Paint(world, ui, w, h);
            overlay.Draw(world, renderer.DrawCalls + painter.Items);
            bool shot = options.ScreenshotPath != null && world.Time.UnscaledTime >= options.ScreenshotAt;
            if (shot) SaveScreenshot(options.ScreenshotPath!);
            Raylib.EndDrawing();
            if (shot || world.Application.QuitRequested) break;
        }
    }

    static void HostKeys(DebugOverlay overlay)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
    }

    void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) world.Log.Platform(LogLevel.Info, $"Saved screenshot {path}");
        else world.Log.Platform(LogLevel.Error, $"Could not save screenshot {path}");
    }
}
