namespace Ringside.Engine;

public enum AvatarIKGoal { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>A snapshot of the state a layer is playing: its name hashes, normalised time, length and speed.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float normalizedTime, float length, float speed, bool loop)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        TagHash = tagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>Hash of the state's name, as <see cref="Animator.StringToHash"/> gives it.</summary>
    public int ShortNameHash { get; }

    /// <summary>Hash of "LayerName.StateName".</summary>
    public int FullPathHash { get; }

    public int TagHash { get; }

    /// <summary>Elapsed loops plus the fraction of the current one: 0.5 is halfway through the first pass.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at the current blend.</summary>
    public float Length { get; }

    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == ShortNameHash || h == FullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}
