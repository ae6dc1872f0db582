using Ringside.Engine;

namespace Ringside.Desktop.Interface;

/// <summary>Where the ads sit in the reference layout, shared by the painter and the input gate so a press lands on what is drawn.</summary>
public static class AdLayout
{
    /// <summary>The banner strip: the standard 320x50 banner, centred at the top.</summary>
    public static readonly Rect Banner = new((ReferenceLayout.Width - 320f) * 0.5f, 0f, 320f, 50f);

    /// <summary>The close mark of a full-screen ad, top right.</summary>
    public static readonly Rect Close = new(ReferenceLayout.Width - 84f, 20f, 64f, 64f);
}
