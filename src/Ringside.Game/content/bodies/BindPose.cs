using System.Numerics;
using Ringside.Engine;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Content.Bodies;

/// <summary>
/// The pose a body's meshes are made in, in the body's own space at standard height: arms out and down, legs a little apart, so no limb
/// touches the trunk or the other limb and each one's skin belongs to it alone.
/// </summary>
internal sealed class BindPose
{
    const float ArmSpread = 42f, LegSpread = 5f;

    /// <summary>Each bone's matrix (bone space to mesh space) and its inverse, the skin's bind pose.</summary>
    public readonly Matrix4x4[] Bones = new Matrix4x4[BoneCount];
    public readonly Matrix4x4[] Inverse = new Matrix4x4[BoneCount];

    public BindPose(BodyBuild build)
    {
        var offsets = Offsets(build);
        var rotations = new Quaternion[BoneCount];
        var positions = new Vector3[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            var local = Spread(i);
            int p = Parents[i];
            rotations[i] = p < 0 ? local : Quaternion.Normalize(rotations[p] * local);
            positions[i] = p < 0 ? offsets[i] : positions[p] + Vector3.Transform(offsets[i], rotations[p]);
            Bones[i] = Matrix4x4.CreateFromQuaternion(rotations[i]) * Matrix4x4.CreateTranslation(positions[i]);
            Matrix4x4.Invert(Bones[i], out Inverse[i]);
        }
    }

    // The left side lies towards -X: its limbs turn clockwise about +Z to swing out, the right side's the other way.
    static Quaternion Spread(int bone) => bone switch
    {
        LeftUpperArm => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -ArmSpread * Mathx.Deg2Rad),
        RightUpperArm => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ArmSpread * Mathx.Deg2Rad),
        LeftThigh => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -LegSpread * Mathx.Deg2Rad),
        RightThigh => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LegSpread * Mathx.Deg2Rad),
        // The feet turn back so the soles stay flat.
        LeftFoot => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LegSpread * Mathx.Deg2Rad),
        RightFoot => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -LegSpread * Mathx.Deg2Rad),
        _ => Quaternion.Identity,
    };

    /// <summary>A point given in a bone's own space, in mesh space.</summary>
    public Vector3 At(int bone, Vector3 local) => Vector3.Transform(local, Bones[bone]);

    public Vector3 At(int bone, float x, float y, float z) => At(bone, new Vector3(x, y, z));

    /// <summary>A point in mesh space, in a bone's own space.</summary>
    public Vector3 Local(int bone, Vector3 mesh) => Vector3.Transform(mesh, Inverse[bone]);

    public Quaternion Rotation(int bone) => Quaternion.CreateFromRotationMatrix(Bones[bone]);
}
