using System.Numerics;

namespace Ringside.Engine;

/// <summary>The puppet's skeleton as point masses at the joints, joined by distance constraints, with the animated and written poses it reads and writes.</summary>
internal sealed class PuppetBody
{
    const float MaxSubstep = 1f / 120f;
    const int MaxSubsteps = 8;
    const int SolverRounds = 10;
    const float LooseJointFactor = 0.5f;
    const float FloorFriction = 0.25f;
    const float RestSpeed = 0.05f;
    const float StickSlide = 1e-3f;

    static readonly string[] TorsoNames = { "Hips", "Spine", "Chest", "Neck", "LeftShoulder", "RightShoulder", "LeftThigh", "RightThigh" };

    enum Link { Fixed, AtLeast }

    readonly record struct Constraint(int A, int B, Link Kind, float Factor);

    public readonly Transform[] Bones;
    readonly int[] parent;
    readonly int[] primary;
    readonly int[] secondary;
    readonly Constraint[] constraints;
    readonly float[] rest;

    public readonly Vector3[] X;
    readonly Vector3[] v;
    readonly Vector3[] predicted;
    public readonly Vector3[] Target;
    readonly Quaternion[] targetRotation;
    readonly Vector3[] refPosition;
    readonly Quaternion[] refRotation;
    readonly Quaternion[] delta;
    readonly Quaternion[] animatedLocal;
    readonly Quaternion[] writtenLocal;
    readonly Quaternion[] writtenWorld;
    readonly Quaternion[] blendFrom;
    Vector3 animatedRootPosition, writtenRootPosition, blendFromRoot;
    bool written, showedWritten, posed;

    PuppetBody(List<Transform> bones, Transform root)
    {
        int n = bones.Count;
        Bones = bones.ToArray();
        parent = new int[n];
        for (int i = 0; i < n; i++) parent[i] = ParentBone(Bones[i], root);
        primary = new int[n];
        secondary = new int[n];
        for (int i = 0; i < n; i++) PickFrameChildren(i);
        constraints = BuildConstraints();
        rest = new float[constraints.Length];
        X = new Vector3[n];
        v = new Vector3[n];
        predicted = new Vector3[n];
        Target = new Vector3[n];
        targetRotation = new Quaternion[n];
        refPosition = new Vector3[n];
        refRotation = new Quaternion[n];
        delta = new Quaternion[n];
        animatedLocal = new Quaternion[n];
        writtenLocal = new Quaternion[n];
        writtenWorld = new Quaternion[n];
        blendFrom = new Quaternion[n];
    }

    /// <summary>Finds the conventionally named bones below <paramref name="root"/> in hierarchy order (parents first); null without a "Hips".</summary>
    public static PuppetBody? Build(Transform root, IReadOnlyList<string> names)
    {
        var found = new List<Transform>();
        Collect(root, names, found);
        if (found.Count == 0 || found[0].Name != "Hips") return null;
        return new PuppetBody(found, root);
    }

