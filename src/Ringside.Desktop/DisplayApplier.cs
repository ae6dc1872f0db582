using Ringside.Engine;

namespace Ringside.Desktop;

/// <summary>Brings the window in line with the game's display settings whenever they change, while it stays open; and tells the settings which screen they must fit.</summary>
/// <remarks>Only changes are applied, so a window the player resizes by hand keeps its size until the settings next change.</remarks>
public sealed class DisplayApplier
{
    readonly DisplaySettings settings;
    readonly IWindowControl window;
    int appliedVersion = -1;
    WindowSize size;
    bool vsync;
    int cap;

    /// <summary>The window as it was opened: <paramref name="size"/>, windowed, with vertical sync and the cap as given.</summary>
    public DisplayApplier(DisplaySettings settings, IWindowControl window, WindowSize size, bool vsync, int cap)
    {
        this.settings = settings;
        this.window = window;
        this.size = size;
        this.vsync = vsync;
        this.cap = cap;
    }

    /// <summary>Once a frame, before the game steps.</summary>
    public void Apply()
    {
        settings.Screen = window.Screen;
        if (settings.Version == appliedVersion) return;
        appliedVersion = settings.Version;
        if (settings.VSync != vsync) window.SetVSync(vsync = settings.VSync);
        if (settings.FrameRateCap != cap) window.SetFrameRateCap(cap = settings.FrameRateCap);
        bool leftFullscreen = false;
        if (settings.Fullscreen != window.Fullscreen)
        {
            leftFullscreen = window.Fullscreen;
            window.ToggleFullscreen();
        }
        // Full screen keeps a new size for later; coming out of it restores the size from before, which may be an old one.
        if (!settings.Fullscreen && (settings.WindowSize != size || leftFullscreen)) window.Resize(size = settings.WindowSize);
    }
}
