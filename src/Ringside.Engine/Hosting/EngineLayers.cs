namespace Ringside.Engine;

/// <summary>Installs every engine layer (bodies, navigation, animators, ragdolls, tweens, audio, interface, particles, video) into a world; each install is idempotent.</summary>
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