    static void Collect(Transform t, IReadOnlyList<string> names, List<Transform> found)
    {
        for (int i = 0; i < names.Count; i++)
            if (t.Name == names[i]) { found.Add(t); break; }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), names, found);
    }

    int ParentBone(Transform bone, Transform root)
    {
        for (var t = bone.Parent; t != null && t != root.Parent; t = t.Parent)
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
        for (int i = 0; i < Bones.Length; i++)
        {
            if (Array.IndexOf(TorsoNames, Bones[i].Name) >= 0) torso.Add(i);
            if (parent[i] < 0) continue;
            list.Add(new Constraint(parent[i], i, Link.Fixed, 1f));
            int grand = parent[parent[i]];
            if (grand >= 0 && !(torso.Contains(grand) && Array.IndexOf(TorsoNames, Bones[i].Name) >= 0))
                list.Add(new Constraint(grand, i, Link.AtLeast, LooseJointFactor));
        }
        // The torso keeps its shape; limbs and head swing loosely from it.
        for (int a = 0; a < torso.Count; a++)
            for (int b = a + 1; b < torso.Count; b++)
                if (parent[torso[b]] != torso[a] && parent[torso[a]] != torso[b])
                    list.Add(new Constraint(torso[a], torso[b], Link.Fixed, 1f));
        return list.ToArray();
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
            Target[i] = Bones[i].Position;
            targetRotation[i] = Bones[i].Rotation;
        }
        if (posed) return;
        // The first pose starts the points at rest on it.
        Array.Copy(Target, X, X.Length);
        posed = true;
    }

    /// <summary>The points copy the animated pose; their speed is the pose's own motion.</summary>
    public void Follow(float dt)
    {
        for (int i = 0; i < X.Length; i++)
        {
            v[i] = dt > 0f ? (Target[i] - X[i]) / dt : Vector3.Zero;
            X[i] = Target[i];
        }
    }

    /// <summary>Starts a limp fall from the points' current places; rest lengths come from the pose shown last (the animation's, or the one written).</summary>
    public void GoLimp()
    {
        for (int i = 0; i < X.Length; i++)
        {
            refPosition[i] = showedWritten ? X[i] : Target[i];
            refRotation[i] = showedWritten ? writtenWorld[i] : targetRotation[i];
        }
        for (int k = 0; k < constraints.Length; k++)
        {
            var c = constraints[k];
            rest[k] = c.Kind == Link.Fixed ? Vector3.Distance(refPosition[c.A], refPosition[c.B]) : c.Factor * ChainLength(c.A, c.B);
        }
    }

    float ChainLength(int ancestor, int bone)
    {
        float length = 0f;
        for (int b = bone; b != ancestor && parent[b] >= 0; b = parent[b]) length += Vector3.Distance(Bones[b].Position, Bones[parent[b]].Position);
        return length;
    }

    /// <summary>Falls under gravity with damping, joints held at their lengths, pushed out of the floor and solid colliders.</summary>
    public void SimulateLimp(in PuppetWorld world, float dt, float damping)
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
                SolveConstraints();
                world.Collide(predicted);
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

    void SolveConstraints()
    {
        for (int k = 0; k < constraints.Length; k++)
        {
            var c = constraints[k];
            var d = predicted[c.B] - predicted[c.A];
            float len = d.Length();
            if (len < 1e-6f || (c.Kind == Link.AtLeast && len >= rest[k])) continue;
            var fix = d * ((len - rest[k]) / len * 0.5f);
            predicted[c.A] += fix;
            predicted[c.B] -= fix;
        }
    }

    /// <summary>Pinned to the animated pose, then pushed out of solid colliders; returns the largest push off the pose.</summary>
    public float SimulateActive(in PuppetWorld world, float dt)
    {
        for (int i = 0; i < X.Length; i++) predicted[i] = Target[i];
        world.Collide(predicted);
        float worst = 0f;
        for (int i = 0; i < X.Length; i++)
        {
            v[i] = dt > 0f ? (predicted[i] - X[i]) / dt : Vector3.Zero;
            X[i] = predicted[i];
            worst = MathF.Max(worst, Vector3.Distance(X[i], Target[i]));
        }
        return worst;
    }

    public bool AtRest()
    {
        for (int i = 0; i < v.Length; i++) if (v[i].LengthSquared() > RestSpeed * RestSpeed) return false;
        return true;
    }

    /// <summary>Turns each bone so that its children lie where the points are; the hips also move to their point.</summary>
    public void WriteSimulatedPose(bool followAnimation)
    {
        var fromPosition = followAnimation ? Target : refPosition;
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

    void RememberWritten()
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            writtenLocal[i] = Bones[i].LocalRotation;
            writtenWorld[i] = Bones[i].Rotation;
        }
        writtenRootPosition = Bones[0].LocalPosition;
        written = true;
    }
}
