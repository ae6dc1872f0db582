using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Scenes;

namespace Ringside.Desktop;

/// <summary>The executable: reads the command line, sets up the world, and runs it in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        IReadOnlyList<SceneEntry> buildList;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage());
                return 0;
            }
            buildList = BuildList.Create(new SceneOptions(options.Touch, options.Autoplay));
            CommandLine.CheckScene(options, buildList);
            CommandLine.CheckEnvironment(options);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Ringside: {e.Message}");
            Console.Error.WriteLine("Try 'Ringside --help'.");
            return 2;
        }
        return Run(options, buildList);
    }

    static int Run(HostOptions options, IReadOnlyList<SceneEntry> buildList)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var file = options.LogPath == null ? null : new FileLogSink(options.LogPath);
        if (file != null) log.AddSink(file);
        var prefsPath = options.PrefsPath ?? PreferenceStore.DefaultPath();
        int code;
        World world;
        if (options.Headless)
        {
            var host = new HeadlessHost(buildList, prefsPath, options.Seed, log: log);
            world = host.World;
            Prepare(world, options, buildList, null);
            if (options.Press != null) host.Script(ScriptedInput.Parse(options.Press));
            host.Step((int)Math.Round(options.Seconds!.Value * 60.0));
            world.Shutdown();
            code = 0;
        }
        else
        {
            // raylib's own lines would repeat what the host logs (a missing audio device, for one).
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            world = new World(new WorldOptions { PreferencesPath = prefsPath, Seed = options.Seed, Log = log });
            world.Scenes.AddRange(buildList);
            using var audio = new Audio.RaylibAudioOutput(log);
            Prepare(world, options, buildList, audio);
            code = new DesktopHost(options, world).Run();
        }
        if (options.DumpPrefs)
            foreach (var line in world.Prefs.Dump()) Console.WriteLine(line);
        return code;
    }

    /// <summary>Engine layers, the ad and online services, preferences from the command line, then the start scene.</summary>
    static void Prepare(World world, HostOptions options, IReadOnlyList<SceneEntry> buildList, IAudioOutput? audio)
    {
        EngineLayers.Install(world, audio);
        // Installed up front, not on the first ad scene, so the host draws and routes input to ads from the first frame.
        AdService.Install(world);
        Ringside.Game.Online.OnlineService.Configure(world, options.Server, options.Serve);
        foreach (var (key, value) in options.Prefs) world.Prefs.SetInt(key, value);
        world.Scenes.Load(options.Scene ?? buildList[0].Name);
    }
}
