using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Content.Bodies;

/// <summary>The crowd's one body shape, made once per process in the lightest detail, and a mesh of it in each spectator's colours.</summary>
public static class CrowdMeshes
{
    static readonly FighterLook Look = new(BodyBuild.Standard, Vector4.One, Vector4.One, HairStyle.Short, Vector4.One, Vector4.One,
        Legwear.Shorts, ShinGuards: false, Top: true, Beard: false);

    static readonly MadeOnce<ContentCache?, (Mesh Mesh, ImmutableArray<CrowdPaint> Paints)> MadeShape = new(cache => BodyCache.Spectator(Look, cache, Make));

    /// <summary>The shape shared by every spectator, uncoloured; the first ask reads it from <paramref name="cache"/> or makes and keeps it there.</summary>
    public static Mesh Shape(ContentCache? cache = null) => MadeShape.Get(cache).Mesh;

    /// <summary>The crowd's shape coloured by <paramref name="colours"/> (one per <see cref="CrowdPaint"/>); it shares the shape's geometry and skin.</summary>
    public static Mesh Painted(string name, ReadOnlySpan<Vector4> colours, ContentCache? cache = null)
    {
        var (mesh, paints) = MadeShape.Get(cache);
        var painted = new Vector4[paints.Length];
        for (int i = 0; i < paints.Length; i++) painted[i] = colours[(int)paints[i]];
        return new Mesh(name, mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices, [.. painted], mesh.Skin);
    }

    /// <summary>The shape and its paints made afresh: neither shared nor cached.</summary>
    public static (Mesh Mesh, ImmutableArray<CrowdPaint> Paints) Make() => new FighterKit(Look, FighterMeshes.Step(BodyDetail.Crowd)).Spectator();
}
