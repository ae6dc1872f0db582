namespace Ringside.Engine;

public enum AnimatorParameterType { Float, Bool, Int, Trigger }

/// <summary>A named animator parameter with its type and the value an animator starts with.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The starting value; bools and triggers are set when it is non-zero, ints take it rounded.</summary>
    public float DefaultValue { get; }

    public int Hash => Animator.StringToHash(Name);
}

/// <summary>Animation data shared by animators: parameters and layers of state machines.</summary>
public sealed class AnimatorController : AnimationAsset
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorControllerLayer> layers = new();

    public string Name { get; set { Changing(); field = value; } } = "";
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Changing();
        var p = new AnimatorParameter(name, type, defaultValue);
        parameters.Add(p);
        return p;
    }

    /// <summary>Adds a layer and hands back its state machine; the first layer is the base layer.</summary>
    public AnimatorStateMachine AddLayer(string name, float weight = 1f)
    {
        Changing();
        var layer = new AnimatorControllerLayer(name) { Weight = weight };
        layers.Add(layer);
        return layer.StateMachine;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in parameters) if (p.Name == name) return p;
        return null;
    }

    private protected override void FreezeParts()
    {
        foreach (var l in layers) l.Freeze();
    }

    public override string ToString() => Name;
}

/// <summary>One layer of a controller: a state machine whose pose overrides the layers below by its weight.</summary>
public sealed class AnimatorControllerLayer : AnimationAsset
{
    public AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }
    public float Weight { get; set { Changing(); field = value; } } = 1f;
    public AnimatorStateMachine StateMachine { get; } = new();

    private protected override void FreezeParts() => StateMachine.Freeze();

    public override string ToString() => Name;
}

/// <summary>States and transitions of one layer; playback starts in the default state.</summary>
public sealed class AnimatorStateMachine : AnimationAsset
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyStateTransitions = new();

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions that may fire from whichever state is playing; tried before the playing state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state playback starts in; the first added state when not set.</summary>
    public AnimatorState? DefaultState { get; set { Changing(); field = value; } }

    public AnimatorState AddState(string name, Motion? motion, float speed = 1f)
    {
        Changing();
        var state = new AnimatorState(name) { Motion = motion, Speed = speed };
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.1f)
    {
        Changing();
        var t = new AnimatorTransition(destination) { Duration = duration };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    internal int IndexOf(AnimatorState state) => states.IndexOf(state);

    private protected override void FreezeParts()
    {
        foreach (var s in states) s.Freeze();
        foreach (var t in anyStateTransitions) t.Freeze();
    }
}

/// <summary>A named state playing a clip or a blend tree at a speed, with the transitions leaving it.</summary>
public sealed class AnimatorState : AnimationAsset
{
    readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name) => Name = name;

    public string Name { get; }
    public Motion? Motion { get; set { Changing(); field = value; } }

    /// <summary>Playback speed of this state, multiplied by the animator's speed.</summary>
    public float Speed { get; set { Changing(); field = value; } } = 1f;

    public string Tag { get; set { Changing(); field = value; } } = "";
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0.1f)
    {
        Changing();
        var t = new AnimatorTransition(destination) { Duration = duration };
        transitions.Add(t);
        return t;
    }

    private protected override void FreezeParts()
    {
        Motion?.Freeze();
        foreach (var t in transitions) t.Freeze();
    }

    public override string ToString() => Name;
}

/// <summary>A move to another state when all conditions hold (and the exit time has passed, if it has one), crossfading over a duration.</summary>
/// <remarks>A crossfade, once started, runs to its end before any further transition is tried (no interruption); <see cref="Animator.Play(string, int, float)"/> cuts it short. Firing consumes the triggers it tests. A transition with neither conditions nor exit time never fires.</remarks>
public sealed class AnimatorTransition : AnimationAsset
{
    readonly List<AnimatorCondition> conditions = new();

    public AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>When set, the transition waits until the source state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set { Changing(); field = value; } }

    /// <summary>Normalised time of the source state; below 1 on a looping state it is met once per loop.</summary>
    public float ExitTime { get; set { Changing(); field = value; } } = 1f;

    /// <summary>Crossfade length in seconds of animator time; 0 switches at once.</summary>
    public float Duration { get; set { Changing(); field = value; } } = 0.1f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set { Changing(); field = value; } }

    /// <summary>For a transition from any state: whether it may fire while its destination is already playing.</summary>
    public bool CanTransitionToSelf { get; set { Changing(); field = value; } }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Changing();
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public override string ToString() => $"-> {Destination.Name}";
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: If/IfNot for bools and triggers, Greater/Less for floats and ints, Equals/NotEqual for ints.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
