using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Core;
using Ringside.Game.Online;
using Ringside.Game.Replay;
using Ringside.Game.Scenes;

namespace Ringside.Game.Boot;

/// <summary>Options the game cannot start with (a scene it does not have, a replay it will not play); nothing has been set up when it is thrown.</summary>
public class BootException(string message) : Exception(message);

/// <summary>A start scene the build list does not hold.</summary>
public sealed class UnknownSceneException(string message) : BootException(message);

/// <summary>
/// The one place the game is set up: the world, every engine layer, the settings (the player's choices put in force), the ad
/// and room services, the build list, the staged preferences and the start scene. The executable, the tests and the benches all start the game here.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// The game for a host that steps the world itself (the window). <paramref name="whileTheStartSceneLoads"/> runs on the
    /// caller's thread while the start scene is built on another (the window opens meanwhile): it may read the application's
    /// settings, and must leave the rest of the world alone.
    /// </summary>
    public static BootedGame Create(GameOptions options, Action<World>? whileTheStartSceneLoads = null)
    {
        var world = new World(WorldOptions(options));
        var content = Content.SharedContent.Prepare(world.Cache);
        var services = Install(world, options);
        if (whileTheStartSceneLoads == null) Start(world, services, options);
        else
        {
            var starting = Task.Run(() => Start(world, services, options));
            whileTheStartSceneLoads(world);
            // Awaited, so a fault in the scene's building is reported as itself, not wrapped.
            starting.GetAwaiter().GetResult();
        }
        return new BootedGame(world, services, content);
    }

    /// <summary>The game in the headless host: fixed frame time, scripted input, the log kept in memory.</summary>
    public static HeadlessGame Headless(GameOptions options)
    {
        var host = new HeadlessHost(WorldOptions(options), options.FrameTime);
        var content = Content.SharedContent.Prepare(host.World.Cache);
        var services = Install(host.World, options);
        Start(host.World, services, options);
        return new HeadlessGame(host, services, content);
    }

    /// <summary>Where the player's replays are kept: the recent ones and those saved from the end screen.</summary>
    public static string DefaultReplayFolder() => ReplayLibrary.DefaultFolder();

    /// <summary><paramref name="options"/> with the replay file at <paramref name="path"/> to play; a file the game will not play is refused with what is wrong with it.</summary>
    public static GameOptions PlayingReplay(GameOptions options, string path, bool quitWhenDone)
    {
        try
        {
            return options with { Replay = Replay.Replay.Load(path), QuitAfterReplay = quitWhenDone };
        }
        catch (ReplayException e)
        {
            throw new BootException(e.Message);
        }
    }

    /// <inheritdoc cref="DeterminismCheck.PlayAll"/>
    public static int CheckDeterminism(double? seconds, int seed, string? scene, TextWriter output) =>
        DeterminismCheck.PlayAll(seconds ?? DeterminismCheck.StandardSeconds, seed, scene, output);

    static WorldOptions WorldOptions(GameOptions options) =>
        new() { PreferencesPath = options.PreferencesPath, CacheFolder = options.CacheFolder, Seed = options.Seed, Log = options.Log, Unseen = options.Unseen };

    /// <summary>Checks the options before anything is set up: the start scene must be one the build list holds.</summary>
    /// <remarks>The ads settings name the consent scene; their problems are reported once, by the boot itself.</remarks>
    public static void Check(GameOptions options) => Scenes(options, AdsSettings.Load(options.PreferencesPath, new Log()).ConsentScene);

    /// <summary>The build list, with the consent scene under its configured name and the start scene checked against it.</summary>
    static IReadOnlyList<SceneEntry> Scenes(GameOptions options, string consentScene)
    {
        var scenes = options.Scenes ?? BuildList.Create(new SceneOptions(options.Touch, options.Autoplay, consentScene));
        if (!options.LoadStartScene) return scenes;
        if (scenes.Count == 0) throw new UnknownSceneException("the build list has no scenes");
        if (options.StartScene != null && !scenes.Any(e => e.Answers(options.StartScene)))
            throw new UnknownSceneException($"unknown scene '{options.StartScene}' (scenes: {string.Join(", ", scenes.Select(e => e.Name))})");
        return scenes;
    }

    static GameServices Install(World world, GameOptions options)
    {
        var settings = GameSettings.Load(world.Prefs.Path, world.Log);
        var scenes = Scenes(options, settings.ConsentScene);
        world.Scenes.AddRange(scenes);
        EngineLayers.Install(world, options.Audio);
        SoundMix.Install(AudioSystem.Of(world).Mixer);
        settings.Apply(world);
        // The command line's window is for this run: in force, not stored, unless the player changes the display later.
        if (options.Window is { } window) world.Application.Display.WindowSize = window;
        if (options.Fullscreen is { } fullscreen) world.Application.Display.Fullscreen = fullscreen;
        settings.Keep(world);
        var ads = new AdService(world);
        if (options.AdDelay is { } delay) ads.LoadDelay = delay;
        if (options.AdClock is { } clock) ads.Clock = clock;
        var online = new OnlineService(world, settings);
        if (options.RoomClient is { } client) online.ClientOptions = client;
        if (options.Network is { } network) online.Network = network;
        if (options.ServerAddress != null) online.ServerAddress = options.ServerAddress;
        var replays = new ReplaySystem(world, options.ReplayFolder is { } folder ? new ReplayLibrary(folder, world.Log) : null);
        var services = new GameServices(settings, ads, online, replays);
        world.AddSystem(ads);
        world.AddSystem(online);
        world.AddSystem(services);
        // Last, so its checksums see the frame's state once every other layer is done with it.
        world.AddSystem(replays);
        if (options.Serve) online.Host();
        foreach (var (key, value) in options.Prefs) world.Prefs.SetInt(key, value);
        return services;
    }

    // The replay asked for, or the start scene.
    static void Start(World world, GameServices services, GameOptions options)
    {
        if (options.Replay is { } replay) services.Replays.Play(replay, quitWhenDone: options.QuitAfterReplay);
        else if (options.LoadStartScene) world.Scenes.Load(options.StartScene ?? world.Scenes.BuildList[0].Name);
    }
}
