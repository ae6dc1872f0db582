using System.Numerics;

namespace Ringside.Game.Ads;

/// <summary>The full-screen ad on show, as the ads' canvas draws it: its kind, text and art colours, and when it may be closed.</summary>
public sealed class HouseAdOverlay
{
    /// <summary>How long a full-screen ad holds the screen before it can be closed.</summary>
    public static readonly TimeSpan MinimumShowTime = TimeSpan.FromSeconds(2);

    readonly TimeProvider clock;
    readonly Action<HouseAdOverlay> closed;
    readonly Action<HouseAdOverlay> clicked;
    int closedFlag;

    internal HouseAdOverlay(AdKind kind, string text, Vector4 background, Vector4 accent, TimeProvider clock,
        Action<HouseAdOverlay> clicked, Action<HouseAdOverlay> closed)
    {
        var shownAt = clock.GetUtcNow();
        this.clock = clock;
        Kind = kind;
        Text = text;
        Background = background;
        Accent = accent;
        ShownAt = shownAt;
        ClosableAt = kind == AdKind.Inspector ? shownAt : shownAt + MinimumShowTime;
        this.clicked = clicked;
        this.closed = closed;
    }

    public AdKind Kind { get; }
    public string Text { get; }

    /// <summary>Fill colour of the overlay (RGBA 0..1).</summary>
    public Vector4 Background { get; }

    /// <summary>Colour of the house ad's art and its close mark.</summary>
    public Vector4 Accent { get; }

    public DateTimeOffset ShownAt { get; }
    public DateTimeOffset ClosableAt { get; }

    public bool IsClosed => Volatile.Read(ref closedFlag) != 0;

    public bool CanClose => clock.GetUtcNow() >= ClosableAt;

    /// <summary>The player tapped the ad's art.</summary>
    public void Click() => clicked(this);

    /// <summary>Closes the overlay; false while the minimum show time runs or once already closed.</summary>
    public bool Close()
    {
        if (!CanClose || Interlocked.Exchange(ref closedFlag, 1) != 0) return false;
        closed(this);
        return true;
    }
}
