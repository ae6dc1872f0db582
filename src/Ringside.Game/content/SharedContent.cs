namespace Ringside.Game.Content;

/// <summary>The generated content every fight draws on, made once per process and shared read-only.</summary>
public static class SharedContent
{
    /// <summary>
    /// Starts making the sounds, the clips and the fighters' controller on other threads, so they are under way while the
    /// first scene is built; whoever needs one first waits for it. Each is made the same on any thread.
    /// </summary>
    public static void Prepare()
    {
        _ = Task.Run(() => GameSounds.Shared);
        _ = Task.Run(() => FighterBodies.FighterController);
    }
}
