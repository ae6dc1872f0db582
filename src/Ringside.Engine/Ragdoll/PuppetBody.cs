using System.Collections.Immutable;
using System.Numerics;

namespace Ringside.Engine;

/// <summary>The puppet's skeleton as point masses at the joints, joined by distance constraints, with the animated and written poses it reads and writes.</summary>
internal sealed class PuppetBody
{
    const float MaxSubstep = 1f / 120f;
    const int MaxSubsteps = 8;
    const int SolverRounds = 10;
    // A joint bends until its two ends come this close, as a share of the two bones' length; knees stay stiffer so a body falls rather than kneels.
    const float LooseJointFactor = 0.5f;
    const float KneeFactor = 0.9f;
    // A knee keeps this share of its standing distance from the spine: the hip bends to a right angle, not further.
    const float HipFactor = 0.75f;
    const float FloorFriction = 0.6f;
    const float RestSpeed = 0.05f;
    const float StickSlide = 2e-4f;
    const float ToppleHeight = 0.5f;
    // A round that moves no point further than this has settled the body; the rounds left would change nothing visible.
    const float SolverTolerance = 1e-4f;

    static readonly ImmutableArray<string> TorsoNames =
    [
        HumanBones.Names.Hips, HumanBones.Names.Spine, HumanBones.Names.Chest, HumanBones.Names.Neck,
        HumanBones.Names.LeftShoulder, HumanBones.Names.RightShoulder, HumanBones.Names.LeftThigh, HumanBones.Names.RightThigh,
    ];

    enum Link { Fixed, AtLeast }

    /// <summary>Two points kept at their distance in the pose at the fall (fixed), or at least <see cref="MinLength"/> apart.</summary>
    readonly record struct Constraint(int A, int B, Link Kind, float MinLength);

    public readonly Transform[] Bones;
    readonly int[] parent;
    readonly int[] primary;
    readonly int[] secondary;
    readonly Constraint[] constraints;
    readonly float[] rest;

    public readonly Vector3[] X;
    readonly Vector3[] v;
    readonly Vector3[] predicted;
    readonly Vector3[] target;

    /// <summary>This frame's animated joint positions.</summary>
    public Vector3[] Targets => target;
    readonly Quaternion[] targetRotation;
    readonly Vector3[] refPosition;
    readonly Quaternion[] refRotation;
    readonly Quaternion[] delta;
    readonly Quaternion[] animatedLocal;
    readonly Quaternion[] writtenLocal;
    readonly Quaternion[] writtenWorld;
    readonly Quaternion[] blendFrom;
    Vector3 animatedRootPosition, writtenRootPosition, blendFromRoot;
    // Where the object carrying the skeleton stood when the pose was last written.
    Vector3 writtenUnderPosition;
    Quaternion writtenUnderRotation;
    bool written, showedWritten, posed;

    PuppetBody(List<Transform> bones)
    {
        int n = bones.Count;
        Bones = bones.ToArray();
        parent = new int[n];
        for (int i = 0; i < n; i++) parent[i] = ParentBone(Bones[i]);
        primary = new int[n];
        secondary = new int[n];
        for (int i = 0; i < n; i++) PickFrameChildren(i);
        constraints = BuildConstraints();
        rest = new float[constraints.Length];
        X = new Vector3[n];
        v = new Vector3[n];
        predicted = new Vector3[n];
        target = new Vector3[n];
        targetRotation = new Quaternion[n];
        refPosition = new Vector3[n];
        refRotation = new Quaternion[n];
        delta = new Quaternion[n];
        animatedLocal = new Quaternion[n];
        writtenLocal = new Quaternion[n];
        writtenWorld = new Quaternion[n];
        blendFrom = new Quaternion[n];
    }

