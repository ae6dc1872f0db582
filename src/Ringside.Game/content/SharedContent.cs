using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>The generated content every fight draws on, made once per process and shared read-only.</summary>
public static class SharedContent
{
    /// <summary>
    /// Starts making the sounds, the clips and the fighters' controller on other threads, so they are under way while the
    /// first scene is built; whoever needs one first waits for it. Each is made the same on any thread; the sounds are read from
    /// <paramref name="cache"/> when it keeps them. The task ends when all of it is made.
    /// </summary>
    public static Task Prepare(ContentCache cache) =>
        Task.WhenAll(Task.Run(() => GameSounds.For(cache)), Task.Run(() => FighterBodies.FighterController));
}
