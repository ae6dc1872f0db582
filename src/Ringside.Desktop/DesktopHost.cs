using System.Diagnostics;
using Raylib_cs;
using Ringside.Desktop.Input;
using Ringside.Desktop.Interface;
using Ringside.Engine;

namespace Ringside.Desktop;

/// <summary>The game in a window: sample input, engine steps, render the scene and the interface, until the window closes or the game quits.</summary>
/// <remarks>
/// The game runs in whole frames of 1/60 s, as headless runs do, as many as the real time since the last drawing calls for:
/// so a match plays the same in the window as its replay does anywhere. At 60 Hz that is one step a drawing; a slower
/// screen gets two now and then, a faster one draws some frames twice.
/// </remarks>
public sealed class DesktopHost(HostOptions options, World world)
{
    const float MaxFrameTime = 0.1f;
    public const float GameFrame = 1f / 60f;

    /// <summary>Set on a machine without a kept quality level: the level is measured before the first frame and handed here to keep.</summary>
    public Action<int>? QualityChosen { get; init; }

    /// <summary>Opens the window; vsync and a 60 fps cap unless <paramref name="capped"/> is false (benchmarks).</summary>
    public static void OpenWindow(int width, int height, bool capped)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (capped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Ringside");
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (back and pause), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(capped ? 60 : 0);
    }

    /// <summary>Opens the window <paramref name="display"/> describes; the display applier then keeps it as they change.</summary>
    public static void OpenWindow(DisplaySettings display) => OpenWindow(display.WindowSize.Width, display.WindowSize.Height, capped: false);

    /// <summary>Runs the game in the open window, drawing its text with <paramref name="fonts"/>; closes the window at the end.</summary>
    public void Run(FontSet fonts)
    {
        var display = world.Application.Display;
        try
        {
            using var presenter = new Presenter(world, fonts);
            presenter.Renderer.Smoothing = options.EdgeSmoothing;
            if (QualityChosen != null) ChooseQuality(presenter.Renderer);
            Loop(presenter, new DisplayApplier(display, new RaylibWindow(), display.WindowSize, vsync: false, cap: 0));
        }
        finally
        {
            world.Shutdown();
            Raylib.CloseWindow();
        }
    }

    void Loop(Presenter presenter, DisplayApplier display)
    {
        IInputSource devices = new RaylibInput();
        if (options.Press != null) devices = new CombinedInput(devices, ScriptedInput.Parse(options.Press));
        world.Input.Source = devices;
        var frames = new FrameSteps(GameFrame, MaxFrameTime);
        bool first = true;
        while (!Raylib.WindowShouldClose())
        {
            display.Apply();
            float real = Raylib.GetFrameTime();
            long started = Stopwatch.GetTimestamp();
            for (int steps = frames.Due(real <= 0f ? GameFrame : real); steps > 0; steps--)
            {
                world.Step(GameFrame);
                HostKeys(world);
            }
            Raylib.BeginDrawing();
            presenter.Draw();
            bool shot = options.ScreenshotPath != null && world.Time.UnscaledTime >= options.ScreenshotAt;
            if (shot) SaveScreenshot(options.ScreenshotPath!);
            presenter.FinishFrame(started, real);
            Raylib.EndDrawing();
            if (first) LogStartUp();
            first = false;
            if (shot || world.Application.QuitRequested) break;
        }
    }

    // How long a player waits for the game to show up, from the process's start: the start-up bench reads this line.
    void LogStartUp()
    {
        var took = DateTime.Now - Process.GetCurrentProcess().StartTime;
        world.Log.Platform(LogLevel.Info, $"First frame of '{world.Scenes.Current?.Name}' drawn {took.TotalMilliseconds:F0} ms after the process started.");
    }

    void ChooseQuality(Rendering.SceneRenderer renderer)
    {
        var (level, ms) = new Rendering.QualityProbe().Choose(renderer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Application.QualityLevel = level;
        world.Log.Platform(LogLevel.Info, $"Quality {ApplicationServices.QualityNames[level]} chosen for this machine: a stand-in fight frame took {ms:F1} ms.");
        QualityChosen!(level);
    }

    /// <summary>The host's own keys, read through the engine's input so scripted presses reach them too.</summary>
    /// <remarks>Full screen goes through the display settings, so the menus show it and the game keeps it.</remarks>
    static void HostKeys(World world)
    {
        var input = world.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Return))) world.Application.Display.Fullscreen = !world.Application.Display.Fullscreen;
        if (input.GetKeyDown(Key.F3)) world.Application.DebugOverlay = !world.Application.DebugOverlay;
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

/// <summary>How many whole game frames real time calls for: the time owed stays within half a frame either way, so a steady 60 Hz is one step every time.</summary>
public sealed class FrameSteps(float frame, float longest)
{
    double owed;

    /// <summary>Adds <paramref name="real"/> seconds (at most <c>longest</c>: a stall is not made up) and returns the frames now due.</summary>
    public int Due(float real)
    {
        owed += MathF.Min(real, longest);
        int steps = 0;
        while (owed > frame / 2)
        {
            owed -= frame;
            steps++;
        }
        return steps;
    }
}
