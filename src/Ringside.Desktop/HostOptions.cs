namespace Ringside.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public string? Scene { get; set; }
    public string? PrefsPath { get; set; }
    public int Seed { get; set; }
    /// <summary>The window size for this run, over the settings' one.</summary>
    public Engine.WindowSize? Window { get; set; }

    /// <summary>Start in full screen this run, whatever the settings say.</summary>
    public bool Fullscreen { get; set; }
    public bool Headless { get; set; }
    public double? Seconds { get; set; }
    public string? ScreenshotPath { get; set; }
    public double? ScreenshotAt { get; set; }
    public string? Press { get; set; }
    public List<KeyValuePair<string, int>> Prefs { get; } = new();
    public bool DumpPrefs { get; set; }
    public string? LogPath { get; set; }
    public bool Touch { get; set; }
    public bool Autoplay { get; set; }
    public string? Server { get; set; }
    public bool Serve { get; set; }
    public int? Quality { get; set; }
    public Rendering.EdgeSmoothing EdgeSmoothing { get; set; }
    public bool Help { get; set; }

    /// <summary>A replay file to play in place of the start scene.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Plays the determinism check and exits with its result.</summary>
    public bool CheckDeterminism { get; set; }
}
