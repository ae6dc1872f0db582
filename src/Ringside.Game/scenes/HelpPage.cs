/*
 * Builds the controls page from fixed tables of positions, in the page box's own units. Build asks
 * the caller's page maker for an empty page, then draws the keyboard, its colour chips, the
 * gamepad and the touch screen into the box. The keyboard and pad pictures also fill arrays on a
 * ControlsHelp component, which pair each image with its key or button. The touch picture and the
 * chips take their colours straight from the ControlActions and are not registered there.
 */
using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>
/// The controls help page, drawn as a picture: a keyboard whose keys take the colour of the action they trigger, with a key
/// to the colours; a gamepad with each button named and labelled with its action; and the touch screen's joystick and buttons.
/// </summary>
public static class HelpPage
{
    static readonly Vector4 IdleKey = new(0.3f, 0.28f, 0.3f, 1f);
    /// <summary>
    /// A key's pitch includes the gap after it, so a cap is drawn 4 short of its cell: one key is
    /// 38 wide, the six-key space bar 6 × 42 - 4 = 248.
    /// </summary>
    const float KeyPitch = 42f, KeyGap = 4f;
    static readonly Vector2 KeyboardAt = new(40f, 120f);

    /// <summary>The keyboard's rows: each key with its width in keys and where it starts, in keys from the left.</summary>
    static readonly ImmutableArray<(Key Key, float X, float Row, float Width)> Keyboard = Layout();

    /// <summary>
    /// Widths accumulate from the left, so changing one key moves the rest of its row. The top row
    /// and the Return row both end at 13 keys, which leaves the arrow block from 13.5 to 16.5 clear
    /// of them.
    /// </summary>
    static ImmutableArray<(Key, float, float, float)> Layout()
    {
        var keys = new List<(Key, float, float, float)>();
        void Row(float row, float x, params (Key Key, float Width)[] line)
        {
            foreach (var (key, width) in line)
            {
                keys.Add((key, x, row, width));
                x += width;
            }
        }
        // Steps through the enum's numeric values, so the keys from first to last must be
        // consecutive there. Zero is added by hand because it sits after nine on the keyboard.
        static (Key, float)[] Run(Key from, Key to) => [.. Enumerable.Range(0, to - from + 1).Select(i => (from + i, 1f))];
        // Each character must be the exact name of a Key member; any other letter makes Parse
        // throw while the class initialises.
        static (Key, float)[] Letters(string letters) => [.. letters.Select(c => (Enum.Parse<Key>(c.ToString()), 1f))];
        Row(0f, 0f, [(Key.Escape, 1f), .. Run(Key.Alpha1, Key.Alpha9), (Key.Alpha0, 1f), (Key.Backspace, 2f)]);
        Row(1f, 0f, [(Key.Tab, 1.5f), .. Letters("QWERTYUIOP")]);
        Row(2f, 1.75f, [.. Letters("ASDFGHJKL"), (Key.Return, 2.25f)]);
        Row(3f, 0f, [(Key.LeftShift, 2.25f), .. Letters("ZXCVBNM"), (Key.RightShift, 2.25f)]);
        Row(4f, 0f, [(Key.LeftControl, 1.5f), (Key.LeftAlt, 1.5f), (Key.Space, 6f), (Key.RightAlt, 1.5f), (Key.RightControl, 1.5f)]);
        // The arrows reuse rows 3 and 4 with a later start, placing up directly above down at
        // 14.5.
        Row(3f, 14.5f, (Key.UpArrow, 1f));
        Row(4f, 13.5f, (Key.LeftArrow, 1f), (Key.DownArrow, 1f), (Key.RightArrow, 1f));
        return [.. keys];
    }

    /// <summary>
    /// Button positions in the table below count from this rectangle's corner, so the shoulders'
    /// -16 puts them above the body. The label lines use the same vertical origin, though the
    /// labels themselves hang on the box.
    /// </summary>
    static readonly Rect PadBody = new(430f, 402f, 280f, 150f);

