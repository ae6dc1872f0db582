/*
 * Checks how scripted device state reaches game code through named axes, buttons and keys, and how
 * bindings files and script text are parsed. Cases that need frames call Start, which builds a
 * headless host with a Sampler in its scene and gives it a script. Stepping the host makes the
 * Sampler write one line per frame, and the test compares those lines. Frames last 0.1 s there and
 * the first samples at 0.1 s, so a script time of 0.2 shows in the second line. A bindings file
 * has to be on disk before Start is called with the preferences path beside it.
 */
using System.Numerics;

namespace Ringside.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a bindings file written by one case
    /// cannot be picked up by another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ringside-input-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Samples the named inputs in its frame handler, as game code does.</summary>
    sealed class Sampler : Behaviour
    {
        public readonly List<string> Frames = new();
        protected internal override void Update()
        {
            var i = Input;
            // An idle button adds an empty string between its spaces, so an idle frame reads "0,0
            // punch  G " with two spaces after punch and one at the end. The expected strings
            // depend on that spacing.
            Frames.Add($"{i.GetAxis("Horizontal")},{i.GetAxis("Vertical")} " +
                $"punch {Edge(i.GetButtonDown("Punch"), i.GetButton("Punch"), i.GetButtonUp("Punch"))} " +
                $"G {Edge(i.GetKeyDown(Key.G), i.GetKey(Key.G), i.GetKeyUp(Key.G))}");
        }

        /// <summary>
        /// The letters keep the order down, held, up: a press frame gives "DH", a later held frame
        /// "H" and the release frame "U".
        /// </summary>
        static string Edge(bool down, bool held, bool up) => $"{(down ? "D" : "")}{(held ? "H" : "")}{(up ? "U" : "")}";
    }

    static (HeadlessHost, Sampler) Start(IInputSource input, string? prefsPath = null)
    {
        // The scene callback fills this in while the host is being built. It has to have run
        // before the return below, which copies the reference into the tuple.
        Sampler sampler = null!;
        var host = TestScene.Host(s => sampler = TestScene.Add<Sampler>(s, "S"), frameTime: 0.1f, prefsPath: prefsPath);
        host.Script(input);
        return (host, sampler);
    }

    /// <summary>
    /// J is down at 0.2 s and up at 0.4 s, giving DH, H, U on frames two to four. G is released at
    /// 0.31 s, between two frames, so it still counts as held at 0.3 s and its release shows at 0.4
    /// s.
    /// </summary>
    [Fact]
    public void Buttons_and_keys_report_went_down_held_and_went_up_for_one_frame_each()
    {
        var script = new ScriptedInput().Press(0.2, Key.J).Release(0.4, Key.J).Press(0.3, Key.G).Release(0.31, Key.G);
        var (host, s) = Start(script);
        host.Step(5);
        Assert.Equal(
            ["0,0 punch  G ", "0,0 punch DH G ", "0,0 punch H G DH", "0,0 punch U G U", "0,0 punch  G "],
            s.Frames);
    }

    /// <summary>
    /// Opposite keys cancel, as A and D give -1 + 1 = 0. Two keys for one direction do not double
    /// it: D and RightArrow sum to 2 and are clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.W }, -1f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.RightArrow, Key.S }, 1f, -1f)]
    public void Axes_sum_their_keys_and_clamp(Key[] held, float horizontal, float vertical)
    {
        var script = new ScriptedInput();
        foreach (var k in held) script.Press(0, k);
        var (host, s) = Start(script);
        host.Step();
        Assert.Equal($"{horizontal},{vertical} punch  G ", s.Frames[0]);
    }

    /// <summary>
    /// The stick alone passes through unrounded on the first frame. D arrives at 0.15 s, so the
    /// second frame sums 0.25 + 1 = 1.25 and clamps to 1, while the vertical axis stays at -0.5.
    /// </summary>
    [Fact]
    public void A_stick_gives_values_between_and_keys_add_to_it()
    {
        var script = new ScriptedInput().At(0, st => st.PadStick = new Vector2(0.25f, -0.5f)).Press(0.15, Key.D);
        var (host, s) = Start(script);
        host.Step(2);
        Assert.Equal(["0.25,-0.5 punch  G ", "1,-0.5 punch  G "], s.Frames);
    }

    [Fact]
    public void The_pointer_and_touches_carry_window_pixels()
    {
        var script = new ScriptedInput().At(0.1, st =>
        {
            st.PointerButtons[0] = true;
            st.Pointer = new Vector2(640, 10);
            st.Touches.Add(new Touch(3, new Vector2(5, 6), TouchPhase.Began));
        });
        var (host, _) = Start(script);
        host.Step();
        // The state of the last frame stays readable between steps, so the test can query it here
        // without a behaviour.
        var input = host.World.Input;
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButton(0));
        Assert.Equal(new Vector2(640, 10), input.MousePosition);
        Assert.Equal(new Touch(3, new Vector2(5, 6), TouchPhase.Began), Assert.Single(input.Touches));
        // The pointer button is still held on this second frame, so only the went-down edge has to
        // clear.
        host.Step();
        Assert.False(input.GetMouseButtonDown(0));
    }

    /// <summary>
    /// E drives the horizontal axis from the file, while W still drives the vertical one, which the
    /// file does not mention. Block is absent from the file too and keeps both of its default keys.
    /// </summary>
    [Fact]
    public void A_bindings_file_beside_the_preferences_overrides_entries_and_keeps_the_rest()
    {
        File.WriteAllText(Path.Combine(dir, "bindings.json"), """
            { "buttons": { "Punch": { "keys": ["P"] } },
              "axes": { "Horizontal": { "negative": ["Q"], "positive": ["E"] } } }
            """);
        var script = new ScriptedInput().Press(0, Key.P).Press(0, Key.E).Press(0, Key.W).Press(0, Key.J);
        var (host, s) = Start(script, Path.Combine(dir, "prefs.json"));
        host.Step();
        Assert.Equal("1,1 punch DH G ", s.Frames[0]);
        Assert.Equal([Key.L, Key.LeftShift], host.World.Input.Bindings.Buttons["Block"].Keys);
    }

    /// <summary>
    /// These cases range from text that is not JSON to valid JSON of the wrong shape, such as a
    /// string where a list of keys belongs. J and LeftArrow are default keys, so the first line
    /// shows the defaults at work. Three frames are run to show that the warning is not repeated.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "buttons": { "Punch": { "keys": ["NoSuchKey"] } } }""")]
    [InlineData("""{ "buttons": { "Punch": { "keys": "J" } } }""")]
    [InlineData("""{ "axes": { "Horizontal": { "stick": "z" } } }""")]
    [InlineData("[]")]
    public void A_malformed_bindings_file_is_reported_once_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(Path.Combine(dir, "bindings.json"), content);
        var script = new ScriptedInput().Press(0, Key.J).Press(0, Key.LeftArrow);
        var (host, s) = Start(script, Path.Combine(dir, "prefs.json"));
        host.Step(3);
        Assert.Equal("-1,0 punch DH G ", s.Frames[0]);
        Assert.Single(host.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("bindings.json"));
    }

    /// <summary>
    /// A bad name costs only its own entry: J still punches by default, while E moves right because
    /// the file's Horizontal entry is applied. The message repeats the offending value as the file
    /// has it, so the string "9999" appears in quotes and the number 9999 without.
    /// </summary>
    [Theory]
    [InlineData("""{ "keys": ["9999"] }""", "unknown key \"9999\"")]
    [InlineData("""{ "keys": ["-1"] }""", "unknown key \"-1\"")]
    [InlineData("""{ "keys": ["A, Count"] }""", "unknown key \"A, Count\"")]
    [InlineData("""{ "keys": ["Count"] }""", "unknown key \"Count\"")]
    [InlineData("""{ "keys": ["None"] }""", "unknown key \"None\"")]
    [InlineData("""{ "keys": [9999] }""", "unknown key 9999")]
    [InlineData("""{ "keys": ["P"], "pad": ["77"] }""", "unknown pad button \"77\"")]
    public void An_entry_naming_an_unknown_key_is_reported_once_and_keeps_its_default_while_the_rest_applies(string punch, string problem)
    {
        // With two dollar signs, only doubled braces are filled in, so the single braces stay as
        // JSON.
        File.WriteAllText(Path.Combine(dir, "bindings.json"), $$"""
            { "buttons": { "Punch": {{punch}} },
              "axes": { "Horizontal": { "negative": ["Q"], "positive": ["E"] } } }
            """);
        var script = new ScriptedInput().Press(0, Key.J).Press(0, Key.E);
        var (host, s) = Start(script, Path.Combine(dir, "prefs.json"));
        host.Step(3);
        Assert.Equal("1,0 punch DH G ", s.Frames[0]);
        var warning = Assert.Single(host.Memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"button \"Punch\" names {problem}", warning.Text);
        Assert.Contains("default binding is in use", warning.Text);
    }

    /// <summary>
    /// Enum.TryParse alone would take numbers, comma lists and padded names such as " A", so the
    /// name lookup has to be stricter. None and Count are refused although they look like members.
    /// </summary>
    [Theory]
    [InlineData("9999")]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("A, Count")]
    [InlineData("A,B")]
    [InlineData(" A")]
    [InlineData("None")]
    [InlineData("Count")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_the_names_of_real_keys_and_buttons_are_names(string? name)
    {
        Assert.False(InputNames.TryParse<Key>(name, out _));
        Assert.False(InputNames.TryParse<PadButton>(name, out _));
        // Real names match whatever their case, as "leftshift" does.
        Assert.True(InputNames.TryParse<Key>("leftshift", out var key) && key == Key.LeftShift);
        Assert.True(InputNames.TryParse<PadButton>("FaceDown", out var pad) && pad == PadButton.FaceDown);
    }

    /// <summary>
    /// A misspelt name throws instead of reading as zero or not pressed, which would look like an
    /// idle player.
    /// </summary>
    [Fact]
    public void An_unknown_axis_or_button_is_a_fault_of_the_caller()
    {
        var host = TestScene.Host(_ => { });
        Assert.Throws<ArgumentException>(() => host.World.Input.GetAxis("Jump"));
        Assert.Throws<ArgumentException>(() => host.World.Input.GetButton("Jump"));
    }

    /// <summary>
    /// Entries may be out of time order, padded with spaces and in any case. Left is down from 0.1
    /// s and G from 0.2 s; both go up at 0.3 s, so the third frame shows G's release and an axis
    /// back at 0.
    /// </summary>
    [Fact]
    public void A_script_from_the_command_line_becomes_a_timeline()
    {
        var (host, s) = Start(ScriptedInput.Parse("0.2:G, 0.3:g:up ,0.1:left,0.3:Left:UP"));
        host.Step(4);
        Assert.Equal(["-1,0 punch  G ", "-1,0 punch  G DH", "0,0 punch  G U", "0,0 punch  G "], s.Frames);
    }

    /// <summary>
    /// The refused forms include a missing time or key, a negative time, a third part other than
    /// up, and a number that is not a single digit key.
    /// </summary>
    [Theory]
    [InlineData("G")]
    [InlineData("1.0")]
    [InlineData("x:G")]
    [InlineData("-1:G")]
    [InlineData("1:NoKey")]
    [InlineData("1:G:down")]
    [InlineData("1:5:up:up")]
    [InlineData("1:99")]
    [InlineData("1:-1")]
    public void A_bad_script_is_refused(string script) => Assert.Throws<FormatException>(() => ScriptedInput.Parse(script));

    /// <summary>
    /// Script keys accept short forms beside the full names, and a digit means the key on the
    /// number row: "7" gives Alpha7, not the key whose enum value is 7.
    /// </summary>
    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("esc", Key.Escape)]
    [InlineData("Return", Key.Return)]
    [InlineData("enter", Key.Return)]
    [InlineData("space", Key.Space)]
    [InlineData("7", Key.Alpha7)]
    [InlineData("UpArrow", Key.UpArrow)]
    [InlineData("z", Key.Z)]
    public void Key_names_parse(string name, Key key)
    {
        Assert.True(ScriptedInput.TryParseKey(name, out var parsed));
        Assert.Equal(key, parsed);
    }
}
