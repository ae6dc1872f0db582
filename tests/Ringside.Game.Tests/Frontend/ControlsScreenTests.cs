/*
 * Drives the controls screen of a booted headless game with button clicks and scripted key
 * presses, then checks captions, the status line, the bindings in memory and the bindings file.
 * The test runner builds a new instance per test, so the temporary folder, the world and the key
 * state start fresh. The usual path is Open to reach the screen, Choose to make one cell wait, and
 * a key tap to supply the press. A tap runs two frames itself, so results can be asserted straight
 * after it.
 */
using System.Text.Json.Nodes;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Frontend;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Frontend;

/// <summary>The controls screen: remapping keys and pad buttons, conflicts, and the places that show the bindings in force.</summary>
public sealed class ControlsScreenTests : IDisposable
{
    /// <summary>
    /// Set by a field initializer, which runs before the constructor body, so PrefsPath is already
    /// valid when the world is booted.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ringside-controls-").FullName;
    readonly FrontendWorld w;
    readonly LiveInput keys = new();

    public ControlsScreenTests()
    {
        // Pointing the preferences into the temporary folder also moves the bindings file there,
        // since the tests look for it beside prefs.json.
        w = new FrontendWorld(new GameOptions { PreferencesPath = PrefsPath });
        w.Host.Script(keys);
    }

    public void Dispose()
    {
        // The game is disposed before the recursive delete so that it has finished with the folder
        // by then.
        w.Game.Dispose();
        Directory.Delete(dir, true);
    }

    string PrefsPath => Path.Combine(dir, "prefs.json");

    string BindingsPath => Path.Combine(dir, InputBindings.FileName);

    InputBindings Bindings => w.World.Input.Bindings;

    ControlsRemap Remap => w.Get<ControlsRemap>();

    string Status => Remap.status.Content;

    /// <summary>The controls screen, opened from the main menu's settings.</summary>
    ControlsScreenTests Open()
    {
        w.Load(SceneNames.MainMenu).Step();
        w.Get<MenuController>().ActivateSettings();
        // The settings page opens half a second after it is asked for; 0.6 s is 36 frames, which
        // is past that point.
        w.Seconds(0.6);
        w.Click("Controls Button");
        w.Step();
        return this;
    }

    /// <summary>Chooses an action's cell (KEY, SECOND KEY or PAD) and waits a frame, as a click does.</summary>
    void Choose(string action, string column)
    {
        // Cell buttons are found by a name built from both words: PUNCH with SECOND KEY gives
        // "PUNCH SECOND KEY Button".
        w.Click($"{action} {column} Button");
        w.Step();
    }

    string Caption(string action, string column) => w.Object($"{action} {column} Button").GetComponentInChildren<Text>().Content;

    [Fact]
    public void A_new_key_is_written_to_the_bindings_file_and_the_next_fight_punches_with_it()
    {
        Open().Choose("PUNCH", "KEY");
        Assert.Equal("PRESS A KEY", Caption("PUNCH", "KEY"));
        keys.Tap(w.Host, Key.P);
        Assert.Equal(("P", "PUNCH: P."), (Caption("PUNCH", "KEY"), Status));
        var file = JsonNode.Parse(File.ReadAllText(BindingsPath))!;
        Assert.Equal(["P"], file["buttons"]!["Punch"]!["keys"]!.AsArray().Select(k => (string)k!));

        // The arena is loaded in the same world, so the fight uses the bindings just changed
        // without a restart.
        w.Load(PracticeArena.Name).Step(5);
        var player = w.Scene.All<User_Stats>().Single(s => s.IsActiveAndEnabled && s.idtype == User_Stats.ID.player);
        // J is the default punch key. A count still at 0 forty frames later shows that P replaced
        // it and was not merely added.
        keys.Tap(w.Host, Key.J);
        w.Step(40);
        Assert.Equal(0, player.PlayerPunchNumber);
        keys.Tap(w.Host, Key.P);
        Assert.Equal(1, player.PlayerPunchNumber);

        // The next run reads the same bindings.
        using var next = Booted.Game(new GameOptions { PreferencesPath = PrefsPath });
        // A second game on the same preferences path has nothing but the file to learn about P
        // from.
        Assert.Equal([Key.P], next.World.Input.Bindings.Buttons["Punch"].Keys);
    }

