using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>The settings row's difficulty button: it shows the difficulty and steps it Easy, Normal, Hard and round again, kept in settings.json.</summary>
public sealed class DifficultySwitch : Behaviour
{
    internal Text caption;

    static readonly ImmutableArray<Difficulty> Steps = [.. Enum.GetValues<Difficulty>()];

    protected override void Start() => Show();

    /// <summary>Button: the next difficulty.</summary>
    public void NextDifficulty()
    {
        var settings = GameServices.Of(World).Settings;
        settings.ChangeDifficulty(Steps[((int)settings.Difficulty + 1) % Steps.Length], Log);
        Show();
    }

    void Show() => caption.Content = Caption(GameServices.Of(World).Settings.Difficulty);

    /// <summary>How the button names a difficulty.</summary>
    public static string Caption(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => "EASY",
        Difficulty.Hard => "HARD",
        _ => "NORMAL",
    };
}
