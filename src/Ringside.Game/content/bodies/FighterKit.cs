using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using static Ringside.Game.Content.Bodies.Fields;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Content.Bodies;

/// <summary>One generated mesh of a body and what it is made of.</summary>
public sealed record BodyPiece(string Name, SurfaceKind Kind, Mesh Mesh);

/// <summary>
/// Makes one fighter's meshes from its look: the body (one closed surface with its face), the eyes, hair and beard, and the kit, each cut
/// from the body grown by the cloth's thickness so it bends exactly as the skin under it.
/// </summary>
internal sealed class FighterKit
{
    readonly FighterLook look;
    readonly Anatomy anatomy;
    readonly BindPose pose;
    readonly float step;

    public FighterKit(FighterLook look, float step)
    {
        this.look = look;
        this.step = step;
        anatomy = new Anatomy(look.Build);
        pose = anatomy.Pose;
    }

    /// <summary>The body first, then eyes, hair and kit. The pieces are independent, so they are made side by side.</summary>
    public ImmutableArray<BodyPiece> Make()
    {
        var makers = new List<(string Name, SurfaceKind Kind, Func<Mesh> Make)> { ("Body", SurfaceKind.Skin, Body), ("Eyes", SurfaceKind.Eye, Eyes) };
        if (look.HairStyle != HairStyle.Shaved) makers.Add(("Hair", SurfaceKind.Hair, Hair));
        if (look.Beard) makers.Add(("Beard", SurfaceKind.Hair, Beard));
        makers.Add(("Gloves", SurfaceKind.Glove, Gloves));
        makers.Add((look.Legwear == Legwear.Trunks ? "Trunks" : "Shorts", SurfaceKind.Cloth, Legs));
        if (look.Top) makers.Add(("Top", SurfaceKind.Cloth, Top));
        makers.Add(("Wraps", SurfaceKind.Cloth, Wraps));
        if (look.ShinGuards) makers.Add(("Shin Guards", SurfaceKind.Cloth, ShinGuards));
        if (look.Shoes) makers.Add(("Shoes", SurfaceKind.Cloth, Shoes));
        var pieces = new BodyPiece[makers.Count];
        Parallel.For(0, pieces.Length, i => pieces[i] = new BodyPiece(makers[i].Name, makers[i].Kind, makers[i].Make()));
        return [.. pieces];
    }

    (Vector3 Min, Vector3 Max) BodyBox => anatomy.Body.Bounds();

    /// <summary>
    /// A spectator: the body and a short haircut as one closed surface, each vertex labelled with what it shows (skin, hair, shirt,
    /// trousers, shoes) so one mesh per spectator can be coloured from the labels.
    /// </summary>
    public (Mesh Mesh, ImmutableArray<CrowdPaint> Paints) Spectator()
    {
        var scalp = Scalp(0.012f);
        float Solid(Vector3 p) => Either(anatomy.Body.Distance(p), Cap(scalp, HairStyle.Short, p));
        var mesh = BodyMesher.Make("Spectator", Solid, Grow(BodyBox, 0.03f), step, pose, anatomy.Body, _ => Vector4.One);
        var paints = new CrowdPaint[mesh.Vertices.Length];
        for (int i = 0; i < paints.Length; i++) paints[i] = Paint(mesh.Vertices[i]);
        return (mesh, [.. paints]);
    }

