using System.Collections.Immutable;
using System.Diagnostics;

namespace Ringside.Engine;

/// <summary>Hands a web address to the operating system.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Starts the desktop's opener with the address as its only argument, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var _ = Process.Start(psi);
    }
}

/// <summary>Application-wide services: quitting, web pages, quality levels, the listener volume and the display settings.</summary>
public sealed class ApplicationServices
{
    public static readonly ImmutableArray<string> QualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    readonly World world;
    float listenerVolume = 1f;

    internal ApplicationServices(World world) => this.world = world;

    public IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    /// <summary>The host shows its debug overlay (F3 in the window); the game then shows its own developer lines too.</summary>
    public bool DebugOverlay { get; set; }

    /// <summary>How the window should be; the desktop host applies it.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>Set once the game asked to quit; the host runs the quit handlers and exits after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        world.Log.EngineInfo("Quit requested.");
    }

    /// <summary>Opens an http or https address in the browser; anything else is refused with a log line.</summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            world.Log.EngineWarning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener.Open(url);
            world.Log.EngineInfo($"Opened {url}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            world.Log.EngineWarning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        url != null
        && !url.Any(char.IsControl) && !url.Contains(' ')
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    int qualityLevel = QualityNames.Length - 1;

    /// <summary>Current quality level, 0 (lowest) to 5 (highest); setting it applies the whole level at once.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => SetQualityLevel(value);
    }

    /// <summary>Raised with the new level; the host applies the level's settings.</summary>
    public event Action<int>? QualityChanged;

    public void SetQualityLevel(int level)
    {
        qualityLevel = Mathx.Clamp(level, 0, QualityNames.Length - 1);
        QualityChanged?.Invoke(qualityLevel);
    }

    /// <summary>The global audio listener volume, 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = Mathx.Clamp01(value);
    }
}
