using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Controls;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Presentation;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Match;

/// <summary>Stands in for the entrance sequence: reads the stored marker at start-up, as the real one does, and never holds the director back.</summary>
public sealed class FixtureEntrance : EntranceMarker
{
    public bool Plays { get; private set; }

    protected override void Start()
    {
        entrancenumber = Ringside.Game.Core.StoredKeys.Entrancenumber.Read(Prefs, entrancenumber);
        Plays = entrancenumber == 3;
    }
}

/// <summary>Wall-clock time that runs with the world's real frame time, so a headless second lasts a frame-second.</summary>
public sealed class FrameClock(World world) : TimeProvider
{
    static readonly DateTimeOffset Origin = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Origin + TimeSpan.FromSeconds(world.Time.UnscaledTime);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>
/// A headless world with a small fight scene, rebuilt at every load: the director on "GameSettings", a roster of nine
/// fighter roots whose third child is the body, a fixture opponent, the camera rig and camera, the interface stand-ins,
/// the fixture entrance and the match ads controller; scenes for the ladder, the menu and a first scene around it.
/// </summary>
public sealed class MatchFixture
{
    public const string FightScene = "Level 1";

    // Scene values applied at every build.
    public FKManage.StateType Mode = FKManage.StateType.Fight;
    public FKManage.ControlSetUp Scheme = FKManage.ControlSetUp.Keyboard;
    public int PerRoundTime = 3;
    public int NumberOfRounds = 3;
    public int SceneFighter;
    public int BodyIndex;
    public bool MatchStarted = true;
    public bool Cinematic;
    public bool PlayerHasAi;
    public string[] RandomNames = [];
    public string OpponentName = "Rival";
    public int UnlockValue = 1;
    public int LevelPassed;
    public float Distance = 2.2f;

    /// <summary>Runs at the end of every build, so a tweak holds for every round.</summary>
    public Action<MatchFixture> Tweak;

