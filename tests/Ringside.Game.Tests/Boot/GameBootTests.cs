/*
 * Boots the game headless through GameBoot with different options and checks the state that
 * results: the current scene, the preferences seen while a scene is being built, and what still
 * runs after Dispose. Scenes come from the real BuildList or from short inline entries whose
 * callbacks record or create just what a test needs. Faults inside components reach a test through
 * the host's in-memory log, not as exceptions, so the tests read that log. The last test builds a
 * bare HeadlessHost to show what happens without the boot.
 */
using System.Net;
using System.Net.Sockets;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Boot;
using Ringside.Game.Core;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Boot;

/// <summary>The one way the game is set up: every scene finds what it needs, the options apply before the first scene, and disposing ends every service.</summary>
public sealed class GameBootTests
{
    /// <summary>
    /// The rows are taken from the build list itself, so a scene added there gets its own row.
    /// </summary>
    public static TheoryData<string> Scenes() => new(BuildList.Create().Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_of_the_build_list_starts_runs_and_quits_through_the_boot_without_a_fault(string scene)
    {
        // Nothing listens on the discard port: the online scene only has to start.
        var game = GameBoot.Headless(new GameOptions { StartScene = scene, ServerAddress = "127.0.0.1:9", Audio = new RecordingAudioOutput() });
        Assert.Equal(scene, game.World.Scenes.CurrentName);
        game.Host.Run(2);
        Assert.NotNull(game.World.Scene.Find(AdCanvas.ObjectName));
        game.Dispose();

        // Read after Dispose, so faults from the quit handlers count as well as those from the
        // start and the run.
        Assert.Empty(game.Host.Memory.Errors);
    }

    [Fact]
    public void A_start_scene_is_named_or_aliased_in_the_build_list_and_an_unknown_one_is_refused_naming_the_scenes()
    {
        // The second entry has an alias, so "MainMenu" must lead to the scene whose current name
        // is "Main Menu".
        SceneEntry[] scenes = [new("Splash", _ => { }), new("Main Menu", _ => { }, "MainMenu")];

        using (var game = GameBoot.Headless(new GameOptions { Scenes = scenes, StartScene = "MainMenu" }))
            Assert.Equal("Main Menu", game.World.Scenes.CurrentName);
        // With no StartScene the first entry of the list starts.
        using (var game = GameBoot.Headless(new GameOptions { Scenes = scenes }))
            Assert.Equal("Splash", game.World.Scenes.CurrentName);
        var refused = Assert.Throws<UnknownSceneException>(() => GameBoot.Check(new GameOptions { Scenes = scenes, StartScene = "Nowhere" }));
        // The message lists scene names in list order and leaves the aliases out.
        Assert.Equal("unknown scene 'Nowhere' (scenes: Splash, Main Menu)", refused.Message);
        // An empty list has no first entry to fall back on, so it is refused with the same
        // exception.
        Assert.Throws<UnknownSceneException>(() => GameBoot.Headless(new GameOptions { Scenes = [] }));
    }

    [Fact]
    public void Staged_preferences_are_in_the_store_when_the_start_scene_is_built()
    {
        var built = new List<string>();
        using var game = GameBoot.Headless(new GameOptions
        {
            Scenes = [new("A", s => built.Add("A")), new("B", s => built.Add($"B level={s.World.Prefs.GetInt("level")}"))],
            StartScene = "B",
            Prefs = [new("level", 4), new("LevelPassed", 3)],
        });

        // The level is read inside B's own build callback, so 4 appears only if the preferences
        // were stored before that. A would have added its own entry had it been built too.
        Assert.Equal(["B level=4"], built);
        Assert.Equal(3, game.World.Prefs.GetInt("LevelPassed"));
    }

    /// <summary>Counts the quit handler's calls.</summary>
    public sealed class QuitProbe : Behaviour
    {
        public int Quits;
        protected override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void Disposing_the_game_runs_the_quit_handlers_then_stops_the_ad_worker_and_the_hosted_room_server()
    {
        // The port is kept so that the end of the test can bind it again.
        int port = Online.ServerAddressTests.FreePort();
        QuitProbe probe = null;
        var game = GameBoot.Headless(new GameOptions
        {
            Scenes = [new("Ads", s =>
            {
                probe = s.CreateObject("Quit").AddComponent<QuitProbe>();
                s.CreateObject("Ads").AddComponent<MatchAdsController>();
            })],
            ServerAddress = $"127.0.0.1:{port}",
            Serve = true,
        });
        game.Host.Run(1);
        Assert.True(game.Services.Ads.WorkerRunning);
        Assert.NotNull(game.Services.Online.HostedServer);

        game.Dispose();
        // The second call must change nothing: the quit count below stays at 1.
        game.Dispose();

        Assert.Equal(1, probe.Quits);
        Assert.False(game.Services.Ads.WorkerRunning);
        Assert.Null(game.Services.Online.HostedServer);
        using var again = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Bind throws while another socket still holds the port, so this line is itself the check
        // that the server let go of it.
        again.Bind(new IPEndPoint(IPAddress.Loopback, port));
    }

    [Fact]
    public void A_game_component_in_a_world_the_boot_did_not_set_up_faults_naming_the_boot_instead_of_making_a_service_of_its_own()
    {
        var host = new HeadlessHost([new SceneEntry("Ads", s => s.CreateObject("Ads").AddComponent<MatchAdsController>())]);
        host.Load("Ads").Step();

        Assert.StartsWith($"InvalidOperationException in Ads/MatchAdsController.Awake: This world has no game services: set it up with {nameof(GameBoot)}.",
            host.Memory.Errors.First().Text);
        // The logged fault alone would not rule out that the component had added an ad service to
        // the world, so the systems are searched too.
        Assert.DoesNotContain(host.World.Systems, s => s is AdService);
    }
}
