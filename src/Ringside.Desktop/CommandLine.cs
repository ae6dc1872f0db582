/*
 * Turns the argument list into a HostOptions and refuses what cannot work. Parse looks each
 * argument up in the Options table, whose Apply functions convert the value with the small helpers
 * at the end and store it; Check then looks at how the options combine. CheckEnvironment is a
 * separate step on the finished options, and the one that touches the disk: it makes folders and
 * tries files for writing. Mistakes come out as CommandLineException, with a message that names
 * the option where one is at fault.
 */
using System.Globalization;
using Ringside.Engine;
using Ringside.Net;

namespace Ringside.Desktop;

/// <summary>A mistake on the command line; the host prints it and exits with code 2.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>One command-line option: its name, the placeholder of its value (null for a switch), help text, and how it sets the options.</summary>
public sealed record OptionSpec(string Name, string? Value, string Help, Action<HostOptions, string> Apply);

/// <summary>The command line: a table of options (later features add one line each), parsing and checks.</summary>
public static class CommandLine
{
    /// <summary>
    /// One row serves both parsing and the help text, which keeps the order given here. A null
    /// Value marks a switch: Parse then takes no further argument and passes Apply an empty string.
    /// Rows are applied in command-line order, so a repeated option overwrites the earlier value,
    /// except --pref, which adds to a list.
    /// </summary>
    public static readonly List<OptionSpec> Options =
    [
        new("--scene", "NAME", "start scene (default: the first of the build list)", (o, v) => o.Scene = v),
        new("--prefs", "PATH", "preferences file (default: the user's config folder); replays are then kept in a replays folder beside it", (o, v) => o.PrefsPath = v),
        new("--seed", "N", "seed of the game's random numbers", (o, v) => o.Seed = Int(v, "--seed")),
        new("--windowed", "WxH", "window size in pixels for this run (default: the settings' window size, 1280x720)", (o, v) => o.Window = Size(v)),
        new("--fullscreen", null, "start in full screen this run", (o, _) => o.Fullscreen = true),
        new("--headless", null, "no window: run the engine for --seconds S at 60 frames a second, then exit", (o, _) => o.Headless = true),
        new("--seconds", "S", "how long --headless runs", (o, v) => o.Seconds = Seconds(v, "--seconds")),
        new("--screenshot", "PATH", "save a PNG of the window (see --at), then quit", (o, v) => o.ScreenshotPath = v),
        new("--at", "S", "seconds after start for --screenshot", (o, v) => o.ScreenshotAt = Seconds(v, "--at")),
        new("--press", "T:KEY[:up],...", "scripted key presses at seconds since start", (o, v) => o.Press = Script(v)),
        new("--pref", "KEY=INT", "set an integer preference before the first scene loads (repeatable)", (o, v) => o.Prefs.Add(Pref(v))),
        new("--dump-prefs", null, "print every preference as KEY=VALUE at exit", (o, _) => o.DumpPrefs = true),
        new("--touch", null, "fight scenes use the on-screen joystick and buttons (play them with the mouse)", (o, _) => o.Touch = true),
        new("--autoplay", null, "the player's fighter fights by itself, so a match plays through", (o, _) => o.Autoplay = true),
        new("--server", "HOST:PORT", "room server for online play, IPv6 as [::1]:5055 (default: the settings' ServerAddress, 127.0.0.1:5055)", (o, v) => o.Server = Address(v)),
        new("--serve", null, "also host the room server in this game, on the server address's host and port", (o, _) => o.Serve = true),
        new("--log", "PATH", "also append the log to a file", (o, v) => o.LogPath = v),
        new("--quality", "0..5", "quality level for this run, over the stored one (0 Very Low .. 5 Ultra)", (o, v) => o.Quality = Quality(v)),
        new("--edge-smoothing", "auto|on|off", "Ultra's edge smoothing: auto leaves it off on a software rasteriser (default auto)", (o, v) => o.EdgeSmoothing = Smoothing(v)),
        new("--replay", "FILE", "play a replay file (in the window, or with --headless to check it and exit)", (o, v) => o.ReplayPath = v),
        new("--check-determinism", null, "play a short match of every level and the practice arena twice (or --scene NAME for --seconds S) and compare them frame by frame", (o, _) => o.CheckDeterminism = true),
        new("--help", null, "show this help", (o, _) => o.Help = true),
    ];