    public MatchFixture(int seed = 1)
    {
        Host = new HeadlessHost(
        [
            new SceneEntry("Boot", Record),
            new SceneEntry(FightScene, Build),
            new SceneEntry("LevelSelect", Record),
            new SceneEntry("MainMenu", Record, "Main Menu"),
        ], seed: seed);
        Audio = new RecordingAudioOutput();
        FightFixture.InstallLayers(Host.World, Audio);
        UISystem.Install(Host.World);
        Ads = AdService.Install(Host.World);
        Ads.LoadDelay = TimeSpan.Zero;
        Ads.Clock = new FrameClock(Host.World);
        Bell = AudioClip.FromFunction("Bell", 0.5f, 8000, t => MathF.Sin(t * 2000f));
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PreferenceStore Prefs => Host.World.Prefs;
    public RecordingAudioOutput Audio { get; }
    public AdService Ads { get; }
    public AudioClip Bell { get; }
    public FighterSounds Sounds { get; } = new();

    // The current load's objects.
    public FKManage Director { get; private set; }
    public CameraRig Rig { get; private set; }
    public Camera MainCamera { get; private set; }
    public FixtureEntrance Entrance { get; private set; }
    public MatchAdsController MatchAds { get; private set; }
    public LeftAndroidController Joystick { get; private set; }
    public GameObject[] Roster { get; private set; }
    public FixtureFighter Player { get; private set; }
    public FixtureFighter Enemy { get; private set; }
    public Text Timer { get; private set; }
    public Text RoundNumber { get; private set; }
    public Dictionary<string, Text> Texts { get; } = new();
    public Dictionary<string, Slider> Bars { get; } = new();
    public Dictionary<string, GameObject> Screens { get; } = new();
    public int Builds { get; private set; }

    public MatchFixture Start()
    {
        Host.Load(FightScene);
        return this;
    }

    public MatchFixture Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public MatchFixture Run(double seconds)
    {
        Host.Run(seconds);
        return this;
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public string Text(string name) => Texts[name].Content;

    public bool Shown(string screen) => Screens[screen].ActiveSelf;

    /// <summary>Game lines, without the ad service's (they come from its worker thread, in their own time).</summary>
    public List<string> GameLines() => Host.Memory.Entries.Where(e => !e.FromEngine && !AdLine(e.Text)).Select(e => e.Text).ToList();

    public List<string> Faults() => Host.Memory.Entries.Where(e => e.FromEngine && e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    public int BellsRung => Audio.Played.Count(p => p.Clip == Bell);

    static bool AdLine(string text) => text.Contains(" ad") || text.StartsWith("Requesting") || text.StartsWith("Initialization") || text.StartsWith("App State");

    /// <summary>Every scene load with the store as it stood when the scene was built.</summary>
    public List<(string Scene, List<string> Store)> Loads { get; } = new();

    void Record(Scene scene) => Loads.Add((scene.Name, Prefs.Dump().ToList()));

    void Build(Scene scene)
    {
        Record(scene);
        Builds++;
        Texts.Clear();
        Bars.Clear();
        Screens.Clear();

        var settings = scene.CreateObject("GameSettings");
        settings.Tag = HitReaction.DirectorTag;
        var d = Director = settings.AddComponent<FKManage>();
        d.gamestate = Mode;
        d.Controls.ControlScheme = Scheme;
        d.Clock.PerRoundTime = PerRoundTime;
        d.Round.NumberOfRounds = NumberOfRounds;
        d.Lineup.SelectedFighter = d.Lineup.SelectedPlayer = SceneFighter;
        d.MatchStarted = MatchStarted;
        d.Shots.CinemeticStart = Cinematic;
        d.Names.RandomPlayerName = RandomNames;
        d.Names.Player1Name = "Scene Player";
        d.Names.Player2Name = OpponentName;
        d.Stage.StartingBell = Bell;
        d.Outcome.unlockvalue = UnlockValue;
        d.Outcome.levelpassed = LevelPassed;

        var cameraObject = scene.CreateObject("Main Camera");
        MainCamera = cameraObject.AddComponent<Camera>();
        MainCamera.FieldOfView = 50f;

        var rigObject = scene.CreateObject("CameraRig");
        Rig = rigObject.AddComponent<CameraRig>();
        Rig.camerarig = scene.CreateObject("Pivot", rigObject).Transform;
        Rig.MainCamHolder = scene.CreateObject("MainCamHolder", Rig.camerarig).Transform;
        Rig.GameCamera = cameraObject.Transform;
        d.Stage.CameraScript = Rig;
        d.Opening.CamStore = scene.CreateObject("CamStore").Transform;
        d.Opening.StartUp = new Vector3(0f, 2f, -4f);
        d.Opening.StartUpRot = scene.CreateObject("StartUpRot").Transform;
        d.Opening.GamePos = new Vector3(0f, 1.6f, -2.5f);
        d.Opening.GameRot = scene.CreateObject("GameRot").Transform;
        d.Opening.GameRot.LocalRotation = Mathx.Euler(10f, 0f, 0f);

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        d.Names.Player1NameBanner = NewText(canvas, "Player1NameBanner");
        d.Names.Player2NameBanner = NewText(canvas, "Player2NameBanner");
        d.Names.Player1NameUI = NewText(canvas, "Player1NameUI");
        d.Names.Player2NameUI = NewText(canvas, "Player2NameUI");
        d.Names.Player1NameUI2 = NewText(canvas, "Player1NameUI2");
        d.Names.Player2NameUI2 = NewText(canvas, "Player2NameUI2");
        d.Clock.Timer = Timer = NewText(canvas, "Timer");
        d.Round.RoundNumber = RoundNumber = NewText(canvas, "RoundNumber");
        RoundNumber.Content = "scene label";
        d.Outcome.PlayerPunchText = NewText(canvas, "PlayerPunchText");
        d.Outcome.PlayerKickText = NewText(canvas, "PlayerKickText");
        d.Outcome.EnemyPunchText = NewText(canvas, "EnemyPunchText");
        d.Outcome.EnemyKickText = NewText(canvas, "EnemyKickText");
        d.Names.StatsPlayerText = NewText(canvas, "StatsPlayerText");
        d.Names.StatsPlayer2Text = NewText(canvas, "StatsPlayer2Text");
        d.Bars.StaminaBar = NewBar(canvas, "StaminaBar");
        d.Bars.HealthBar = NewBar(canvas, "HealthBar");
        d.Bars.EnemySBar = NewBar(canvas, "EnemySBar");
        d.Bars.EnemyHBar = NewBar(canvas, "EnemyHBar");
        d.KnockOut.EndScreenUI = NewScreen(canvas, "EndScreenUI", false);
        d.Round.RoundUI = NewScreen(canvas, "RoundUI", false);
        d.Outcome.GameOverUI = NewScreen(canvas, "GameOverUI", false);
        d.Stage.GameScreenUI = NewScreen(canvas, "GameScreenUI", true);
        d.Controls.ControlSchemeOBJ = NewScreen(canvas, "ControlSchemeOBJ", false);
        d.Controls.MobileControlOBJ = NewScreen(canvas, "MobileControlOBJ", false);
        BuildJoystick(scene, d.Controls.MobileControlOBJ);

        var playerBody = scene.CreateObject("PlayerBody", canvas).AddComponent<Image>();
        var enemyBody = scene.CreateObject("EnemyBody", canvas).AddComponent<Image>();
        Enemy = FighterBuilder.Build(scene, "Enemy", User_Stats.ID.enemy, new Vector3(0f, 0f, Distance), -Vector3.UnitZ, Sounds, playerBody, enemyBody);
        Player = FighterBuilder.Build(scene, "Player", User_Stats.ID.player, Vector3.Zero, Vector3.UnitZ, Sounds, playerBody, enemyBody);
        if (PlayerHasAi) Player.Body.AddComponent<AIControlInput>();
        BuildRoster(scene);
        foreach (var (me, other) in new[] { (Player, Enemy), (Enemy, Player) })
        {
            me.Stats.UserCam = rigObject.Transform;
            me.Stats.CineTracker = NewTracker(scene, me.Body, "CineTracker", new Vector3(0.5f, 1.7f, 1.2f));
            me.Stats.CameraTracker = NewTracker(scene, me.Body, "CameraTracker", new Vector3(0f, 1.5f, -2f));
            var rigidbody = me.Body.AddComponent<Rigidbody>();
            rigidbody.IsKinematic = true;
            rigidbody.UseGravity = false;
        }
        Enemy.Stats.Target = Player.Transform;
        Player.Stats.Target = Enemy.Transform;
        d.Enemy = Enemy.Body;
        d.Lineup.enemyuserstats = Enemy.Stats;
        d.Bump.fistTarget1 = scene.CreateObject("FistTarget1").Transform;
        d.Bump.fistTarget2 = scene.CreateObject("FistTarget2").Transform;

        Entrance = scene.CreateObject("Entrance").AddComponent<FixtureEntrance>();
        d.Stage.entrancemanager = Entrance;
        MatchAds = scene.CreateObject("MatchAds").AddComponent<MatchAdsController>();
        d.Stage.matchads = MatchAds;
        Tweak?.Invoke(this);
    }

    // Nine inactive roster roots; the body sits as the third child of the root at BodyIndex.
    void BuildRoster(Scene scene)
    {
        Roster = new GameObject[9];
        for (int i = 0; i < Roster.Length; i++)
        {
            var root = Roster[i] = scene.CreateObject($"Fighter {i}");
            root.SetActive(false);
            scene.CreateObject("Stand", root);
            scene.CreateObject("Shadow", root);
            if (i == BodyIndex) Player.Body.Transform.SetParent(root.Transform);
            else scene.CreateObject("Body", root);
        }
        Director.Lineup.Fighters = Roster;
        Director.Lineup.Players = Roster;
    }

    // The joystick's area covers the screen; its base and knob catch no pointer themselves.
    void BuildJoystick(Scene scene, GameObject parent)
    {
        var stick = scene.CreateObject("Joystick", parent);
        stick.AddComponent<Image>().RectTransform.Stretch();
        var trigger = stick.AddComponent<EventTrigger>();
        var joystick = Joystick = stick.AddComponent<LeftAndroidController>();
        trigger.PointerDown.AddPointer(joystick, nameof(LeftAndroidController.OnPointerDown));
        trigger.Drag.AddPointer(joystick, nameof(LeftAndroidController.OnDrag));
        trigger.PointerUp.AddPointer(joystick, nameof(LeftAndroidController.OnPointerUp));
        joystick.JoyStickBackground = NewImage(stick, "Base");
        joystick.JoyStick = NewImage(stick, "Knob");
        joystick.MaxStickDistance = 100f;
    }

    static RectTransform NewImage(GameObject parent, string name)
    {
        var image = parent.Scene.CreateObject(name, parent).AddComponent<Image>();
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image.RectTransform;
    }

    static Transform NewTracker(Scene scene, GameObject body, string name, Vector3 offset)
    {
        var tracker = scene.CreateObject(name, body).Transform;
        tracker.LocalPosition = offset;
        tracker.LocalRotation = Mathx.Euler(5f, 180f, 0f);
        return tracker;
    }

    Text NewText(GameObject canvas, string name) => Texts[name] = canvas.Scene.CreateObject(name, canvas).AddComponent<Text>();

    // A scene value of 0.5 on a 0..1 bar shows that nothing has driven it.
    Slider NewBar(GameObject canvas, string name)
    {
        var bar = Bars[name] = canvas.Scene.CreateObject(name, canvas).AddComponent<Slider>();
        bar.MaxValue = 1f;
        bar.Value = 0.5f;
        return bar;
    }

    GameObject NewScreen(GameObject canvas, string name, bool active)
    {
        var screen = Screens[name] = canvas.Scene.CreateObject(name, canvas);
        screen.SetActive(active);
        return screen;
    }
}
