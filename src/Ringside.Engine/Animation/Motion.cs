namespace Ringside.Engine;

/// <summary>What a state plays: an <see cref="AnimationClip"/> or a <see cref="BlendTree"/> of motions.</summary>
public abstract class Motion
{
    private protected Motion() { }

    public string Name { get; set; } = "";

    /// <summary>Whether playback wraps round at the end.</summary>
    public abstract bool IsLooping { get; }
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
    public float Threshold { get; set; }
    public System.Numerics.Vector2 Position { get; set; }
}

/// <summary>Blends child motions by one (1D) or two (2D) float parameters; children share the tree's normalised time.</summary>
public sealed class BlendTree : Motion
{
    public BlendTreeType Type { get; set; } = BlendTreeType.Simple1D;

    /// <summary>The parameter of a 1D tree.</summary>
    public string Parameter { get; set; } = "";

    public string ParameterX { get; set; } = "";
    public string ParameterY { get; set; } = "";
    public List<ChildMotion> Children { get; } = new();

    public override bool IsLooping
    {
        get
        {
            foreach (var c in Children) if (c.Motion.IsLooping) return true;
            return false;
        }
    }

    public static BlendTree OneD(string parameter) => new() { Type = BlendTreeType.Simple1D, Parameter = parameter };

    public static BlendTree TwoD(string parameterX, string parameterY) =>
        new() { Type = BlendTreeType.Freeform2D, ParameterX = parameterX, ParameterY = parameterY };

    public BlendTree Add(Motion motion, float threshold)
    {
        Children.Add(new ChildMotion(motion) { Threshold = threshold });
        return this;
    }

    public BlendTree Add(Motion motion, float x, float y)
    {
        Children.Add(new ChildMotion(motion) { Position = new System.Numerics.Vector2(x, y) });
        return this;
    }
}
