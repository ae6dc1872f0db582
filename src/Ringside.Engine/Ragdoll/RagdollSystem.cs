namespace Ringside.Engine;

/// <summary>Runs every puppet at the end of the frame, once the animator, IK and late handlers have posed the skeletons.</summary>
public sealed class RagdollSystem : WorldSystem
{
    readonly PhysicsSystem physics;
    readonly PuppetWorld surroundings = new();

    RagdollSystem(PhysicsSystem physics) => this.physics = physics;

    /// <summary>Adds the layer once, after the bodies layer (installed first if missing) so fighters are parted before their bones are posed.</summary>
    public static RagdollSystem Install(World world)
    {
        var existing = world.GetSystem<RagdollSystem>();
        if (existing != null) return existing;
        var system = new RagdollSystem(PhysicsSystem.Install(world));
        world.AddSystem(system);
        return system;
    }

    public override void EndFrame(World world, Scene scene, float dt)
    {
        surroundings.Gravity = physics.Gravity;
        surroundings.Floor = physics.FloorHeight;
        var puppets = scene.All<RagdollPuppet>();
        for (int i = 0; i < puppets.Count; i++)
            if (puppets[i].IsActiveAndEnabled) puppets[i].Run(surroundings, dt);
    }
}
