using System.Numerics;

namespace Ringside.Engine;

/// <summary>How a surface looks: colour, optional texture with offset and scale, emission, and whether lights affect it.</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Vector4 color) : this(name) => Color = color;

    public string Name { get; set; }

    /// <summary>Base colour, RGBA 0..1, multiplied with the texture and vertex colours.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Main texture, repeated; null draws the colour alone. A video player's target texture makes a screen.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Added to the texture coordinates (wraps), e.g. to scroll a banner.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off itself, RGB 0..1 (alpha unused).</summary>
    public Vector4 Emission { get; set; }

    /// <summary>How strongly the key light's highlight shows, as a share of what the quality level allows: low for cloth, high for leather.</summary>
    public float Specular { get; set; } = 1f;

    /// <summary>How tight the highlight is: higher is a smaller, sharper spot (a glossier surface).</summary>
    public float Shininess { get; set; } = 32f;

    /// <summary>Strength of the light that catches the silhouette's edge, so a figure stands out from what is behind it; 0 for none.</summary>
    public float Rim { get; set; }

    /// <summary>Drawn at full colour, ignoring lights and shadows (screens, signs).</summary>
    public bool Unlit { get; set; }

    /// <summary>True when the colour's alpha asks for blending; such surfaces draw after opaque ones.</summary>
    public bool IsTransparent => Color.W < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}
