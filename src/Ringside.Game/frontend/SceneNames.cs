using System.Collections.Immutable;
namespace Ringside.Game.Frontend;

/// <summary>The scene names the front end loads by name; the build list registers scenes under the same texts.</summary>
public static class SceneNames
{
    public const string StartScreen = "StartScreen";
    public const string MainMenu = "Main Menu";

    /// <summary>The second name of the main menu scene, used by the match director's quit.</summary>
    public const string MainMenuAlias = "MainMenu";

    public const string LevelSelect = "LevelSelect";

    public static readonly ImmutableArray<string> Levels =
        ["Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6", "Level 7", "Level 8", "Level 9"];
}
