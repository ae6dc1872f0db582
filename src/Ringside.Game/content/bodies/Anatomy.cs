/*
 * Builds a fighter's body as a list of ellipsoids and cones, each tied to a bone, and turns the
 * list into one ShapeField. The constructor does all the work: the trunk, head, arm and leg steps
 * add to the shared list through Blob, Carve and Cone, which read the build and the bind pose. In
 * the bones' own spaces +Z is the face's side, -X the left, and limbs run down -Y.
 */
using System.Numerics;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Content.Bodies;

/// <summary>
/// A fighter's body as rounded shapes on the bones of the bind pose: trunk, muscles, limbs and a head with jaw, brows, nose, ears and eye
/// sockets. Sizes are in metres at standard height; build values widen, thicken and define them.
/// </summary>
internal sealed class Anatomy
{
    readonly List<Shape> shapes = new();
    readonly BodyBuild build;

    public Anatomy(BodyBuild build)
    {
        this.build = build;
        // Must follow the build and precede the shape steps, since each of them places its points
        // through this pose.
        Pose = new BindPose(build);
        Trunk();
        HeadShapes();
        foreach (int side in (ReadOnlySpan<int>)[LeftShoulder, RightShoulder]) Arm(side);
        foreach (int side in (ReadOnlySpan<int>)[LeftThigh, RightThigh]) Leg(side);
        // Comes last, once the steps above have filled the list.
        Body = new ShapeField(shapes, BoneCount);
    }

    public BindPose Pose { get; }
    public ShapeField Body { get; }

    bool Female => build.Shape == BodyShape.Female;
    float Bulk => build.Bulk;

    /// <summary>How much a muscle swells with the build's muscle value: 0.85 for a lean build to 1.2 for a heavy one.</summary>
    float Muscle => 0.85f + 0.35f * build.Muscle;

    /// <summary>Half the distance between the hip joints and between the shoulder joints, where kit and anatomy line up.</summary>
    public float HipHalf => 0.095f * build.Hips;

