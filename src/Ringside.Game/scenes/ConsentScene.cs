/*
 * Builds the ad choices scene in one pass: camera, interface, a page of text with two buttons, and
 * a hidden loading sign. A MainMenu component does the work behind the buttons, which call its
 * methods by name when clicked. It is created before the buttons, since they need it as their
 * target, and receives the page and the loading sign once those exist.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The ad choices page: what the ads are, what is kept, where the privacy policy is, and the way back to the menu.</summary>
/// <remarks>Its name is a setting (the ads settings); the build list registers it under that name.</remarks>
public static class ConsentScene
{
    public static void Build(Scene scene)
    {
        // The world's game services must be in place before this scene is built, since the privacy
        // address is read here and bound to the button.
        var settings = GameServices.Of(scene.World).Settings;
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = new Vector4(0.05f, 0.04f, 0.06f, 1f);
        camera.GameObject.AddComponent<AudioListener>();

        var (events, canvas) = MenuKit.Interface(scene);
        MenuKit.Panel(canvas, "Backdrop", Vector4.One,
            MenuKit.Gradient(new Vector4(0.12f, 0.1f, 0.14f, 1f), new Vector4(0.03f, 0.03f, 0.04f, 1f), "Consent Backdrop"));
        var page = MenuKit.Cover(canvas, "Page");
        MenuKit.Outlined(MenuKit.Label(page, "Title", "AD CHOICES", 52, 240f, 40f, 800f, 80f, color: MenuKit.Gold), 3f);
        MenuKit.Label(page, "Explanation",
            "Ringside is free to play and shows ads: a banner in the menu\n" +
            "and a full-screen ad between rounds and after a match.\n\n" +
            "The ads are our own house ads. They are chosen without any\n" +
            "personal data, and nothing about you leaves this computer.\n\n" +
            "Read the privacy policy to learn what the game keeps.",
            26, 140f, 150f, 1000f, 330f);

        var opener = scene.CreateObject("Scene Opener").AddComponent<MainMenu>();
        // The two buttons span 340 to 620 and 660 to 940, which centres the pair on 640.
        var privacy = MenuKit.Button(page, "Privacy Button", "PRIVACY POLICY", 340f, 520f, 280f, 64f, 26);
        privacy.OnClick.Add(opener, nameof(MainMenu.OpenURL), settings.PrivacyUrl);
        var back = MenuKit.Button(page, "Back Button", "BACK TO MENU", 660f, 520f, 280f, 64f, 26);
        back.OnClick.Add(opener, nameof(MainMenu.OpenScene), BuildList.MainMenuIndex);

        // The sign is a child of the canvas and not of the page, so hiding the page does not hide
        // the sign with it.
        var sign = MenuKit.Panel(canvas, "Loading Sign", new Vector4(0.02f, 0.02f, 0.03f, 0.9f));
        sign.SetActive(false);
        opener.LoadingText = MenuKit.Label(sign, "Loading Text", "Loading 0%", 48, 340f, 320f, 600f, 80f, color: MenuKit.Gold);
        opener.loadingSign = sign;
        opener.Menu = page;

        // Focus starts on the way back, so a key or pad press confirms that rather than opening
        // the privacy policy.
        events.FirstSelected = back.GameObject;
        scene.CreateObject("Exit Out").AddComponent<ExitOut>();
        scene.CreateObject("Refocus").AddComponent<ControllerRefocus>().Menu = page;
    }
}