    /// <summary>
    /// Walks the arguments once, a value being consumed along with its option. For "--seed 7
    /// --headless --seconds 2", --seed takes the 7, the loop goes on at --headless, which takes
    /// nothing, and --seconds takes the 2.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // The whole argument must equal the name, case included, so "--seed=7" is reported as
            // an unknown option.
            var option = Options.Find(o => o.Name == args[i]) ?? throw new CommandLineException($"unknown option '{args[i]}'");
            string value = "";
            if (option.Value != null)
            {
                if (i + 1 >= args.Count) throw new CommandLineException($"{option.Name} needs a value ({option.Value})");
                // The next argument is taken whatever it looks like, which is what lets "--seed
                // -5" through. The increment keeps the loop from reading the value as an option.
                value = args[++i];
                if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException($"{option.Name} needs a value ({option.Value}), not an empty one");
            }
            option.Apply(options, value);
        }
        // Done after the loop, since a rule about two options can only be judged once both have
        // been seen; their order on the command line does not matter.
        Check(options);
        return options;
    }

    /// <summary>
    /// Checks what the options name on this machine, before anything starts: the files the game will write and, for
    /// --serve, that the server address is one of this machine's. Folders the files need are made here.
    /// </summary>
    public static void CheckEnvironment(HostOptions o)
    {
        // Without --server the address comes from the settings, which are not known here, so only
        // an address given on the command line is checked.
        if (o.Serve && o.Server != null)
        {
            var endpoint = ServerEndpoint.Parse(o.Server);
            if (endpoint.LocalAddress(out string? problem) == null) throw new CommandLineException($"--serve: cannot host on {o.Server}: {problem}");
        }
        // Not tried for writing: only the path, its kind and its folder are checked, so the
        // preferences file itself is not opened here.
        if (o.PrefsPath != null) CheckFile(o.PrefsPath, "--prefs", probeWrite: false);
        if (o.LogPath != null) CheckFile(o.LogPath, "--log", probeWrite: true);
        if (o.ScreenshotPath != null) CheckFile(o.ScreenshotPath, "--screenshot", probeWrite: true);
    }

    public static string Usage()
    {
        var lines = new List<string> { "usage: Ringside [options]", "" };
        foreach (var o in Options)
        {
            var left = o.Value == null ? o.Name : $"{o.Name} {o.Value}";
            // Pads the left column to 28 characters, just the width of "--edge-smoothing
            // auto|on|off". A longer entry is not cut, but pushes its help text out of line.
            lines.Add($"  {left,-28} {o.Help}");
        }
        return string.Join(Environment.NewLine, lines);
    }

    static void Check(HostOptions o)
    {
        // Asking for help skips the rules on combinations, so "--help --headless" shows the help
        // instead of complaining about missing seconds. Values were still checked while parsing.
        if (o.Help) return;
        if (o.CheckDeterminism && (o.Headless || o.ReplayPath != null || o.ScreenshotPath != null))
            throw new CommandLineException("--check-determinism runs on its own; drop --headless, --replay and --screenshot");
        // A headless run has no window to close, so something must end it: a length in seconds, or
        // the end of a replay.
        if (o.Headless && o.Seconds == null && o.ReplayPath == null) throw new CommandLineException("--headless needs --seconds S (or --replay FILE)");
        if (o.Seconds != null && !o.Headless && !o.CheckDeterminism) throw new CommandLineException("--seconds only goes with --headless or --check-determinism");
        if (o.ReplayPath != null && o.Seconds != null) throw new CommandLineException("--replay plays the whole replay; drop --seconds");
        if (o.Headless && o.ScreenshotPath != null) throw new CommandLineException("--screenshot needs a window; drop --headless");
        // The two tests differ when just one option is given: --screenshot alone compares false
        // with true and throws, while both or neither pass.
        if ((o.ScreenshotPath == null) != (o.ScreenshotAt == null)) throw new CommandLineException("--screenshot PATH and --at S go together");
    }

    /// <summary>A file the game writes: not a folder, in a folder that exists or can be made, and (when probed) open to writing.</summary>
    static void CheckFile(string path, string option, bool probeWrite)
    {
        // The full path is for the file system; messages repeat the path as the user typed it.
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option}: '{path}' is not a usable path ({e.Message})");
        }
        // Read before the write test below, which creates a missing file; afterwards nothing would
        // tell whether it had been there.
        var kind = FileKinds.Of(full);
        if (kind == FileKind.Directory) throw new CommandLineException($"{option}: '{path}' is a folder; name a file in it");
        // The parent is null only for a root, which is a folder and so is refused by the line
        // above.
        var folder = Path.GetDirectoryName(full)!;
        Attempt(() => Directory.CreateDirectory(folder), $"{option}: the folder '{folder}' cannot be made");
        // A pipe or a device (/dev/null) is a fair place for output; opening a pipe to try it would wait for a reader.
        if (!probeWrite || kind == FileKind.Special) return;
        Attempt(() =>
        {
            // Append creates a missing file but leaves the contents of an existing one alone. The
            // wide sharing lets the test pass beside another program that has the file open and
            // shares it too.
            using (new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            // Removes only a file the test itself created, so checking the options leaves no empty
            // file behind.
            if (kind == FileKind.Missing) File.Delete(full);
        }, $"{option}: '{path}' cannot be written");
    }

    /// <summary>
    /// Turns file system and permission errors into a command-line mistake, with the system's
    /// reason in brackets. Other exceptions pass through unchanged.
    /// </summary>
    static void Attempt(Action action, string failure)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{failure} ({e.Message})");
        }
    }

    /// <summary>
    /// Only checks the address: the text is kept as given, and CheckEnvironment parses it again
    /// when it needs the endpoint.
    /// </summary>
    static string Address(string v) =>
        ServerEndpoint.TryParse(v, out _, out string? problem) ? v
        : throw new CommandLineException($"--server: '{v}' is not a server address: {problem}");

    /// <summary>
    /// The upper limit follows the list of quality names: six names allow 0 to 5. The range in the
    /// option's help is written out by hand and has to be changed along with it.
    /// </summary>
    static int Quality(string v)
    {
        int level = Int(v, "--quality");
        int highest = ApplicationServices.QualityNames.Length - 1;
        return level >= 0 && level <= highest ? level : throw new CommandLineException($"--quality: {level} is not a level from 0 to {highest}");
    }

    /// <summary>
    /// Enum.TryParse also takes numbers, even ones no member has, so "1" would pass without the
    /// second test.
    /// </summary>
    static Rendering.EdgeSmoothing Smoothing(string v) =>
        Enum.TryParse<Rendering.EdgeSmoothing>(v, ignoreCase: true, out var mode) && !int.TryParse(v, out _) ? mode
        : throw new CommandLineException($"--edge-smoothing: '{v}' is not auto, on or off");

    /// <summary>
    /// A leading sign and surrounding spaces are accepted; "1.5", "1,000" and "3000000000", which
    /// overflows, are refused.
    /// </summary>
    static int Int(string v, string option) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
        : throw new CommandLineException($"{option}: '{v}' is not a whole number");

    /// <summary>
    /// The point is the decimal sign whatever the system's language: "0.5" and "1e3" pass, "0,5"
    /// does not. NaN fails the comparison with zero and infinity the last test; zero itself is
    /// allowed.
    /// </summary>
    static double Seconds(string v, string option) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s) ? s
        : throw new CommandLineException($"{option}: '{v}' is not a number of seconds");

    static WindowSize Size(string v) =>
        WindowSize.TryParse(v, out var size) ? size
        : throw new CommandLineException($"--windowed: '{v}' is not a size like 1280x720 (at least {WindowSize.MinWidth}x{WindowSize.MinHeight})");

    /// <summary>
    /// Parsed here only to report a bad script at start-up; the options keep the text, not the
    /// parsed result.
    /// </summary>
    static string Script(string v)
    {
        try
        {
            ScriptedInput.Parse(v);
            return v;
        }
        catch (FormatException e)
        {
            throw new CommandLineException($"--press: {e.Message}");
        }
    }

    static KeyValuePair<string, int> Pref(string v)
    {
        int eq = v.IndexOf('=');
        // Covers a missing sign (-1) and an empty key (0) in one test.
        if (eq <= 0) throw new CommandLineException($"--pref: '{v}' is not KEY=INT");
        // Splits at the first equals sign: "Level=3" gives Level and 3, while "a=b=3" leaves "b=3"
        // as the value, which is refused as no whole number.
        return new(v[..eq], Int(v[(eq + 1)..], "--pref"));
    }
}
