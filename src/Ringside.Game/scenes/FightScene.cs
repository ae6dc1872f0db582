using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Presentation;

namespace Ringside.Game.Scenes;

/// <summary>One career fight scene, built from its row of the level table: director, fighters, cameras, entrance, crowd, arena and interface.</summary>
public static class FightScene
{
    public static string SceneName(int level) => "Level " + level;

    /// <summary>Where the fighters square up: the player's fighter left of the camera facing +X, the opponent right facing -X.</summary>
    public static readonly Vector3 PlayerSpot = new(-1f, 0f, 0f);
    public static readonly Vector3 OpponentSpot = new(1f, 0f, 0f);

    public static void Build(Scene scene, Level level, SceneOptions options)
    {
        Arena.Build(scene, level.Arena, seed: level.Number);
        var play = Replay.ReplaySystem.Of(scene.World).InForce(options);
        var d = Director(scene, FKManage.StateType.Fight, play);
        // The entrance enables the director when the walk-in ends, or at once in later rounds.
        d.Enabled = false;
        d.MatchStarted = true;
        d.IntroAct = true;
        d.OfflineReward = true;
        d.Round.NumberOfRounds = 3;
        d.Round.WaitTimer = 5f;
        d.Clock.PerRoundTime = 1;
        d.Outcome.unlockvalue = level.Number;
        d.Outcome.levelpassed = level.Number - 1;
        d.Shots.CinemeticStart = true;
        d.Bump.FriendlyStart = true;
        d.Names.RandomPlayerName = [];
        if (Core.Roster.TryGetBannerName(level.Opponent, out var opponentName)) d.Names.Player2Name = opponentName;
        d.Stage.StartingBell = GameSounds.For(scene.World.Cache).RoundBell;

        var rig = CameraRig(scene, d);
        var (gameUI, bodies) = FightHud.Build(scene, d, practice: false);
        d.Controls.PauseButton = PauseMenu.Build(scene).PauseHud;
        var playerSpot = Marker(scene, "Player Spot", PlayerSpot);

        // The director points it at the chosen fighter at start-up; until then it faces the player's mark.
        var enemyStats = FighterRig.Fighter(scene, level.Opponent, null, FighterRole.Opponent, bodies, rig.Transform, playerSpot);
        var opponent = enemyStats.GameObject;
        opponent.Name = "Opponent";
        Stand(opponent, OpponentSpot, -Vector3.UnitX);
        var ai = opponent.GetRequiredComponent<AIControlInput>();
        ai.Tuning = level.Ai.Scaled(play.Difficulty);
        // Off until the director starts the round, as it is between rounds.
        ai.Enabled = false;
        d.Enemy = opponent;
        d.Lineup.enemyuserstats = enemyStats;

        d.Lineup.Fighters = FighterRoster(scene, FKManage.StateType.Fight, opponent.Transform, bodies, rig.Transform, play);
        d.Bump.fistTarget1 = Marker(scene, "Fist Target 1", new Vector3(-0.15f, 1.3f, 0.06f));
        d.Bump.fistTarget2 = Marker(scene, "Fist Target 2", new Vector3(0.15f, 1.3f, -0.06f));

        var entrance = Entrance(scene, level, d, gameUI, rig.GameObject, opponent);
        d.Stage.entrancemanager = entrance;
        Crowd.Build(scene, level);
        FightSound.Build(scene, d, level.Arena.CrowdRows, entrance, GameSounds.For(scene.World.Cache).Music.EntranceTheme(level.Number));
        Bell(scene);
    }

    /// <summary>The "GameSettings" object with the director and the values every fight and practice scene shares.</summary>
    internal static FKManage Director(Scene scene, FKManage.StateType mode, SceneOptions options) =>
        Director(scene, mode, Replay.ReplaySystem.Of(scene.World).InForce(options));

    internal static FKManage Director(Scene scene, FKManage.StateType mode, Replay.PlaySettings play)
    {
        var settings = scene.CreateObject("GameSettings");
        settings.Tag = HitReaction.DirectorTag;
        // The director rings the bell where it stands: at the timekeeper's table.
        settings.Transform.Position = BellSpot;
        var d = settings.AddComponent<FKManage>();
        d.gamestate = mode;
        d.Controls.ControlScheme = play.Touch ? FKManage.ControlSetUp.Mobile : FKManage.ControlSetUp.Keyboard;
        // Every scene with a director shows its ads through one: after rounds, at the end and when the game quits.
        d.Stage.matchads = scene.CreateObject("MatchAds").AddComponent<MatchAdsController>();
        return d;
    }

