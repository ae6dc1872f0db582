namespace Ringside.Engine;

/// <summary>Advances every playing video once a frame, in game time, after the late handlers.</summary>
public sealed class VideoSystem : WorldSystem
{
    VideoSystem() { }

    /// <summary>Adds the video system once and returns it.</summary>
    public static VideoSystem Install(World world)
    {
        var existing = world.GetSystem<VideoSystem>();
        if (existing != null) return existing;
        var system = new VideoSystem();
        world.AddSystem(system);
        return system;
    }

    public override void EndFrame(World world, Scene scene, float dt)
    {
        var players = scene.All<VideoPlayer>();
        for (int i = 0; i < players.Count; i++)
            if (players[i].IsActiveAndEnabled) players[i].Advance(dt);
    }
}