    /// <summary>Each pad button: where it sits on the body, its shape, and the line of its label left or right of the pad.</summary>
    static readonly ImmutableArray<(PadButton Button, Rect At, bool Round, bool LeftLabel, float LabelY)> Pad =
    [
        (PadButton.LeftShoulder, new(20f, -16f, 64f, 18f), false, true, -16f),
        (PadButton.DpadUp, new(50f, 32f, 24f, 24f), false, true, 10f),
        (PadButton.DpadLeft, new(26f, 56f, 24f, 24f), false, true, 34f),
        (PadButton.DpadRight, new(74f, 56f, 24f, 24f), false, true, 58f),
        (PadButton.DpadDown, new(50f, 80f, 24f, 24f), false, true, 82f),
        (PadButton.RightShoulder, new(196f, -16f, 64f, 18f), false, false, -16f),
        (PadButton.FaceUp, new(206f, 30f, 26f, 26f), true, false, 10f),
        (PadButton.FaceRight, new(232f, 55f, 26f, 26f), true, false, 34f),
        (PadButton.FaceDown, new(206f, 80f, 26f, 26f), true, false, 58f),
        (PadButton.FaceLeft, new(180f, 55f, 26f, 26f), true, false, 82f),
        (PadButton.Start, new(148f, 40f, 24f, 14f), false, false, 106f),
        (PadButton.Select, new(108f, 40f, 24f, 14f), false, false, 130f),
    ];

    /// <summary>
    /// The page is returned inactive, and nothing here switches it on, so whoever opens it must do
    /// that. The back button is returned with it and is also the panel's first focus.
    /// </summary>
    public static MenuPage Build(SettingsPage.PageMaker newPage)
    {
        var (page, box) = newPage("Help Panel", "HOW TO PLAY");
        page.SetActive(false);
        var help = page.AddComponent<ControlsHelp>();
        help.idle = IdleKey;
        var disc = MenuArt.Disc();
        Heading(box, "KEYBOARD", 40f, 82f);
        KeyboardPicture(box, help);
        // Five rows of 42 below 120, plus 6, put the chips at 336, just above the gamepad heading
        // at 370.
        Chips(box, KeyboardAt.Y + 5f * KeyPitch + 6f);
        Heading(box, "GAMEPAD", 40f, 370f);
        PadPicture(box, help, disc);
        Heading(box, "TOUCH SCREEN", 790f, 82f);
        TouchPicture(box, disc);
        var back = SettingsPage.BackButton(box, 900f);
        page.AddComponent<PanelFocus>().First = back.GameObject;
        return new MenuPage(page, back);
    }

    static void Heading(GameObject box, string text, float x, float y) =>
        MenuKit.Label(box, text + " Heading", text, 22, x, y, 300f, 30f, TextAlign.Left, MenuKit.Gold);

    static void KeyboardPicture(GameObject box, ControlsHelp help)
    {
        var capPicture = MenuArt.KeyCap();
        // Both arrays follow the order of the Keyboard table: entry i of one must describe entry i
        // of the other, so a key added to the table reaches both.
        help.keyCaps = new Image[Keyboard.Length];
        help.keys = new Key[Keyboard.Length];
        for (int i = 0; i < Keyboard.Length; i++)
        {
            var (key, x, row, width) = Keyboard[i];
            var cap = MenuKit.Element(box, $"{key} Cap", KeyboardAt.X + x * KeyPitch, KeyboardAt.Y + row * KeyPitch, width * KeyPitch - KeyGap, KeyPitch - KeyGap);
            help.keyCaps[i] = cap.AddComponent<Image>();
            help.keyCaps[i].Sprite = capPicture;
            help.keys[i] = key;
            MenuKit.Outlined(MenuKit.Caption(cap, InputLabels.Of(key), 13), 1f);
        }
    }

    /// <summary>The key to the keyboard's colours, one chip per action (one for the four directions).</summary>
    static void Chips(GameObject box, float y)
    {
        ControlAction[] shown = [ControlActions.MoveUp, ControlActions.Punch, ControlActions.Kick, ControlActions.Block, ControlActions.Dodge, ControlActions.PauseGame];
        for (int i = 0; i < shown.Length; i++)
        {
            // Each 118 step holds an 18 chip, a 6 gap and a 92 label, leaving 2 before the next
            // chip. A longer label needs a wider step.
            float x = KeyboardAt.X + i * 118f;
            MenuKit.Element(box, shown[i].Label + " Chip", x, y + 4f, 18f, 18f).AddComponent<Image>().Color = shown[i].Colour;
            // The first chip takes its colour from MoveUp but is captioned MOVE, since it stands
            // for all four directions.
            MenuKit.Label(box, shown[i].Label + " Chip Label", i == 0 ? "MOVE" : shown[i].Label, 17, x + 24f, y, 92f, 26f, TextAlign.Left);
        }
    }

