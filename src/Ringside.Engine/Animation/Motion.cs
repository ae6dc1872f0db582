namespace Ringside.Engine;

/// <summary>What a state plays: an <see cref="AnimationClip"/> or a <see cref="BlendTree"/> of motions.</summary>
public abstract class Motion : AnimationAsset
{
    private protected Motion() { }

    public string Name { get; set { Changing(); field = value; } } = "";

    /// <summary>Whether playback wraps round at the end.</summary>
    public abstract bool IsLooping { get; }

    public override string ToString() => Name;
}

public enum BlendTreeType
{
    /// <summary>One float parameter; children sit at thresholds and neighbours blend linearly.</summary>
    Simple1D,

    /// <summary>Two float parameters; children sit at positions and blend by gradient bands (exact at each child).</summary>
    Freeform2D,
}

/// <summary>One motion of a blend tree with its threshold (1D) or position (2D).</summary>
public sealed class ChildMotion
{
    public ChildMotion(Motion motion) => Motion = motion;

    public Motion Motion { get; }
    public float Threshold { get; init; }
    public System.Numerics.Vector2 Position { get; init; }
}

/// <summary>Blends child motions by one (1D) or two (2D) float parameters; children share the tree's normalised time.</summary>
public sealed class BlendTree : Motion
{
    readonly List<ChildMotion> children = new();

    public BlendTreeType Type { get; set { Changing(); field = value; } } = BlendTreeType.Simple1D;

    /// <summary>The parameter of a 1D tree.</summary>
    public string Parameter { get; set { Changing(); field = value; } } = "";

    public string ParameterX { get; set { Changing(); field = value; } } = "";
    public string ParameterY { get; set { Changing(); field = value; } } = "";
    public IReadOnlyList<ChildMotion> Children => children;

    public override bool IsLooping
    {
        get
        {
            foreach (var c in children) if (c.Motion.IsLooping) return true;
            return false;
        }
    }

    public static BlendTree OneD(string parameter) => new() { Type = BlendTreeType.Simple1D, Parameter = parameter };

    public static BlendTree TwoD(string parameterX, string parameterY) =>
        new() { Type = BlendTreeType.Freeform2D, ParameterX = parameterX, ParameterY = parameterY };

    public BlendTree Add(Motion motion, float threshold) => Add(new ChildMotion(motion) { Threshold = threshold });

    public BlendTree Add(Motion motion, float x, float y) => Add(new ChildMotion(motion) { Position = new System.Numerics.Vector2(x, y) });

    BlendTree Add(ChildMotion child)
    {
        Changing();
        children.Add(child);
        return this;
    }

    private protected override void FreezeParts()
    {
        foreach (var c in children) c.Motion.Freeze();
    }
}
