namespace Ringside.Engine;

/// <summary>Installs the media and interface layers (audio, particles, interface, video) in one call; each install is idempotent.</summary>
public static class MediaLayers
{
    public static void Install(World world, IAudioOutput? audio = null)
    {
        AudioSystem.Install(world, audio);
        ParticleSystem.Install(world);
        UISystem.Install(world);
        VideoSystem.Install(world);
    }
}
