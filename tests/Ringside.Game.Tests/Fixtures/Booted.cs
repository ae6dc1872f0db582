using Ringside.Engine;
using Ringside.Game.Boot;

namespace Ringside.Game.Tests.Fixtures;

/// <summary>Headless games set up by the game's own boot, with no scene loaded yet: the build list, or scenes of a test's own.</summary>
public static class Booted
{
    public static HeadlessGame Game(GameOptions options = null) => GameBoot.Headless((options ?? new GameOptions()) with { LoadStartScene = false });

    public static HeadlessGame With(SceneEntry scene, int seed = 0) => Game(new GameOptions { Scenes = [scene], Seed = seed });
}
