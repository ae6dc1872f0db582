using System.Collections.Immutable;
using System.Globalization;

namespace Ringside.Engine;

/// <summary>A window's size in pixels, written as WxH ("1280x720").</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int MinWidth = 160, MinHeight = 120, MaxSide = 16384;

    public static readonly WindowSize Reference = new(1280, 720);

    /// <summary>True when the size fits inside <paramref name="screen"/>; every size fits a screen of unknown size (0x0).</summary>
    public bool FitsIn(WindowSize screen) => screen.Width <= 0 || (Width <= screen.Width && Height <= screen.Height);

    /// <summary>Reads WxH in either case of x, each side within the limits a window can have.</summary>
    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        var parts = text?.ToLowerInvariant().Split('x');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < MinWidth or > MaxSide || h is < MinHeight or > MaxSide)
            return false;
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>
/// How the game's window should be: full screen or windowed, the window's size, vertical sync and a frame-rate cap. The
/// game changes it; the desktop host applies each change on the next frame, without restarting, and reports the screen
/// it has to fit. Headless nothing applies it.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The 16:9 window sizes offered to the player, smallest first.</summary>
    public static readonly ImmutableArray<WindowSize> CommonSizes =
        [new(960, 540), new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160)];

    /// <summary>The frame-rate caps offered, in frames a second; 0 is no cap.</summary>
    public static readonly ImmutableArray<int> FrameRateCaps = [30, 60, 120, 0];

    bool fullscreen;
    WindowSize windowSize = WindowSize.Reference;
    bool vsync = true;
    int frameRateCap = 60;

    /// <summary>Raised after any setting took a new value.</summary>
    public event Action? Changed;

    /// <summary>Counts the changes, so a host applies only what is new.</summary>
    public int Version { get; private set; }

    /// <summary>Full screen is a borderless window over the whole screen; the window size holds for windowed play.</summary>
    public bool Fullscreen { get => fullscreen; set => Set(ref fullscreen, value); }

    public WindowSize WindowSize
    {
        get => windowSize;
        set
        {
            if (value.Width < WindowSize.MinWidth || value.Height < WindowSize.MinHeight) throw new ArgumentOutOfRangeException(nameof(value), value, "A window is at least 160x120.");
            Set(ref windowSize, value);
        }
    }

    public bool VSync { get => vsync; set => Set(ref vsync, value); }

    /// <summary>One of <see cref="FrameRateCaps"/>; 0 lets frames run as fast as they can (or as vertical sync allows).</summary>
    public int FrameRateCap
    {
        get => frameRateCap;
        set
        {
            if (!FrameRateCaps.Contains(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not one of the offered frame-rate caps.");
            Set(ref frameRateCap, value);
        }
    }

    /// <summary>The screen the window lives on, as the host last reported it; 0x0 until then (headless: always).</summary>
    public WindowSize Screen { get; set; }

    /// <summary>The common sizes that fit the screen; the smallest always, so there is something to choose.</summary>
    public List<WindowSize> FittingSizes()
    {
        var sizes = new List<WindowSize>();
        foreach (var size in CommonSizes)
            if (sizes.Count == 0 || size.FitsIn(Screen)) sizes.Add(size);
        return sizes;
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
        Changed?.Invoke();
    }
}