    /// <summary>Takes the skeleton's bones that are present, parents first; null without hips.</summary>
    public static PuppetBody? Build(HumanBones bones)
    {
        if (bones.Hips == null) return null;
        var found = new List<Transform>();
        foreach (var bone in new[]
        {
            bones.Hips, bones.Spine, bones.Chest, bones.Neck, bones.Head,
            bones.LeftShoulder, bones.LeftUpperArm, bones.LeftForearm, bones.LeftHand,
            bones.RightShoulder, bones.RightUpperArm, bones.RightForearm, bones.RightHand,
            bones.LeftThigh, bones.LeftShin, bones.LeftFoot, bones.RightThigh, bones.RightShin, bones.RightFoot,
        })
            if (bone != null && bone.IsChildOf(bones.Hips)) found.Add(bone);
        // Poses are written down the hierarchy, so a parent must come before its children.
        return new PuppetBody(found.OrderBy(Depth).ToList());
    }

    static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    int ParentBone(Transform bone)
    {
        for (var t = bone.Parent; t != null; t = t.Parent)
        {
            int index = Array.IndexOf(Bones, t);
            if (index >= 0) return index;
        }
        return -1;
    }

    /// <summary>A bone's turn is read from its first child and, for branching bones, the child least in line with it.</summary>
    void PickFrameChildren(int bone)
    {
        primary[bone] = secondary[bone] = -1;
        float best = 0.95f;
        for (int c = 0; c < Bones.Length; c++)
        {
            if (parent[c] != bone) continue;
            if (primary[bone] < 0) { primary[bone] = c; continue; }
            var a = Vector3.Normalize(Bones[primary[bone]].Position - Bones[bone].Position);
            var b = Vector3.Normalize(Bones[c].Position - Bones[bone].Position);
            float cos = MathF.Abs(Vector3.Dot(a, b));
            if (cos < best) { best = cos; secondary[bone] = c; }
        }
    }