    /// <summary>
    /// The fight camera: the rig sits between the fighters and turns with the player's tracker; inside it the director's
    /// camera holder eases from the start pose to the game pose, the rig's holder shakes, and the camera rides on that.
    /// </summary>
    internal static CameraRig CameraRig(Scene scene, FKManage d)
    {
        var root = scene.CreateObject("Fight Camera");
        var rig = root.AddComponent<CameraRig>();
        rig.MoveSpeed = 0.5f;
        // A little inside the ropes, so they never come between the camera and the fighters.
        rig.Framing.RingHalf = Arena.RopeLine - 0.25f;
        var pivot = scene.CreateObject("Pivot", root);
        // The holder starts on the start pose: the intro shots place the camera inside it, so it must not be gliding then.
        var store = scene.CreateObject("CamStore", pivot);
        store.Transform.LocalPosition = StartUp;
        store.Transform.LocalRotation = Mathx.Euler(StartPitch, 0f, 0f);
        var holder = scene.CreateObject("MainCamHolder", store);
        var cameraObject = scene.CreateObject("Main Camera", holder);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 120f;
        cameraObject.AddComponent<AudioListener>();
        rig.camerarig = pivot.Transform;
        rig.MainCamHolder = holder.Transform;
        rig.GameCamera = cameraObject.Transform;

        d.Stage.CameraScript = rig;
        var opening = d.Opening;
        opening.CamStore = store.Transform;
        opening.StartUp = StartUp;
        opening.StartUpRot = Pose(scene, root, "Start Pose", StartPitch);
        // Close enough that the fighters stand half the screen tall, looking down a little to their middle, under the bars and over the legend.
        opening.GamePos = new Vector3(0f, 1.4f, -2.45f);
        opening.GameRot = Pose(scene, root, "Game Pose", 11f);
        return rig;
    }

    static readonly Vector3 StartUp = new(0f, 2.3f, -5.4f);
    const float StartPitch = 13f;

    static Transform Pose(Scene scene, GameObject parent, string name, float pitch)
    {
        var pose = scene.CreateObject(name, parent).Transform;
        pose.LocalRotation = Mathx.Euler(pitch, 0f, 0f);
        return pose;
    }

    /// <summary>
    /// Nine inactive roster roots, one per fighter index; the third child of each is that fighter's body at the player's
    /// mark, aimed at <paramref name="opponent"/>: "Fighters" for a fight, "Players" for practice. With autoplay each body also gets an AI of its own.
    /// </summary>
    internal static GameObject[] FighterRoster(Scene scene, FKManage.StateType mode, Transform opponent, BodyImages bodies, Transform rig, Replay.PlaySettings play)
    {
        bool fight = mode == FKManage.StateType.Fight;
        var holder = scene.CreateObject(fight ? "Fighters" : "Players");
        var roster = new GameObject[Core.Roster.Count];
        for (int i = 0; i < roster.Length; i++)
        {
            var root = roster[i] = scene.CreateObject(Core.Roster.TryGetSelectionName(i, out var fighter) ? fighter : "Fighter", holder);
            root.SetActive(false);
            Stand(root, PlayerSpot, Vector3.UnitX);
            scene.CreateObject("Spawn Point", root);
            var stool = Arena.Box(scene, root, "Corner Stool", new Vector4(0.2f, 0.2f, 0.22f, 1f), new Vector3(-Arena.RingHalf - 0.45f, -0.55f, -Arena.RingHalf - 0.45f), new Vector3(0.4f, 0.7f, 0.4f));
            stool.GetRequiredComponent<MeshRenderer>().Static = false;
            var body = FighterRig.Fighter(scene, i, root, FighterRole.Player, bodies, rig, opponent).GameObject;
            if (play.Autoplay) SelfPlaying(body, waitsForRound: fight);
        }
        return roster;
    }

    // Its AI counts as the player's; in a fight it waits, like the opponent's, for the director to start the round.
    internal static void SelfPlaying(GameObject body, bool waitsForRound)
    {
        var ai = body.AddComponent<AIControlInput>();
        ai.Tuning = AiLadder.Autoplay;
        ai.CountsAsPlayer = true;
        ai.Enabled = !waitsForRound;
    }

    static void Stand(GameObject body, Vector3 at, Vector3 facing)
    {
        body.Transform.Position = at;
        body.Transform.Rotation = Mathx.LookRotation(facing);
    }

    static Transform Marker(Scene scene, string name, Vector3 at)
    {
        var marker = scene.CreateObject(name).Transform;
        marker.Position = at;
        return marker;
    }

