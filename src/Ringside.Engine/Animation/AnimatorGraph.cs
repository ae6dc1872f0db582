using System.Numerics;

namespace Ringside.Engine;

/// <summary>A clip bound to one animator's skeleton: the bone slot of each track and the parameter of each curve, found once.</summary>
internal sealed class ClipBinding
{
    internal ClipBinding(AnimationClip clip, int[] slots, int[] curveParameters, int rootTrack)
    {
        Clip = clip;
        Tracks = clip.Tracks.ToArray();
        Curves = clip.FloatCurves.ToArray();
        Events = clip.Events.ToArray();
        Slots = slots;
        CurveParameters = curveParameters;
        RootTrack = rootTrack;
        Unanswered = new bool[Events.Length];
    }

    internal readonly AnimationClip Clip;
    internal readonly BoneTrack[] Tracks;
    internal readonly FloatCurve[] Curves;
    internal readonly AnimationEvent[] Events;
    internal readonly int[] Slots;
    internal readonly int[] CurveParameters;

    /// <summary>The track holding the hips' positions, or -1.</summary>
    internal readonly int RootTrack;

    /// <summary>Events already reported as having no receiver, so each is reported once.</summary>
    internal readonly bool[] Unanswered;

    /// <summary>Clip seconds at a state's normalised time: wrapped when looping, held at the ends otherwise.</summary>
    internal float ClipTime(float normalized)
    {
        float n = Clip.Loop ? normalized - MathF.Floor(normalized) : Mathx.Clamp01(normalized);
        return n * Clip.Length;
    }

    /// <summary>Horizontal travel of the root between two normalised times, counting whole loops in between.</summary>
    internal Vector3 RootTravel(float from, float to)
    {
        var track = Tracks[RootTrack];
        var d = track.SamplePosition(ClipTime(to)) - track.SamplePosition(ClipTime(from));
        if (Clip.Loop)
        {
            float cycles = MathF.Floor(to) - MathF.Floor(from);
            d += cycles * (track.Positions[^1] - track.Positions[0]);
        }
        d.Y = 0f;
        return d;
    }
}

/// <summary>A motion bound for one animator: a clip, or a blend tree with its parameter slots and a scratch array of child weights.</summary>
internal sealed class MotionNode
{
    internal ClipBinding? Clip;
    internal BlendTreeType Type;
    internal MotionNode[] Children = [];
    internal float[] Weights = [];
    internal float[] Thresholds = [];
    internal Vector2[] Positions = [];
    internal int ParameterX = -1;
    internal int ParameterY = -1;
    internal bool Loop;

    /// <summary>Fills <see cref="Weights"/> for the current parameter values, all the way down.</summary>
    internal void ComputeWeights(float[] floats)
    {
        if (Clip != null) return;
        if (Children.Length == 0) return;
        float x = ParameterX >= 0 ? floats[ParameterX] : 0f;
        if (Type == BlendTreeType.Simple1D) Weigh1D(x);
        else Weigh2D(new Vector2(x, ParameterY >= 0 ? floats[ParameterY] : 0f));
        for (int i = 0; i < Children.Length; i++) if (Weights[i] > 0f) Children[i].ComputeWeights(floats);
    }

    /// <summary>Seconds of one pass at the current weights.</summary>
    internal float Length()
    {
        if (Clip != null) return Clip.Clip.Length;
        float len = 0f;
        for (int i = 0; i < Children.Length; i++) if (Weights[i] > 0f) len += Weights[i] * Children[i].Length();
        return len;
    }

    // Children are sorted by threshold when bound.
    void Weigh1D(float v)
    {
        Array.Clear(Weights);
        int last = Thresholds.Length - 1;
        if (v <= Thresholds[0]) { Weights[0] = 1f; return; }
        if (v >= Thresholds[last]) { Weights[last] = 1f; return; }
        int k = 0;
        while (Thresholds[k + 1] <= v) k++;
        float span = Thresholds[k + 1] - Thresholds[k];
        float f = span > 0f ? (v - Thresholds[k]) / span : 0f;
        Weights[k] = 1f - f;
        Weights[k + 1] = f;
    }