    CrowdPaint Paint(Vector3 p)
    {
        var h = HeadLocal(p);
        if (h.Y > -0.02f) return h.Y > Hairline(h.Z) && Vector3.Distance(h, CraniumCentre) > 0.075f ? CrowdPaint.Hair : CrowdPaint.Skin;
        if (Math.Min(pose.Local(LeftShin, p).Y, pose.Local(RightShin, p).Y) < -0.37f && p.Y < 0.2f) return CrowdPaint.Shoes;
        if (p.Y < pose.At(Hips, Vector3.Zero).Y + 0.08f && MathF.Abs(p.X) < 0.34f) return CrowdPaint.Trousers;
        bool arm = MathF.Abs(p.X) > 0.2f * look.Build.Shoulders;
        if (!arm) return CrowdPaint.Shirt;
        float along = MathF.Max(pose.Local(LeftUpperArm, p).Y * (p.X < 0f ? 1f : 0f), pose.Local(RightUpperArm, p).Y * (p.X > 0f ? 1f : 0f));
        return along > -0.14f ? CrowdPaint.Shirt : pose.Local(p.X < 0f ? LeftHand : RightHand, p).Y < 0.01f ? CrowdPaint.Hands : CrowdPaint.Skin;
    }

    Vector3 HeadLocal(Vector3 p) => pose.Local(Head, p);

    Mesh Body() => BodyMesher.Make("Body", anatomy.Body.Distance, BodyBox, step, pose, anatomy.Body, BodyColour);

    /// <summary>Skin, with darker brows, redder lips, and stubble on a shaved scalp.</summary>
    Vector4 BodyColour(Vector3 p)
    {
        var h = HeadLocal(p);
        var skin = look.Skin;
        if (h.Y > -0.05f && h.Z > 0.05f && MathF.Abs(h.Y - 0.123f) < 0.008f && MathF.Abs(h.X) is > 0.01f and < 0.058f)
            return Vector4.Lerp(skin, look.Hair, 0.8f);
        if (h.Z > 0.07f && MathF.Abs(h.Y - 0.043f) < 0.008f && MathF.Abs(h.X) < 0.022f)
            return Vector4.Lerp(skin, new Vector4(0.62f, 0.3f, 0.3f, 1f), 0.18f);
        if (look.HairStyle is HairStyle.Shaved or HairStyle.Mohawk && h.Y > Hairline(h.Z) && Vector3.Distance(h, CraniumCentre) > 0.06f)
            return Vector4.Lerp(skin, look.Hair, 0.4f);
        return skin;
    }

    Mesh Eyes()
    {
        var shapes = new List<Shape>();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            shapes.Add(Shape.Ellipsoid(Head, pose.At(Head, EyeCentre(s)), Quaternion.Identity, new Vector3(EyeRadius), 0.002f));
        var eyes = new ShapeField(shapes, BoneCount);
        // Small and round: a grid a fifth of the body's keeps them spheres.
        return BodyMesher.Make("Eyes", eyes.Distance, eyes.Bounds(), step * 0.2f, pose, eyes, EyeColour);
    }

    /// <summary>
    /// An eyeball shows through an almond between the lids, painted in the skin's shade over the rest of the ball: a whole white ball
    /// in its socket stares. The iris looks straight ahead.
    /// </summary>
    Vector4 EyeColour(Vector3 p)
    {
        var h = HeadLocal(p);
        var d = (h - EyeCentre(MathF.Sign(h.X))) / EyeRadius;
        if (MathF.Abs(d.Y + 0.05f) > 0.42f * MathF.Sqrt(MathF.Max(1f - d.X * d.X, 0f))) return look.Skin * new Vector4(0.82f, 0.8f, 0.8f, 1f);
        return d.Z > 0.86f ? new Vector4(0.12f, 0.08f, 0.05f, 1f) : new Vector4(0.86f, 0.83f, 0.78f, 1f);
    }

    const float EyeRadius = 0.0125f;

    // Set back in its socket, so the brow and cheek frame the eye.
    static Vector3 EyeCentre(float side) => Anatomy.EyeSocket(side) + new Vector3(0f, -0.001f, -0.017f);

    // Hair: the skull grown by the hair's depth, cut along the hairline, with each style's extra shapes.

    static readonly Vector3 CraniumCentre = new(0f, 0.11f, -0.005f);
    static readonly Vector3 CraniumRadii = new(0.077f, 0.095f, 0.094f);

