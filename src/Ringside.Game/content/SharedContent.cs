using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>The generated content every fight draws on, made once per process and shared read-only.</summary>
public static class SharedContent
{
    /// <summary>
    /// Starts making the sounds, the clips and the fighters' controller on other threads, so they are under way while the
    /// first scene is built; whoever needs one first waits for it. Each is made the same on any thread; the sounds are read from
    /// <paramref name="cache"/> when it keeps them.
    /// </summary>
    public static void Prepare(ContentCache cache)
    {
        _ = Task.Run(() => GameSounds.For(cache));
        _ = Task.Run(() => FighterBodies.FighterController);
    }
}