    /// <summary>
    /// A row holds the action, the cell, the key pressed, the expected status and the expected
    /// bindings. A null status means the wait was cancelled; null bindings mean the defaults stay.
    /// KICK's KEY cell can take J because it hands K to PUNCH in return. PUNCH's empty second cell
    /// may take LeftShift because BLOCK keeps L, but not K, which would leave KICK with no key.
    /// </summary>
    public static TheoryData<string, string, Key, string, string> Conflicts() => new()
    {
        { "KICK", "KEY", Key.J, "KICK: J. PUNCH takes K.", "punch K kick J block L+LeftShift" },
        { "PUNCH", "SECOND KEY", Key.LeftShift, "PUNCH: L-SHIFT, taken from BLOCK.", "punch J+LeftShift kick K block L" },
        { "BLOCK", "KEY", Key.LeftShift, "BLOCK: L-SHIFT.", "punch J kick K block LeftShift+L" },
        { "PUNCH", "SECOND KEY", Key.K, "K is the only one KICK has; give KICK another first.", null },
        { "PUNCH", "KEY", Key.Escape, null, null },
        { "PUNCH", "KEY", Key.Return, "ENTER is kept for choosing in menus.", null },
        { "PUNCH", "KEY", Key.G, "G already does PUNCH.", null },
        { "KICK", "KEY", Key.G, "G always does PUNCH; choose another key.", null },
        { "PUNCH", "KEY", Key.J, "PUNCH already uses J.", null },
    };

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void A_key_another_action_has_is_swapped_or_refused_with_the_reason(string action, string column, Key key, string message, string after)
    {
        Open().Choose(action, column);
        keys.Tap(w.Host, key);
        // Keys are joined in stored order, so BLOCK exchanging its own two keys shows up as
        // LeftShift+L instead of L+LeftShift.
        static string Show(InputBindings b) =>
            $"punch {string.Join("+", b.Buttons["Punch"].Keys)} kick {string.Join("+", b.Buttons["Kick"].Keys)} block {string.Join("+", b.Buttons["Block"].Keys)}";
        Assert.Equal(message ?? ControlsRemap.Cancelled, Status);
        Assert.Equal(after ?? "punch J kick K block L+LeftShift", Show(Bindings));
        // The file must appear exactly when a binding changed; a refused or cancelled press writes
        // nothing.
        Assert.Equal(after != null, File.Exists(BindingsPath));
        Assert.True(Remap.GameObject.ActiveSelf, "the screen stays open");
    }

    [Fact]
    public void Pad_cells_wait_for_a_pad_button_and_keep_start_for_pausing()
    {
        Open().Choose("DODGE", "PAD");
        Assert.Equal("PRESS A BUTTON", Caption("DODGE", "PAD"));
        // A keyboard press neither fills a pad cell nor ends its wait, so the prompt has to be
        // unchanged afterwards.
        keys.Tap(w.Host, Key.P);
        Assert.Equal("PRESS A BUTTON", Caption("DODGE", "PAD"));
        keys.Tap(w.Host, PadButton.RightShoulder);
        Assert.Equal("RB", Caption("DODGE", "PAD"));
        Assert.Equal([PadButton.RightShoulder], Bindings.Buttons["Dodge"].Pad);
        Choose("KICK", "PAD");
        keys.Tap(w.Host, PadButton.Start);
        Assert.Equal("START is kept for pausing and going back.", Status);
        // PAUSE has its first key and its pad button locked, which leaves the second key as its
        // one open cell of the three.
        Assert.False(w.Button("PAUSE PAD Button").Interactable);
        Assert.False(w.Button("PAUSE KEY Button").Interactable);
        Assert.True(w.Button("PAUSE SECOND KEY Button").Interactable);
    }

