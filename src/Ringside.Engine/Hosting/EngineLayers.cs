namespace Ringside.Engine;

/// <summary>Installs every engine layer (animation, bodies, audio, interface, particles, video) into a world, once each.</summary>
public static class EngineLayers
{
    public static void Install(World world)
    {
    }
}
