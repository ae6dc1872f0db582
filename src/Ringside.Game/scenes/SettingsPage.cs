using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Frontend;
using Setting = Ringside.Game.Frontend.SettingChoice.Setting;

namespace Ringside.Game.Scenes;

/// <summary>A page of the menus: the object shown and hidden, and its back button.</summary>
public sealed record MenuPage(GameObject Page, Button Back);

/// <summary>
/// The settings page that the main menu and the pause menu share, with the two pages it opens: the controls screen and the
/// help picture. Every row shows the value in force; the sound switch and the quality buttons call the menu's own operations.
/// </summary>
public static class SettingsPage
{
    /// <summary>Where a full page's box sits: as large as the screen allows below the banner strip at the top centre.</summary>
    public static readonly Rect Area = new(70f, 64f, 1140f, 644f);

    /// <summary>Makes the object of a new page (<paramref name="name"/>) and the titled box its content goes in: its own full-screen panel in the main menu, a box in the pause overlay in a fight.</summary>
    public delegate (GameObject Page, GameObject Box) PageMaker(string name, string title);

    /// <summary>The settings page and the pages it opens, and the controls help page on its own.</summary>
    public sealed record Pages(MenuPage Settings, Button First, MenuPage Controls, MenuPage Help);

    const float LeftColumn = 40f, RightColumn = 590f, FirstRow = 100f, RowStep = 70f;
    const float LabelWidth = 160f, ControlsWidth = 360f;

    /// <summary>Builds the pages; <paramref name="target"/> has the sound and quality operations, and <paramref name="backMethod"/> leaves the settings.</summary>
    public static Pages Build(PageMaker newPage, Component target, string backMethod)
    {
        var (settings, box) = newPage("Settings Panel", "SETTINGS");
        var first = Rows(box, target);
        var back = BackButton(box);
        back.OnClick.Add(target, backMethod);
        settings.AddComponent<PanelFocus>().First = first.GameObject;

        var controls = ControlsPage.Build(newPage);
        var help = HelpPage.Build(newPage);
        float half = (LabelWidth + ControlsWidth - 20f) / 2f;
        Opens(controls, MenuKit.Button(box, "Controls Button", "CHANGE KEYS", RightColumn, Row(5), half, 54f, 24), settings);
        Opens(help, MenuKit.Button(box, "Help Button", "HOW TO PLAY", RightColumn + half + 20f, Row(5), half, 54f, 24), settings);
        return new Pages(new MenuPage(settings, back), first, controls, help);
    }

    /// <summary>Binds <paramref name="opener"/>, on the page <paramref name="from"/>, to open <paramref name="page"/> over it.</summary>
    public static void Opens(MenuPage page, Button opener, GameObject from)
    {
        var sub = page.Page.GetComponent<SubPage>() ?? page.Page.AddComponent<SubPage>();
        sub.openers.Add(from);
        opener.OnClick.Add(sub, nameof(SubPage.Open));
        if (page.Back.OnClick.Count == 0) page.Back.OnClick.Add(sub, nameof(SubPage.Back));
    }

    /// <summary>The back button at the foot of a full page.</summary>
    public static Button BackButton(GameObject box, float x = 480f) => MenuKit.Button(box, "Back Button", "BACK", x, Area.Height - 76f, 180f, 56f, 26);

    static float Row(int i) => FirstRow + i * RowStep;

    /// <summary>The rows in two columns: sound and game on the left, display and controls on the right; returns the first button.</summary>
    static Button Rows(GameObject box, Component target)
    {
        var sound = Choice(box, "SOUND", LeftColumn, Row(0), Setting.Sound, target,
            ("ON", SettingChoice.On, "SoundOn"), ("OFF", SettingChoice.Off, "SoundOff"));
        Volume(box, "MASTER", Row(1), null);
        Volume(box, "MUSIC", Row(2), AudioBus.Music);
        Volume(box, "EFFECTS", Row(3), AudioBus.Effects);
        Choice(box, "QUALITY", LeftColumn, Row(4), Setting.Quality, target,
            ("LOW", SoundSwitch.LowQuality, "LowQuality"), ("MEDIUM", SoundSwitch.MediumQuality, "MediumQuality"), ("HIGH", SoundSwitch.HighQuality, "HighQuality"));
        Choice(box, "DIFFICULTY", LeftColumn, Row(5), Setting.Difficulty, null,
            ("EASY", (int)Core.Difficulty.Easy, null), ("NORMAL", (int)Core.Difficulty.Normal, null), ("HARD", (int)Core.Difficulty.Hard, null));

        Choice(box, "DISPLAY", RightColumn, Row(0), Setting.Fullscreen, null,
            ("WINDOWED", SettingChoice.Off, null), ("FULL SCREEN", SettingChoice.On, null));
        WindowSize(box, Row(1));
        Choice(box, "VSYNC", RightColumn, Row(2), Setting.VSync, null, ("ON", SettingChoice.On, null), ("OFF", SettingChoice.Off, null));
        Choice(box, "FRAME CAP", RightColumn, Row(3), Setting.FrameRateCap, null,
            [.. DisplaySettings.FrameRateCaps.Select(cap => (cap == 0 ? "NONE" : cap.ToString(), cap, (string?)null))]);
        Choice(box, "CONTROLS", RightColumn, Row(4), Setting.ControlScheme, null,
            ("KEYBOARD", SettingChoice.Off, null), ("TOUCH", SettingChoice.On, null));
        return sound.choices[0];
    }