    [Fact]
    public void Escape_ends_a_wait_without_leaving_the_screen_and_the_key_that_ends_a_wait_moves_nothing_else()
    {
        Open().Choose("PUNCH", "KEY");
        var events = EventSystem.Find(w.World);
        // While a cell waits, Escape is spent on ending the wait, so the same press must not also
        // close the screen.
        keys.Tap(w.Host, Key.Escape);
        Assert.True(Remap.GameObject.ActiveSelf);
        Assert.Equal(("J", ControlsRemap.Cancelled), (Caption("PUNCH", "KEY"), Status));

        // The arrow bound by the wait is not also a move of the focus.
        events.SetSelectedGameObject(w.Object("PUNCH KEY Button"));
        // The list has three cells to an action, so the action's index times three is the position
        // of its first cell, KEY.
        Remap.Listen(ControlActions.All.IndexOf(ControlActions.Punch) * 3);
        keys.Tap(w.Host, Key.DownArrow);
        Assert.Equal("PUNCH KEY Button", events.CurrentSelected.Name);
        Assert.Equal([Key.DownArrow], Bindings.Buttons["Punch"].Keys);
        // DownArrow was the first key for moving down, so the swap puts PUNCH's old J in its
        // place, and S, the second key, is untouched.
        Assert.Equal([Key.J, Key.S], Bindings.Axes["Vertical"].Negative);

        // With no wait running, Escape now means going back, which closes this screen and shows
        // the settings panel again.
        keys.Tap(w.Host, Key.Escape);
        Assert.False(Remap.GameObject.ActiveSelf);
        Assert.True(w.Get<MenuController>().SettingsPanel.ActiveSelf);
    }

    [Fact]
    public void Reset_puts_every_default_back_and_writes_them()
    {
        Open().Choose("PUNCH", "KEY");
        keys.Tap(w.Host, Key.P);
        w.Click("Reset Button");
        w.Step();
        Assert.Equal("J", Caption("PUNCH", "KEY"));
        // Read from the file and not from memory: P had been written there, so the reset has to
        // overwrite it.
        Assert.Equal(["J"], JsonNode.Parse(File.ReadAllText(BindingsPath))!["buttons"]!["Punch"]!["keys"]!.AsArray().Select(k => (string)k!));
    }

    [Fact]
    public void The_fight_legend_and_the_help_picture_follow_the_bindings_in_force_also_when_changed_mid_fight()
    {
        w.Load(PracticeArena.Name).Step(3);
        string Legend(string action) => w.Object($"{action} Key").GetComponentInChildren<Text>().Content;
        // The legend also lists keys that cannot be remapped: G for PUNCH and R for BLOCK are not
        // among the keys the bindings hold for them.
        Assert.Equal(("ARROWS / WASD", "J / G", "L / L-SHIFT / R"), (Legend("MOVE"), Legend("PUNCH"), Legend("BLOCK")));

        w.Click("Pause Button");
        w.Click("Options Button");
        w.Click("Controls Button");
        w.Step();
        Choose("PUNCH", "KEY");
        keys.Tap(w.Host, Key.P);
        Choose("MOVE UP", "SECOND KEY");
        keys.Tap(w.Host, Key.I);
        Assert.Equal(("ARROWS / IASD", "P / G"), (Legend("MOVE"), Legend("PUNCH")));

        w.Click("Back Button");
        w.Click("Help Button");
        w.Step();
        // Key caps take the colour of their action, so P and the fixed G are coloured for PUNCH
        // and J must have lost that colour.
        Assert.Equal(ControlActions.Punch.Colour, w.Object("P Cap").GetComponent<Image>().Color);
        Assert.Equal(ControlActions.Punch.Colour, w.Object("G Cap").GetComponent<Image>().Color);
        Assert.NotEqual(ControlActions.Punch.Colour, w.Object("J Cap").GetComponent<Image>().Color);
        Assert.Equal("X: PUNCH", w.Object("FaceLeft Pad Label").GetComponent<Text>().Content);
    }

    [Fact]
    public void A_second_pause_key_pauses_and_resumes_as_escape_does()
    {
        // Assigned directly, without the screen, to the one pause cell a player may change.
        Bindings.Assign(ControlActions.PauseGame.Second, Key.P);
        w.Load(PracticeArena.Name).Step(3);
        keys.Tap(w.Host, Key.P);
        Assert.Equal(0f, w.World.Time.TimeScale);
        // The second tap arrives while the time scale is 0, so pause input has to be read even
        // when game time stands still.
        keys.Tap(w.Host, Key.P);
        Assert.Equal(1f, w.World.Time.TimeScale);
    }
}
