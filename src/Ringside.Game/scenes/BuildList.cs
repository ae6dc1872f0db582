using Ringside.Engine;

namespace Ringside.Game.Scenes;

/// <summary>The game's scenes in build order; index 0 is the scene the game starts with.</summary>
public static class BuildList
{
    public static IReadOnlyList<SceneEntry> Create() =>
    [
        new(TestRoom.Name, TestRoom.Build),
        new(GalleryScene.Name, GalleryScene.Build),
    ];
}
