namespace Ringside.Engine;

/// <summary>Moves every enabled navigation agent once per frame, in game time, before the late handlers.</summary>
public sealed class NavigationSystem : WorldSystem
{
    /// <summary>Adds the layer once; later calls return the installed one.</summary>
    public static NavigationSystem Install(World world)
    {
        var existing = world.GetSystem<NavigationSystem>();
        if (existing != null) return existing;
        var system = new NavigationSystem();
        world.AddSystem(system);
        return system;
    }

    public override void Animate(World world, Scene scene, float dt)
    {
        var agents = scene.All<NavMeshAgent>();
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].IsActiveAndEnabled) agents[i].Advance(dt);
    }
}
