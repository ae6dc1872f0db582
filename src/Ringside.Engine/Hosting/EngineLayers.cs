namespace Ringside.Engine;

/// <summary>Installs every engine layer into a world in the order hosts use: bodies, navigation, animators, puppets, tweens, then audio, particles, interface and video. Each install is idempotent.</summary>
public static class EngineLayers
{
    public static void Install(World world, IAudioOutput? audio = null)
    {
        PhysicsSystem.Install(world);
        NavigationSystem.Install(world);
        AnimatorSystem.Install(world);
        RagdollSystem.Install(world);
        TweenSystem.Install(world);
        MediaLayers.Install(world, audio);
    }
}
