using System.Collections.Immutable;

namespace Ringside.Game.Content.Bodies;

/// <summary>The nine fighters' generated meshes at each detail, made once per process, all nine together, the first time a detail is asked for.</summary>
public static class FighterMeshes
{
    static readonly ImmutableArray<Lazy<ImmutableArray<ImmutableArray<BodyPiece>>>> byDetail =
        [.. Enum.GetValues<BodyDetail>().Select(d => new Lazy<ImmutableArray<ImmutableArray<BodyPiece>>>(() => MakeAll(d)))];

    /// <summary>The grid a detail is meshed on, in metres at standard height: finer is smoother and costs more triangles.</summary>
    public static float Step(BodyDetail detail) => detail switch
    {
        BodyDetail.Full => 0.02f,
        BodyDetail.Light => 0.03f,
        _ => 0.045f,
    };

    /// <summary>Most triangles the body surface of one fighter may have at a detail.</summary>
    public static int TriangleBudget(BodyDetail detail) => detail switch
    {
        BodyDetail.Full => 16000,
        BodyDetail.Light => 7000,
        _ => 3000,
    };

    /// <summary>The meshes of fighter <paramref name="fighter"/> at <paramref name="detail"/>: the body first, then eyes, hair and kit.</summary>
    public static ImmutableArray<BodyPiece> For(int fighter, BodyDetail detail) => byDetail[(int)detail].Value[fighter];

    static ImmutableArray<ImmutableArray<BodyPiece>> MakeAll(BodyDetail detail)
    {
        var all = new ImmutableArray<BodyPiece>[FighterLooks.All.Length];
        Parallel.For(0, all.Length, i => all[i] = new FighterKit(FighterLooks.All[i], Step(detail)).Make());
        return [.. all];
    }
}
