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
    public float DefaultValue { get; set; }

    public int Hash => Animator.StringToHash(Name);
}

/// <summary>Animation data shared by animators: parameters and layers of state machines.</summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorControllerLayer> Layers { get; } = new();

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        Parameters.Add(p);
        return p;
    }

    /// <summary>Adds a layer and hands back its state machine; the first layer is the base layer.</summary>
    public AnimatorStateMachine AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorControllerLayer(name) { Weight = weight };
        Layers.Add(layer);
        return layer.StateMachine;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in Parameters) if (p.Name == name) return p;
        return null;
    }
}

/// <summary>One layer of a controller: a state machine whose pose overrides the layers below by its weight.</summary>
public sealed class AnimatorControllerLayer
{
    public AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }
    public float Weight { get; set; } = 1f;
    public AnimatorStateMachine StateMachine { get; } = new();
}

/// <summary>States and transitions of one layer; playback starts in the default state.</summary>
public sealed class AnimatorStateMachine
{
    public List<AnimatorState> States { get; } = new();

    /// <summary>Transitions that may fire from whichever state is playing; tried before the playing state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>The state playback starts in; the first added state when not set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion, float speed = 1f)
    {
        var state = new AnimatorState(name) { Motion = motion, Speed = speed };
        States.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.1f)
    {
        var t = new AnimatorTransition(destination) { Duration = duration };
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>A named state playing a clip or a blend tree at a speed, with the transitions leaving it.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name) => Name = name;

    public string Name { get; }
    public Motion? Motion { get; set; }

    /// <summary>Playback speed of this state, multiplied by the animator's speed.</summary>
    public float Speed { get; set; } = 1f;

    public string Tag { get; set; } = "";
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0.1f)
    {
        var t = new AnimatorTransition(destination) { Duration = duration };
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>A move to another state when all conditions hold (and the exit time has passed, if it has one), crossfading over a duration.</summary>
/// <remarks>A crossfade, once started, runs to its end before any further transition is tried (no interruption); <see cref="Animator.Play(string, int, float)"/> cuts it short. Firing consumes the triggers it tests. A transition with neither conditions nor exit time never fires.</remarks>
public sealed class AnimatorTransition
{
    public AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>When set, the transition waits until the source state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state; below 1 on a looping state it is met once per loop.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Crossfade length in seconds of animator time; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For a transition from any state: whether it may fire while its destination is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: If/IfNot for bools and triggers, Greater/Less for floats and ints, Equals/NotEqual for ints.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
