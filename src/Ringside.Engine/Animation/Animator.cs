using System.Numerics;

namespace Ringside.Engine;

/// <summary>Plays an <see cref="AnimatorController"/> on the skeleton below its object: parameters, states, blends, curves, events, root motion and IK goals.</summary>
/// <remarks>
/// Bone paths of clips are relative to this object and are bound on first use (<see cref="Rebind"/> after changing the skeleton or controller data);
/// the pose found then is the rest pose that bones take where no clip animates them. Animation events go to every live behaviour of this object
/// that has a method of that name, taking the event's argument or none. Float curves and root motion come from the base layer.
/// </remarks>
public sealed class Animator : Behaviour
{
    AnimatorController? controller;
    AnimatorRuntime? runtime;
    HumanBones? bones;

    public AnimatorController? Controller
    {
        get => controller;
        set { controller = value; runtime = null; }
    }

    /// <summary>The skeleton's named bones; found by conventional names below the object when not set.</summary>
    public HumanBones Bones
    {
        get => bones ??= HumanBones.Discover(Transform);
        set { bones = value; runtime = null; }
    }

    /// <summary>Global playback speed: multiplies every state's speed and the crossfade clocks.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>When set, clips flagged for root motion move the object (through its character controller when it has one).</summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>Whether the pose is still worked out when nobody can see it; the state machine, curves, events and root motion always run.</summary>
    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Set while something else holds the skeleton's pose (a limp body at rest): the state machine runs, the pose and IK wait.</summary>
    internal bool PoseHeld { get; set; }

    /// <summary>World-space root motion applied in the last frame.</summary>
    public Vector3 DeltaPosition { get; internal set; }

    public int LayerCount => Runtime?.Layers.Length ?? 0;

    /// <summary>Drops the cached bindings so the next frame binds controller and skeleton afresh.</summary>
    public void Rebind() => runtime = null;

    internal AnimatorRuntime? Runtime => runtime ??= controller == null ? null : new AnimatorRuntime(this, controller, Bones);

    /// <summary>A parameter or state id: the same text always gives the same id.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    // Parameters. Unknown names and wrong types are reported once per animator and otherwise ignored.

    public void SetFloat(string name, float value) => Runtime?.SetFloat(StringToHash(name), name, value);
    public void SetFloat(int id, float value) => Runtime?.SetFloat(id, null, value);
    public float GetFloat(string name) => Runtime?.GetFloat(StringToHash(name), name) ?? 0f;
    public float GetFloat(int id) => Runtime?.GetFloat(id, null) ?? 0f;

    public void SetBool(string name, bool value) => Runtime?.SetFlag(StringToHash(name), name, AnimatorParameterType.Bool, value);
    public void SetBool(int id, bool value) => Runtime?.SetFlag(id, null, AnimatorParameterType.Bool, value);
    public bool GetBool(string name) => Runtime?.GetFlag(StringToHash(name), name) ?? false;
    public bool GetBool(int id) => Runtime?.GetFlag(id, null) ?? false;

    public void SetInteger(string name, int value) => Runtime?.SetInteger(StringToHash(name), name, value);
    public void SetInteger(int id, int value) => Runtime?.SetInteger(id, null, value);
    public int GetInteger(string name) => Runtime?.GetInteger(StringToHash(name), name) ?? 0;
    public int GetInteger(int id) => Runtime?.GetInteger(id, null) ?? 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => Runtime?.SetFlag(StringToHash(name), name, AnimatorParameterType.Trigger, true);
    public void SetTrigger(int id) => Runtime?.SetFlag(id, null, AnimatorParameterType.Trigger, true);
    public void ResetTrigger(string name) => Runtime?.SetFlag(StringToHash(name), name, AnimatorParameterType.Trigger, false);
    public void ResetTrigger(int id) => Runtime?.SetFlag(id, null, AnimatorParameterType.Trigger, false);

    public bool HasParameter(string name) => Runtime?.ParameterIndex(StringToHash(name)) >= 0;

    // States.

    /// <summary>Switches the layer at once to the named state (or "Layer.State" path), from <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Runtime?.Play(StringToHash(stateName), stateName, layer, normalizedTime);

    public void Play(int stateId, int layer = 0, float normalizedTime = 0f) => Runtime?.Play(stateId, null, layer, normalizedTime);

    /// <summary>Crossfades the layer to the named state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0) => Runtime?.CrossFade(StringToHash(stateName), stateName, duration, layer);

    /// <summary>The state the layer plays; during a crossfade, the one it leaves.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer) => Runtime?.CurrentInfo(layer) ?? default;

    /// <summary>The state a crossfade goes to; default when the layer is not in a crossfade.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => Runtime?.NextInfo(layer) ?? default;

    public bool IsInTransition(int layer) => Runtime?.Layer(layer).InTransition ?? false;

    // IK goals: set them in OnAnimatorIK; weights go back to 0 before each IK pass.

    public void SetLookAtWeight(float weight) { if (Runtime is { } r) r.Ik.LookWeight = weight; }
    public void SetLookAtPosition(Vector3 position) { if (Runtime is { } r) r.Ik.LookPosition = position; }
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) { if (Runtime is { } r) r.Ik.Goals[(int)goal].Position = position; }
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) { if (Runtime is { } r) r.Ik.Goals[(int)goal].PositionWeight = weight; }
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) { if (Runtime is { } r) r.Ik.Goals[(int)goal].Rotation = rotation; }
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) { if (Runtime is { } r) r.Ik.Goals[(int)goal].RotationWeight = weight; }
    public Vector3 GetIKPosition(AvatarIKGoal goal) => Runtime?.Ik.Goals[(int)goal].Position ?? default;
    public float GetIKPositionWeight(AvatarIKGoal goal) => Runtime?.Ik.Goals[(int)goal].PositionWeight ?? 0f;

    /// <summary>One frame of this animator: the system calls it; tests and tools may step an animator by hand.</summary>
    public void Evaluate(float deltaTime) => Runtime?.Evaluate(deltaTime * Speed);
}

/// <summary>What an animator does while nobody sees it.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the skeleton and runs IK every frame, seen or not: for bodies whose bones the game reads.</summary>
    AlwaysAnimate,
    /// <summary>Unseen, it keeps the bones as they are and skips IK: for figures that are only looked at.</summary>
    CullUpdateTransforms,
}
