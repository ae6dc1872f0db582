using Ringside.Engine;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The game's scenes in build order; index 0 is the scene the game starts with.</summary>
/// <remarks>The menus reach the ladder, the practice arena and the online fight by these indexes, and the Back key returns to index 0.</remarks>
public static class BuildList
{
    public const int SplashIndex = 0;
    public const int StartScreenIndex = 1;
    public const int MainMenuIndex = 2;
    public const int LevelSelectIndex = 3;
    public const int FirstLevelIndex = 4;
    public const int PracticeArenaIndex = 13;
    public const int ConsentIndex = 14;
    public const int OnlineFightIndex = 15;

    internal static IReadOnlyList<SceneEntry> Create() => Create(SceneOptions.Default);

    /// <summary>The build list with the fight and practice scenes built as <paramref name="options"/> ask; the game's boot installs it with the services its scenes need.</summary>
    internal static IReadOnlyList<SceneEntry> Create(SceneOptions options)
    {
        var list = new List<SceneEntry>
        {
            new(SplashScenes.FirstName, SplashScenes.BuildFirst),
            new(SplashScenes.SecondName, SplashScenes.BuildSecond),
            new(MainMenuScene.Name, MainMenuScene.Build, SceneNames.MainMenuAlias),
            new(LevelSelectScene.Name, LevelSelectScene.Build),
        };
        foreach (var level in LevelTable.Levels) list.Add(new(level.SceneName, scene => FightScene.Build(scene, level, options)));
        list.Add(new(PracticeArena.Name, scene => PracticeArena.Build(scene, options)));
        list.Add(new(options.ConsentScene, ConsentScene.Build));
        list.Add(new(OnlineFightScene.Name, scene => OnlineFightScene.Build(scene, options)));
        list.Add(new(TestRoom.Name, TestRoom.Build));
        list.Add(new(GalleryScene.Name, GalleryScene.Build));
        return list;
    }
}
