using System.Numerics;

namespace Ringside.Engine;

/// <summary>A mesh, skin included, as bytes: for files the game writes and reads back itself, such as its content cache.</summary>
public static class MeshBinary
{
    public static void Write(BinaryWriter writer, Mesh mesh)
    {
        writer.Write(mesh.Name);
        writer.WriteArray<Vector3>(mesh.Vertices);
        writer.WriteArray<Vector3>(mesh.Normals);
        writer.WriteArray<Vector2>(mesh.Uvs);
        writer.Write(mesh.Colors != null);
        if (mesh.Colors != null) writer.WriteArray<Vector4>(mesh.Colors);
        writer.WriteArray<int>(mesh.Indices);
        writer.Write(mesh.Skin != null);
        if (mesh.Skin == null) return;
        writer.WriteArray<BoneWeight>(mesh.Skin.Weights);
        writer.WriteArray<Matrix4x4>(mesh.Skin.BindPoses);
    }

    /// <summary>The mesh <see cref="Write"/> wrote, checked as any new mesh is.</summary>
    /// <exception cref="InvalidDataException">The bytes do not make a mesh.</exception>
    public static Mesh Read(BinaryReader reader)
    {
        var name = reader.ReadString();
        var vertices = reader.ReadArray<Vector3>();
        var normals = reader.ReadArray<Vector3>();
        var uvs = reader.ReadArray<Vector2>();
        var colours = reader.ReadBoolean() ? reader.ReadArray<Vector4>() : null;
        var indices = reader.ReadArray<int>();
        try
        {
            var mesh = new Mesh(name, vertices, normals, uvs, indices, colours);
            if (reader.ReadBoolean()) mesh.SetSkin(new MeshSkin(reader.ReadArray<BoneWeight>(), reader.ReadArray<Matrix4x4>()));
            return mesh;
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
