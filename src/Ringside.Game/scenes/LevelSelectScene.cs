using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The career ladder scene: nine level plates in a three-by-three grid and a button back to the menu.</summary>
public static class LevelSelectScene
{
    public const string Name = SceneNames.LevelSelect;

    /// <summary>The select operation bound to each level's button, level 1 first.</summary>
    static readonly ImmutableArray<string> selectMethods =
    [
        nameof(LevelManager.SelectLevel), nameof(LevelManager.SelectLevel2), nameof(LevelManager.SelectLevel3),
        nameof(LevelManager.SelectLevel4), nameof(LevelManager.SelectLevel5), nameof(LevelManager.SelectLevel6),
        nameof(LevelManager.SelectLevel7), nameof(LevelManager.SelectLevel8), nameof(LevelManager.SelectLevel9),
    ];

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
        manager.completedimg = new Texture[selectMethods.Length];
        manager.levelbuttons = new Button[selectMethods.Length];
        for (int i = 0; i < selectMethods.Length; i++)
        {
            var button = MenuKit.Button(canvas, $"Level {i + 1} Button", $"{i + 1}", 430f + i % 3 * 150f, 130f + i / 3 * 150f, 120f, 120f,
                56, Vector4.One, open);
            button.OnClick.Add(manager, selectMethods[i]);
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