    // The walk-in: nine entrance figures, the entrance opponent, the gliding camera and its four points, the video screen and the fade.
    static EntranceAnimation Entrance(Scene scene, Level level, FKManage d, GameObject gameUI, GameObject fightCam, GameObject opponent)
    {
        var root = scene.CreateObject("Entrance");
        var entrance = root.AddComponent<EntranceAnimation>();
        entrance.fkmanage = d;
        entrance.GameUI = gameUI;
        entrance.FightCam = fightCam;
        entrance.MainEnemy = opponent;
        entrance.waypointtarget = Marker(scene, "Walk-in Point", new Vector3(0f, 0f, 0f)).GameObject;
        entrance.waypointtarget2 = Marker(scene, "Second Walk-in Point", new Vector3(0.6f, 0f, 0.2f)).GameObject;

        entrance.Players = new GameObject[Core.Roster.Count];
        for (int i = 0; i < entrance.Players.Length; i++)
        {
            var figure = entrance.Players[i] = scene.CreateObject("Entrance " + i, root);
            figure.SetActive(false);
            figure.Transform.Position = new Vector3(-2.5f, 0f, -1.7f);
            figure.Transform.Rotation = Mathx.LookRotation(new Vector3(2.5f, 0f, 1.7f));
            Walker(figure);
            scene.CreateObject("Spot", figure);
            scene.CreateObject("Shadow", figure);
            Figure(FighterBodies.Build(scene, i, figure, FighterRole.Display, FighterRig.ShowController));
        }

        var enemy = scene.CreateObject("Entrance Opponent", root);
        // Shown by the walk-in only; in later rounds it must not stand beside the real opponent.
        enemy.SetActive(false);
        scene.CreateObject("Spot", enemy);
        var enemyBody = FighterBodies.Build(scene, level.Opponent, enemy, FighterRole.Display, FighterRig.ShowController);
        enemyBody.Transform.Position = new Vector3(2.5f, 0f, 1.7f);
        enemyBody.Transform.Rotation = Mathx.LookRotation(new Vector3(-2.5f, 0f, -1.7f));
        Figure(enemyBody);
        Walker(enemyBody);
        entrance.Enemy = enemy;

        var cam = scene.CreateObject("Entrance Camera", root);
        cam.Transform.Position = new Vector3(-4.2f, 2.6f, -7.5f);
        cam.Transform.Rotation = Mathx.Euler(12f, 12f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.1f;
        camera.FarClip = 120f;
        camera.Depth = 1f;
        // The house is heard from here while the fight camera, with its own ears, waits for the walk-in to end.
        cam.AddComponent<AudioListener>();
        entrance.EntranceCam = cam;
        entrance.Glide.target = Marker(scene, "Glide 1", new Vector3(-3.3f, 1.6f, -5.2f)).GameObject;
        entrance.Glide.target2 = Marker(scene, "Glide 2", new Vector3(-1.1f, 1.7f, -4.6f)).GameObject;
        entrance.Glide.target3 = Marker(scene, "Glide 3", new Vector3(1.6f, 1.7f, -2.8f)).GameObject;
        entrance.Glide.target4 = Marker(scene, "Glide 4", new Vector3(-0.6f, 1.8f, -4.4f)).GameObject;

        var overlay = scene.CreateObject("Entrance Canvas");
        overlay.AddComponent<Canvas>().SortOrder = 5;
        overlay.AddComponent<RectTransform>().Stretch();
        (entrance.videoScreen, entrance.videoplayer) = EntranceVideo.Screen(scene, overlay, level);
        entrance.fadeanim = EntranceVideo.Fade(scene, overlay);
        return entrance;
    }

    static void Walker(GameObject figure)
    {
        var agent = figure.AddComponent<NavMeshAgent>();
        agent.Speed = 1.55f;
        agent.StoppingDistance = 0.05f;
    }

    // A walk-in figure: the show animator moves it in place while its agent carries it.
    static void Figure(GameObject body)
    {
        body.GetRequiredComponent<Animator>().ApplyRootMotion = false;
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
    }

    static readonly Vector3 BellSpot = new(0.4f, -0.02f, -Arena.RingHalf - 1.2f);

    // The timekeeper's table at ringside, with the bell the director rings.
    static void Bell(Scene scene)
    {
        var timekeeper = scene.CreateObject("Timekeeper");
        Arena.Box(scene, timekeeper, "Table", new Vector4(0.15f, 0.12f, 0.1f, 1f), new Vector3(0f, -0.5f, -Arena.RingHalf - 1.2f), new Vector3(1.6f, 0.8f, 0.6f));
        Arena.Piece(scene, timekeeper, "Bell", Mesh.Sphere(0.14f, 14, 8), new Vector4(0.9f, 0.75f, 0.3f, 1f), BellSpot)
            .GetRequiredComponent<MeshRenderer>().RequiredMaterial.Emission = new Vector4(0.15f, 0.12f, 0.04f, 1f);
    }
}