    static void PadPicture(GameObject box, ControlsHelp help, Texture disc)
    {
        var body = MenuKit.Element(box, "Pad", PadBody.X, PadBody.Y, PadBody.Width, PadBody.Height);
        body.AddComponent<Image>().Sprite = MenuArt.Gamepad();
        Stick(body, "Left Stick", 84f, disc);
        Stick(body, "Right Stick", 156f, disc);
        MenuKit.Label(box, "Left Stick Label", "LEFT STICK: MOVE", 16, 40f, PadBody.Y + 118f, PadBody.X - 60f, 22f, TextAlign.Right);
        // These three arrays share the Pad table's index. Labels are created with empty text and
        // only placed here; their wording comes through ControlsHelp.
        help.padButtons = new Image[Pad.Length];
        help.pads = new PadButton[Pad.Length];
        help.padLabels = new Text[Pad.Length];
        for (int i = 0; i < Pad.Length; i++)
        {
            var (button, at, round, left, labelY) = Pad[i];
            var image = MenuKit.Element(body, $"{button} Pad Button", at.X, at.Y, at.Width, at.Height).AddComponent<Image>();
            // Only round buttons get the disc; the shoulders, the D-pad and the two middle buttons
            // have no sprite.
            image.Sprite = round ? disc : null;
            help.padButtons[i] = image;
            help.pads[i] = button;
            // Left labels span 40 to 410 and align right, right labels start at 730 and align
            // left, so both columns end 20 from the pad's sides.
            float labelX = left ? 40f : PadBody.X + PadBody.Width + 20f;
            help.padLabels[i] = MenuKit.Label(box, $"{button} Pad Label", "", 16, labelX, PadBody.Y + labelY, PadBody.X - 60f, 22f, left ? TextAlign.Right : TextAlign.Left);
        }
    }

    /// <summary>
    /// Coordinates are relative to the pad body; 84 and 156 with a width of 40 place the two sticks
    /// evenly about its middle at 140.
    /// </summary>
    static void Stick(GameObject body, string name, float x, Texture disc)
    {
        var stick = MenuKit.Element(body, name, x, 92f, 40f, 40f).AddComponent<Image>();
        stick.Sprite = disc;
        stick.Color = new Vector4(0.12f, 0.12f, 0.14f, 1f);
    }

    /// <summary>The fight's touch controls in small: the joystick on the left, the four action buttons on the right, the pause button.</summary>
    static void TouchPicture(GameObject box, Texture disc)
    {
        var screen = MenuKit.Element(box, "Touch Screen", 790f, 116f, 320f, 200f);
        screen.AddComponent<Image>().Color = new Vector4(0.08f, 0.08f, 0.1f, 1f);
        var stick = MenuKit.Element(screen, "Touch Stick", 16f, 60f, 96f, 96f).AddComponent<Image>();
        stick.Sprite = MenuArt.Ring();
        // The knob is a child of the ring, and (96 - 40) / 2 = 28 centres it.
        var knob = MenuKit.Element(stick.GameObject, "Touch Knob", 28f, 28f, 40f, 40f).AddComponent<Image>();
        knob.Sprite = disc;
        MenuKit.Label(screen, "Touch Stick Label", "DRAG TO MOVE", 13, 0f, 160f, 128f, 24f);
        // These are centres, set 48 from the middle point (214, 88) in a diamond. Neighbours are
        // about 68 apart, so the 52-wide discs do not touch.
        ReadOnlySpan<(ControlAction Action, float X, float Y)> buttons =
            [(ControlActions.Punch, 214f, 40f), (ControlActions.Kick, 262f, 88f), (ControlActions.Block, 166f, 88f), (ControlActions.Dodge, 214f, 136f)];
        foreach (var (action, x, y) in buttons)
        {
            // Element takes a corner, so half of 52 is taken off each centre: Punch at (214, 40)
            // starts at (188, 14).
            var button = MenuKit.Element(screen, action.Label + " Touch", x - 26f, y - 26f, 52f, 52f).AddComponent<Image>();
            button.Sprite = disc;
            button.Color = action.Colour;
            MenuKit.Outlined(MenuKit.Caption(button.GameObject, action.Label, 11), 1f);
        }
        // The button ends at 312 on the 320-wide screen, and its right-aligned label stops at 276,
        // 4 before it.
        var pause = MenuKit.Element(screen, "Touch Pause", 280f, 6f, 32f, 32f);
        pause.AddComponent<Image>().Color = new Vector4(0.2f, 0.2f, 0.24f, 1f);
        MenuKit.Caption(pause, "II", 16);
        MenuKit.Label(screen, "Touch Pause Label", "PAUSE", 13, 200f, 10f, 76f, 24f, TextAlign.Right);
    }
}
