using System.Numerics;
using Raylib_cs;

namespace Ringside.Desktop.Rendering;

/// <summary>Textured quads gathered into raylib's batch and drawn together: blob shadows and particles; and floor decals drawn at once.</summary>
public sealed class Billboards
{
    readonly Texture2D softDot;
    int count;

    internal Billboards(Texture2D softDot) => this.softDot = softDot;

    /// <summary>A soft round spot lying flat at <paramref name="centre"/>.</summary>
    public void FloorSpot(Vector3 centre, float radius, Vector4 colour) =>
        Quad(centre, new Vector3(radius, 0f, 0f), new Vector3(0f, 0f, radius), colour);

    /// <summary>A soft round spot facing the camera, given the camera's right and up axes.</summary>
    public void Facing(Vector3 centre, float size, Vector3 right, Vector3 up, Vector4 colour) =>
        Quad(centre, right * (size * 0.5f), up * (size * 0.5f), colour);

    /// <summary>Draws <paramref name="texture"/> lying flat at <paramref name="height"/> over the floor rectangle from <paramref name="min"/> to <paramref name="max"/> (x, z), tinted; returns the draw calls used.</summary>
    internal int Decal(Texture2D texture, float height, Vector2 min, Vector2 max, Vector4 colour)
    {
        int drawn = Flush();
        var half = (max - min) * 0.5f;
        var centre = new Vector3(min.X + half.X, height, min.Y + half.Y);
        Quad(centre, new Vector3(half.X, 0f, 0f), new Vector3(0f, 0f, half.Y), colour, texture.Id);
        return drawn + Flush();
    }

    void Quad(Vector3 c, Vector3 ax, Vector3 ay, Vector4 colour, uint? texture = null)
    {
        if (count == 0)
        {
            Rlgl.SetTexture(texture ?? softDot.Id);
            Rlgl.Begin(DrawMode.Quads);
        }
        var col = RaylibColors.ToRaylib(colour);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(c - ax - ay, 0f, 0f);
        Vertex(c + ax - ay, 1f, 0f);
        Vertex(c + ax + ay, 1f, 1f);
        Vertex(c - ax + ay, 0f, 1f);
        count++;
    }

    static void Vertex(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Draws what was gathered (both faces, no depth writes); returns the draw calls used.</summary>
    internal int Flush()
    {
        if (count == 0) return 0;
        count = 0;
        Rlgl.End();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
        return 1;
    }
}
