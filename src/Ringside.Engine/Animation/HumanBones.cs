/*
 * Holds references to the joints of a humanoid rig, each null when the rig has no such bone.
 * Discover fills them by searching for names below a root; CreateSkeleton builds a hierarchy with
 * those names and then runs Discover on it, so both produce the table the same way. The match is
 * exact and case-sensitive, so a rig with other names needs its fields assigned by hand.
 */
namespace Ringside.Engine;

/// <summary>The bones of a human skeleton that IK and root motion work on; found by conventional names or set by hand.</summary>
public sealed class HumanBones
{
    /// <summary>
    /// Users of the table must expect null: IkState skips a limb when one of its three bones is
    /// missing, and skips the look-at without a head.
    /// </summary>
    public Transform? Hips;
    public Transform? Spine;
    public Transform? Chest;
    public Transform? Neck;
    public Transform? Head;
    public Transform? LeftShoulder;
    public Transform? LeftUpperArm;
    public Transform? LeftForearm;
    public Transform? LeftHand;
    public Transform? RightShoulder;
    public Transform? RightUpperArm;
    public Transform? RightForearm;
    public Transform? RightHand;
    public Transform? LeftThigh;
    public Transform? LeftShin;
    public Transform? LeftFoot;
    public Transform? RightThigh;
    public Transform? RightShin;
    public Transform? RightFoot;

    /// <summary>The conventional bone names, as skeleton builders name their transforms.</summary>
    public static class Names
    {
        public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
        /// <summary>
        /// CreateSkeleton joins "Left" or "Right" with the rest of the name instead of using these
        /// constants, so a renamed side bone must change there too or Discover will not find it.
        /// </summary>
        public const string LeftShoulder = "LeftShoulder", LeftUpperArm = "LeftUpperArm", LeftForearm = "LeftForearm", LeftHand = "LeftHand";
        public const string RightShoulder = "RightShoulder", RightUpperArm = "RightUpperArm", RightForearm = "RightForearm", RightHand = "RightHand";
        public const string LeftThigh = "LeftThigh", LeftShin = "LeftShin", LeftFoot = "LeftFoot";
        public const string RightThigh = "RightThigh", RightShin = "RightShin", RightFoot = "RightFoot";
    }

    /// <summary>Finds each bone below <paramref name="root"/> by its conventional name (the first match, depth first).</summary>
    public static HumanBones Discover(Transform root) => new()
    {
        Hips = FindDeep(root, Names.Hips),
        Spine = FindDeep(root, Names.Spine),
        Chest = FindDeep(root, Names.Chest),
        Neck = FindDeep(root, Names.Neck),
        Head = FindDeep(root, Names.Head),
        LeftShoulder = FindDeep(root, Names.LeftShoulder),
        LeftUpperArm = FindDeep(root, Names.LeftUpperArm),
        LeftForearm = FindDeep(root, Names.LeftForearm),
        LeftHand = FindDeep(root, Names.LeftHand),
        RightShoulder = FindDeep(root, Names.RightShoulder),
        RightUpperArm = FindDeep(root, Names.RightUpperArm),
        RightForearm = FindDeep(root, Names.RightForearm),
        RightHand = FindDeep(root, Names.RightHand),
        LeftThigh = FindDeep(root, Names.LeftThigh),
        LeftShin = FindDeep(root, Names.LeftShin),
        LeftFoot = FindDeep(root, Names.LeftFoot),
        RightThigh = FindDeep(root, Names.RightThigh),
        RightShin = FindDeep(root, Names.RightShin),
        RightFoot = FindDeep(root, Names.RightFoot),
    };

    /// <summary>Builds a plain standing skeleton below <paramref name="root"/> with the conventional names, scaled to <paramref name="height"/>; facing +Z, arms out sideways.</summary>
    public static HumanBones CreateSkeleton(Scene scene, GameObject root, float height = 1.8f)
    {
        // The offsets below are for a height of 1.8, so a height of 0.9 gives k = 0.5 and puts the
        // hips at 0.5 instead of 1. Each offset is relative to the parent; unscaled, the head
        // joint ends at 1 + 0.12 + 0.2 + 0.25 + 0.1 = 1.67.
        float k = height / 1.8f;
        GameObject Bone(string name, GameObject parent, float x, float y, float z)
        {
            var go = scene.CreateObject(name, parent);
            go.Transform.LocalPosition = new System.Numerics.Vector3(x, y, z) * k;
            return go;
        }
        var hips = Bone(Names.Hips, root, 0f, 1f, 0f);
        // The inner call runs first and returns the parent, so a nested chain reads from the tip
        // outside to the base inside.
        var chest = Bone(Names.Chest, Bone(Names.Spine, hips, 0f, 0.12f, 0f), 0f, 0.2f, 0f);
        Bone(Names.Head, Bone(Names.Neck, chest, 0f, 0.25f, 0f), 0f, 0.1f, 0f);
        // Left lies on -X and right on +X. Unscaled, the hand ends 0.05 + 0.12 + 0.3 + 0.26 = 0.73
        // out from the middle, and the foot at 1 - 0.05 - 0.45 - 0.45 = 0.05 above the root.
        foreach (var (side, sign) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var shoulder = Bone(side + "Shoulder", chest, sign * 0.05f, 0.2f, 0f);
            Bone(side + "Hand", Bone(side + "Forearm", Bone(side + "UpperArm", shoulder, sign * 0.12f, 0f, 0f), sign * 0.3f, 0f, 0f), sign * 0.26f, 0f, 0f);
            Bone(side + "Foot", Bone(side + "Shin", Bone(side + "Thigh", hips, sign * 0.1f, -0.05f, 0f), 0f, -0.45f, 0f), 0f, -0.45f, 0f);
        }
        return Discover(root.Transform);
    }

    /// <summary>
    /// Starts with the children, so the root itself never matches. Each child's whole subtree is
    /// searched before its next sibling, so a deep match under the first child wins over a direct
    /// second child. Null means no match.
    /// </summary>
    static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }
}