    // Gradient bands: each child's influence falls off linearly towards every other child; exact at each child.
    void Weigh2D(Vector2 p)
    {
        float sum = 0f;
        for (int i = 0; i < Positions.Length; i++)
        {
            float h = 1f;
            var pi = Positions[i];
            for (int j = 0; j < Positions.Length; j++)
            {
                if (j == i) continue;
                var pij = Positions[j] - pi;
                float len2 = pij.LengthSquared();
                if (len2 <= 0f) continue;
                float t = 1f - Vector2.Dot(p - pi, pij) / len2;
                if (t < h) h = t;
            }
            if (h < 0f) h = 0f;
            Weights[i] = h;
            sum += h;
        }
        if (sum > 0f)
        {
            for (int i = 0; i < Weights.Length; i++) Weights[i] /= sum;
            return;
        }
        int nearest = 0;
        for (int i = 1; i < Positions.Length; i++)
            if (Vector2.DistanceSquared(p, Positions[i]) < Vector2.DistanceSquared(p, Positions[nearest])) nearest = i;
        Weights[nearest] = 1f;
    }
}

/// <summary>A state bound for one animator.</summary>
internal sealed class StateRuntime
{
    internal StateRuntime(AnimatorState state, string layerName)
    {
        State = state;
        ShortHash = Animator.StringToHash(state.Name);
        FullHash = Animator.StringToHash(layerName + "." + state.Name);
        TagHash = Animator.StringToHash(state.Tag);
    }

    internal readonly AnimatorState State;
    internal readonly int ShortHash;
    internal readonly int FullHash;
    internal readonly int TagHash;
    internal MotionNode? Motion;
    internal TransitionRuntime[] Transitions = [];

    internal bool Loop => Motion?.Loop ?? false;
}

internal readonly record struct ConditionRuntime(AnimatorConditionMode Mode, int Parameter, float Threshold);

/// <summary>A transition bound for one animator, its conditions resolved to parameter slots.</summary>
internal sealed class TransitionRuntime(AnimatorTransition transition, StateRuntime destination, ConditionRuntime[] conditions)
{
    internal readonly AnimatorTransition Transition = transition;
    internal readonly StateRuntime Destination = destination;
    internal readonly ConditionRuntime[] Conditions = conditions;
}

/// <summary>Where one state's playback stands: normalised time now and before the last advance.</summary>
internal struct Playback
{
    internal Playback(StateRuntime state, float time)
    {
        State = state;
        Time = time;
        Previous = time;
        Fresh = true;
    }

    internal StateRuntime State;
    internal float Time;
    internal float Previous;

    /// <summary>Not yet advanced since it started, so events at its start time still fire.</summary>
    internal bool Fresh;
}

/// <summary>The run-time state of one layer: the playing state and, during a crossfade, the state it goes to.</summary>
internal sealed class LayerRuntime
{
    internal LayerRuntime(AnimatorControllerLayer layer, StateRuntime[] states, TransitionRuntime[] any)
    {
        Layer = layer;
        States = states;
        AnyState = any;
    }

    internal readonly AnimatorControllerLayer Layer;
    internal readonly StateRuntime[] States;
    internal readonly TransitionRuntime[] AnyState;
    internal Playback Current;
    internal Playback Next;
    internal bool InTransition;
    internal float Elapsed;
    internal float Duration;

    internal StateRuntime? Find(int hash)
    {
        foreach (var s in States) if (s.ShortHash == hash || s.FullHash == hash) return s;
        return null;
    }
}

/// <summary>One clip's share of this frame's pose, with the stretch of normalised time it played.</summary>
internal readonly record struct ActiveClip(ClipBinding Binding, float Weight, float From, float To, bool Fresh);
