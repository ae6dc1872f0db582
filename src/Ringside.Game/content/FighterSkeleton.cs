using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>The nineteen-bone skeleton every fighter shares: names, parents, paths below the body and bone offsets for a build.</summary>
public static class FighterSkeleton
{
    public const int Hips = 0, Spine = 1, Chest = 2, Neck = 3, Head = 4;
    public const int LeftShoulder = 5, LeftUpperArm = 6, LeftForearm = 7, LeftHand = 8;
    public const int RightShoulder = 9, RightUpperArm = 10, RightForearm = 11, RightHand = 12;
    public const int LeftThigh = 13, LeftShin = 14, LeftFoot = 15;
    public const int RightThigh = 16, RightShin = 17, RightFoot = 18;
    public const int BoneCount = 19;

    /// <summary>Bone names in hierarchy order (every parent before its children), as the animator, IK and ragdoll look them up.</summary>
    public static readonly ImmutableArray<string> Names =
    [
        HumanBones.Names.Hips, HumanBones.Names.Spine, HumanBones.Names.Chest, HumanBones.Names.Neck, HumanBones.Names.Head,
        HumanBones.Names.LeftShoulder, HumanBones.Names.LeftUpperArm, HumanBones.Names.LeftForearm, HumanBones.Names.LeftHand,
        HumanBones.Names.RightShoulder, HumanBones.Names.RightUpperArm, HumanBones.Names.RightForearm, HumanBones.Names.RightHand,
        HumanBones.Names.LeftThigh, HumanBones.Names.LeftShin, HumanBones.Names.LeftFoot,
        HumanBones.Names.RightThigh, HumanBones.Names.RightShin, HumanBones.Names.RightFoot,
    ];

    public static readonly ImmutableArray<int> Parents = [-1, Hips, Spine, Chest, Neck, Chest, LeftShoulder, LeftUpperArm, LeftForearm,
        Chest, RightShoulder, RightUpperArm, RightForearm, Hips, LeftThigh, LeftShin, Hips, RightThigh, RightShin];

    /// <summary>Slash-separated path of each bone below the body object, the key of the clips' bone tracks.</summary>
    public static readonly ImmutableArray<string> Paths = [.. BuildPaths()];

    /// <summary>Distance from the hand bone to the middle of the glove, as a share of the height.</summary>
    public const float GloveReach = 0.07f;

    /// <summary>
    /// Local offset of each bone from its parent for a build of standard height; the rest pose hangs the arms and legs straight down.
    /// Height is the body object's scale, so the clips' hip heights and travel grow with the fighter.
    /// </summary>
    public static Vector3[] Offsets(BodyBuild build)
    {
        const float h = 1f;
        float w = build.Shoulders, p = build.Hips;
        return
        [
            new(0f, 0.98f * h, 0f), new(0f, 0.10f * h, 0f), new(0f, 0.17f * h, 0f), new(0f, 0.23f * h, 0f), new(0f, 0.09f * h, 0f),
            new(-0.05f * w, 0.19f * h, 0f), new(-0.14f * w, -0.01f * h, 0f), new(0f, -0.28f * h, 0f), new(0f, -0.25f * h, 0f),
            new(0.05f * w, 0.19f * h, 0f), new(0.14f * w, -0.01f * h, 0f), new(0f, -0.28f * h, 0f), new(0f, -0.25f * h, 0f),
            new(-0.095f * p, -0.05f * h, 0f), new(0f, -0.43f * h, 0f), new(0f, -0.43f * h, 0f),
            new(0.095f * p, -0.05f * h, 0f), new(0f, -0.43f * h, 0f), new(0f, -0.43f * h, 0f),
        ];
    }

    static string[] BuildPaths()
    {
        var paths = new string[BoneCount];
        for (int i = 0; i < BoneCount; i++) paths[i] = Parents[i] < 0 ? Names[i] : paths[Parents[i]] + "/" + Names[i];
        return paths;
    }
}

/// <summary>Whose figure a body is cut to: the chest, waist, hips and jaw differ.</summary>
public enum BodyShape { Male, Female }

/// <summary>
/// The proportions of one fighter: height (the body's scale), shoulder and hip width as factors of the standard build, limb thickness,
/// how much muscle stands out (0 lean to 1 heavy), and the figure.
/// </summary>
public sealed record BodyBuild(float Height, float Shoulders, float Hips, float Bulk, float Muscle = 0.5f, BodyShape Shape = BodyShape.Male)
{
    public static readonly BodyBuild Standard = new(1f, 1f, 1f, 1f);
}
