using Ringside.Engine;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The game's scenes in build order; index 0 is the scene the game starts with.</summary>
/// <remarks>The menus reach the ladder and the practice arena by these indexes, and the Back key returns to index 0.</remarks>
public static class BuildList
{
    public const int SplashIndex = 0;
    public const int StartScreenIndex = 1;
    public const int MainMenuIndex = 2;
    public const int LevelSelectIndex = 3;
    public const int FirstLevelIndex = 4;
    public const int PracticeArenaIndex = 13;
    public const int ConsentIndex = 14;

    public static IReadOnlyList<SceneEntry> Create() =>
    [
        new(SplashScenes.FirstName, SplashScenes.BuildFirst),
        new(SplashScenes.SecondName, SplashScenes.BuildSecond),
        new(MainMenuScene.Name, MainMenuScene.Build, SceneNames.MainMenuAlias),
        new(LevelSelectScene.Name, LevelSelectScene.Build),
        new(ConsentScene.Name, ConsentScene.Build),
        new(TestRoom.Name, TestRoom.Build),
        new(GalleryScene.Name, GalleryScene.Build),
    ];
}
