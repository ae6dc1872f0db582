using Ringside.Engine;

namespace Ringside.Game.Scenes;

/// <summary>The game's scenes in build order; index 0 is the scene the game starts with.</summary>
public static class BuildList
{
    public static IReadOnlyList<SceneEntry> Create() => Create(SceneOptions.Default);

    /// <summary>The build list with the fight and practice scenes built as <paramref name="options"/> ask.</summary>
    public static IReadOnlyList<SceneEntry> Create(SceneOptions options)
    {
        var list = new List<SceneEntry> { new(TestRoom.Name, TestRoom.Build), new(GalleryScene.Name, GalleryScene.Build) };
        foreach (var level in LevelTable.Levels) list.Add(new(level.SceneName, scene => FightScene.Build(scene, level, options)));
        list.Add(new(PracticeArena.Name, scene => PracticeArena.Build(scene, options)));
        return list;
    }
}
