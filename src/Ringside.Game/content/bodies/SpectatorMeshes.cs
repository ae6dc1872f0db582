using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Content.Bodies;

/// <summary>The crowd's one body shape, made once per process in the lightest detail, and a mesh of it in each spectator's colours.</summary>
public static class SpectatorMeshes
{
    static readonly Lazy<(Mesh Mesh, ImmutableArray<CrowdPaint> Paints)> shape = new(() =>
        new FighterKit(new FighterLook(BodyBuild.Standard, Vector4.One, Vector4.One, HairStyle.Short, Vector4.One, Vector4.One,
            Legwear.Shorts, ShinGuards: false, Top: true, Beard: false), FighterMeshes.Step(BodyDetail.Crowd)).Spectator());

    /// <summary>The shape shared by every spectator, uncoloured.</summary>
    public static Mesh Shape => shape.Value.Mesh;

    /// <summary>The crowd's shape coloured by <paramref name="colours"/> (one per <see cref="CrowdPaint"/>); it shares the shape's geometry and skin.</summary>
    public static Mesh Painted(string name, ReadOnlySpan<Vector4> colours)
    {
        var (mesh, paints) = shape.Value;
        var painted = new Vector4[paints.Length];
        for (int i = 0; i < paints.Length; i++) painted[i] = colours[(int)paints[i]];
        return new Mesh(name, mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices, [.. painted], mesh.Skin);
    }
}
