using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The career ladder scene: nine level cards in a three-by-three grid, each showing the level's opponent by name and picture, and a button back to the menu.</summary>
public static class LevelSelectScene
{
    public const string Name = SceneNames.LevelSelect;

    /// <summary>The select operation bound to each level's button, level 1 first.</summary>
    static readonly ImmutableArray<string> SelectMethods =
    [
        nameof(LevelManager.SelectLevel), nameof(LevelManager.SelectLevel2), nameof(LevelManager.SelectLevel3),
        nameof(LevelManager.SelectLevel4), nameof(LevelManager.SelectLevel5), nameof(LevelManager.SelectLevel6),
        nameof(LevelManager.SelectLevel7), nameof(LevelManager.SelectLevel8), nameof(LevelManager.SelectLevel9),
    ];

    const float CardWidth = 330f, CardHeight = 150f, CardGap = 20f;
    const float CardLeft = (UISystem.ReferenceWidth - 3f * CardWidth - 2f * CardGap) / 2f;

    /// <summary>
    /// A level's button: the plate (whose picture the ladder swaps for the completed or locked one) with the opponent's
    /// portrait on the left and, beside it, the level's number, the opponent's name and the venue. The completed and
    /// locked marks sit in the plate's upper right corner, above the name.
    /// </summary>
    static Button LevelCard(GameObject canvas, Level level, float x, float y, Texture plate)
    {
        var button = MenuKit.Button(canvas, $"Level {level.Number} Button", "", x, y, CardWidth, CardHeight, plate: Vector4.One, picture: plate);
        var card = button.GameObject;
        var portrait = MenuKit.Element(card, "Opponent Picture", 14f, 14f, CardHeight - 28f, CardHeight - 28f).AddComponent<Image>();
        portrait.Sprite = FighterPortraits.Draw(level.Opponent);
        portrait.RaycastTarget = false;
        float textX = CardHeight + 2f, textWidth = CardWidth - textX - 12f;
        MenuKit.Outlined(MenuKit.Label(card, "Level Number", $"LEVEL {level.Number}", 18, textX, 14f, textWidth, 26f, TextAlign.Left, MenuKit.Gold));
        var opponent = Roster.SelectionName(level.Opponent);
        MenuKit.Outlined(MenuKit.Label(card, "Opponent Name", opponent, 26, textX, 50f, textWidth, 36f, TextAlign.Left));
        MenuKit.Outlined(MenuKit.Label(card, "Venue", level.Arena.Venue, 15, textX, 92f, textWidth, 24f, TextAlign.Left));
        return button;
    }

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = new Vector4(0.05f, 0.04f, 0.06f, 1f);
        camera.GameObject.AddComponent<AudioListener>();

        var (events, canvas) = MenuKit.Interface(scene);
        MenuKit.Panel(canvas, "Backdrop", Vector4.One,
            MenuKit.Gradient(new Vector4(0.3f, 0.06f, 0.08f, 1f), new Vector4(0.04f, 0.03f, 0.05f, 1f), "Ladder Backdrop"));
        MenuKit.Outlined(MenuKit.Label(canvas, "Title", "CAREER", 56, 340f, 24f, 600f, 80f, color: MenuKit.Gold), 3f);

        var manager = scene.CreateObject("Level Manager").AddComponent<LevelManager>();
        var open = MenuArt.LevelOpen();
        manager.lockimg = MenuArt.LevelLocked();
        var completed = MenuArt.LevelCompleted();
        manager.completedimg = new Texture[SelectMethods.Length];
        manager.levelbuttons = new Button[SelectMethods.Length];
        for (int i = 0; i < SelectMethods.Length; i++)
        {
            var button = LevelCard(canvas, LevelTable.Levels[i], CardLeft + i % 3 * (CardWidth + CardGap), 120f + i / 3 * 180f, open);
            button.OnClick.Add(manager, SelectMethods[i]);
            manager.levelbuttons[i] = button;
            manager.completedimg[i] = completed;
        }

        var back = MenuKit.Button(canvas, "Back Button", "BACK", 40f, 40f, 180f, 56f, 26);
        back.OnClick.Add(manager, nameof(LevelManager.LoadMenu));

        events.FirstSelected = manager.levelbuttons[0].GameObject;
        scene.CreateObject("Exit Out").AddComponent<ExitOut>();
        var refocus = scene.CreateObject("Refocus").AddComponent<ControllerRefocus>();
        refocus.Menu = canvas;
    }
}