    Constraint[] BuildConstraints()
    {
        var list = new List<Constraint>();
        var torso = new List<int>();
        int spine = IndexOf(HumanBones.Names.Spine);
        if (spine < 0) spine = IndexOf(HumanBones.Names.Chest);
        for (int i = 0; i < Bones.Length; i++)
        {
            if (TorsoNames.Contains(Bones[i].Name)) torso.Add(i);
            if (parent[i] < 0) continue;
            list.Add(new Constraint(parent[i], i, Link.Fixed, 0f));
            int grand = parent[parent[i]];
            if (grand >= 0 && !(torso.Contains(grand) && TorsoNames.Contains(Bones[i].Name)))
            {
                float factor = Bones[i].Name.EndsWith("Foot", StringComparison.Ordinal) ? KneeFactor : LooseJointFactor;
                list.Add(new Constraint(grand, i, Link.AtLeast, factor * ChainLength(grand, i)));
            }
            if (spine >= 0 && Bones[i].Name.EndsWith("Shin", StringComparison.Ordinal))
                list.Add(new Constraint(spine, i, Link.AtLeast, HipFactor * Vector3.Distance(Bones[spine].Position, Bones[i].Position)));
        }
        // The torso keeps its shape; limbs and head swing loosely from it.
        for (int a = 0; a < torso.Count; a++)
            for (int b = a + 1; b < torso.Count; b++)
                if (parent[torso[b]] != torso[a] && parent[torso[a]] != torso[b])
                    list.Add(new Constraint(torso[a], torso[b], Link.Fixed, 0f));
        return list.ToArray();
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < Bones.Length; i++) if (Bones[i].Name == name) return i;
        return -1;
    }

    /// <summary>Puts back what the animator did not write since the last frame, then reads the animated pose as this frame's targets.</summary>
    public void ReadAnimatedPose()
    {
        var root = Bones[0];
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            if (written && b.LocalRotation == writtenLocal[i]) b.LocalRotation = animatedLocal[i];
            else animatedLocal[i] = b.LocalRotation;
        }
        if (written && root.LocalPosition == writtenRootPosition) root.LocalPosition = animatedRootPosition;
        else animatedRootPosition = root.LocalPosition;
        showedWritten = written;
        written = false;
        for (int i = 0; i < Bones.Length; i++)
        {
            target[i] = Bones[i].Position;
            targetRotation[i] = Bones[i].Rotation;
        }
        if (posed) return;
        // The first pose starts the points at rest on it.
        Array.Copy(target, X, X.Length);
        posed = true;
    }

    /// <summary>The points copy the animated pose; their speed is the pose's own motion.</summary>
    public void Follow(float dt)
    {
        for (int i = 0; i < X.Length; i++)
        {
            v[i] = dt > 0f ? (target[i] - X[i]) / dt : Vector3.Zero;
            X[i] = target[i];
        }
    }

    /// <summary>Starts a limp fall from the points' current places, the body turned about its hips, upper body along <paramref name="topple"/> (m/s) and legs against it, so it lies down rather than folding onto its knees or side; rest lengths come from the pose shown last (the animation's, or the one written).</summary>
    public void GoLimp(Vector3 topple)
    {
        for (int i = 0; i < X.Length; i++)
        {
            refPosition[i] = showedWritten ? X[i] : target[i];
            refRotation[i] = showedWritten ? writtenWorld[i] : targetRotation[i];
            v[i] += topple * Mathx.Clamp((X[i].Y - X[0].Y) / ToppleHeight, -1f, 1f);
        }
        for (int k = 0; k < constraints.Length; k++)
        {
            var c = constraints[k];
            rest[k] = c.Kind == Link.Fixed ? Vector3.Distance(refPosition[c.A], refPosition[c.B]) : c.MinLength;
        }
    }

    float ChainLength(int ancestor, int bone)
    {
        float length = 0f;
        for (int b = bone; b != ancestor && parent[b] >= 0; b = parent[b]) length += Vector3.Distance(Bones[b].Position, Bones[parent[b]].Position);
        return length;
    }

    /// <summary>Falls under gravity with damping, joints held at their lengths, pushed out of the floor and solid colliders.</summary>
    public void SimulateLimp(PuppetWorld world, float dt, float damping)
    {
        if (dt <= 0f) return;
        int steps = Math.Min(MaxSubsteps, (int)MathF.Ceiling(dt / MaxSubstep));
        float h = dt / steps;
        float keep = MathF.Max(0f, 1f - damping * h);
        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < X.Length; i++)
            {
                v[i] = (v[i] + world.Gravity * h) * keep;
                predicted[i] = X[i] + v[i] * h;
            }
            for (int round = 0; round < SolverRounds; round++)
            {
                float moved = SolveConstraints();
                moved = MathF.Max(moved, world.Collide(predicted));
                if (moved < SolverTolerance) break;
            }
            for (int i = 0; i < X.Length; i++)
            {
                if (predicted[i].Y <= world.Floor + world.Radius + 1e-4f) Grip(i);
                v[i] = (predicted[i] - X[i]) / h;
                X[i] = predicted[i];
            }
        }
    }

    /// <summary>Floor friction: a point on the floor that would barely slide stays put, else it slides slowed down.</summary>
    void Grip(int i)
    {
        var p = predicted[i];
        var slide = new Vector2(p.X - X[i].X, p.Z - X[i].Z);
        float keep = slide.Length() < StickSlide ? 0f : FloorFriction;
        predicted[i] = new Vector3(X[i].X + slide.X * keep, p.Y, X[i].Z + slide.Y * keep);
    }

    /// <summary>One pass over the joints; returns the largest correction it made.</summary>
    float SolveConstraints()
    {
        float largest = 0f;
        for (int k = 0; k < constraints.Length; k++)
        {
            var c = constraints[k];
            var d = predicted[c.B] - predicted[c.A];
            float len = d.Length();
            if (len < 1e-6f || (c.Kind == Link.AtLeast && len >= rest[k])) continue;
            float share = (len - rest[k]) * 0.5f;
            predicted[c.A] += d * (share / len);
            predicted[c.B] -= d * (share / len);
            largest = MathF.Max(largest, MathF.Abs(share));
        }
        return largest;
    }

    /// <summary>Pinned to the animated pose, then pushed out of solid colliders; returns the largest push off the pose.</summary>
    public float SimulateActive(PuppetWorld world, float dt)
    {
        for (int i = 0; i < X.Length; i++) predicted[i] = target[i];
        world.Collide(predicted);
        float worst = 0f;
        for (int i = 0; i < X.Length; i++)
        {
            v[i] = dt > 0f ? (predicted[i] - X[i]) / dt : Vector3.Zero;
            X[i] = predicted[i];
            worst = MathF.Max(worst, Vector3.Distance(X[i], target[i]));
        }
        return worst;
    }

    /// <summary>A ball holding both the points and the animated pose.</summary>
    public void Bounds(out Vector3 centre, out float reach)
    {
        Vector3 lo = X[0], hi = X[0];
        for (int i = 0; i < X.Length; i++)
        {
            lo = Vector3.Min(lo, Vector3.Min(X[i], target[i]));
            hi = Vector3.Max(hi, Vector3.Max(X[i], target[i]));
        }
        centre = (lo + hi) * 0.5f;
        reach = Vector3.Distance(lo, hi) * 0.5f;
    }

    /// <summary>Drops what speed is left, so a body that sleeps wakes from rest.</summary>
    public void Stop() => Array.Clear(v);

    public bool AtRest()
    {
        for (int i = 0; i < v.Length; i++) if (v[i].LengthSquared() > RestSpeed * RestSpeed) return false;
        return true;
    }

    /// <summary>Turns each bone so that its children lie where the points are; the hips also move to their point.</summary>
    public void WriteSimulatedPose(bool followAnimation)
    {
        var fromPosition = followAnimation ? target : refPosition;
        var fromRotation = followAnimation ? targetRotation : refRotation;
        Bones[0].Position = X[0];
        for (int i = 0; i < Bones.Length; i++)
        {
            var inherited = parent[i] >= 0 ? delta[parent[i]] : Quaternion.Identity;
            int c1 = primary[i], c2 = secondary[i];
            if (c1 < 0) delta[i] = inherited;
            else if (c2 < 0)
            {
                var before = Vector3.Transform(fromPosition[c1] - fromPosition[i], inherited);
                delta[i] = Mathx.FromToRotation(before, X[c1] - X[i]) * inherited;
            }
            else
            {
                var was = Mathx.LookRotation(fromPosition[c1] - fromPosition[i], fromPosition[c2] - fromPosition[i]);
                var now = Mathx.LookRotation(X[c1] - X[i], X[c2] - X[i]);
                delta[i] = now * Quaternion.Inverse(was);
            }
            Bones[i].Rotation = Quaternion.Normalize(delta[i] * fromRotation[i]);
        }
        RememberWritten();
    }

    /// <summary>A blend starts from the pose written last frame, which this frame's reading has already replaced on the bones.</summary>
    public void BeginBlend()
    {
        Array.Copy(writtenLocal, blendFrom, blendFrom.Length);
        blendFromRoot = writtenRootPosition;
    }

    public void WriteBlend(float weight)
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].LocalRotation = Mathx.Slerp(blendFrom[i], animatedLocal[i], weight);
        Bones[0].LocalPosition = Vector3.Lerp(blendFromRoot, animatedRootPosition, weight);
        for (int i = 0; i < Bones.Length; i++)
        {
            X[i] = Bones[i].Position;
            v[i] = Vector3.Zero;
        }
        RememberWritten();
    }

    /// <summary>Whether the bones still hold the pose written last: nothing has posed them since, and the object carrying them has not moved.</summary>
    public bool StillWritten()
    {
        var under = Bones[0].Parent;
        return written && (under == null || under.Position == writtenUnderPosition && under.Rotation == writtenUnderRotation);
    }

    void RememberWritten()
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            writtenLocal[i] = Bones[i].LocalRotation;
            writtenWorld[i] = Bones[i].Rotation;
        }
        writtenRootPosition = Bones[0].LocalPosition;
        if (Bones[0].Parent is { } under) (writtenUnderPosition, writtenUnderRotation) = (under.Position, under.Rotation);
        written = true;
    }
}
