/*
 * Checks the game's command line in its two stages. CommandLine.Parse turns the words into options
 * and reports malformed values and options that do not go together; CommandLine.CheckEnvironment
 * then takes parsed options and tries whether this machine can write the named files and host on
 * the named address. Both report a mistake as a CommandLineException, and the tests match part of
 * its message.
 */
using Ringside.Desktop;
using Ringside.Engine;

namespace Ringside.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_into_the_options()
    {
        // Several behaviours ride on this one line: --pref may be repeated and keeps its order and
        // letter case, "ON" is accepted in capitals, --windowed and --fullscreen can stand
        // together because they fill separate options, and --press is handed on as the text it was
        // given.
        var o = CommandLine.Parse([
            "--scene", "Test Room", "--prefs", "/tmp/p.json", "--seed", "42", "--windowed", "800x600",
            "--pref", "level=3", "--pref", "Rounds=2", "--dump-prefs", "--log", "/tmp/l.txt",
            "--screenshot", "/tmp/s.png", "--at", "1.5", "--press", "0.5:Space,1:Space:up", "--fullscreen",
            "--quality", "2", "--edge-smoothing", "ON",
        ]);
        Assert.Equal("Test Room", o.Scene);
        Assert.Equal("/tmp/p.json", o.PrefsPath);
        Assert.Equal(42, o.Seed);
        Assert.Equal(new WindowSize(800, 600), o.Window);
        Assert.Equal([new("level", 3), new("Rounds", 2)], o.Prefs);
        Assert.True(o.DumpPrefs);
        Assert.True(o.Fullscreen);
        Assert.Equal("/tmp/l.txt", o.LogPath);
        Assert.Equal(("/tmp/s.png", 1.5), (o.ScreenshotPath, o.ScreenshotAt));
        Assert.Equal("0.5:Space,1:Space:up", o.Press);
        Assert.Equal((2, Rendering.EdgeSmoothing.On), (o.Quality, o.EdgeSmoothing));
    }

    [Fact]
    public void Defaults_leave_the_window_to_the_settings_on_the_first_scene()
    {
        // A null Window means that no size was asked for, which differs from asking for the
        // default size.
        var o = CommandLine.Parse([]);
        Assert.Equal((null, false), (o.Window, o.Fullscreen));
        Assert.Null(o.Scene);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Headless_takes_its_seconds()
    {
        var o = CommandLine.Parse(["--headless", "--seconds", "2.5"]);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
    }

    /// <summary>
    /// Each row is the expected part of the message followed by the arguments. Some rows pin finer
    /// rules: 10x10 has the form of a size yet is refused, a lone blank counts as an empty value,
    /// --screenshot and --at each fail without the other, and '1' is no edge smoothing mode
    /// although a plain enum parse would take the number. An IPv6 address needs brackets because
    /// its own colons hide where the port begins.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("'abc' is not a whole number", "--seed", "abc")]
    [InlineData("not a size like 1280x720", "--windowed", "big")]
    [InlineData("not a size like 1280x720", "--windowed", "10x10")]
    [InlineData("not a number of seconds", "--headless", "--seconds", "-1")]
    [InlineData("--headless needs --seconds S", "--headless")]
    [InlineData("--seconds only goes with --headless", "--seconds", "3")]
    [InlineData("--check-determinism runs on its own", "--check-determinism", "--headless", "--seconds", "3")]
    [InlineData("--replay plays the whole replay; drop --seconds", "--replay", "a.replay", "--headless", "--seconds", "3")]
    [InlineData("go together", "--screenshot", "a.png")]
    [InlineData("go together", "--at", "2")]
    [InlineData("needs a window", "--headless", "--seconds", "1", "--screenshot", "a.png", "--at", "1")]
    [InlineData("is not KEY=INT", "--pref", "level")]
    [InlineData("'x' is not a whole number", "--pref", "level=x")]
    [InlineData("--press: 'Q' in 'Q:Space' is not a time", "--press", "Q:Space")]
    [InlineData("is not a key name", "--press", "1:Nope")]
    [InlineData("--scene needs a value (NAME), not an empty one", "--scene", "")]
    [InlineData("--prefs needs a value (PATH), not an empty one", "--prefs", "")]
    [InlineData("--log needs a value (PATH), not an empty one", "--log", " ")]
    [InlineData("--server: 'nohost:99999' is not a server address: the port must be a number from 1 to 65535", "--server", "nohost:99999")]
    [InlineData("--server: 'host:' is not a server address: it needs a port after the colon", "--server", "host:")]
    [InlineData("--server: ':5055' is not a server address: it needs a host", "--server", ":5055")]
    [InlineData("--server: '::1:5055' is not a server address: an IPv6 address goes in brackets", "--server", "::1:5055")]
    [InlineData("--quality: 6 is not a level from 0 to 5", "--quality", "6")]
    [InlineData("--quality: 'high' is not a whole number", "--quality", "high")]
    [InlineData("--edge-smoothing: 'fxaa' is not auto, on or off", "--edge-smoothing", "fxaa")]
    [InlineData("--edge-smoothing: '1' is not auto, on or off", "--edge-smoothing", "1")]
    public void Mistakes_are_reported_by_name(string message, params string[] args)
    {
        // Throws wants exactly this type, so a stray FormatException from a number parse would
        // fail the test and not pass as a reported mistake.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("[::1]:5055")]
    [InlineData("localhost:5055")]
    [InlineData("192.168.1.20:65535")]
    public void A_server_address_is_host_and_port_with_IPv6_in_brackets(string address)
    {
        // The address comes back unchanged, brackets included, so whoever uses Server still has to
        // split host and port.
        Assert.Equal(address, CommandLine.Parse(["--server", address]).Server);
    }

    /// <summary>Runs <see cref="CommandLine.CheckEnvironment"/> on the options, with {dir} a fresh folder and {file} a plain file in it.</summary>
    static void CheckEnvironment(params string[] args)
    {
        // A new folder on each call, so that rows cannot see what an earlier row left behind.
        var dir = Directory.CreateTempSubdirectory("ringside-cli-").FullName;
        // An empty plain file. A path such as {file}/log.txt asks for a folder where this file
        // stands, which fails whatever the user's permissions are, even for root.
        File.WriteAllText(Path.Combine(dir, "file"), "");
        try
        {
            // Parse runs in here as well, so an exception may come from either stage; the message
            // that a row expects tells which one it was.
            CommandLine.CheckEnvironment(CommandLine.Parse(args.Select(a => a.Replace("{dir}", dir).Replace("{file}", Path.Combine(dir, "file"))).ToArray()));
        }
        finally
        {
            // Runs when the checks throw too, which is the expected outcome for the failing rows.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The {file} rows need a folder that cannot be made, the {dir} rows name a folder where a file
    /// belongs, and the /proc row relies on Linux refusing new files there. The --serve row uses an
    /// address from a block reserved for documentation, which no machine should have as its own.
    /// </summary>
    [Theory]
    [InlineData("is a folder; name a file in it", "--log", "{dir}")]
    [InlineData("--log: '/proc/ringside.log' cannot be written", "--log", "/proc/ringside.log")]
    [InlineData("--log: the folder", "--log", "{file}/log.txt")]
    [InlineData("--prefs: the folder", "--prefs", "{file}/prefs.json")]
    [InlineData("is a folder; name a file in it", "--prefs", "{dir}")]
    [InlineData("--screenshot: the folder", "--screenshot", "{file}/shot.png", "--at", "1")]
    [InlineData("--serve: cannot host on 203.0.113.9:5055: '203.0.113.9' is not an address of this machine", "--server", "203.0.113.9:5055", "--serve")]
    public void Places_this_machine_cannot_use_are_reported_before_anything_starts(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CheckEnvironment(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// There is nothing to assert: an exception from the checks fails the row. The device file
    /// shows that a log target need not be a regular file, and the --serve rows cover a bracketed
    /// IPv6 address and a host name.
    /// </summary>
    [Theory]
    [InlineData("--log", "/dev/null")]
    [InlineData("--server", "[::1]:5055", "--serve")]
    [InlineData("--server", "localhost:5055", "--serve")]
    public void Usable_places_pass_the_checks(params string[] args) => CheckEnvironment(args);

    [Fact]
    public void The_checks_make_the_folders_but_leave_no_file_behind()
    {
        // Makes its own folder because the helper above deletes its folder before returning, and
        // here the contents are looked at afterwards.
        var dir = Directory.CreateTempSubdirectory("ringside-cli-").FullName;
        try
        {
            CommandLine.CheckEnvironment(CommandLine.Parse(["--log", Path.Combine(dir, "logs", "log.txt"), "--prefs", Path.Combine(dir, "cfg", "prefs.json")]));
            // Sorted, because the order in which a file system lists folders is not fixed.
            Assert.Equal(["cfg", "logs"], Directory.GetDirectories(dir).Select(Path.GetFileName).Order());
            // Searches the subfolders too: a file made to try out writing would lie in logs or
            // cfg, not at the top.
            Assert.Empty(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Help_skips_the_cross_checks()
    {
        // --headless without --seconds is an error in the table of mistakes above; with --help on
        // the same line it has to pass, so that a half-written command can still ask for help.
        Assert.True(CommandLine.Parse(["--headless", "--help"]).Help);
    }

    [Fact]
    public void Options_have_one_entry_each_and_all_appear_in_the_help()
    {
        var names = CommandLine.Options.Select(o => o.Name).ToList();
        // A name listed twice would make the distinct count smaller than the full one.
        Assert.Equal(names.Count, names.Distinct().Count());
        var usage = CommandLine.Usage();
        Assert.All(names, n => Assert.Contains(n, usage));
    }
}
