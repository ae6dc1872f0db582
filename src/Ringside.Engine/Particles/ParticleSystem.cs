namespace Ringside.Engine;

/// <summary>Steps every active particle effect once a frame, in game time, after the late handlers.</summary>
public sealed class ParticleSystem : WorldSystem
{
    ParticleSystem() { }

    /// <summary>Adds the particle system once and returns it.</summary>
    public static ParticleSystem Install(World world)
    {
        var existing = world.GetSystem<ParticleSystem>();
        if (existing != null) return existing;
        var system = new ParticleSystem();
        world.AddSystem(system);
        return system;
    }

    public override void EndFrame(World world, Scene scene, float dt)
    {
        var effects = scene.All<ParticleEffect>();
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].IsActiveAndEnabled) effects[i].Simulate(dt);
    }
}
