using System.Numerics;

namespace Ringside.Engine;

/// <summary>A scene's lighting environment: ambient light, sky gradient, fog and floor shadows; every scene has its own (<see cref="Scene.RenderSettings"/>).</summary>
public sealed class RenderSettings
{
    public Vector4 AmbientColor { get; set; } = new(0.32f, 0.34f, 0.4f, 1f);

    /// <summary>Sky gradient seen by cameras that clear to the sky: zenith, horizon, and below the horizon.</summary>
    public Vector4 SkyTop { get; set; } = new(0.16f, 0.3f, 0.56f, 1f);
    public Vector4 SkyHorizon { get; set; } = new(0.62f, 0.72f, 0.85f, 1f);
    public Vector4 SkyBottom { get; set; } = new(0.25f, 0.24f, 0.23f, 1f);

    public bool Fog { get; set; }
    public Vector4 FogColor { get; set; } = new(0.5f, 0.5f, 0.55f, 1f);
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;

    /// <summary>Height of the floor the blob shadows lie on.</summary>
    public float ShadowPlaneHeight { get; set; }

    /// <summary>Darkness of a blob shadow right under its caster, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.55f;
}
