namespace Ringside.Engine;

/// <summary>Drives every active animator of the scene once per frame, after routines and before the late handlers.</summary>
public sealed class AnimatorSystem : WorldSystem
{
    readonly List<Animator> batch = new();

    /// <summary>Adds the system to <paramref name="world"/> unless it already has one; returns the one it has.</summary>
    public static AnimatorSystem Install(World world)
    {
        if (world.GetSystem<AnimatorSystem>() is { } existing) return existing;
        var system = new AnimatorSystem();
        world.AddSystem(system);
        return system;
    }

    public override void Animate(World world, Scene scene, float dt)
    {
        // A snapshot, since events and IK handlers may create or destroy animators.
        batch.Clear();
        batch.AddRange(scene.All<Animator>());
        for (int i = 0; i < batch.Count; i++)
        {
            var a = batch[i];
            if (a.IsActiveAndEnabled) a.Evaluate(dt);
        }
        batch.Clear();
    }
}
