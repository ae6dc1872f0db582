using System.Numerics;

namespace Ringside.Engine.Tests.Rendering;

/// <summary>Meshes written as bytes and read back: all of them, skin and colours included, and nothing that does not make a mesh.</summary>
public class MeshBinaryTests
{
    static Mesh Skinned()
    {
        var box = Mesh.Box(1f, 2f, 3f);
        var weights = box.Vertices.Select((v, i) => new BoneWeight([0, 1], [1f + i, 2f]));
        var skin = new MeshSkin(box.Vertices, [.. weights], [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -1f, 0f)]);
        return new Mesh("Skinned", box.Vertices, box.Normals, box.Uvs, box.Indices, [.. box.Vertices.Select(v => new Vector4(v.X, v.Y, v.Z, 1f))], skin);
    }

    public static TheoryData<Mesh> Meshes() => [Mesh.Box(1f, 2f, 3f), Skinned()];

    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_mesh_read_back_is_the_mesh_written(Mesh mesh)
    {
        var read = MeshBinary.Read(new BinaryReader(new MemoryStream(Bytes(mesh))));
        Assert.Equal(mesh.Name, read.Name);
        // Immutable arrays compare by identity: their contents are compared as plain arrays.
        Assert.Equal(mesh.Vertices.ToArray(), read.Vertices.ToArray());
        Assert.Equal(mesh.Normals.ToArray(), read.Normals.ToArray());
        Assert.Equal(mesh.Uvs.ToArray(), read.Uvs.ToArray());
        Assert.Equal(mesh.Colors.ToArray(), read.Colors.ToArray());
        Assert.Equal(mesh.Indices.ToArray(), read.Indices.ToArray());
        Assert.Equal(mesh.Skin?.Weights.ToArray(), read.Skin?.Weights.ToArray());
        Assert.Equal(mesh.Skin?.BindPoses.ToArray(), read.Skin?.BindPoses.ToArray());
        Assert.Equal(mesh.Skin?.Reach.ToArray(), read.Skin?.Reach.ToArray());
    }

    [Fact]
    public void Bytes_that_do_not_make_a_mesh_are_refused_as_bad_data()
    {
        var bytes = Bytes(Skinned());
        // The last index names a vertex the mesh lacks: where the skin's flag would follow, a vertex count far beyond.
        var mesh = Skinned();
        int indicesEnd = bytes.Length - 1 - (4 + mesh.Vertices.Length * 20) - (4 + 2 * 64);
        BitConverter.TryWriteBytes(bytes.AsSpan(indicesEnd - 4), 9999);
        Assert.Throws<InvalidDataException>(() => MeshBinary.Read(new BinaryReader(new MemoryStream(bytes))));
        // Cut short anywhere: either the end is met or an array no longer fits.
        var whole = Bytes(mesh);
        foreach (int cut in (int[])[10, 200, whole.Length - 3])
        {
            var e = Record.Exception(() => MeshBinary.Read(new BinaryReader(new MemoryStream(whole[..^cut]))));
            Assert.True(e is InvalidDataException or EndOfStreamException, $"cut by {cut}: {e}");
        }
    }

    static byte[] Bytes(Mesh mesh)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream)) MeshBinary.Write(writer, mesh);
        return stream.ToArray();
    }
}
