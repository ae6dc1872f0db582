using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The pause menu of the fight and practice scenes: a pause button in the HUD's top-right corner, the pause panel, the settings (options) with the controls and help pages, over everything else.</summary>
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
        var resume = MenuKit.Button(panel, "Resume Button", "RESUME", 170f, 96f, 280f, 60f);
        resume.OnClick.Add(pause, nameof(PauseController.ResumeGame));
        MenuKit.Button(panel, "Options Button", "OPTIONS", 170f, 166f, 280f, 60f).OnClick.Add(pause, nameof(PauseController.Options));
        var help = MenuKit.Button(panel, "Help Button", "HOW TO PLAY", 170f, 236f, 280f, 60f);
        MenuKit.Button(panel, "Quit Button", "QUIT TO MENU", 170f, 306f, 280f, 60f).OnClick.Add(pause, nameof(PauseController.QuitGame));
        panel.AddComponent<PanelFocus>().First = resume.GameObject;

        var pages = SettingsPage.Build((name, title) =>
        {
            var box = MenuKit.Box(overlay, name, title, SettingsPage.Area);
            return (box, box);
        }, pause, nameof(PauseController.OptionsBack));
        SettingsPage.Opens(pages.Help, help, panel);
        var options = pages.Settings;

        pause.pauseUI = overlay;
        pause.pausepanel = panel;
        pause.optionspanel = options.Page;

        // Escape and the pause key pause, step back from the pages, and resume.
        var back = scene.CreateObject("Pause Key").AddComponent<BackKey>();
        back.button = ControlActions.Pause;
        back.Panels.AddRange([
            (pages.Controls.Page, pages.Controls.Back), (pages.Help.Page, pages.Help.Back), (options.Page, options.Back),
            (panel, resume), (hud, pauseButton)]);
        return pause;
    }

    static GameObject Box(GameObject overlay, string name, string title) => MenuKit.Box(overlay, name, title, new Rect(330f, 160f, 620f, 400f));

    /// <summary>A scene's own entry under the pause panel's buttons: the panel grows by a row to hold it.</summary>
    public static Button AddEntry(PauseController pause, string caption, Component target, string method)
    {
        var panel = pause.pausepanel.GetRequiredComponent<RectTransform>();
        float top = panel.SizeDelta.Y - 24f;
        panel.SizeDelta += new Vector2(0f, 70f);
        panel.AnchoredPosition -= new Vector2(0f, 35f);
        var button = MenuKit.Button(pause.pausepanel, caption + " Button", caption, 170f, top, 280f, 60f);
        button.OnClick.Add(target, method);
        return button;
    }
}
