namespace Ringside.Desktop.Rendering;

/// <summary>What the renderer does at one quality level.</summary>
public sealed record QualityProfile(float ResolutionScale, bool Shadows, bool AntiAliasing, float ParticleFraction, float Specular, bool Fog)
{
    /// <summary>Quality levels 0 (Very Low) to 5 (Ultra); only Ultra pays for the edge-smoothing pass, which software GL feels most.</summary>
    public static readonly QualityProfile[] Table =
    [
        new(0.5f, false, false, 0.25f, 0f, false),
        new(0.75f, true, false, 0.5f, 0f, false),
        new(1f, true, false, 0.75f, 0.2f, true),
        new(1f, true, false, 1f, 0.25f, true),
        new(1f, true, false, 1f, 0.3f, true),
        new(1f, true, true, 1f, 0.35f, true),
    ];

    public static QualityProfile For(int level) => Table[Math.Clamp(level, 0, Table.Length - 1)];

    /// <summary>True when the 3D view is drawn off-screen first (smaller resolution or an anti-aliasing pass).</summary>
    public bool Offscreen => ResolutionScale < 1f || AntiAliasing;
}
