using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;

namespace Ringside.Game.Scenes;

/// <summary>The colours and build of a spectator or a member of the ringside staff.</summary>
public sealed record SpectatorLook(BodyBuild Build, Vector4 Skin, Vector4 Hair, Vector4 Trunks, Vector4 Gloves, Vector4 Top);

/// <summary>Animated people round the ring, made of rigid parts on the fighters' skeleton: in full for the staff, from the waist up for the seated.</summary>
public static class CrowdFigure
{

    enum Paint { Skin, Hair, Trunks, Gloves, Top, Shoes }

    // One rigid part per bone: the mesh, where it sits in the bone's space, and its paint.
    sealed record Part(int Bone, Mesh Mesh, Matrix4x4 Place, Paint Paint, bool Spectator);

    static readonly ImmutableArray<Part> Parts = [.. BuildParts()];

    static Part[] BuildParts()
    {
        var limbs = new List<Part>();
        var offsets = FighterSkeleton.Offsets(BodyBuild.Standard);
        void Segment(int bone, int child, float radius, Paint paint, bool spectator = false)
        {
            var d = offsets[child];
            float length = d.Length();
            var place = Matrix4x4.CreateFromQuaternion(Mathx.FromToRotation(Vector3.UnitY, d)) * Matrix4x4.CreateTranslation(d * 0.5f);
            limbs.Add(new Part(bone, Mesh.Capsule(radius, length + radius * 2f, 10, 3), place, paint, spectator));
        }
        void Solid(int bone, Mesh mesh, Vector3 at, Paint paint, bool spectator = false) =>
            limbs.Add(new Part(bone, mesh, Matrix4x4.CreateTranslation(at), paint, spectator));

        const int S = FighterSkeleton.Spine, C = FighterSkeleton.Chest;
        Solid(FighterSkeleton.Hips, Mesh.Box(0.3f, 0.2f, 0.19f), new Vector3(0f, -0.02f, 0f), Paint.Trunks);
        Solid(S, Mesh.Box(0.27f, 0.2f, 0.17f), new Vector3(0f, 0.08f, 0f), Paint.Top, spectator: true);
        Solid(C, Mesh.Box(0.36f, 0.24f, 0.2f), new Vector3(0f, 0.1f, 0f), Paint.Top, spectator: true);
        Segment(FighterSkeleton.Neck, FighterSkeleton.Head, 0.045f, Paint.Skin, spectator: true);
        Solid(FighterSkeleton.Head, Mesh.Sphere(0.105f, 14, 10), new Vector3(0f, 0.1f, 0.01f), Paint.Skin, spectator: true);
        Solid(FighterSkeleton.Head, Mesh.Sphere(0.108f, 14, 8), new Vector3(0f, 0.135f, -0.015f), Paint.Hair, spectator: true);
        foreach (int shoulder in (ReadOnlySpan<int>)[FighterSkeleton.LeftShoulder, FighterSkeleton.RightShoulder])
        {
            Segment(shoulder + 1, shoulder + 2, 0.052f, Paint.Skin, spectator: true);
            Segment(shoulder + 2, shoulder + 3, 0.045f, Paint.Skin, spectator: true);
            Solid(shoulder + 3, Mesh.Sphere(0.068f, 12, 8), new Vector3(0f, -FighterSkeleton.GloveReach, 0.01f), Paint.Gloves, spectator: true);
        }
        foreach (int thigh in (ReadOnlySpan<int>)[FighterSkeleton.LeftThigh, FighterSkeleton.RightThigh])
        {
            Segment(thigh, thigh + 1, 0.075f, Paint.Skin);
            Segment(thigh + 1, thigh + 2, 0.055f, Paint.Skin);
            Solid(thigh + 2, Mesh.Box(0.09f, 0.06f, 0.22f), new Vector3(0f, -0.03f, 0.06f), Paint.Shoes);
        }
        return limbs.ToArray();
    }

    /// <summary>A standing person below <paramref name="parent"/>; the object is the animator's root and carries the height as its scale.</summary>
    public static GameObject Build(Scene scene, string name, GameObject parent, SpectatorLook look) => Build(scene, name, parent, look, spectator: false);

    /// <summary>A spectator from the waist up in the given colours.</summary>
    public static GameObject Spectator(Scene scene, string name, GameObject parent, SpectatorLook look) =>
        Build(scene, name, parent, look, spectator: true);

    static GameObject Build(Scene scene, string name, GameObject parent, SpectatorLook look, bool spectator)
    {
        var body = scene.CreateObject(name, parent);
        body.Transform.LocalScale = new Vector3(look.Build.Height);
        var offsets = FighterSkeleton.Offsets(look.Build);
        var bones = new GameObject[FighterSkeleton.BoneCount];
        for (int i = 0; i < bones.Length; i++)
        {
            int p = FighterSkeleton.Parents[i];
            bones[i] = scene.CreateObject(FighterSkeleton.Names[i], p < 0 ? body : bones[p]);
            bones[i].Transform.LocalPosition = offsets[i];
        }
        var materials = new Material[6];
        foreach (var part in Parts)
        {
            if (spectator && !part.Spectator) continue;
            var paint = part.Paint == Paint.Top && look.Top.W == 0f ? Paint.Skin : part.Paint;
            var go = scene.CreateObject("Mesh", bones[part.Bone]);
            var place = Matrix4x4.CreateScale(Bulk(part, look.Build)) * part.Place;
            Matrix4x4.Decompose(place, out var scale, out var rotation, out var position);
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = rotation;
            go.Transform.LocalScale = scale;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = part.Mesh;
            renderer.Material = materials[(int)paint] ??= new Material(name + " " + paint, Colour(look, paint));
            renderer.CastShadow = !spectator;
        }
        return body;
    }

    // Heavier builds get thicker limbs and a broader trunk; the skeleton itself carries the widths.
    static Vector3 Bulk(Part part, BodyBuild build) => part.Bone is FighterSkeleton.Head ? Vector3.One : new Vector3(build.Bulk, 1f, MathF.Sqrt(build.Bulk));

    static Vector4 Colour(SpectatorLook look, Paint paint) => paint switch
    {
        Paint.Skin => look.Skin,
        Paint.Hair => look.Hair,
        Paint.Trunks => look.Trunks,
        Paint.Gloves => look.Gloves,
        Paint.Top => look.Top,
        _ => new Vector4(0.12f, 0.12f, 0.13f, 1f),
    };
}
