using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Match;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Fixtures;

/// <summary>
/// A headless world with every engine layer and a small fight scene built by the game's own builders: the director in no
/// mode, the fight camera rig, the fight interface and two of the game's fighters facing each other, the opponent with the
/// AI of the first level.
/// </summary>
public sealed class FightFixture
{
    public const string SceneName = "Fixture Fight";

    /// <summary>A step inside the reach of a hit, so the fighters' attacks land.</summary>
    public const float InReach = MoveTable.DistanceToReact - 0.1f;

    /// <summary>The first level's pairing: the player's fighter and its opponent.</summary>
    public static readonly Level Level = LevelTable.Levels[0];
    public const int PlayerLook = 0;

    /// <summary>Who fights whom: the looks of the two fighters, and whether the player's side is a computer opponent too.</summary>
    sealed record Pairing(int PlayerLook, int EnemyLook, FighterRole PlayerRole);

    static readonly Pairing FirstLevel = new(PlayerLook, Level.Opponent, FighterRole.Player);

    readonly float distance;
    readonly Pairing pairing;

    FightFixture(float distance, int seed, float frameTime, Pairing pairing)
    {
        this.distance = distance;
        this.pairing = pairing;
        Host = Booted.Game(new GameOptions
        {
            Scenes = [new SceneEntry(SceneName, BuildScene)],
            Seed = seed,
            FrameTime = frameTime,
            Audio = Audio,
        }).Host;
        Host.Load(SceneName);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public RecordingAudioOutput Audio { get; } = new();
    public FKManage Director { get; private set; }
    public CameraRig Rig { get; private set; }
    public Image PlayerBody { get; private set; }
    public Image EnemyBody { get; private set; }
    public FixtureFighter Player { get; private set; }
    public FixtureFighter Enemy { get; private set; }

    /// <summary>Builds and loads the scene; no frame has run, so scene values may still be set.</summary>
    /// <param name="distance">Metres between the fighters along Z, the player at the origin facing +Z.</param>
    public static FightFixture Start(float distance = InReach, int seed = 1, float frameTime = 1f / 60f) => new(distance, seed, frameTime, FirstLevel);

    /// <summary>Two of the game's opponents, each with its AI, <paramref name="distance"/> apart: the looks <paramref name="a"/> (the player's side) and <paramref name="b"/>.</summary>
    public static FightFixture Bots(int a, int b, float distance, int seed) => new(distance, seed, 1f / 60f, new Pairing(a, b, FighterRole.Opponent));

    /// <summary>The scene with the AI off and, after one frame, the player's keyboard off: both fighters then do only what the test sets.</summary>
    /// <param name="frameTime">Headless frame time; the default of one physics step (0.02 s) makes each frame run exactly one step.</param>
    public static FightFixture StartManual(float distance = InReach, int seed = 1, float frameTime = 0.02f)
    {
        var f = Start(distance, seed, frameTime);
        f.Enemy.Ai.Enabled = false;
        f.Step();
        f.Player.Stats.SetInput = false;
        // The start-up frame may have nudged them; put them back on their marks.
        f.Stand();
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

    /// <summary>Sounds the fighters played whose clip satisfies <paramref name="which"/>.</summary>
    public List<RecordedSound> Played(Func<AudioClip, bool> which) => Audio.Played.Where(s => which(s.Clip)).ToList();

    /// <summary>Engine faults logged so far (an exception inside a game call, a missing receiver).</summary>
    public List<string> Faults() => Host.Memory.Entries.Where(e => e.FromEngine && e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    void BuildScene(Scene scene)
    {
        Director = FightScene.Director(scene, FKManage.StateType.None, SceneOptions.Default);
        Rig = FightScene.CameraRig(scene, Director);
        var (_, bodies) = FightHud.Build(scene, Director, practice: false);
        (PlayerBody, EnemyBody) = (bodies.Player, bodies.Enemy);
        Player = Fighter(scene, pairing.PlayerLook, pairing.PlayerRole, bodies);
        Enemy = Fighter(scene, pairing.EnemyLook, FighterRole.Opponent, bodies);
        Enemy.Ai.Tuning = Level.Ai;
        Player.Stats.Target = Enemy.Transform;
        Enemy.Stats.Target = Player.Transform;
        Stand();
        Director.LocalPlayer = Player.Body;
        Director.Enemy = Enemy.Body;
    }

    FixtureFighter Fighter(Scene scene, int look, FighterRole role, BodyImages bodies) =>
        new FixtureFighter(FighterRig.Fighter(scene, look, null, role, bodies, Rig.Transform, null).GameObject).WithOwnController();

    void Stand()
    {
        Player.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Enemy.Transform.SetPositionAndRotation(new Vector3(0f, 0f, distance), Mathx.LookRotation(-Vector3.UnitZ));
    }
}
