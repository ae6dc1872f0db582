using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Content;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Online;

namespace Ringside.Game.Scenes;

/// <summary>The online fight: two players' fighters, HostPlayer and ClientPlayer, each with its room view; the connection on the director's object; a waiting panel and a notice.</summary>
/// <remarks>
/// The director waits disabled until both players are in the room; its roster is empty, for the connection hands it the
/// fighters. One round: the scene loads once per match, and the room lives as long as the scene (a rematch carries it
/// into the next load). A knock-out or the clock ends the match; the end screen offers a rematch, then both leave. No
/// pause menu: one device cannot stop the other's clock; Escape is the way back.
/// </remarks>
public static class OnlineFightScene
{
    public const string Name = "Online Fight";
    public const string ServerName = "Ringside 1";
    public const int HostViewId = 1;
    public const int ClientViewId = 2;

    /// <summary>The fighters' looks: two of the roster's bodies, distinct in colour.</summary>
    const int HostLook = 3;
    const int ClientLook = 4;

    public static void Build(Scene scene, SceneOptions options)
    {
        Arena.Build(scene, LevelTable.Levels[^1].Arena, seed: 99);
        var d = FightScene.Director(scene, FKManage.StateType.Fight, options);
        d.Enabled = false;
        d.OnlineReward = true;
        d.Round.NumberOfRounds = 1;
        d.Round.RoundsInMatch = 1;
        d.Clock.PerRoundTime = 3;
        d.Bump.FriendlyStart = false;
        d.Lineup.Fighters = [];
        d.Stage.StartingBell = GameSounds.For(scene.World.Cache).RoundBell;

        var net = d.GameObject.AddComponent<GlobalNetworkControl>();
        var rig = FightScene.CameraRig(scene, d);
        var (gameUI, bodies) = FightHud.Build(scene, d, practice: false,
            [new("REMATCH", net, nameof(GlobalNetworkControl.Rematch)), new("LEAVE", net, nameof(GlobalNetworkControl.LeaveMatch))]);
        var rematch = scene.All<Button>().Find(b => b.Name == "REMATCH Button") ?? throw new InvalidOperationException("The end screen has no REMATCH button.");
        net.Outcome.RematchButton = rematch;
        net.Outcome.RematchLabel = rematch.GetRequiredComponentInChildren<Text>(includeInactive: true);
        var host = Fighter(scene, "HostPlayer", HostLook, FightScene.PlayerSpot, Vector3.UnitX, HostViewId, bodies, rig.Transform, options);
        var client = Fighter(scene, "ClientPlayer", ClientLook, FightScene.OpponentSpot, -Vector3.UnitX, ClientViewId, bodies, rig.Transform, options);
        host.GetRequiredComponent<User_Stats>().Target = client.Transform;
        client.GetRequiredComponent<User_Stats>().Target = host.Transform;
        // Neither fighter has inverted controls: each device's camera follows its own fighter, and an inverted copy of the
        // joiner's fighter on the master's device would animate and step the mirror image of what its owner sends.
        client.GetRequiredComponent<User_Stats>().InvertedControl = false;
        d.Enemy = client;

        net.ServerName = ServerName;
        net.HostPlayer = host;
        net.ClientPlayer = client;
        net.GameUI = gameUI;
        var canvas = scene.CreateObject("Net Canvas");
        canvas.AddComponent<Canvas>().SortOrder = 3;
        canvas.AddComponent<RectTransform>().Stretch();
        net.NetUI = WaitingPanel(canvas);
        Notice(canvas, net);
        FightSound.Build(scene, d, LevelTable.Levels[^1].Arena.CrowdRows);
    }

    // A fighter of either player. Both are "enemy" bodies, so neither takes this device's keyboard at start-up: the
    // director hands the keyboard to the local one, and the other follows the network. With autoplay both carry an AI;
    // the connection keeps only the local one's.
    static GameObject Fighter(Scene scene, string name, int look, Vector3 at, Vector3 facing, int viewId, BodyImages bodies, Transform rig, SceneOptions options)
    {
        var stats = FighterRig.Fighter(scene, look, null, FighterRole.Player, bodies, rig, null);
        stats.idtype = User_Stats.ID.enemy;
        var body = stats.GameObject;
        body.Name = name;
        body.Transform.Position = at;
        body.Transform.Rotation = Mathx.LookRotation(facing);
        var hits = body.GetRequiredComponent<HitReaction>();
        hits.Online = true;
        hits.RemoteCalls = NetworkFighterRemoteCalls.Instance;

        var control = body.AddComponent<PlayerNetworkControl>();
        control.AS_Scripts = stats;
        control.Enabled = false;
        var movement = body.AddComponent<MovementSync>();
        movement.Enabled = false;
        var view = body.AddComponent<RoomView>();
        view.ViewId = viewId;
        view.ObservedComponents = [control, movement];
        if (options.Autoplay) FightScene.SelfPlaying(body, waitsForRound: true);
        return body;
    }

    static GameObject WaitingPanel(GameObject canvas)
    {
        var panel = MenuKit.Element(canvas, "NetUI", 340f, 250f, 600f, 220f);
        panel.AddComponent<Image>().Color = MenuKit.Shade;
        MenuKit.Outlined(MenuKit.Label(panel, "Title", "WAITING FOR AN OPPONENT", 34, 0f, 40f, 600f, 50f, color: MenuKit.Gold));
        MenuKit.Label(panel, "Hint", "The fight starts when a second player joins the room.", 20, 0f, 110f, 600f, 30f);
        MenuKit.Label(panel, "Back", "Esc: back", 18, 0f, 160f, 600f, 26f);
        return panel;
    }

    // The sentence about the connection, over the middle of the screen, with the way back to the main menu under it.
    static void Notice(GameObject canvas, GlobalNetworkControl net)
    {
        var notice = net.Notice;
        notice.Panel = MenuKit.Element(canvas, "Notice", 290f, 560f, 700f, 140f);
        notice.Panel.AddComponent<Image>().Color = MenuKit.Shade;
        notice.Panel.SetActive(false);
        notice.Sentence = MenuKit.Label(notice.Panel, "Sentence", "", 26, 0f, 14f, 700f, 40f);
        notice.WayOut = MenuKit.Button(notice.Panel, "Main Menu Button", "MAIN MENU", 250f, 68f, 200f, 56f, 26);
        notice.WayOut.OnClick.Add(net, nameof(GlobalNetworkControl.ReturnToMenu));
    }
}
