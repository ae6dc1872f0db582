using Ringside.Engine;

namespace Ringside.Game.Content.Bodies;

/// <summary>
/// How each kind of surface takes the ring lights: skin with a soft sheen, matte cloth and hair, glossy leather gloves and wet eyes, all
/// with a touch of rim light so the fighters stand out from the crowd. The colours are in the meshes; the materials stay white.
/// </summary>
public static class BodyMaterials
{
    /// <summary>A fresh material for <paramref name="kind"/>, so a body may change its own without touching another's.</summary>
    public static Material For(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Skin => new Material("Skin") { Specular = 0.5f, Shininess = 18f, Rim = 0.35f },
        SurfaceKind.Cloth => new Material("Cloth") { Specular = 0.06f, Shininess = 6f, Rim = 0.3f },
        SurfaceKind.Glove => new Material("Glove") { Specular = 2.4f, Shininess = 70f, Rim = 0.35f },
        SurfaceKind.Hair => new Material("Hair") { Specular = 0.25f, Shininess = 10f, Rim = 0.3f },
        _ => new Material("Eye") { Specular = 1.6f, Shininess = 90f },
    };
}
