namespace Ringside.Engine;

/// <summary>Installs every engine layer (audio, interface, particles, video, and the others as they join) into a world; each install is idempotent.</summary>
public static class EngineLayers
{
    public static void Install(World world, IAudioOutput? audio = null)
    {
        MediaLayers.Install(world, audio);
    }
}
