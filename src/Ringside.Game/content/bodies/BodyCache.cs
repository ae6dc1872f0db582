using System.Collections.Immutable;
using System.Text;
using Ringside.Engine;

namespace Ringside.Game.Content.Bodies;

/// <summary>The generated bodies kept between runs in the content cache: one file per detail, keyed by the generator's code and all it reads.</summary>
internal static class BodyCache
{
    /// <summary>Well above the nine fighters in full detail (about 10 MB); a file claiming more is not read.</summary>
    const long MaxBytes = 64L << 20;

    /// <summary>The nine fighters' pieces at <paramref name="detail"/>, read from <paramref name="cache"/> or made by <paramref name="make"/> and kept there.</summary>
    public static ImmutableArray<ImmutableArray<BodyPiece>> Fighters(BodyDetail detail, ContentCache? cache, Func<ImmutableArray<ImmutableArray<BodyPiece>>> make) =>
        cache == null ? make()
            : cache.GetOrMake($"bodies-{detail.ToString().ToLowerInvariant()}", Key(detail, FighterLooks.All), MaxBytes, make, WriteFighters, ReadFighters);

    /// <summary>The crowd's shape and its vertices' paints for <paramref name="look"/>, read from <paramref name="cache"/> or made by <paramref name="make"/>.</summary>
    public static (Mesh Mesh, ImmutableArray<CrowdPaint> Paints) Spectator(FighterLook look, ContentCache? cache, Func<(Mesh, ImmutableArray<CrowdPaint>)> make) =>
        cache == null ? make() : cache.GetOrMake("bodies-spectator", Key(BodyDetail.Crowd, [look]), MaxBytes, make, WriteSpectator, ReadSpectator);

    internal static string Key(BodyDetail detail, IEnumerable<FighterLook> looks)
    {
        var key = new StringBuilder($"bodies {ContentBuild.Id} {detail} {FighterMeshes.Step(detail)}");
        key.Append('\n').AppendJoin(' ', FighterSkeleton.Names).Append('\n').AppendJoin(' ', FighterSkeleton.Parents);
        // A record prints every value it holds, floats to the last digit, so any change to a look or build changes the key.
        foreach (var look in looks) key.Append('\n').Append(look).Append('\n').AppendJoin(' ', FighterSkeleton.Offsets(look.Build));
        return key.ToString();
    }

    static void WriteFighters(BinaryWriter writer, ImmutableArray<ImmutableArray<BodyPiece>> fighters)
    {
        writer.Write(fighters.Length);
        foreach (var pieces in fighters)
        {
            writer.Write(pieces.Length);
            foreach (var piece in pieces)
            {
                writer.Write(piece.Name);
                writer.Write((int)piece.Kind);
                MeshBinary.Write(writer, piece.Mesh);
            }
        }
    }

    static ImmutableArray<ImmutableArray<BodyPiece>> ReadFighters(BinaryReader reader)
    {
        var fighters = new ImmutableArray<BodyPiece>[reader.ReadCount(FighterLooks.All.Length, FighterLooks.All.Length, "fighters")];
        for (int f = 0; f < fighters.Length; f++)
        {
            var pieces = new BodyPiece[reader.ReadCount(1, 16, "pieces")];
            for (int p = 0; p < pieces.Length; p++)
            {
                var name = reader.ReadString();
                var kind = (SurfaceKind)reader.ReadInt32();
                if (!Enum.IsDefined(kind)) throw new InvalidDataException($"piece '{name}' is of no known kind ({(int)kind})");
                pieces[p] = new BodyPiece(name, kind, MeshBinary.Read(reader));
            }
            fighters[f] = [.. pieces];
        }
        return [.. fighters];
    }

    static void WriteSpectator(BinaryWriter writer, (Mesh Mesh, ImmutableArray<CrowdPaint> Paints) spectator)
    {
        MeshBinary.Write(writer, spectator.Mesh);
        writer.WriteArray(spectator.Paints.AsSpan());
    }

    static (Mesh, ImmutableArray<CrowdPaint>) ReadSpectator(BinaryReader reader)
    {
        var mesh = MeshBinary.Read(reader);
        var paints = reader.ReadArray<CrowdPaint>();
        if (paints.Length != mesh.Vertices.Length) throw new InvalidDataException($"{paints.Length} paints for {mesh.Vertices.Length} vertices");
        foreach (var paint in paints)
            if (!Enum.IsDefined(paint)) throw new InvalidDataException($"no paint {(int)paint}");
        return (mesh, [.. paints]);
    }
}
