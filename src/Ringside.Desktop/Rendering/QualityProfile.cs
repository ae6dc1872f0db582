namespace Ringside.Desktop.Rendering;

/// <summary>How bodies darken the floor: not at all, with soft spots, or with their true outline cast by the key light.</summary>
public enum ShadowKind { None, Blobs, Cast }

/// <summary>What the renderer does at one quality level; every level changes something a player sees.</summary>
/// <param name="ResolutionScale">Share of the window's width and height the 3D view is drawn at, before it is stretched to fit.</param>
/// <param name="Shadows">Floor shadows: with <see cref="ShadowKind.Cast"/>, bodies standing on the shadow plane cast their outline, the rest keep spots.</param>
/// <param name="EdgeSmoothing">A smoothing pass over the finished 3D view (the host may leave it off on a software rasteriser).</param>
/// <param name="ParticleFraction">Share of the live particles drawn.</param>
/// <param name="Specular">Cap on highlights; 0 leaves them out.</param>
/// <param name="Fog">Distance fog where the scene asks for it.</param>
/// <param name="PixelLitBodies">Moving bodies lit per pixel (highlights, rim light); else per vertex.</param>
/// <param name="PixelLitScenery">The merged static scenery lit per pixel too (its highlights); else per vertex, which flat walls and floors hardly show.</param>
/// <param name="RimLight">The light grazing a figure's silhouette, which lifts it off the crowd behind it.</param>
public sealed record QualityProfile(
    float ResolutionScale, ShadowKind Shadows, bool EdgeSmoothing, float ParticleFraction, float Specular, bool Fog,
    bool PixelLitBodies, bool PixelLitScenery, bool RimLight)
{
    /// <summary>Quality levels 0 (Very Low) to 5 (Ultra).</summary>
    public static readonly QualityProfile[] Table =
    [
        new(0.5f, ShadowKind.None, false, 0.25f, 0f, false, false, false, false),
        new(0.67f, ShadowKind.Blobs, false, 0.5f, 0f, false, false, false, false),
        new(0.83f, ShadowKind.Blobs, false, 0.75f, 0.2f, true, true, false, false),
        new(1f, ShadowKind.Blobs, false, 1f, 0.3f, true, true, false, false),
        new(1f, ShadowKind.Cast, false, 1f, 0.35f, true, true, false, false),
        new(1f, ShadowKind.Cast, true, 1f, 0.35f, true, true, true, true),
    ];

    public static QualityProfile For(int level) => Table[Math.Clamp(level, 0, Table.Length - 1)];
}
