using Raylib_cs;
using Ringside.Engine;

namespace Ringside.Desktop;

/// <summary>What the display settings ask of a window: raylib's in the game, a recording one in tests.</summary>
public interface IWindowControl
{
    /// <summary>True while the window covers the screen without borders.</summary>
    bool Fullscreen { get; }

    /// <summary>The size of the screen the window is on.</summary>
    WindowSize Screen { get; }

    /// <summary>Into or out of full screen; coming out restores the windowed size it had before.</summary>
    void ToggleFullscreen();

    void Resize(WindowSize size);

    void SetVSync(bool on);

    /// <summary>Frames a second at most; 0 is no cap.</summary>
    void SetFrameRateCap(int framesPerSecond);
}

/// <summary>The raylib window.</summary>
public sealed class RaylibWindow : IWindowControl
{
    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public WindowSize Screen
    {
        get
        {
            int monitor = Raylib.GetCurrentMonitor();
            return new WindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Resize(WindowSize size) => Raylib.SetWindowSize(size.Width, size.Height);

    public void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetFrameRateCap(int framesPerSecond) => Raylib.SetTargetFPS(framesPerSecond);
}
