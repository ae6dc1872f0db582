/*
 * Binds a controller to a skeleton once, in the constructor, and then serves parameter and state
 * requests by hash. Parameters and bones become slots in parallel arrays, so one index reaches a
 * parameter's or bone's value in each array of its group. Parameter access goes through Slot,
 * which checks id and type; Play and CrossFade go through FindState, which looks the state up in
 * one layer. A failed lookup is logged once, and the request then changes nothing or returns a
 * default. Play and CrossFade rewrite the layer's playback fields and sample no pose themselves.
 */
using System.Numerics;

namespace Ringside.Engine;

/// <summary>One animator's bound controller: parameter values, layer playback, the bone table and the per-frame scratch.</summary>
internal sealed partial class AnimatorRuntime
{
    readonly Animator owner;
    /// <summary>
    /// The key pairs the kind of problem with an id, so a missing parameter and a missing state
    /// with the same hash are still logged separately.
    /// </summary>
    readonly HashSet<(Problem, int)> reported = new();

    // Parameters, by slot.
    readonly int[] parameterHashes;
    readonly AnimatorParameter[] parameters;
    /// <summary>
    /// Float parameters use floats; Int, Bool and Trigger share ints, flags being 0 or 1. Both
    /// arrays cover all slots, so a slot index works in either without translation.
    /// </summary>
    readonly float[] floats;
    readonly int[] ints;

    // Bones, by slot: rest pose, pose being built, and the blend accumulators of the layer being sampled.
    readonly Transform[] bones;
    readonly Quaternion[] restRotations;
    readonly Vector3[] restPositions;
    readonly bool[] rotated;
    readonly bool[] moved;
    readonly Quaternion[] poseRotations;
    readonly Vector3[] posePositions;
    readonly Quaternion[] sumRotations;
    readonly float[] rotationWeights;
    readonly Vector3[] sumPositions;
    readonly float[] positionWeights;

    // Float parameters written by clip curves.
    readonly int[] drivenParameters;
    readonly float[] curveSums;
    readonly float[] curveWeights;

    readonly List<ActiveClip> active = new();
    readonly List<(ClipBinding Binding, int Event)> pendingEvents = new();

    internal readonly LayerRuntime[] Layers;
    internal readonly IkState Ik;

    internal AnimatorRuntime(Animator owner, AnimatorController controller, HumanBones humanBones)
    {
        // Must be set first: Warn reads it, and the parameter loop below may already warn.
        this.owner = owner;
        parameters = controller.Parameters.ToArray();
        parameterHashes = new int[parameters.Length];
        floats = new float[parameters.Length];
        ints = new int[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            parameterHashes[i] = parameters[i].Hash;
            // Searches only the i entries before this one, so a parameter never matches itself; at
            // i = 0 the range is empty and gives -1. ParameterIndex stops at the first match,
            // which is why the later twin is out of reach.
            int first = Array.IndexOf(parameterHashes, parameterHashes[i], 0, i);
            if (first >= 0) Warn($"parameters '{parameters[first].Name}' and '{parameters[i].Name}' have the same id; the second cannot be reached.");
            floats[i] = parameters[i].Type == AnimatorParameterType.Float ? parameters[i].DefaultValue : 0f;
            // MathF.Round takes halves to the even neighbour: a default of 2.5 becomes 2, and 3.5
            // becomes 4.
            ints[i] = parameters[i].Type switch
            {
                AnimatorParameterType.Int => (int)MathF.Round(parameters[i].DefaultValue),
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => parameters[i].DefaultValue != 0f ? 1 : 0,
                _ => 0,
            };
        }

        // The binder receives this object half built: the parameters are ready, but the bone and
        // pose arrays and Ik are still null. Its bone list is final only after the layers and
        // PoseIkBones, so the arrays are sized after both.
        var binder = new Binder(this, humanBones);
        Layers = new LayerRuntime[controller.Layers.Count];
        for (int i = 0; i < Layers.Length; i++) Layers[i] = binder.BindLayer(controller.Layers[i]);
        binder.PoseIkBones();

        int n = binder.Bones.Count;
        bones = binder.Bones.ToArray();
        restRotations = new Quaternion[n];
        restPositions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // The rest pose is whatever the bones hold at this moment; building the runtime on an
            // already posed skeleton makes that pose the rest pose.
            restRotations[i] = bones[i].LocalRotation;
            restPositions[i] = bones[i].LocalPosition;
        }
        rotated = binder.Rotated.ToArray();
        moved = binder.Moved.ToArray();
        poseRotations = new Quaternion[n];
        posePositions = new Vector3[n];
        sumRotations = new Quaternion[n];
        rotationWeights = new float[n];
        sumPositions = new Vector3[n];
        positionWeights = new float[n];