    /// <summary>The hairline's height at a depth through the head: low at the nape, high over the forehead.</summary>
    static float Hairline(float z) => 0.045f + 0.103f * Math.Clamp((z + 0.1f) / 0.18f, 0f, 1f);

    Shape Scalp(float depth) => Shape.Ellipsoid(Head, pose.At(Head, CraniumCentre), pose.Rotation(Head), CraniumRadii + new Vector3(depth), 0.01f);

    Mesh Hair()
    {
        var extras = new List<Shape>();
        float depth = 0.012f;
        switch (look.HairStyle)
        {
            case HairStyle.Ponytail:
                extras.Add(Shape.Cone(Head, pose.At(Head, 0f, 0.13f, -0.085f), pose.At(Head, 0f, -0.07f, -0.165f), 0.026f, 0.013f, 0.02f));
                break;
            case HairStyle.Bun:
                extras.Add(Shape.Ellipsoid(Head, pose.At(Head, 0f, 0.2f, -0.07f), Quaternion.Identity, new Vector3(0.042f), 0.02f));
                break;
            case HairStyle.Mohawk:
                extras.Add(Shape.Ellipsoid(Head, pose.At(Head, 0f, 0.18f, -0.01f), pose.Rotation(Head), new Vector3(0.013f, 0.045f, 0.095f), 0.015f));
                break;
            case HairStyle.Spiky:
                for (int i = 0; i < 7; i++)
                {
                    float a = (i - 3) * 0.38f;
                    var root = new Vector3(MathF.Sin(a) * 0.05f, 0.19f, -0.01f - 0.012f * (i % 2));
                    var tip = root + new Vector3(MathF.Sin(a) * 0.05f, 0.05f, -0.03f + 0.02f * (i % 3));
                    extras.Add(Shape.Cone(Head, pose.At(Head, root), pose.At(Head, tip), 0.018f, 0.003f, 0.012f));
                }
                break;
            case HairStyle.Bob:
                depth = 0.022f;
                break;
        }
        var scalp = Scalp(depth);
        var tufts = new ShapeField(extras, BoneCount);
        var rigid = new ShapeField([scalp], BoneCount);
        var style = look.HairStyle;
        float Solid(Vector3 p)
        {
            var h = HeadLocal(p);
            float cap = Cap(scalp, style, p);
            return extras.Count == 0 ? cap : Either(cap, tufts.Distance(p));
        }
        var box = Grow(rigid.Bounds(), 0.16f);
        return BodyMesher.Make("Hair", Solid, box, step, pose, rigid, _ => look.Hair);
    }

    /// <summary>The scalp cut to a style, the edge of the cut rounded over a cell: a sharp rim thinner than the grid comes out ragged.</summary>
    float Cap(Shape scalp, HairStyle style, Vector3 p) => Rounded(scalp.Distance(p), CapCut(style, HeadLocal(p)), step);

    /// <summary>Where a style's hair covers the skull: above the hairline, a strip for a mohawk, down to the jaw but clear of the face for a bob.</summary>
    static float CapCut(HairStyle style, Vector3 h) => style switch
    {
        HairStyle.Mohawk => Both(Above(h.Y, Hairline(h.Z)), Below(MathF.Abs(h.X), 0.02f)),
        HairStyle.Bob => Both(Above(h.Y, 0.02f), -Both(Above(h.Z, 0.035f), Below(h.Y, 0.145f))),
        _ => Above(h.Y, Hairline(h.Z)),
    };

    Mesh Beard()
    {
        var mouth = new Vector3(0f, 0.043f, 0.095f);
        float Solid(Vector3 p)
        {
            var h = HeadLocal(p);
            // Up to the cheekbones, below the eyes.
            float jaw = Both(anatomy.Body.Distance(p) - 0.007f, Both(Between(h.Y, -0.015f, 0.062f), Above(h.Z, 0.0f)));
            // The lips stay clear.
            return Both(jaw, -(Vector3.Distance(h * new Vector3(1f, 2.2f, 1f), mouth * new Vector3(1f, 2.2f, 1f)) - 0.026f));
        }
        var box = HeadBox(new Vector3(-0.1f, -0.05f, -0.05f), new Vector3(0.1f, 0.1f, 0.14f));
        return BodyMesher.Make("Beard", Solid, box, step, pose, anatomy.Body, _ => look.Hair);
    }

