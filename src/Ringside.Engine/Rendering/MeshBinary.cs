using System.Collections.Immutable;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Ringside.Engine;

/// <summary>A mesh, skin included, as bytes: for files the game writes and reads back itself, such as its content cache.</summary>
public static class MeshBinary
{
    public static void Write(BinaryWriter writer, Mesh mesh)
    {
        writer.Write(mesh.Name);
        writer.WriteArray(mesh.Vertices.AsSpan());
        writer.WriteArray(mesh.Normals.AsSpan());
        writer.WriteArray(mesh.Uvs.AsSpan());
        writer.WriteArray(mesh.Colors.AsSpan());
        writer.WriteArray(mesh.Indices.AsSpan());
        writer.Write(mesh.Skin != null);
        if (mesh.Skin == null) return;
        writer.WriteArray(mesh.Skin.Weights.AsSpan());
        writer.WriteArray(mesh.Skin.BindPoses.AsSpan());
    }

    /// <summary>The mesh <see cref="Write"/> wrote, checked as any new mesh is.</summary>
    /// <exception cref="InvalidDataException">The bytes do not make a mesh.</exception>
    public static Mesh Read(BinaryReader reader)
    {
        var name = reader.ReadString();
        var vertices = Immutable(reader.ReadArray<Vector3>());
        var normals = Immutable(reader.ReadArray<Vector3>());
        var uvs = Immutable(reader.ReadArray<Vector2>());
        var colours = Immutable(reader.ReadArray<Vector4>());
        var indices = Immutable(reader.ReadArray<int>());
        try
        {
            var skin = reader.ReadBoolean() ? new MeshSkin(vertices, Immutable(reader.ReadArray<BoneWeight>()), Immutable(reader.ReadArray<Matrix4x4>())) : null;
            return new Mesh(name, vertices, normals, uvs, indices, colours, skin);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    // The arrays were read for this mesh alone, so they become its immutable ones without a copy.
    static ImmutableArray<T> Immutable<T>(T[] items) => ImmutableCollectionsMarshal.AsImmutableArray(items);
}
