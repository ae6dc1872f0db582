namespace Ringside.Engine;

/// <summary>
/// Animation data built in code and then shared by many animators. Once frozen every change throws, so no scene
/// and no world can alter what the others play; a scene that wants different data builds its own.
/// </summary>
public abstract class AnimationAsset
{
    private protected AnimationAsset() { }

    public bool IsFrozen { get; private set; }

    /// <summary>Makes this and everything it plays or leads to read-only for good.</summary>
    public void Freeze()
    {
        if (IsFrozen) return;
        IsFrozen = true;
        FreezeParts();
    }

    /// <summary>Freezes the assets this one holds.</summary>
    private protected virtual void FreezeParts() { }

    /// <summary>Guards every change.</summary>
    private protected void Changing()
    {
        if (IsFrozen) throw new InvalidOperationException($"{this} ({GetType().Name}) is frozen: it is shared read-only, so build a new one to change it.");
    }
}

public static class AnimationAssetExtensions
{
    /// <summary>Freezes <paramref name="asset"/> and hands it back, for content that is built once and shared.</summary>
    public static T Frozen<T>(this T asset) where T : AnimationAsset
    {
        asset.Freeze();
        return asset;
    }
}