    // Kit: the body grown by the cloth's thickness, kept inside each piece's region.

    float Kit(Vector3 p, float thickness, float region) => Both(anatomy.Body.Distance(p) - thickness, region);

    Mesh Legs()
    {
        var hips = pose.At(Hips, Vector3.Zero);
        float waist = hips.Y + 0.11f, hem = hips.Y - (look.Legwear == Legwear.Trunks ? 0.32f : 0.2f);
        float Region(Vector3 p) => Both(Between(p.Y, hem, waist), Below(MathF.Abs(p.X), 0.34f * look.Build.Hips));
        // A waistband and a stripe at the hem in the second colour.
        return Cloth(look.Legwear == Legwear.Trunks ? "Trunks" : "Shorts", p => Kit(p, 0.012f, Region(p)),
            new Vector3(-0.4f, hem - 0.02f, -0.25f), new Vector3(0.4f, waist + 0.02f, 0.25f),
            p => p.Y > waist - 0.035f || p.Y < hem + 0.02f ? look.Secondary : look.Primary);
    }

    Mesh Top()
    {
        var chest = pose.At(Chest, Vector3.Zero);
        float low = chest.Y + 0.02f, high = chest.Y + 0.2f, side = 0.16f * look.Build.Shoulders;
        return Cloth("Top", p => Kit(p, 0.01f, Both(Between(p.Y, low, high), Below(MathF.Abs(p.X), side))),
            new Vector3(-side - 0.02f, low - 0.02f, -0.2f), new Vector3(side + 0.02f, high + 0.02f, 0.2f),
            p => p.Y < low + 0.02f ? look.Secondary : look.Primary);
    }

    /// <summary>Hand wraps showing above the gloves, and ankle wraps on bare feet.</summary>
    Mesh Wraps()
    {
        bool ankles = !look.ShinGuards && !look.Shoes;
        float Region(Vector3 p)
        {
            float d = Either(Between(pose.Local(LeftForearm, p).Y, -0.26f, -0.15f), Between(pose.Local(RightForearm, p).Y, -0.26f, -0.15f));
            d = Both(d, Below(Math.Min(Vector3.Distance(p, pose.At(LeftHand, Vector3.Zero)), Vector3.Distance(p, pose.At(RightHand, Vector3.Zero))), 0.14f));
            if (!ankles) return d;
            foreach (int shin in (ReadOnlySpan<int>)[LeftShin, RightShin])
            {
                var s = pose.Local(shin, p);
                var f = pose.Local(shin + 1, p);
                float band = Either(Both(Between(s.Y, -0.44f, -0.35f), Below(s.Length(), 0.6f)), Both(Between(f.Z, -0.005f, 0.09f), Below(f.Length(), 0.2f)));
                d = Either(d, band);
            }
            return d;
        }
        return Cloth("Wraps", p => Kit(p, 0.005f, Region(p)), BodyBox.Min, BodyBox.Max, _ => look.Secondary);
    }