    /// <summary>
    /// A label and a button per option, the option in force marked. An option with a method calls that method of
    /// <paramref name="target"/>; the others choose their value through the row.
    /// </summary>
    static SettingChoice Choice(GameObject box, string label, float x, float y, Setting setting, Component? target,
        params (string Caption, int Value, string? Method)[] options)
    {
        var line = MenuKit.Element(box, label + " Row", x, y, LabelWidth + ControlsWidth, 54f);
        Label(line, label, 0f, 0f);
        var row = line.AddComponent<SettingChoice>();
        row.setting = setting;
        row.plate = MenuKit.Red;
        row.chosenPlate = MenuKit.Chosen;
        row.choices = new Button[options.Length];
        row.values = new int[options.Length];
        float gap = 10f, width = (ControlsWidth - gap * (options.Length - 1)) / options.Length;
        for (int i = 0; i < options.Length; i++)
        {
            var (caption, value, method) = options[i];
            var button = MenuKit.Button(line, $"{Title(caption)} {Title(label)} Button", caption, LabelWidth + i * (width + gap), 0f, width, 54f, options.Length > 3 ? 22 : 24);
            if (method != null) button.OnClick.Add(target ?? throw new ArgumentNullException(nameof(target)), method);
            else button.OnClick.Add(row, nameof(SettingChoice.Choose), value);
            row.choices[i] = button;
            row.values[i] = value;
        }
        return row;
    }

    /// <summary>"LOW" as "Low": buttons are named as the rest of the menus name theirs ("Low Quality Button").</summary>
    static string Title(string caption) => System.Globalization.CultureInfo.InvariantCulture.TextInfo.ToTitleCase(caption.ToLowerInvariant());

    static void Label(GameObject box, string label, float x, float y) =>
        MenuKit.Label(box, label + " Label", label, 26, x, y, LabelWidth, 54f, TextAlign.Left);

    /// <summary>A volume slider with its percentage: drag it, or step it with left and right.</summary>
    static void Volume(GameObject box, string label, float y, AudioBus? bus)
    {
        Label(box, label, LeftColumn, y);
        var row = MenuKit.Slider(box, label + " Slider", LeftColumn + LabelWidth, y + 5f, 270f, 44f);
        var volume = row.Slider.GameObject.AddComponent<VolumeSlider>();
        volume.bus = bus;
        volume.slider = row.Slider;
        volume.percent = MenuKit.Label(box, label + " Percent", "", 24, LeftColumn + LabelWidth + 280f, y, 70f, 54f, TextAlign.Right);
        row.OnValueChanged.Add(volume, nameof(VolumeSlider.Changed));
    }

    /// <summary>The window size between arrows that step through the sizes that fit the screen.</summary>
    static void WindowSize(GameObject box, float y)
    {
        Label(box, "WINDOW", RightColumn, y);
        var choice = box.AddComponent<WindowSizeChoice>();
        float x = RightColumn + LabelWidth;
        MenuKit.Button(box, "Smaller Window Button", "<", x, y, 64f, 54f, 30).OnClick.Add(choice, nameof(WindowSizeChoice.Previous));
        choice.label = MenuKit.Label(box, "Window Size", "", 26, x + 64f, y, ControlsWidth - 128f, 54f);
        MenuKit.Button(box, "Larger Window Button", ">", x + ControlsWidth - 64f, y, 64f, 54f, 30).OnClick.Add(choice, nameof(WindowSizeChoice.Next));
    }
}
