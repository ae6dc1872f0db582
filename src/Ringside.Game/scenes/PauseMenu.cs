using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The pause menu of the fight and practice scenes: a pause button in the HUD's top-right corner, the pause panel and the options panel, over everything else.</summary>
public static class PauseMenu
{
    /// <summary>Draws over the fight HUD.</summary>
    public const int SortOrder = 20;

    /// <summary>Adds the pause menu to a fight or practice scene; call once, after the scene's own interface.</summary>
    public static PauseController Build(Scene scene)
    {
        // The panels take the focus when they show and let go of it when hidden: Space dodges in the fight.
        if (scene.All<EventSystem>().Count == 0) scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = scene.CreateObject("Pause Canvas");
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        canvas.AddComponent<RectTransform>().Stretch();
        var pause = scene.CreateObject("Pause Controller").AddComponent<PauseController>();

        // The director shows the button while the game can be paused; the entrance and a knock-out leave it hidden.
        var hud = MenuKit.Cover(canvas, "Pause HUD");
        hud.SetActive(false);
        pause.PauseHud = hud;
        var pauseButton = MenuKit.Button(hud, "Pause Button", "II", FightHud.PauseSpot.X, FightHud.PauseSpot.Y, FightHud.PauseSpot.Z, FightHud.PauseSpot.W, 34,
            new Vector4(0.1f, 0.1f, 0.12f, 0.85f));
        pauseButton.OnClick.Add(pause, nameof(PauseController.PauseGame));

        var overlay = MenuKit.Panel(canvas, "Pause UI", MenuKit.Shade);
        overlay.SetActive(false);
        var panel = Box(overlay, "Pause Panel", "PAUSED");
        var resume = MenuKit.Button(panel, "Resume Button", "RESUME", 170f, 110f, 280f, 64f);
        resume.OnClick.Add(pause, nameof(PauseController.ResumeGame));
        MenuKit.Button(panel, "Options Button", "OPTIONS", 170f, 190f, 280f, 64f).OnClick.Add(pause, nameof(PauseController.Options));
        MenuKit.Button(panel, "Quit Button", "QUIT TO MENU", 170f, 270f, 280f, 64f).OnClick.Add(pause, nameof(PauseController.QuitGame));
        panel.AddComponent<PanelFocus>().First = resume.GameObject;

        var options = Box(overlay, "Options Panel", "OPTIONS");
        var on = MenuKit.SoundAndQualityRows(options, pause, 100f);
        var optionsBack = MenuKit.Button(options, "Back Button", "BACK", 220f, 330f, 180f, 56f, 26);
        optionsBack.OnClick.Add(pause, nameof(PauseController.OptionsBack));
        options.AddComponent<PanelFocus>().First = on.GameObject;

        pause.pauseUI = overlay;
        pause.pausepanel = panel;
        pause.optionspanel = options;

        // Escape pauses, steps back from the options, and resumes.
        var back = scene.CreateObject("Pause Key").AddComponent<BackKey>();
        back.Panels.AddRange([(options, optionsBack), (panel, resume), (hud, pauseButton)]);
        return pause;
    }

    static GameObject Box(GameObject overlay, string name, string title)
    {
        var box = MenuKit.Element(overlay, name, 330f, 160f, 620f, 400f);
        box.AddComponent<Image>().Sprite = MenuKit.Gradient(new Vector4(0.2f, 0.08f, 0.09f, 1f), new Vector4(0.06f, 0.04f, 0.05f, 1f), name + " Back");
        MenuKit.Outlined(MenuKit.Label(box, "Title", title, 40, 0f, 20f, 620f, 60f, color: MenuKit.Gold), 3f);
        return box;
    }
}