        drivenParameters = Binder.DrivenParameters(Layers.Length > 0 ? Layers[0] : null);
        curveSums = new float[parameters.Length];
        curveWeights = new float[parameters.Length];
        Ik = new IkState(owner.Transform, humanBones);
        PrepareEvents(binder.Clips);
    }

    internal enum Problem { Parameter, ParameterType, State, Bone, Curve }

    /// <summary>True the first time a problem with <paramref name="id"/> comes up, so each is logged once and repeats cost nothing.</summary>
    internal bool FirstTime(Problem problem, int id) => reported.Add((problem, id));

    internal void Warn(string text) => owner.Log.Platform(LogLevel.Warning, $"Animator on '{owner.Name}': {text}");

    // Parameters.

    internal int ParameterIndex(int hash)
    {
        for (int i = 0; i < parameterHashes.Length; i++) if (parameterHashes[i] == hash) return i;
        return -1;
    }

    /// <summary>
    /// Gives a slot only when the parameter exists and its type fits, otherwise -1, which callers
    /// turn into a no-op or a zero. A Bool request also accepts a Trigger, so GetFlag can read
    /// both; a Trigger request on a Bool is refused.
    /// </summary>
    int Slot(int hash, string? name, AnimatorParameterType type)
    {
        int i = ParameterIndex(hash);
        // An unknown hash borrows the requested type, so the message about a wrong type stays
        // reserved for parameters that exist.
        var found = i >= 0 ? parameters[i].Type : type;
        bool fits = found == type || type == AnimatorParameterType.Bool && found == AnimatorParameterType.Trigger;
        if (i >= 0 && fits) return i;
        if (i < 0 && FirstTime(Problem.Parameter, hash)) Warn($"no parameter {(name != null ? $"'{name}'" : $"with id {hash}")}.");
        // Mixing the requested type into the key gives one parameter a separate warning for each
        // wrong type asked of it.
        if (i >= 0 && FirstTime(Problem.ParameterType, hash ^ (int)type)) Warn($"parameter '{parameters[i].Name}' is a {found}, not a {type}.");
        return -1;
    }

    internal void SetFloat(int hash, string? name, float value)
    {
        int i = Slot(hash, name, AnimatorParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    internal float GetFloat(int hash, string? name)
    {
        int i = Slot(hash, name, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    internal void SetFlag(int hash, string? name, AnimatorParameterType type, bool value)
    {
        int i = Slot(hash, name, type);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    internal bool GetFlag(int hash, string? name)
    {
        int i = Slot(hash, name, AnimatorParameterType.Bool);
        return i >= 0 && ints[i] != 0;
    }

    internal void SetInteger(int hash, string? name, int value)
    {
        int i = Slot(hash, name, AnimatorParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    internal int GetInteger(int hash, string? name)
    {
        int i = Slot(hash, name, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    // States.

    internal LayerRuntime Layer(int index) =>
        (uint)index < (uint)Layers.Length ? Layers[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Animator on '{owner.Name}' has {Layers.Length} layers.");

    /// <summary>
    /// A layer index out of range throws in Layer, while an unknown state only warns and gives
    /// null. The key mixes in the layer, so one hash missing from layers 0 and 1 is reported for
    /// both.
    /// </summary>
    StateRuntime? FindState(int hash, string? name, int layer)
    {
        var state = Layer(layer).Find(hash);
        if (state == null && FirstTime(Problem.State, hash ^ layer)) Warn($"no state {(name != null ? $"'{name}'" : $"with id {hash}")} in layer {layer}.");
        return state;
    }

    internal void Play(int hash, string? name, int layer, float normalizedTime)
    {
        if (FindState(hash, name, layer) is not { } state) return;
        var l = Layers[layer];
        l.Current = new Playback(state, normalizedTime);
        // Without this the layer would still count as blending towards the old Next.
        l.InTransition = false;
    }

    internal void CrossFade(int hash, string? name, float duration, int layer)
    {
        if (FindState(hash, name, layer) is not { } state) return;
        StartBlend(Layers[layer], state, 0f, duration);
    }

    internal AnimatorStateInfo CurrentInfo(int layer) => Info(Layer(layer).Current);

    internal AnimatorStateInfo NextInfo(int layer)
    {
        var l = Layer(layer);
        // Next keeps its last value after Play cancels a blend, so InTransition decides whether it
        // means anything.
        return l.InTransition ? Info(l.Next) : default;
    }

    AnimatorStateInfo Info(in Playback p)
    {
        // A layer without a current state reports a default info, with zero hashes and length.
        if (p.State == null) return default;
        return new AnimatorStateInfo(p.State.ShortHash, p.State.FullHash, p.State.TagHash, p.Time, Length(p.State), p.State.State.Speed, p.State.Loop);
    }

    static void StartBlend(LayerRuntime l, StateRuntime destination, float offset, float duration)
    {
        // A zero or negative duration switches at once and leaves Next, Elapsed and Duration
        // untouched.
        if (duration <= 0f)
        {
            l.Current = new Playback(destination, offset);
            l.InTransition = false;
            return;
        }
        // Current stays as the source of the blend. A second call during a blend replaces Next and
        // restarts Elapsed from zero.
        l.Next = new Playback(destination, offset);
        l.InTransition = true;
        l.Elapsed = 0f;
        l.Duration = duration;
    }
}
