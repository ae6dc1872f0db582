using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Content.Bodies;

namespace Ringside.Game.Scenes;

/// <summary>The colours and build of a spectator or a member of the ringside staff.</summary>
public sealed record SpectatorLook(BodyBuild Build, Vector4 Skin, Vector4 Hair, Vector4 Trunks, Vector4 Gloves, Vector4 Top);

/// <summary>Animated people round the ring: the crowd's light skinned body on the fighters' skeleton, one mesh in each person's colours.</summary>
public static class CrowdFigure
{
    static readonly Vector4 ShoeColour = new(0.12f, 0.12f, 0.13f, 1f);

    /// <summary>A standing person below <paramref name="parent"/>; the object is the animator's root and carries the height as its scale.</summary>
    public static GameObject Build(Scene scene, string name, GameObject parent, SpectatorLook look) => Build(scene, name, parent, look, castShadow: true);

    /// <summary>A spectator in the given colours; the seats hide the legs, so no shadow.</summary>
    public static GameObject Spectator(Scene scene, string name, GameObject parent, SpectatorLook look) =>
        Build(scene, name, parent, look, castShadow: false);

    static GameObject Build(Scene scene, string name, GameObject parent, SpectatorLook look, bool castShadow)
    {
        var body = scene.CreateObject(name, parent);
        body.Transform.LocalScale = new Vector3(look.Build.Height);
        var bones = FighterBodies.Skeleton(scene, body, look.Build);
        if (!scene.World.Unseen) Dress(scene, name, body, bones, look, castShadow);
        return body;
    }

    // In a world nobody sees, nothing reads the mesh, so it is not painted.
    static void Dress(Scene scene, string name, GameObject body, Transform[] bones, SpectatorLook look, bool castShadow)
    {
        // A spectator without a shirt colour shows skin there.
        var shirt = look.Top.W == 0f ? look.Skin : look.Top;
        var renderer = scene.CreateObject("Mesh", body).AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = CrowdMeshes.Painted(name, [look.Skin, look.Hair, shirt, look.Trunks, look.Gloves, ShoeColour], scene.World.Cache);
        renderer.Material = new Material(name) { Specular = 0.15f, Shininess = 10f };
        renderer.Bones = bones;
        renderer.CastShadow = castShadow;
    }
}