    void Trunk()
    {
        float w = build.Shoulders, p = build.Hips, b = Bulk;
        float hipWidth = (Female ? 0.158f : 0.148f) * p;
        // Bulk multiplies width and depth but not height, so a heavier trunk grows thicker, not
        // taller; the waist and rib cage below do the same.
        Blob(Hips, V(0f, -0.02f, -0.005f), V(hipWidth * b, 0.11f, 0.11f * b), 0.04f);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            Blob(Hips, V(s * 0.068f * p, -0.055f, -0.06f), V(0.075f, 0.085f, 0.07f) * b * (Female ? 1.08f : 1f), 0.03f);
        // The waist follows the shoulder value, not the hip one: a male build with shoulders 1.1
        // and bulk 1 gets a half-width of 0.126 × 1.1 = 0.139 m.
        float waist = (Female ? 0.112f : 0.126f) * w;
        Blob(Spine, V(0f, 0.06f, 0.01f), V(waist * b, 0.12f, 0.094f * b), 0.05f);
        Blob(Chest, V(0f, 0.1f, -0.008f), V(0.142f * w * b, 0.155f, 0.104f * b), 0.05f);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The female shapes keep one size and spacing for every build; the male ones grow with
            // bulk and muscle and move apart with the shoulders.
            if (Female) Blob(Chest, V(s * 0.056f, 0.105f, 0.072f), V(0.056f, 0.052f, 0.048f), 0.03f);
            else Blob(Chest, V(s * 0.062f * w, 0.14f, 0.066f), V(0.07f, 0.05f, 0.036f) * b * Muscle, 0.03f);
            Blob(Chest, V(s * 0.1f * w, 0.06f, -0.025f), V(0.055f, 0.12f, 0.065f) * b * Muscle, 0.04f);
        }
    }

    void HeadShapes()
    {
        // The square root lets the neck thicken more slowly than the body: bulk 1.21 gives 1.1.
        // The head's own shapes take no bulk, so only the neck changes.
        float b = MathF.Sqrt(Bulk);
        Cone(Neck, Pose.At(Neck, 0f, -0.02f, -0.005f), Pose.At(Head, 0f, 0.03f, -0.01f), (Female ? 0.047f : 0.056f) * b, (Female ? 0.043f : 0.05f) * b, 0.03f);
        Blob(Head, V(0f, 0.11f, -0.005f), V(0.077f, 0.095f, 0.094f), 0.02f);
        Blob(Head, V(0f, 0.056f, 0.03f), V(Female ? 0.052f : 0.061f, 0.064f, 0.064f), 0.03f);
        Blob(Head, V(0f, 0.016f, 0.07f), V(Female ? 0.022f : 0.028f, 0.021f, 0.022f), 0.02f);
        Blob(Head, V(0f, 0.119f, 0.076f), V(0.058f, Female ? 0.011f : 0.014f, 0.02f), 0.015f);
        Cone(Head, Pose.At(Head, 0f, 0.112f, 0.085f), Pose.At(Head, 0f, 0.073f, 0.109f), 0.009f, 0.013f, 0.012f);
        Blob(Head, V(0f, 0.069f, 0.099f), V(0.02f, 0.011f, 0.013f), 0.01f);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Blob(Head, V(s * 0.043f, 0.085f, 0.06f), V(0.025f, 0.018f, 0.025f), 0.02f);
            Blob(Head, V(s * 0.079f, 0.09f, -0.008f), V(0.013f, 0.03f, 0.021f), 0.008f);
            Carve(Head, EyeSocket(s), V(0.017f, 0.012f, 0.014f), 0.01f);
        }
    }

    /// <summary>Where an eye's socket sits in the head's space; the eyeball sits a little deeper.</summary>
    public static Vector3 EyeSocket(float side) => new(side * 0.031f, 0.1f, 0.092f);

    /// <summary>
    /// Relies on the upper arm, forearm and hand following the shoulder in bone order. Cones scale
    /// with bulk alone and the muscles over them with bulk and muscle, so a lean build keeps its
    /// limb core.
    /// </summary>
    void Arm(int shoulder)
    {
        int upper = shoulder + 1, fore = shoulder + 2, hand = shoulder + 3;
        float b = Bulk, s = shoulder == LeftShoulder ? -1f : 1f;
        Cone(shoulder, Pose.At(Neck, 0f, 0.01f, -0.012f), Pose.At(upper, 0f, 0f, 0f), 0.05f * b, 0.052f * b, 0.04f);
        Blob(upper, V(0f, -0.02f, 0f), V(0.056f, 0.066f, 0.056f) * b * Muscle, 0.03f);
        Cone(upper, Pose.At(upper, 0f, 0f, 0f), Pose.At(fore, 0f, 0f, 0f), 0.05f * b, 0.04f * b, 0.03f);
        Blob(upper, V(0f, -0.14f, 0.022f), V(0.035f, 0.08f, 0.036f) * b * Muscle, 0.03f);
        Blob(upper, V(0f, -0.12f, -0.02f), V(0.036f, 0.085f, 0.036f) * b * Muscle, 0.03f);
        Cone(fore, Pose.At(fore, 0f, 0f, 0f), Pose.At(hand, 0f, 0f, 0f), 0.044f * b, 0.03f * b, 0.03f);
        // The one arm shape set off centre: the sign puts it 4 mm to the outer side of either arm.
        Blob(fore, V(s * 0.004f, -0.07f, 0.005f), V(0.04f, 0.075f, 0.037f) * b * Muscle, 0.03f);
        Blob(hand, V(0f, -0.055f, 0.005f), V(0.03f, 0.055f, 0.042f), 0.02f);
    }

    /// <summary>
    /// Needs no side sign, as every shape is centred on x = 0 and the bind pose does the mirroring.
    /// </summary>
    void Leg(int thigh)
    {
        int shin = thigh + 1, foot = thigh + 2;
        float b = Bulk;
        Cone(thigh, Pose.At(thigh, 0f, 0.02f, 0f), Pose.At(shin, 0f, 0f, 0f), (Female ? 0.09f : 0.085f) * b, 0.05f * b, 0.04f);
        Blob(thigh, V(0f, -0.17f, 0.03f), V(0.06f, 0.14f, 0.055f) * b * Muscle, 0.04f);
        Blob(thigh, V(0f, -0.2f, -0.035f), V(0.055f, 0.13f, 0.05f) * b * Muscle, 0.04f);
        Blob(shin, V(0f, 0f, 0.012f), V(0.045f, 0.04f, 0.04f) * b, 0.02f);
        Cone(shin, Pose.At(shin, 0f, 0f, 0f), Pose.At(foot, 0f, 0f, 0f), 0.05f * b, 0.03f * b, 0.03f);
        Blob(shin, V(0f, -0.12f, -0.03f), V(0.048f, 0.1f, 0.045f) * b * Muscle, 0.03f);
        Blob(foot, V(0f, -0.035f, -0.03f), V(0.035f, 0.035f, 0.04f), 0.02f);
        // Heel and forefoot reach nearly the same depth, 0.035 + 0.035 = 0.07 m and 0.042 + 0.03 =
        // 0.072 m below the ankle, which keeps the sole level.
        Blob(foot, V(0f, -0.042f, 0.055f), V(0.044f, 0.03f, 0.11f), 0.03f);
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Takes the centre in the bone's space and passes the bone's rotation along, so the radii
    /// follow the limb's axes, not the body's.
    /// </summary>
    void Blob(int bone, Vector3 local, Vector3 radii, float blend) =>
        shapes.Add(Shape.Ellipsoid(bone, Pose.At(bone, local), Pose.Rotation(bone), radii, blend));

    void Carve(int bone, Vector3 local, Vector3 radii, float blend) =>
        shapes.Add(Shape.Ellipsoid(bone, Pose.At(bone, local), Pose.Rotation(bone), radii, blend, carves: true));

    /// <summary>
    /// Unlike Blob, takes its ends already in mesh space, so they can come from two different
    /// bones, as from elbow to wrist; callers convert them with Pose.At.
    /// </summary>
    void Cone(int bone, Vector3 from, Vector3 to, float fromRadius, float toRadius, float blend) =>
        shapes.Add(Shape.Cone(bone, from, to, fromRadius, toRadius, blend));
}
