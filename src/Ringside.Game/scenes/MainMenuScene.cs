/*
 * Builds the menu's whole object tree in one pass: cameras, lights and stage, then the fighter
 * turntables, the controller components and finally the interface panels. The code only wires
 * things up; clicks are bound by component and method name to controllers such as MenuController,
 * SelectPlayer, LoadController and ReplayList, which do the work at run time. Helpers hand their
 * panels and buttons back through return values and out parameters, and Build stores them in the
 * controllers' fields once the panels exist. The two selection pages each have a turntable of
 * their own, with a camera placed at the same offset from it.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Frontend;
using Ringside.Game.Presentation;

namespace Ringside.Game.Scenes;

/// <summary>The main menu scene: the root panel with six buttons, the two fighter-selection panels on turntables, the settings with the controls and help pages, credits, about-us, quit confirmation, loaders, fade, music and banner.</summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    /// <summary>Where the practice turntable stands, far enough aside that the fight camera never sees it.</summary>
    static readonly Vector3 PractiseSpot = new(30f, 0f, 0f);

    /// <summary>
    /// Steps run in dependency order: a component has to exist before a panel can bind a button to
    /// it, and a panel has to exist before a controller field or the back-key list can refer to it.
    /// Moving a block up may still compile yet leave a null reference behind, because several
    /// helpers fill fields as a side effect.
    /// </summary>
    public static void Build(Scene scene)
    {
        var settings = GameServices.Of(scene.World).Settings;
        var render = scene.RenderSettings;
        render.AmbientColor = new Vector4(0.3f, 0.28f, 0.32f, 1f);

        // Both cameras come from the same helper, so the two fighters are framed alike. Only this
        // one receives an AudioListener, which leaves the scene with a single listener added here.
        var mainCam = MenuCamera(scene, "Main Camera", Vector3.Zero);
        mainCam.GameObject.AddComponent<AudioListener>();
        var practiseCam = MenuCamera(scene, "Practise Camera", PractiseSpot);
        Lights(scene);
        Stage(scene);

        // Has to come before the turntables, since their out arguments write straight into this
        // component's FightPlayers and PractisePlayers fields.
        var select = scene.CreateObject("Select Player").AddComponent<SelectPlayer>();
        var fightTurntable = Turntable(scene, "Fight Turntable", Vector3.Zero, out select.FightPlayers);
        var practiseTurntable = Turntable(scene, "Practise Turntable", PractiseSpot, out select.PractisePlayers);

        var music = scene.CreateObject("Music");
        var source = music.AddComponent<AudioSource>();
        // Keeps the source from starting by itself; it is handed to MusicMan along with the clips,
        // which are assigned only further down.
        source.PlayOnAwake = false;
        var musicMan = music.AddComponent<MusicMan>();
        musicMan.audiosource = source;
        source.SpatialBlend = 0f;
        source.Bus = AudioBus.Music;
        // The spread copies the menu tracks into a new collection, so changing the component's
        // clips does not alter the list held by GameSounds.
        musicMan.clips = [.. GameSounds.For(scene.World.Cache).MenuMusic];

        var ads = scene.CreateObject("Ads").AddComponent<AdsController>();

        var (events, canvas) = MenuKit.Interface(scene);
        // The controllers start with their fields unset. They are created now because the panel
        // helpers need them as click targets, and the panel references follow near the end of
        // Build.
        var menu = scene.CreateObject("Menu Controller").AddComponent<MenuController>();
        var loader = scene.CreateObject("Load Controller").AddComponent<LoadController>();
        // A second loader is needed because each LoadController holds one loading screen and one
        // fill bar, and the practice and online loads show different headings.
        var onlineLoader = scene.CreateObject("Online Load Controller").AddComponent<LoadController>();
        var opener = scene.CreateObject("Scene Opener").AddComponent<MainMenu>();
        var back = scene.CreateObject("Back Key").AddComponent<BackKey>();

        var replays = scene.CreateObject("Replay List").AddComponent<ReplayList>();
        var root = RootPanel(canvas, menu, replays, out var career, out var exit);
        // The out arguments store the page's three text labels directly in SelectPlayer's fields,
        // while the confirm and back buttons come back as locals for the wiring below.
        var fight = SelectionPanel(canvas, "Fight Panel", "CHOOSE YOUR FIGHTER", "FIGHT", select,
            nameof(SelectPlayer.SelectPreviousFightPlayer), nameof(SelectPlayer.SelectNextFightPlayer), menu, nameof(MenuController.BackFight),
            out select.fightplayerText, out select.fightplayeroutlineText, out select.fightplayerLineText, out var fightConfirm, out var fightBack);
        // Two handlers sit on one button: Fight is added ahead of OpenScene, so the selection step
        // is registered before the step that leaves for the ladder. Keep that order when adding
        // further handlers.
        fightConfirm.OnClick.Add(select, nameof(SelectPlayer.Fight)).Add(opener, nameof(MainMenu.OpenScene), BuildList.LevelSelectIndex);
        // The chosen fighter can also fight another player online instead of climbing the ladder.
        MenuKit.Button(fight, "Online Button", "ONLINE", 1040f, 630f, 200f, 64f, 30)
            .OnClick.Add(select, nameof(SelectPlayer.Fight)).Add(onlineLoader, nameof(LoadController.LoadScene), BuildList.OnlineFightIndex);
        // Must follow the Online button, because it only changes buttons that are already on the
        // panel; one added later would keep its default navigation.
        UpAndDownOnly(fight);
        var practise = SelectionPanel(canvas, "Practise Panel", "CHOOSE YOUR SPARRING FIGHTER", "TRAIN", select,
            nameof(SelectPlayer.SelectPreviousPlayer), nameof(SelectPlayer.SelectNextPlayer), menu, nameof(MenuController.PractiseBack),
            out select.playerText, out select.playeroutlineText, out select.playerLineText, out var practiseConfirm, out var practiseBack);
        // Unlike the career button, which goes through the scene opener, practice uses the loader
        // whose screen shows the filling bar.
        practiseConfirm.OnClick.Add(select, nameof(SelectPlayer.StartGame)).Add(loader, nameof(LoadController.LoadScene), BuildList.PracticeArenaIndex);
        UpAndDownOnly(practise);
        // Page is passed in as a factory, so the settings, controls and help pages get the same
        // shade, box and hidden start as the replays page.
        var pages = SettingsPage.Build((name, title) => Page(canvas, name, title), menu, nameof(MenuController.BackSettings));
        var settingsPanel = pages.Settings.Page;
        var credits = CreditsPanel(canvas, menu, out var creditsBack);
        var quit = QuitPanel(canvas, menu, out var no);
        var about = AboutPanel(canvas, menu, ads, out var aboutBack);
        // Also sets replays.Page, which the back-key list below reads; running it after that list
        // is filled would put an unset page there.
        var replaysBack = ReplaysPanel(canvas, replays, root);
        LoadingSign(canvas, opener, fight);
        LoadingScreen(canvas, loader, "Loading Screen", "GET READY TO TRAIN");
        LoadingScreen(canvas, onlineLoader, "Online Loading Screen", "FINDING AN OPPONENT");
        var fade = FadePanel(canvas);

        // Hands the finished panels, cameras and turntables to the controller. A panel that
        // MenuController has to show or hide needs its reference set here as well as being built
        // above.
        menu.selectplayer = select;
        menu.MMAPanel = root;
        menu.FightPanel = fight;
        menu.PractisePanel = practise;
        menu.PractiseCam = practiseCam;
        menu.mainCam = mainCam;
        menu.FadePanel = fade;
        menu.SettingsPanel = settingsPanel;
        menu.CreditsPanel = credits;
        menu.QuitPanel = quit;
        menu.AboutUSPanel = about;
        // The same camera as mainCam, held in a second field; replace both together if the main
        // camera changes.
        menu.cam = mainCam;
        // Relies on Turntable having added a CameraRotator to the object it returned.
        menu.maincamrotator = fightTurntable.GetRequiredComponent<CameraRotator>();
        menu.practicecamrotator = practiseTurntable.GetRequiredComponent<CameraRotator>();
        menu.camrotator = fightTurntable;
        menu.practicerotator = practiseTurntable;

        // Escape goes back from whichever panel is on top, and from the root opens the quit confirmation.
        back.Panels.AddRange([
            (quit, no), (about, aboutBack), (pages.Controls.Page, pages.Controls.Back), (pages.Help.Page, pages.Help.Back),
            (settingsPanel, pages.Settings.Back), (credits, creditsBack), (replays.Page, replaysBack),
            (fight, fightBack), (practise, practiseBack), (root, exit)]);

        // Career is the top button of the page that starts visible, so keyboard and controller
        // users begin there.
        events.FirstSelected = career.GameObject;
        scene.CreateObject("Refocus").AddComponent<ControllerRefocus>().Menu = root;
    }

    /// <summary>
    /// Places a camera relative to a turntable spot, so both views match: for the practice spot at
    /// x = 30 the camera lands at (29, 1.25, -3.8).
    /// </summary>
    static Camera MenuCamera(Scene scene, string name, Vector3 spot)
    {
        var go = scene.CreateObject(name);
        // The fighter stands right of centre, clear of the menu column on the left.
        go.Transform.Position = spot + new Vector3(-1f, 1.25f, -3.8f);
        // The target shares the camera's x, so the view runs straight along z and the fighter
        // stays off centre; aiming at the spot itself would bring him back to the middle. The drop
        // from 1.25 to 1 over 3.8 units tilts it down by roughly four degrees.
        go.Transform.LookAt(spot + new Vector3(-1f, 1f, 0f));
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = new Vector4(0.05f, 0.04f, 0.06f, 1f);
        return camera;
    }

    /// <summary>
    /// Only rotations are set, not positions. The turn angles, 25 and 200 degrees, differ by 175,
    /// so the weaker red light comes from nearly the opposite side to the warm key light and picks
    /// out the fighter's edges.
    /// </summary>
    static void Lights(Scene scene)
    {
        var key = scene.CreateObject("Key Light");
        key.Transform.Rotation = Mathx.Euler(40f, 25f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.Color = new Vector4(1f, 0.93f, 0.85f, 1f);
        keyLight.Intensity = 1f;
        var rim = scene.CreateObject("Rim Light");
        rim.Transform.Rotation = Mathx.Euler(20f, 200f, 0f);
        var rimLight = rim.AddComponent<Light>();
        rimLight.Color = new Vector4(0.9f, 0.3f, 0.3f, 1f);
        rimLight.Intensity = 0.45f;
    }

    /// <summary>The floor, a platform under each turntable, and the scrolling wall of arena lights behind them.</summary>
    static void Stage(Scene scene)
    {
        // Placed at x = 15, midway between the turntables at 0 and 30, so one wide floor serves
        // both cameras. Moving PractiseSpot means checking this value and the backdrop's.
        Shape(scene, "Floor", Mesh.Plane(90f, 20f, 1, 12f), new Material("Floor", new Vector4(0.16f, 0.14f, 0.16f, 1f)), new Vector3(15f, 0f, 2f));
        // Raised by 0.04, half the cylinder's height of 0.08, to rest it on the floor.
        Shape(scene, "Fight Platform", Mesh.Cylinder(1.1f, 0.08f), new Material("Platform", new Vector4(0.55f, 0.08f, 0.1f, 1f)), new Vector3(0f, 0.04f, 0f));
        Shape(scene, "Practise Platform", Mesh.Cylinder(1.1f, 0.08f), new Material("Platform", new Vector4(0.1f, 0.2f, 0.5f, 1f)), PractiseSpot + new Vector3(0f, 0.04f, 0f));
        // Unlit keeps the scene's lights from shading the picture, and the texture scale repeats
        // it twelve times across the 90-wide wall instead of stretching it.
        var wall = Shape(scene, "Backdrop", Mesh.Quad(90f, 10f),
            new Material("Arena Lights") { Texture = MenuArt.ArenaLights(), TextureScale = new Vector2(12f, 1f), Unlit = true },
            new Vector3(15f, 4f, 6f));
        // Shape marks what it makes as static, which does not suit a wall that scrolls, so the
        // flag is cleared before the effect is added.
        wall.Static = false;
        wall.GameObject.AddComponent<ScrollEffect>().speed = 0.02f;
    }

    /// <summary>
    /// Creates an object with a mesh at a fixed place and marks it static. A caller that means to
    /// animate the result has to clear that flag, as Stage does for the backdrop.
    /// </summary>
    static MeshRenderer Shape(Scene scene, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Static = true;
        return renderer;
    }

    /// <summary>A drag-spun turntable holding the nine fighters, only the first shown, all turned to face the camera.</summary>
    static GameObject Turntable(Scene scene, string name, Vector3 at, out GameObject[] models)
    {
        // The fighters are built under this object, so spinning the table turns whichever one is
        // shown.
        var table = scene.CreateObject(name);
        table.Transform.Position = at;
        table.AddComponent<CameraRotator>();
        // The position in this array is the fighter's roster index, the same number given to
        // FighterBodies.Build; keep the two in step.
        models = new GameObject[Roster.Count];
        for (int i = 0; i < Roster.Count; i++)
        {
            models[i] = FighterBodies.Build(scene, i, table);
            // The camera stands on the negative z side looking towards positive z, so without the
            // half turn the fighters would show their backs.
            models[i].Transform.LocalRotation = Mathx.Euler(0f, 180f, 0f);
            // All the bodies are built up front and switched on or off, so changing fighter needs
            // no new construction. Index 0 is the one visible at the start.
            models[i].SetActive(i == 0);
        }
        return table;
    }

    /// <summary>The root page: a backdrop with the title, and the seven main buttons beside it (not inside, so each glides on its own).</summary>
    static GameObject RootPanel(GameObject canvas, MenuController menu, ReplayList replays, out Button career, out Button exit)
    {
        // Left active, unlike the selection pages and dialogs, which are switched off as they are
        // built; this is the page the player sees first.
        var root = MenuKit.Cover(canvas, "MMA Panel");
        var backdrop = MenuKit.Element(root, "Panel", 60f, 40f, 420f, 640f);
        var image = backdrop.AddComponent<Image>();
        image.Color = new Vector4(1f, 1f, 1f, 0.88f);
        image.Sprite = MenuKit.Gradient(new Vector4(0.12f, 0.1f, 0.12f, 1f), new Vector4(0.03f, 0.03f, 0.04f, 1f), "Panel Gradient");
        MenuKit.Outlined(MenuKit.Label(backdrop, "Title", "RINGSIDE", 64, 0f, 30f, 420f, 90f, color: MenuKit.Gold), 3f);
        MenuKit.Label(backdrop, "Tagline", "KICKBOXING  MMA", 22, 0f, 108f, 420f, 30f);

        career = MainButton(root, "Career Button", "CAREER", 0, menu, nameof(MenuController.ActivateFightPanel));
        var play = MainButton(root, "Play Button", "PRACTICE", 1, menu, nameof(MenuController.ActivatePractisePanel));
        var settings = MainButton(root, "Settings Button", "SETTINGS", 2, menu, nameof(MenuController.ActivateSettings));
        var credits = MainButton(root, "Credits Button", "CREDITS", 3, menu, nameof(MenuController.ActivateCredits));
        // Targets the replay list rather than the menu controller, which is why MainButton accepts
        // any Component.
        var watch = MainButton(root, "Replays Button", "REPLAYS", 4, replays, nameof(ReplayList.Open));
        var more = MainButton(root, "More Button", "MORE", 5, menu, nameof(MenuController.AboutusPage));
        exit = MainButton(root, "Exit Button", "EXIT", 6, menu, nameof(MenuController.QuitGame));

        // The slide-in takes each button in its own field, so a button added to the column also
        // needs a field and an assignment here to take part.
        var slide = root.AddComponent<MenuSlideIn>();
        slide.mmapanel = backdrop;
        slide.career = career.GameObject;
        slide.play = play.GameObject;
        slide.settingbtn = settings.GameObject;
        slide.creditsbtn = credits.GameObject;
        slide.morebtn = more.GameObject;
        slide.replaysbtn = watch.GameObject;
        slide.exitbtn = exit.GameObject;
        Focus(root, career);
        return root;
    }

    /// <summary>
    /// Rows are 68 apart and 58 high, leaving a gap of 10. Row 0 starts at y = 190 and row 6 at 190
    /// + 6 * 68 = 598, ending at 656, inside the backdrop's lower edge at 680; an eighth row would
    /// run past it.
    /// </summary>
    static Button MainButton(GameObject root, string name, string caption, int row, Component target, string method)
    {
        var button = MenuKit.Button(root, name, caption, 110f, 190f + row * 68f, 320f, 58f);
        button.OnClick.Add(target, method);
        return button;
    }

    /// <summary>
    /// A fighter-selection page: title, arrows either side of the turntable, and on the left, clear of the fighter, the name
    /// with its outline label and a line about the fighter; confirm and back. Left and right change the fighter.
    /// </summary>
    static GameObject SelectionPanel(GameObject canvas, string name, string title, string confirmCaption, SelectPlayer select,
        string previous, string next, MenuController menu, string backMethod,
        out Text nameText, out Text outlineText, out Text lineText, out Button confirm, out Button back)
    {
        // Builds either selection page; the method names passed in decide which set of fighters
        // the arrows change. The confirm button leaves here without a click handler, because the
        // caller adds the one that suits its page.
        var panel = MenuKit.Cover(canvas, name);
        panel.SetActive(false);
        // Low enough to leave a margin under the banner strip at the top centre.
        MenuKit.Outlined(MenuKit.Label(panel, "Title", title, 44, 380f, 58f, 800f, 70f, color: MenuKit.Gold), 3f);
        back = MenuKit.Button(panel, "Back Button", "BACK", 40f, 40f, 180f, 56f, 26);
        back.OnClick.Add(menu, backMethod);
        // The arrows span x = 560 to 1240, so their middle is 900, the same as the confirm
        // button's (780 + 240 / 2). Move the three together to keep them lined up around the
        // fighter.
        var before = MenuKit.Button(panel, "Previous Button", "<", 560f, 330f, 80f, 80f, 48);
        before.OnClick.Add(select, previous);
        var after = MenuKit.Button(panel, "Next Button", ">", 1160f, 330f, 80f, 80f, 48);
        after.OnClick.Add(select, next);
        // The outline label sits behind the name, a little larger and dark, so the name reads on any backdrop.
        outlineText = MenuKit.Label(panel, "Name Outline", "", 54, 83f, 253f, 460f, 70f, TextAlign.Left, MenuKit.Ink);
        // Outlined returns the effect it adds, which lets the colour be set to solid black for
        // this label.
        MenuKit.Outlined(outlineText, 3f).EffectColor = new Vector4(0f, 0f, 0f, 1f);
        // The labels are created empty; through the out parameters they end up in SelectPlayer, so
        // its name, outline and line fields are ready to be filled.
        nameText = MenuKit.Label(panel, "Name", "", 54, 80f, 250f, 460f, 70f, TextAlign.Left, MenuKit.Paper);
        lineText = MenuKit.Label(panel, "Fighter Line", "", 24, 80f, 330f, 460f, 70f, TextAlign.TopLeft);
        MenuKit.Outlined(lineText);
        MenuKit.Label(panel, "Switch Hint", "LEFT / RIGHT  or  LB / RB  to change fighter", 17, 80f, 420f, 460f, 26f, TextAlign.Left, MenuKit.Gold);
        confirm = MenuKit.Button(panel, "Confirm Button", confirmCaption, 780f, 630f, 240f, 64f, 34, MenuKit.Gold);
        // Receives the two arrow buttons themselves, so the keys in the hint and the on-screen
        // arrows share one set of handlers.
        var keys = panel.AddComponent<FighterSwitchKeys>();
        keys.previous = before;
        keys.next = after;
        Focus(panel, confirm);
        return panel;
    }

    /// <summary>The replays page: a page of replays (title and how it ended), the page arrows, and back; returns the back button.</summary>
    static Button ReplaysPanel(GameObject canvas, ReplayList list, GameObject root)
    {
        // Sets the length of the three parallel arrays and the number of rows. The seventh row
        // starts at 96 + 6 * 66 = 492 and ends at 552, just above the status line at 560; an
        // eighth would cover the status line and the buttons under it.
        const int PerPage = 7;
        var (page, box) = Page(canvas, "Replays Panel", "REPLAYS");
        list.Page = page;
        list.Root = root;
        list.Slots = new Button[PerPage];
        list.Titles = new Text[PerPage];
        list.Lines = new Text[PerPage];
        for (int i = 0; i < PerPage; i++)
        {
            var slot = list.Slots[i] = MenuKit.Button(box, "Replay " + i, "", 60f, 96f + i * 66f, 1020f, 60f, plate: MenuKit.Ink);
            // The bound argument is the row on the page, 0 to 6, not the number of a replay in the
            // whole list; it stays the same when the page is turned.
            slot.OnClick.Add(list, nameof(ReplayList.Watch), i);
            list.Titles[i] = MenuKit.Label(slot.GameObject, "Title", "", 24, 20f, 2f, 640f, 56f, TextAlign.Left, MenuKit.Paper);
            list.Lines[i] = MenuKit.Label(slot.GameObject, "Line", "", 20, 640f, 2f, 360f, 56f, TextAlign.Right, MenuKit.Gold);
        }
        list.Status = MenuKit.Label(box, "Status", "", 22, 60f, 560f, 1020f, 30f);
        var back = MenuKit.Button(box, "Back Button", "BACK", 60f, 580f, 180f, 50f, 26);
        back.OnClick.Add(list, nameof(ReplayList.Close));
        MenuKit.Button(box, "Previous Page", "<", 860f, 580f, 80f, 50f, 30).OnClick.Add(list, nameof(ReplayList.PreviousPage));
        list.PageNumber = MenuKit.Label(box, "Page", "", 22, 940f, 580f, 80f, 50f);
        MenuKit.Button(box, "Next Page", ">", 1020f, 580f, 80f, 50f, 30).OnClick.Add(list, nameof(ReplayList.NextPage));
        // Back takes the focus rather than the first row, so there is a usable button even when no
        // replays are listed.
        Focus(page, back);
        return back;
    }

    /// <summary>A full page of its own: a shade over the whole screen with the large box on it.</summary>
    static (GameObject Page, GameObject Box) Page(GameObject canvas, string name, string title)
    {
        var panel = MenuKit.Panel(canvas, name, MenuKit.Shade);
        panel.SetActive(false);
        // Both objects are returned because they serve different ends: the outer page is what gets
        // shown and hidden, the box is where the caller puts its content.
        return (panel, MenuKit.Box(panel, "Box", title, SettingsPage.Area));
    }

    /// <summary>
    /// Returns the whole panel for MenuController to show, and the back button separately for the
    /// Escape key list.
    /// </summary>
    static GameObject CreditsPanel(GameObject canvas, MenuController menu, out Button back)
    {
        var panel = Dialog(canvas, "Credits Panel", "CREDITS");
        panel.SetActive(false);
        // Depends on Dialog adding the box before anything else; a child inserted ahead of it
        // would receive the text and buttons instead.
        var box = panel.Transform.GetChild(0).GameObject;
        MenuKit.Label(box, "Credits Text",
            "Game design, code and art\nThe Ringside team\n\nFighters, moves, sounds and music\nmade by the game itself, in code",
            24, 40f, 100f, 540f, 230f);
        back = DialogBack(box, menu, nameof(MenuController.BackCredits));
        Focus(panel, back);
        return panel;
    }

    /// <summary>
    /// The No button is the one handed out, so in the back-key list Escape on this dialog is paired
    /// with staying in the game.
    /// </summary>
    static GameObject QuitPanel(GameObject canvas, MenuController menu, out Button no)
    {
        var panel = Dialog(canvas, "Quit Panel", "QUIT THE GAME?");
        panel.SetActive(false);
        var box = panel.Transform.GetChild(0).GameObject;
        MenuKit.Label(box, "Warning", "Quitting also clears your career progress.", 24, 40f, 120f, 540f, 60f);
        MenuKit.Button(box, "Yes Button", "YES", 100f, 230f, 180f, 64f).OnClick.Add(menu, nameof(MenuController.YesQuit));
        no = MenuKit.Button(box, "No Button", "NO", 340f, 230f, 180f, 64f);
        no.OnClick.Add(menu, nameof(MenuController.NoQuit));
        // Focus starts on No, so pressing confirm straight after the dialog opens does not quit.
        Focus(panel, no);
        return panel;
    }

    /// <summary>
    /// Takes the ads controller as well as the menu, since the ad choices button calls it directly.
    /// It must therefore be created before this runs.
    /// </summary>
    static GameObject AboutPanel(GameObject canvas, MenuController menu, AdsController ads, out Button back)
    {
        var panel = Dialog(canvas, "About Us Panel", "ABOUT US");
        panel.SetActive(false);
        var box = panel.Transform.GetChild(0).GameObject;
        MenuKit.Label(box, "About Text", "Ringside is a kick-boxing and MMA game\nmade with care by a small team.", 24, 40f, 95f, 540f, 70f);
        var privacy = MenuKit.Button(box, "Privacy Button", "PRIVACY POLICY", 40f, 180f, 260f, 56f, 24);
        privacy.OnClick.Add(menu, nameof(MenuController.ActivatePrivacy));
        MenuKit.Button(box, "Rate Us Button", "RATE US", 320f, 180f, 260f, 56f, 24).OnClick.Add(menu, nameof(MenuController.RateUs));
        MenuKit.Button(box, "Ad Choices Button", "AD CHOICES", 180f, 250f, 260f, 56f, 24).OnClick.Add(ads, nameof(AdsController.LoadConsentScene));
        back = DialogBack(box, menu, nameof(MenuController.AboutusBack));
        Focus(panel, privacy);
        return panel;
    }

    /// <summary>A full-screen shade with a centred box and a title; the box is the panel's first child.</summary>
    static GameObject Dialog(GameObject canvas, string name, string title)
    {
        // The dialog is returned still active; each caller switches it off itself, and a new
        // dialog that forgets to would cover the menu from the start.
        var panel = MenuKit.Panel(canvas, name, MenuKit.Shade);
        MenuKit.Box(panel, "Box", title, new Rect(340f, 150f, 620f, 440f));
        return panel;
    }

    /// <summary>
    /// Centred in Dialog's box: 220 + 180 / 2 = 310, half of the 620 width. Its lower edge at 416
    /// leaves 24 of the box's 440 height.
    /// </summary>
    static Button DialogBack(GameObject box, Component target, string method)
    {
        var back = MenuKit.Button(box, "Back Button", "BACK", 220f, 360f, 180f, 56f, 26);
        back.OnClick.Add(target, method);
        return back;
    }

    /// <summary>Left and right change the fighter on a selection panel, so its buttons leave them alone.</summary>
    static void UpAndDownOnly(GameObject panel)
    {
        var buttons = new List<Button>();
        // The selection panels are already inactive when this runs, so inactive children must be
        // included; otherwise the search would miss their buttons and change nothing.
        panel.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons) button.Navigation = NavigationMode.Vertical;
    }

    /// <summary>
    /// Attaches the panel's starting button to the panel itself, so every page carries its own
    /// choice and callers need no shared list.
    /// </summary>
    static void Focus(GameObject panel, Button first) => panel.AddComponent<PanelFocus>().First = first.GameObject;

    /// <summary>The "Loading N%" sign of the background load that leads to the ladder.</summary>
    static void LoadingSign(GameObject canvas, MainMenu opener, GameObject page)
    {
        // Fills in the scene opener's sign, text and page. The page is the fight panel, since that
        // is where the opener is started from.
        var sign = MenuKit.Panel(canvas, "Loading Sign", new Vector4(0.02f, 0.02f, 0.03f, 0.9f));
        sign.SetActive(false);
        var text = MenuKit.Label(sign, "Loading Text", "Loading 0%", 48, 340f, 320f, 600f, 80f, color: MenuKit.Gold);
        MenuKit.Outlined(text, 3f);
        opener.LoadingText = text;
        opener.loadingSign = sign;
        opener.Menu = page;
    }

    /// <summary>The loading screen of the practice arena: a bar that fills over ten seconds.</summary>
    static void LoadingScreen(GameObject canvas, LoadController loader, string name, string heading)
    {
        // Fully opaque, so the page behind is hidden while loading. It is called once per loader,
        // for practice and for online, and must be given a different loader each time, as it
        // overwrites that loader's screen and bar.
        var screen = MenuKit.Panel(canvas, name, new Vector4(0.03f, 0.03f, 0.05f, 1f));
        screen.SetActive(false);
        MenuKit.Outlined(MenuKit.Label(screen, "Heading", heading, 48, 240f, 250f, 800f, 80f, color: MenuKit.Gold), 3f);
        var frame = MenuKit.Element(screen, "Bar Frame", 290f, 380f, 700f, 36f);
        frame.AddComponent<Image>().Color = new Vector4(0.2f, 0.2f, 0.22f, 1f);
        var fill = MenuKit.Cover(frame, "Fill", 4f).AddComponent<Image>();
        fill.Color = MenuKit.Red;
        // A filled image draws only the share given by FillAmount, so the loader can advance the
        // bar from 0 to 1 without resizing it; starting at 0 keeps it empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        loader.loadingScreen = screen;
        loader.fillbar = fill;
    }

    static GameObject FadePanel(GameObject canvas)
    {
        // Starts with zero alpha and stays active, so it is invisible yet its animator can run.
        var fade = MenuKit.Panel(canvas, "Fade Panel", new Vector4(0f, 0f, 0f, 0f));
        // The panel covers the whole canvas; as a raycast target it would catch the clicks meant
        // for the buttons beneath, even while transparent.
        fade.GetRequiredComponent<Image>().RaycastTarget = false;
        fade.AddComponent<Animator>().Controller = MenuArt.FadeController();
        fade.AddComponent<FadeOverlay>();
        return fade;
    }
}