    Mesh ShinGuards()
    {
        float Region(Vector3 p)
        {
            float d = float.MaxValue;
            foreach (int shin in (ReadOnlySpan<int>)[LeftShin, RightShin])
            {
                var s = pose.Local(shin, p);
                var f = pose.Local(shin + 1, p);
                float guard = Both(Both(Between(s.Y, -0.39f, -0.06f), Above(s.Z, -0.012f)), Below(MathF.Abs(s.X), 0.09f));
                float instep = Both(Both(Between(f.Z, -0.005f, 0.12f), Between(f.Y, -0.058f, 0.02f)), Below(MathF.Abs(f.X), 0.08f));
                d = Either(d, Either(guard, instep));
            }
            return d;
        }
        var low = new Vector3(BodyBox.Min.X, BodyBox.Min.Y, BodyBox.Min.Z);
        return Cloth("Shin Guards", p => Kit(p, 0.014f, Region(p)), low, new Vector3(BodyBox.Max.X, 0.6f, BodyBox.Max.Z), _ => look.Secondary);
    }

    Mesh Shoes()
    {
        float Region(Vector3 p)
        {
            float d = float.MaxValue;
            foreach (int shin in (ReadOnlySpan<int>)[LeftShin, RightShin])
            {
                var s = pose.Local(shin, p);
                d = Either(d, Both(Above(s.Y, -0.6f), Below(s.Y, -0.37f)));
            }
            return d;
        }
        return Cloth("Shoes", p => Kit(p, 0.01f, Region(p)), BodyBox.Min, new Vector3(BodyBox.Max.X, 0.25f, BodyBox.Max.Z),
            p => p.Y < 0.02f ? new Vector4(0.85f, 0.85f, 0.82f, 1f) : look.Primary);
    }

    Mesh Cloth(string name, Func<Vector3, float> solid, Vector3 min, Vector3 max, Func<Vector3, Vector4> colour) =>
        BodyMesher.Make(name, solid, (Vector3.Max(min, BodyBox.Min), Vector3.Min(max, BodyBox.Max)), step, pose, anatomy.Body, colour);

    // Gloves: their own padded shapes on the hands, the cuffs reaching up the forearm.

    Mesh Gloves()
    {
        var shapes = new List<Shape>();
        foreach (int hand in (ReadOnlySpan<int>)[LeftHand, RightHand])
        {
            float s = hand == LeftHand ? -1f : 1f;
            var turn = pose.Rotation(hand);
            shapes.Add(Shape.Cone(hand - 1, pose.At(hand, 0f, 0.065f, 0f), pose.At(hand, 0f, -0.01f, 0f), 0.045f, 0.048f, 0.01f));
            shapes.Add(Shape.Ellipsoid(hand, pose.At(hand, 0f, -GloveReach, 0.005f), turn, new Vector3(0.062f, 0.075f, 0.066f), 0.02f));
            shapes.Add(Shape.Ellipsoid(hand, pose.At(hand, 0f, -GloveReach - 0.015f, 0.028f), turn, new Vector3(0.056f, 0.05f, 0.045f), 0.02f));
            shapes.Add(Shape.Ellipsoid(hand, pose.At(hand, s * 0.045f, -0.05f, 0.035f), turn, new Vector3(0.024f, 0.045f, 0.025f), 0.012f));
        }
        var gloves = new ShapeField(shapes, BoneCount);
        // The cuff, from the wrist up, is in the second colour.
        return BodyMesher.Make("Gloves", gloves.Distance, Grow(gloves.Bounds(), 0.01f), step, pose, gloves,
            p => pose.Local(NearerHand(p), p).Y > 0.012f ? look.Secondary : look.Primary);
    }

    int NearerHand(Vector3 p) =>
        Vector3.DistanceSquared(p, pose.At(LeftHand, Vector3.Zero)) < Vector3.DistanceSquared(p, pose.At(RightHand, Vector3.Zero)) ? LeftHand : RightHand;

    (Vector3 Min, Vector3 Max) HeadBox(Vector3 min, Vector3 max)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var corner = pose.At(Head, new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z));
            lo = Vector3.Min(lo, corner);
            hi = Vector3.Max(hi, corner);
        }
        return (lo, hi);
    }

    static (Vector3 Min, Vector3 Max) Grow((Vector3 Min, Vector3 Max) box, float by) => (box.Min - new Vector3(by), box.Max + new Vector3(by));
}
