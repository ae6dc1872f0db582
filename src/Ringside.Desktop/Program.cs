using Ringside.Engine;
using Ringside.Game.Boot;

namespace Ringside.Desktop;

/// <summary>The executable: reads the command line, boots the game, and runs it in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        GameOptions boot;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage());
                return 0;
            }
            if (options.CheckDeterminism) return GameBoot.CheckDeterminism(options.Seconds, options.Seed == 0 ? 7 : options.Seed, options.Scene, Console.Out);
            boot = Boot(options);
            GameBoot.Check(boot);
            CommandLine.CheckEnvironment(options);
            if (options.ReplayPath != null) boot = GameBoot.PlayingReplay(boot, options.ReplayPath, quitWhenDone: options.Headless);
        }
        catch (Exception e) when (e is CommandLineException or BootException)
        {
            Console.Error.WriteLine($"Ringside: {e.Message}");
            Console.Error.WriteLine("Try 'Ringside --help'.");
            return 2;
        }
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var file = options.LogPath == null ? null : new FileLogSink(options.LogPath);
        if (file != null) log.AddSink(file);
        boot = boot with { Log = log };
        int code = 0;
        var world = options.Headless ? RunHeadless(options, boot, out code) : RunWindow(options, boot, log);
        if (options.DumpPrefs)
            foreach (var line in world.Prefs.Dump()) Console.WriteLine(line);
        return code;
    }

    /// <summary>What the command line asks of the game itself.</summary>
    static GameOptions Boot(HostOptions o) => new()
    {
        PreferencesPath = o.PrefsPath ?? PreferenceStore.DefaultPath(),
        CacheFolder = UserFolders.Cache(),
        ReplayFolder = ReplayFolder(o),
        Seed = o.Seed,
        Touch = o.Touch,
        Autoplay = o.Autoplay,
        StartScene = o.Scene,
        Prefs = o.Prefs,
        ServerAddress = o.Server,
        Serve = o.Serve,
        Window = o.Window,
        // A size asked for on the command line is a window's.
        Fullscreen = o.Fullscreen ? true : o.Window != null ? false : null,
    };

    // A run given its own preferences keeps its replays beside them, out of the player's own folder.
    static string ReplayFolder(HostOptions o) =>
        o.PrefsPath is { } prefs ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs))!, "replays") : GameBoot.DefaultReplayFolder();

    // Offline a headless run goes as fast as it can; online it keeps to real time, as the network and the other player do.
    static World RunHeadless(HostOptions options, GameOptions boot, out int code)
    {
        using var game = GameBoot.Headless(boot with { Unseen = true, Audio = new SilentAudioOutput() });
        code = 0;
        if (boot.Replay != null)
        {
            // Played to its end; exit code 1 when it did not reach the recorded end.
            code = game.PlayReplayToEnd() ? 0 : 1;
            return game.World;
        }
        if (options.Press != null) game.Host.Script(ScriptedInput.Parse(options.Press));
        var frame = TimeSpan.FromSeconds(game.Host.FrameTime);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var due = TimeSpan.Zero;
        for (int i = (int)Math.Round(options.Seconds!.Value * 60.0); i > 0; i--)
        {
            game.Host.Step();
            if (!game.Services.Online.HasClient)
            {
                due = clock.Elapsed;
                continue;
            }
            due += frame;
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return game.World;
    }

    static World RunWindow(HostOptions options, GameOptions boot, Log log)
    {
        // raylib's own lines would repeat what the host logs (a missing audio device, for one).
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var font = Interface.FontSet.Prepare();
        using var audio = new Audio.RaylibAudioOutput(log);
        Interface.FontSet? fonts = null;
        // The window opens and the font loads while the first scene is built.
        using var game = GameBoot.Create(boot with { Audio = audio }, world =>
        {
            DesktopHost.OpenWindow(world.Application.Display);
            fonts = new Interface.FontSet(log, font.Result);
        });
        if (options.Quality is { } level) game.World.Application.QualityLevel = level;
        var settings = game.Services.Settings;
        // The first start on a machine measures it once; the level is kept with the settings from then on. That start also
        // makes the content the cache will keep, on every core: the machine is measured once that is done.
        bool choose = settings.Quality == null && options.Quality == null;
        if (choose) game.ContentMade.Wait();
        new DesktopHost(options, game.World)
        {
            QualityChosen = choose ? chosen =>
            {
                settings.Quality = chosen;
                settings.Save();
            }
            : null,
        }.Run(fonts!);
        return game.World;
    }
}
