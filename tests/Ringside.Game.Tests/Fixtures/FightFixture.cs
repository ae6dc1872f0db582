using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Presentation;

namespace Ringside.Game.Tests.Fixtures;

/// <summary>A headless world with every engine layer and one fight scene: the director, the camera rig, the body images and two fixture fighters facing each other.</summary>
public sealed class FightFixture
{
    public const string SceneName = "Fixture Fight";

    FightFixture(float distance, int seed, float frameTime)
    {
        Host = Booted.Game(new GameOptions
        {
            Scenes = [new SceneEntry(SceneName, scene => BuildScene(scene, distance))],
            Seed = seed,
            FrameTime = frameTime,
            Audio = Audio,
        }).Host;
        Host.Load(SceneName);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public RecordingAudioOutput Audio { get; } = new();
    public FighterSounds Sounds { get; } = new();
    public FKManage Director { get; private set; }
    public CameraRig Rig { get; private set; }
    public Image PlayerBody { get; private set; }
    public Image EnemyBody { get; private set; }
    public FixtureFighter Player { get; private set; }
    public FixtureFighter Enemy { get; private set; }

    /// <summary>Builds and loads the scene; no frame has run, so scene values may still be set.</summary>
    /// <param name="distance">Metres between the fighters along Z, the player at the origin facing +Z.</param>
    public static FightFixture Start(float distance = 2.2f, int seed = 1, float frameTime = 1f / 60f) => new(distance, seed, frameTime);

    /// <summary>The scene with the AI off and, after one frame, the player's keyboard off: both fighters then do only what the test sets.</summary>
    /// <param name="frameTime">Headless frame time; the default of one physics step (0.02 s) makes each frame run exactly one step.</param>
    public static FightFixture StartManual(float distance = 2.2f, int seed = 1, float frameTime = 0.02f)
    {
        var f = Start(distance, seed, frameTime);
        f.Enemy.Ai.Enabled = false;
        f.Step();
        f.Player.Stats.SetInput = false;
        // The start-up frame may have nudged them; put them back on their marks.
        f.Player.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        f.Enemy.Transform.SetPositionAndRotation(new Vector3(0f, 0f, distance), Mathx.LookRotation(-Vector3.UnitZ));
        return f;
    }

    /// <summary>Keys a test holds and releases; installed as the input source.</summary>
    public LiveInput Keys()
    {
        var keys = new LiveInput();
        Host.Script(keys);
        return keys;
    }

    /// <summary>Sends an animation event to <paramref name="target"/> as the animator does: by name, isolated by the engine.</summary>
    public void Fire(Behaviour target, string method, float argument) =>
        World.Call(target, method, MethodBinder.ActionFloat(target.GetType(), method)!, argument);

    public void Fire(Behaviour target, string method, int argument) =>
        World.Call(target, method, MethodBinder.ActionInt(target.GetType(), method)!, argument);

    public void Fire(Behaviour target, string method) =>
        World.Call(target, method, MethodBinder.Action(target.GetType(), method)!);

    public FightFixture Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public FightFixture Run(double seconds)
    {
        Host.Run(seconds);
        return this;
    }

    /// <summary>Sounds the fixture's fighters played whose clip satisfies <paramref name="which"/>.</summary>
    public List<RecordedSound> Played(Func<AudioClip, bool> which) => Audio.Played.Where(s => which(s.Clip)).ToList();

    /// <summary>Engine faults logged so far (an exception inside a game call, a missing receiver).</summary>
    public List<string> Faults() => Host.Memory.Entries.Where(e => e.FromEngine && e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    void BuildScene(Scene scene, float distance)
    {
        var settings = scene.CreateObject("GameSettings");
        settings.Tag = HitReaction.DirectorTag;
        Director = settings.AddComponent<FKManage>();
        Director.gamestate = FKManage.StateType.None;

        var rigObject = scene.CreateObject("CameraRig");
        Rig = rigObject.AddComponent<CameraRig>();
        Rig.camerarig = rigObject.Transform;
        Rig.MainCamHolder = scene.CreateObject("MainCamHolder", rigObject).Transform;
        Rig.GameCamera = scene.CreateObject("GameCamera", Rig.MainCamHolder).Transform;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        PlayerBody = scene.CreateObject("PlayerBody", canvas).AddComponent<Image>();
        EnemyBody = scene.CreateObject("EnemyBody", canvas).AddComponent<Image>();

        Player = FighterBuilder.Build(scene, "Player", User_Stats.ID.player, Vector3.Zero, Vector3.UnitZ, Sounds, PlayerBody, EnemyBody);
        Enemy = FighterBuilder.Build(scene, "Enemy", User_Stats.ID.enemy, new Vector3(0f, 0f, distance), -Vector3.UnitZ, Sounds, PlayerBody, EnemyBody);
        foreach (var (me, other) in new[] { (Player, Enemy), (Enemy, Player) })
        {
            me.Stats.Target = other.Transform;
            me.Stats.UserCam = rigObject.Transform;
            me.Ik.lookObj = other.Body.Transform.Find("Hips/Spine/Chest/Neck/Head");
        }
        Director.LocalPlayer = Player.Body;
        Director.Enemy = Enemy.Body;
    }
}
