/*
 * Lays out the match interface as a tree of scene objects and stores references to its moving
 * parts in the director, so other code can show, hide and fill them later. Build makes the canvas
 * and a root group, calls one helper per screen, and returns the root with the two body images,
 * which FightScene passes on to the fighters. The helpers share four primitives: Group for a
 * full-size layer, Element for a placed box, and Label and Round, which put text or a picture on
 * an Element. Overlay screens start inactive and nothing here shows them. Coordinates are
 * reference pixels counted from the parent's top-left corner.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Controls;
using Ringside.Game.Core;
using Ringside.Game.Frontend;
using Ringside.Game.Match;
using Ringside.Game.Presentation;

namespace Ringside.Game.Scenes;

/// <summary>An end-screen button: its label and the operation it calls on <see cref="Target"/>.</summary>
public sealed record EndButton(string Label, Component Target, string Method);

/// <summary>The fight interface for 1280x720, wired into the director: bars, names, clock, knock-out, round-break and end screens, key legend and touch controls.</summary>
/// <remarks>The top-right corner (<see cref="PauseSpot"/>) is kept clear for a pause button.</remarks>
public static class FightHud
{
    /// <summary>The corner left free for a pause button (x, y, width, height).</summary>
    public static readonly Vector4 PauseSpot = new(1196f, 10f, 74f, 74f);

    /// <summary>How far the joystick's knob travels from the touch-down point, in reference pixels: full deflection.</summary>
    public const float JoystickTravel = 75f;

    /// <summary>
    /// Colours are red, green, blue and alpha from 0 to 1. Plate, Track and Shade have an alpha
    /// below 1, so the fight stays partly visible behind them.
    /// </summary>
    static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    static readonly Vector4 Gold = new(1f, 0.8f, 0.25f, 1f);
    static readonly Vector4 Plate = new(0.04f, 0.05f, 0.08f, 0.78f);
    static readonly Vector4 Track = new(0.08f, 0.08f, 0.1f, 0.9f);
    static readonly Vector4 HealthFill = new(0.98f, 0.78f, 0.12f, 1f);
    static readonly Vector4 StaminaFill = new(0.2f, 0.75f, 1f, 1f);
    static readonly Vector4 Shade = new(0f, 0f, 0f, 0.75f);

    // The round and figure pictures; textures may be rewritten (video frames do), so every scene draws its own.
    sealed record Sprites(Texture Disc, Texture Ring, Texture Figure)
    {
        /// <summary>
        /// Guard is evaluated for the pixels of a 48 by 96 picture, a 1:2 shape that Side keeps by
        /// showing it at 52 by 104.
        /// </summary>
        public static Sprites Draw() => new(MenuArt.Disc(), MenuArt.Ring(), Texture.FromFunction(48, 96, Guard, "Figure"));

        // A standing figure in guard: head, trunk, arms and legs.
        static Vector4 Guard(int x, int y)
        {
            // Sampling at the pixel's centre keeps the figure symmetrical about x = 24: columns 23
            // and 24 have centres 23.5 and 24.5, each half a pixel from the middle.
            var p = new Vector2(x + 0.5f, y + 0.5f);
            bool head = Vector2.Distance(p, new Vector2(24f, 12f)) < 8.5f;
            // The trunk tapers downwards: its half-width is 11 at y = 22 and 11 - 33 * 0.1 = 7.7
            // at y = 55.
            bool trunk = y is >= 22 and < 56 && MathF.Abs(p.X - 24f) < 11f - (y - 22) * 0.1f;
            float fromMiddle = MathF.Abs(p.X - 24f);
            // Arms start more than 12 from the middle while the trunk never reaches 11, so a clear
            // gap separates them. The outer edge closes in from 18 at y = 24 to 16.75 at y = 49.
            bool arms = y is >= 24 and < 50 && fromMiddle > 12f && fromMiddle < 18f - (y - 24) * 0.05f;
            bool fists = Vector2.Distance(p, new Vector2(10f, 24f)) < 5f || Vector2.Distance(p, new Vector2(38f, 24f)) < 5f;
            // The lower limit of 1.5 splits the legs: columns 22 to 25 lie 1.5 or less from the
            // middle and stay empty, a gap four pixels wide.
            bool legs = y is >= 56 and < 94 && MathF.Abs(p.X - 24f) is > 1.5f and < 10f;
            return head || trunk || arms || fists || legs ? White : Vector4.Zero;
        }
    }

    /// <summary>Builds the interface and sets every interface reference of <paramref name="d"/>; returns the game interface root and the body images.</summary>
    /// <param name="endButtons">The end screen's buttons, first focused; the ladder's three (restart, ladder, main menu) when not given.</param>
    public static (GameObject GameUI, BodyImages Bodies) Build(Scene scene, FKManage d, bool practice, IReadOnlyList<EndButton>? endButtons = null)
    {
        scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = scene.CreateObject("Canvas");
        // Lower than the order 5 of the walk-in's overlay in FightScene, which keeps this
        // interface behind the entrance video and fade.
        canvas.AddComponent<Canvas>().SortOrder = 1;
        canvas.AddComponent<RectTransform>().Stretch();
        // Everything below hangs from this one group, so switching it off hides the whole
        // interface whatever state the single screens are in. FightScene gives it to the entrance
        // for that reach.
        var gameUI = Group(scene, canvas, "Game UI", true);
        var sprites = Sprites.Draw();

        // Holds the bars, names, clock and banners. The other screens are its siblings, not its
        // children, so hiding this one leaves them able to show.
        var screen = d.Stage.GameScreenUI = Group(scene, gameUI, "GameScreenUI", true);
        var playerImage = Side(scene, screen, d, left: true, practice, sprites.Figure);
        var enemyImage = Side(scene, screen, d, left: false, practice, sprites.Figure);
        // Practice has no clock, no rounds and no billing.
        if (!practice)
        {
            Clock(scene, screen, d);
            Banners(scene, screen, d);
        }

        // In practice the banner, the timer, the round number and the two banner names are not
        // built, and the director's references to them are left untouched here.
        if (!practice) d.Opening.FightBanner = FightBanner(scene, gameUI);
        // One object behind two references: activating or hiding it through either is seen through
        // both.
        d.KnockOut.EndScreenUI = d.Screen.KnockOutBand = KnockOut(scene, gameUI);
        d.Round.RoundUI = RoundBreak(scene, gameUI);
        // An offline match keeps its replay, which the end screen offers to save.
        d.Screen.GameOverUI = GameOver(scene, gameUI, d, endButtons ?? LadderButtons(d), savesReplay: endButtons == null);
        // Legend and touch controls are both built, and both hidden, whichever control scheme is
        // in force; the choice between them is not made here.
        d.Controls.ControlSchemeOBJ = KeyLegend(scene, gameUI);
        d.Controls.MobileControlOBJ = TouchControls(scene, gameUI, d, sprites);
        return (gameUI, new BodyImages(playerImage, enemyImage));
    }

    // One fighter's corner of the top bar: body image, upper-case name, health and stamina, spaced name.
    static Image Side(Scene scene, GameObject parent, FKManage d, bool left, bool practice, Texture figure)
    {
        // Reflects a box about the middle of the 1280 screen, using its width so that the outer
        // edges match. Mirror(154, 400) is 154 on the left and 1280 - 154 - 400 = 726 on the
        // right, where the box ends at 1126, again 154 from the edge.
        float Mirror(float x, float w) => left ? x : 1280f - x - w;
        var align = left ? TextAlign.Left : TextAlign.Right;
        // Opposite directions make the two fighters' bars drain as mirror images, matching their
        // mirrored positions.
        var direction = left ? SliderDirection.RightToLeft : SliderDirection.LeftToRight;
        // Each side spans the full width and starts at 0, 0, so the screen positions from Mirror
        // hold unchanged inside it.
        var side = Element(scene, parent, left ? "Player Side" : "Enemy Side", 0f, 0f, 1280f, 130f);

        // On the right the image covers x 1138 to 1190, ending 6 pixels short of PauseSpot at
        // 1196. An offset below 84 would run into that corner.
        var image = Element(scene, side, left ? "PlayerBody" : "EnemyBody", Mirror(90f, 52f), 14f, 52f, 104f).AddComponent<Image>();
        image.Sprite = figure;
        image.Color = new Vector4(0.85f, 0.95f, 0.88f, 1f);
        image.RaycastTarget = false;

        var name = Label(scene, side, left ? "Player1NameUI2" : "Player2NameUI2", Mirror(154f, 400f), 10f, 400f, 32f, 28, align, White);
        // The practice opponent gets no bars: the null skips the assignment below, so EnemyHBar
        // and EnemySBar are not set in that mode.
        var bars = practice && !left ? null : Bars(scene, side, left, Mirror, direction);
        var spaced = Label(scene, side, left ? "Player1NameUI" : "Player2NameUI", Mirror(154f, 400f), 98f, 400f, 22f, 15, align, new Vector4(0.8f, 0.84f, 0.9f, 0.9f));
        if (left)
        {
            d.Names.Player1NameUI2 = name;
            d.Names.Player1NameUI = spaced;
        }
        else
        {
            d.Names.Player2NameUI2 = name;
            d.Names.Player2NameUI = spaced;
        }
        if (bars is { } b)
        {
            if (left) (d.Bars.HealthBar, d.Bars.StaminaBar) = b;
            else (d.Bars.EnemyHBar, d.Bars.EnemySBar) = b;
        }
        return image;
    }

    /// <summary>
    /// The result is nullable, though a pair is always returned, because the conditional in Side
    /// needs a type that can also hold null.
    /// </summary>
    static (Slider Health, Slider Stamina)? Bars(Scene scene, GameObject side, bool left, Func<float, float, float> mirror, SliderDirection direction)
    {
        var health = Bar(scene, side, left ? "HealthBar" : "EnemyHBar", mirror(154f, 400f), 46f, 400f, 26f, HealthFill, direction);
        // Mirroring with its own width of 300 puts the right-hand stamina bar at 826, so its outer
        // edge is 1126 like the health bar's.
        var stamina = Bar(scene, side, left ? "StaminaBar" : "EnemySBar", mirror(154f, 300f), 78f, 300f, 12f, StaminaFill, direction);
        return (health, stamina);
    }

    // A framed track with a fill that shrinks towards the fighter's own side of the screen.
    static Slider Bar(Scene scene, GameObject parent, string name, float x, float y, float w, float h, Vector4 fill, SliderDirection direction)
    {
        // The frame grows 3 pixels on every side of the requested box: health at 154, 46 and 400
        // by 26 gets a frame at 151, 43 and 406 by 32.
        var frame = Element(scene, parent, name, x - 3f, y - 3f, w + 6f, h + 6f);
        frame.AddComponent<Image>().Color = new Vector4(0.9f, 0.9f, 0.95f, 0.85f);
        var track = scene.CreateObject("Track", frame);
        track.AddComponent<RectTransform>().Stretch(2f);
        track.AddComponent<Image>().Color = Track;
        var fillObject = scene.CreateObject("Fill", track);
        var fillRect = fillObject.AddComponent<RectTransform>().Stretch();
        fillObject.AddComponent<Image>().Color = fill;
        // A child of the fill rather than of the track, so the highlight shortens together with
        // the bar.
        var shine = scene.CreateObject("Shine", fillObject);
        var shineRect = shine.AddComponent<RectTransform>();
        shineRect.AnchorMin = Vector2.Zero;
        // Both anchors have y = 0, so the shine follows the fill's full width along one edge and
        // takes its height from SizeDelta alone: 7.8 for health, 3.6 for stamina, and never under
        // 2.
        shineRect.AnchorMax = new Vector2(1f, 0f);
        shineRect.Pivot = Vector2.Zero;
        shineRect.SizeDelta = new Vector2(0f, MathF.Max(2f, h * 0.3f));
        shine.AddComponent<Image>().Color = new Vector4(1f, 1f, 1f, 0.28f);
        var slider = frame.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Direction = direction;
        // MaxValue comes before Value so that 100 is already within the range when it is assigned.
        // Bars start full and are measured from 0 to 100.
        slider.MaxValue = 100f;
        slider.Value = 100f;
        return slider;
    }

    static void Clock(Scene scene, GameObject parent, FKManage d)
    {
        // Centred on the screen: 570 + 140 / 2 = 640. The gold edge at 96, 4 high, closes the
        // plate's bottom at 100.
        var plate = Element(scene, parent, "Clock", 570f, 8f, 140f, 100f);
        plate.AddComponent<Image>().Color = Plate;
        var edge = Element(scene, plate, "Edge", 0f, 96f, 140f, 4f);
        edge.AddComponent<Image>().Color = Gold;
        d.Clock.Timer = Label(scene, plate, "Timer", 0f, 4f, 140f, 60f, 48, TextAlign.Center, White);
        // Right-aligned and ending at 86, against a number left-aligned from 92, so the caption
        // stays put when the number changes.
        Label(scene, plate, "Round Label", 0f, 64f, 86f, 28f, 18, TextAlign.Right, Gold).Content = "ROUND";
        var round = d.Round.RoundNumber = Label(scene, plate, "RoundNumber", 92f, 62f, 40f, 30f, 24, TextAlign.Left, Gold);
        round.Content = "1";
    }

    // A broadcast strip along the bottom: the two names the director puts on the banners.
    static void Banners(Scene scene, GameObject parent, FKManage d)
    {
        // Centred at 640. Its left end at 390 is 2 pixels past the key legend's plate, which ends
        // at 388, so it cannot widen that way without overlapping.
        var strip = Element(scene, parent, "Fight Card", 390f, 668f, 500f, 36f);
        strip.AddComponent<Image>().Color = Plate;
        d.Names.Player1NameBanner = Label(scene, strip, "Player1NameBanner", 8f, 2f, 210f, 32f, 20, TextAlign.Right, new Vector4(1f, 0.55f, 0.5f, 1f));
        Label(scene, strip, "Versus", 218f, 2f, 64f, 32f, 18, TextAlign.Center, Gold).Content = "VS";
        d.Names.Player2NameBanner = Label(scene, strip, "Player2NameBanner", 282f, 2f, 210f, 32f, 20, TextAlign.Left, new Vector4(0.55f, 0.7f, 1f, 1f));
    }

    static GameObject KnockOut(Scene scene, GameObject parent)
    {
        var screen = Group(scene, parent, "EndScreenUI", false);
        var band = Element(scene, screen, "Band", 0f, 250f, 1280f, 190f);
        band.AddComponent<Image>().Color = Shade;
        Element(scene, band, "Top Line", 0f, 0f, 1280f, 4f).AddComponent<Image>().Color = Gold;
        Element(scene, band, "Bottom Line", 0f, 186f, 1280f, 4f).AddComponent<Image>().Color = Gold;
        var ko = Label(scene, band, "KO", 0f, 10f, 1280f, 150f, 140, TextAlign.Center, new Vector4(1f, 0.3f, 0.2f, 1f));
        ko.Content = "K.O.";
        // Text of size 20 or more already has a 2-pixel outline from Label; this adds a second
        // Outline component with a wider offset.
        Outlined(ko, 4f);
        return screen;
    }

    static GameObject FightBanner(Scene scene, GameObject parent)
    {
        var banner = Group(scene, parent, "FightBanner", false);
        var band = Element(scene, banner, "Band", 0f, 280f, 1280f, 150f);
        band.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.45f);
        var call = Label(scene, band, "Call", 0f, 5f, 1280f, 140f, 120, TextAlign.Center, Gold);
        call.Content = "FIGHT!";
        Outlined(call, 4f);
        return banner;
    }

    static GameObject RoundBreak(Scene scene, GameObject parent)
    {
        var screen = Group(scene, parent, "RoundUI", false);
        var shade = Element(scene, screen, "Shade", 0f, 0f, 1280f, 720f);
        shade.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.55f);
        var title = Label(scene, screen, "Title", 0f, 280f, 1280f, 100f, 84, TextAlign.Center, White);
        title.Content = "END OF ROUND";
        Outlined(title, 3f);
        Label(scene, screen, "Next", 0f, 380f, 1280f, 40f, 26, TextAlign.Center, Gold).Content = "NEXT ROUND COMING UP";
        return screen;
    }

    /// <summary>
    /// The operations are bound by name. Using nameof makes a renamed method a compile error here
    /// instead of a button pointing at a missing name.
    /// </summary>
    static EndButton[] LadderButtons(FKManage d) =>
        [new("RESTART", d, nameof(FKManage.RestartLevel)), new("LADDER", d, nameof(FKManage.ReturnToSelect)), new("MAIN MENU", d, nameof(FKManage.QuitGame))];

    static GameObject GameOver(Scene scene, GameObject parent, FKManage d, IReadOnlyList<EndButton> buttons, bool savesReplay)
    {
        var screen = Group(scene, parent, "GameOverUI", false);
        Element(scene, screen, "Shade", 0f, 0f, 1280f, 720f).AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.45f);
        // The extra 70 pixels of height make room for the SAVE REPLAY button and its status line.
        // The panel moves up 30 to stay near the middle: 110 to 600 with them, 140 to 560 without.
        var panel = Element(scene, screen, "Panel", 330f, savesReplay ? 110f : 140f, 620f, savesReplay ? 490f : 420f);
        panel.AddComponent<Image>().Color = new Vector4(0.05f, 0.06f, 0.1f, 1f);
        Element(scene, panel, "Edge", 0f, 0f, 620f, 6f).AddComponent<Image>().Color = Gold;
        var result = d.Screen.ResultText = Label(scene, panel, "Result", 0f, 12f, 620f, 56f, 48, TextAlign.Center, Gold);
        Outlined(result, 3f);
        d.Screen.MethodText = Label(scene, panel, "Method", 0f, 66f, 620f, 32f, 24, TextAlign.Center, White);
        d.Names.StatsPlayerText = Label(scene, panel, "StatsPlayerText", 180f, 104f, 200f, 36f, 24, TextAlign.Center, new Vector4(1f, 0.55f, 0.5f, 1f));
        d.Names.StatsPlayer2Text = Label(scene, panel, "StatsPlayer2Text", 400f, 104f, 200f, 36f, 24, TextAlign.Center, new Vector4(0.55f, 0.7f, 1f, 1f));
        (d.Screen.PlayerPunchText, d.Screen.EnemyPunchText) = StatRow(scene, panel, "PUNCHES", 156f);
        (d.Screen.PlayerKickText, d.Screen.EnemyKickText) = StatRow(scene, panel, "KICKS", 222f);
        // A row of buttons centred in the panel.
        float left = (620f - (buttons.Count * ButtonPitch - ButtonGap)) / 2f;
        float row = savesReplay ? 300f : 324f;
        // Needs at least one button, since an empty list fails on this index. The first also
        // becomes the one that takes focus when the screen shows.
        var first = MenuButton(scene, panel, buttons[0], left, row);
        // Three buttons take 3 * 190 - 20 = 550 of the panel's 620, so left is 35 and they start
        // at 35, 225 and 415. Three is the limit: four need 740, which makes left -60, outside the
        // panel.
        for (int i = 1; i < buttons.Count; i++) MenuButton(scene, panel, buttons[i], left + i * ButtonPitch, row);
        if (savesReplay) SaveReplay(scene, panel, left, buttons.Count * ButtonPitch - ButtonGap);
        // No button holds focus during the fight, where Space dodges; the end screen takes it when it shows.
        screen.AddComponent<SelectOnShow>().First = first;
        return screen;
    }

    /// <summary>
    /// The number columns at 180 and 400, each 200 wide, repeat those of the fighters' names above,
    /// so each count stands under its owner. Move them together.
    /// </summary>
    static (Text Player, Text Enemy) StatRow(Scene scene, GameObject panel, string what, float y)
    {
        Element(scene, panel, what + " Row", 20f, y, 580f, 56f).AddComponent<Image>().Color = new Vector4(1f, 1f, 1f, 0.06f);
        Label(scene, panel, what, 30f, y + 8f, 150f, 40f, 22, TextAlign.Left, new Vector4(0.8f, 0.84f, 0.9f, 1f)).Content = what;
        var player = Label(scene, panel, what + " Player", 180f, y + 4f, 200f, 48f, 38, TextAlign.Center, White);
        var enemy = Label(scene, panel, what + " Enemy", 400f, y + 4f, 200f, 48f, 38, TextAlign.Center, White);
        player.Content = enemy.Content = "0";
        return (player, enemy);
    }

    // SAVE REPLAY under the row of buttons, as wide as the row, with the line that says where the replay went.
    static void SaveReplay(Scene scene, GameObject panel, float left, float width)
    {
        // The saver sits on the panel and is both the button's target and the owner of the status
        // text, which stays without content here.
        var saver = panel.AddComponent<Replay.ReplaySaver>();
        // The 384 is the button row at 300 plus a height of 64 and a gap of 20, so it must move
        // with the row position set in GameOver.
        MenuButton(scene, panel, new EndButton(Replay.ReplaySaver.Label, saver, nameof(Replay.ReplaySaver.SaveReplay)), left, 384f, width);
        saver.Status = Label(scene, panel, "Replay Status", 0f, 446f, 620f, 32f, 18, TextAlign.Center, new Vector4(0.8f, 0.84f, 0.9f, 1f));
    }

    const float ButtonGap = 20f;
    /// <summary>
    /// Distance from one button's left edge to the next. The 170 is also MenuButton's default
    /// width, and the two must change together or the row loses its spacing and centring.
    /// </summary>
    const float ButtonPitch = 170f + ButtonGap;

    static Button MenuButton(Scene scene, GameObject parent, EndButton choice, float x, float y, float width = 170f)
    {
        var go = Element(scene, parent, choice.Label + " Button", x, y, width, 64f);
        go.AddComponent<Image>().Color = White;
        var button = go.AddComponent<Button>();
        button.Tints = new ColorBlock(
            new Vector4(0.78f, 0.18f, 0.14f, 1f), new Vector4(0.95f, 0.35f, 0.25f, 1f), new Vector4(0.55f, 0.1f, 0.08f, 1f),
            new Vector4(0.95f, 0.6f, 0.2f, 1f), new Vector4(0.4f, 0.4f, 0.4f, 0.6f));
        // The target and method name travel together in EndButton, so a caller can point a button
        // at any component, as SaveReplay does with its saver.
        button.OnClick.Add(choice.Target, choice.Method);
        Label(scene, go, "Label", 0f, 0f, width, 64f, 22, TextAlign.Center, White).Content = choice.Label;
        return button;
    }

    static GameObject KeyLegend(Scene scene, GameObject parent)
    {
        var legend = Group(scene, parent, "ControlSchemeOBJ", false);
        var plate = Element(scene, legend, "Legend", 18f, 630f, 370f, 74f);
        plate.AddComponent<Image>().Color = new Vector4(0.04f, 0.05f, 0.08f, 0.6f);
        var keys = legend.AddComponent<KeyLegend>();
        // The null entry stands for movement, which has no single action, and is labelled MOVE
        // below. keys.keys runs parallel to this array, so index i must mean the same entry in
        // both.
        keys.actions = [null, ControlActions.Punch, ControlActions.Kick, ControlActions.Block, ControlActions.Dodge];
        keys.keys = new Text[keys.actions.Length];
        for (int i = 0; i < keys.actions.Length; i++)
        {
            var action = keys.actions[i]?.Label ?? "MOVE";
            // Fills rows of three, 120 apart across and 32 down. Index 4, dodge, gets column 1 and
            // row 1, so x = 130 and y = 38. The plate holds two rows; a seventh entry would start
            // at y = 70 and run past its height of 74.
            float x = 10f + (i % 3) * 120f, y = 6f + (i / 3) * 32f;
            var cap = Element(scene, plate, action + " Key", x, y, 116f, 28f);
            // The key text gets no content here, only its place; the action's caption is fixed at
            // once.
            keys.keys[i] = Label(scene, cap, "Key", 0f, 0f, 116f, 14f, 12, TextAlign.Left, Gold);
            Label(scene, cap, "Action", 0f, 13f, 116f, 16f, 14, TextAlign.Left, White).Content = action;
        }
        return legend;
    }

    // The joystick at the bottom left and four round action buttons at the bottom right.
    static GameObject TouchControls(Scene scene, GameObject parent, FKManage d, Sprites sprites)
    {
        var controls = Group(scene, parent, "MobileControlOBJ", false);
        var zone = Element(scene, controls, "Joystick", 0f, 380f, 460f, 340f);
        // Almost invisible, but this image is what receives touches for the whole 460 by 340 zone.
        // The pictures on top are built with hit: false so that they do not take the touch from
        // it.
        zone.AddComponent<Image>().Color = new Vector4(1f, 1f, 1f, 0.001f);
        var trigger = zone.AddComponent<EventTrigger>();
        var stick = zone.AddComponent<LeftAndroidController>();
        var baseImage = Round(scene, zone, "Base", 70f, 150f, 170f, sprites.Ring, new Vector4(1f, 1f, 1f, 0.55f), hit: false);
        Round(scene, baseImage.GameObject, "Fill", 0f, 0f, 170f, sprites.Disc, new Vector4(0.1f, 0.1f, 0.14f, 0.35f), hit: false);
        // Shares the base's centre: 115 + 40 and 70 + 85 are both 155, 195 + 40 and 150 + 85 are
        // both 235. Resizing either means moving it to keep the stick centred at rest.
        var knob = Round(scene, zone, "Knob", 115f, 195f, 80f, sprites.Disc, new Vector4(1f, 1f, 1f, 0.8f), hit: false);
        stick.JoyStickBackground = baseImage.RectTransform;
        stick.JoyStick = knob.RectTransform;
        stick.MaxStickDistance = JoystickTravel;
        // Press, drag and release all go to the same stick, and AddPointer is used where the
        // action buttons use Add with a fixed number.
        trigger.PointerDown.AddPointer(stick, nameof(LeftAndroidController.OnPointerDown));
        trigger.Drag.AddPointer(stick, nameof(LeftAndroidController.OnDrag));
        trigger.PointerUp.AddPointer(stick, nameof(LeftAndroidController.OnPointerUp));

        ReadOnlySpan<(ControlAction Action, string Method, float X, float Y)> buttons =
        [
            (ControlActions.Punch, nameof(FKManage.PunchFunc), 1040f, 470f),
            (ControlActions.Kick, nameof(FKManage.KickFunc), 1150f, 560f),
            (ControlActions.Block, nameof(FKManage.BlockFunc), 930f, 560f),
            (ControlActions.Dodge, nameof(FKManage.DodgeFunc), 1040f, 630f),
        ];
        foreach (var (action, method, x, y) in buttons)
        {
            // The listed heights are raised by 40: dodge at 630 lands at 590 and ends at 686,
            // where unshifted it would end at 726, below the 720 screen. The with expression
            // changes the alpha of a copy, leaving the action's own colour alone.
            var image = Round(scene, controls, action.Label + " Button", x, y - 40f, 96f, sprites.Disc, action.Colour with { W = 0.85f }, hit: true);
            Round(scene, image.GameObject, "Rim", 0f, 0f, 96f, sprites.Ring, new Vector4(1f, 1f, 1f, 0.9f), hit: false);
            Label(scene, image.GameObject, "Label", 0f, 0f, 96f, 96f, 17, TextAlign.Center, White).Content = action.Label;
            var press = image.GameObject.AddComponent<EventTrigger>();
            // The same method gets 1 on press and 0 on release, which lets it tell a held button
            // from one let go. Both lines are needed for that.
            press.PointerDown.Add(d, method, 1);
            press.PointerUp.Add(d, method, 0);
        }
        return controls;
    }

    /// <summary>
    /// Pass hit as true just for a picture that carries its own trigger; decoration laid over a
    /// touch area must pass false or it can take the touch.
    /// </summary>
    static Image Round(Scene scene, GameObject parent, string name, float x, float y, float size, Texture sprite, Vector4 colour, bool hit)
    {
        var image = Element(scene, parent, name, x, y, size, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = hit;
        return image;
    }

    /// <summary>
    /// Stretches over its parent, so children of a group are placed in the same coordinates as the
    /// group's siblings. Children may be added while it is inactive, and they show once it is
    /// activated.
    /// </summary>
    static GameObject Group(Scene scene, GameObject parent, string name, bool active)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        go.SetActive(active);
        return go;
    }

    static Text Label(Scene scene, GameObject parent, string name, float x, float y, float w, float h, int size, TextAlign align, Vector4 colour)
    {
        var text = Element(scene, parent, name, x, y, w, h).AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = align;
        text.Color = colour;
        // Text lies over buttons and must not take the press meant for them.
        text.RaycastTarget = false;
        if (size >= 20) Outlined(text, 2f);
        return text;
    }

    static void Outlined(Text text, float distance)
    {
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Vector4(0f, 0f, 0f, 0.85f);
        outline.EffectDistance = new Vector2(distance, distance);
    }

    /// <summary>An element placed by its top-left corner inside its parent, in reference pixels.</summary>
    public static GameObject Element(Scene scene, GameObject parent, string name, float x, float y, float w, float h)
    {
        // Positions add up through the parents: the timer at 0, 4 inside the clock plate at 570, 8
        // appears at 570, 12.
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return go;
    }
}
