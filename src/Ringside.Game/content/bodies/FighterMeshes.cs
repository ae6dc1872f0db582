using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Content.Bodies;

/// <summary>
/// The nine fighters' generated meshes at each detail, made once per process, all nine together, the first time a detail is asked for;
/// shared by every body that shows them, so they are never changed.
/// </summary>
public static class FighterMeshes
{
    static readonly ImmutableArray<MadeOnce<ContentCache?, ImmutableArray<ImmutableArray<BodyPiece>>>> ByDetail =
        [.. Enum.GetValues<BodyDetail>().Select(d => new MadeOnce<ContentCache?, ImmutableArray<ImmutableArray<BodyPiece>>>(cache => BodyCache.Fighters(d, cache, () => MakeAll(d))))];

    /// <summary>The grid a detail is meshed on, in metres at standard height: finer is smoother and costs more triangles.</summary>
    public static float Step(BodyDetail detail) => detail switch
    {
        BodyDetail.Full => 0.02f,
        BodyDetail.Light => 0.035f,
        _ => 0.06f,
    };

    /// <summary>Most triangles the body surface of one fighter may have at a detail.</summary>
    public static int TriangleBudget(BodyDetail detail) => detail switch
    {
        BodyDetail.Full => 16000,
        BodyDetail.Light => 7000,
        _ => 3000,
    };

    /// <summary>
    /// The meshes of fighter <paramref name="fighter"/> at <paramref name="detail"/>: the body first, then eyes, hair and kit. The first ask
    /// for a detail reads them from <paramref name="cache"/> (or makes and keeps them there); later asks get the same meshes.
    /// </summary>
    public static ImmutableArray<BodyPiece> For(int fighter, BodyDetail detail, ContentCache? cache = null) => ByDetail[(int)detail].Get(cache)[fighter];

    /// <summary>The nine fighters at <paramref name="detail"/>, made afresh: neither shared nor cached.</summary>
    public static ImmutableArray<ImmutableArray<BodyPiece>> MakeAll(BodyDetail detail)
    {
        var all = new ImmutableArray<BodyPiece>[FighterLooks.All.Length];
        Parallel.For(0, all.Length, i => all[i] = new FighterKit(FighterLooks.All[i], Step(detail)).Make());
        return [.. all];
    }
}
