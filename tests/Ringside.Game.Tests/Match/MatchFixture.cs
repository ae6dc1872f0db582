using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Controls;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Match;

/// <summary>
/// The game's own build list in a headless world: "Level 1" (or the practice arena) exactly as the game builds it, with a
/// hook that changes scene values after every build, so a change holds for every round; each load records the store as
/// it stood when the scene was built.
/// </summary>
public sealed class MatchFixture
{
    public const string Level1 = "Level 1";

    // How the scenes are built. Practise plays the practice arena; no mode is "Level 1" with its director in no mode.
    public FKManage.StateType Mode = FKManage.StateType.Fight;
    public FKManage.ControlSetUp Scheme = FKManage.ControlSetUp.Keyboard;
    public bool PlayerHasAi;

    // Scene values set after every build; those left unset keep the scene's.
    public int? PerRoundTime;
    public int? NumberOfRounds;
    public int? SceneFighter;
    public bool MatchStarted = true;
    public string[] RandomNames;
    public string OpponentName;

    /// <summary>Metres between the fighters' marks; the scene's are 2 apart.</summary>
    public float? Distance;

    /// <summary>The scene opens its rounds with the intro shots; off unless a test looks at them.</summary>
    public bool Cinematic;

    /// <summary>
    /// The first round's walk-in holds the director back for 19 s. Unless a test plays it, the entrance marker's scene value
    /// is that of a later round, so the director starts at once; a stored marker still wins, as in the game.
    /// </summary>
    public bool PlayEntrance;

    /// <summary>Runs at the end of every build, after the scene values above.</summary>
    public Action<MatchFixture> Tweak;

    public MatchFixture(int seed = 1)
    {
        // The scenes around the fight are the game's too: the walk-in needs navigation, the menus their tweens.
        Game = Booted.Game(new GameOptions { Scenes = BuildList.Create().Select(Recorded).ToList(), Seed = seed, Audio = Audio, AdDelay = TimeSpan.Zero });
    }

    public HeadlessGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Host.World;
    public PreferenceStore Prefs => Host.World.Prefs;
    public RecordingAudioOutput Audio { get; } = new();
    public AdService Ads => Game.Services.Ads;
    public AudioClip Bell => GameSounds.For().RoundBell;

    // The current load's objects.
    public FKManage Director { get; private set; }
    public CameraRig Rig => Director.Stage.CameraScript;
    public Camera MainCamera => Camera.MainIn(World.Scene);
    public EntranceAnimation Entrance { get; private set; }
    public MatchAdsController MatchAds => Director.Stage.matchads;
    public LeftAndroidController Joystick => Director.Controls.MobileControlOBJ.GetComponentInChildren<LeftAndroidController>(includeInactive: true);
    public GameObject[] Roster => Mode == FKManage.StateType.Practise ? Director.Lineup.Players : Director.Lineup.Fighters;

    /// <summary>The body of the fighter the director will pick: the stored one, else the scene's; none for an index off the roster.</summary>
    public FixtureFighter Player { get; private set; }

    public FixtureFighter Enemy { get; private set; }
    public Text Timer => Director.Clock.Timer;
    public Text RoundNumber => Director.Round.RoundNumber;
    public FighterNames Names => Director.Names;
    public FighterBars Bars => Director.Bars;
    public int Builds { get; private set; }

    /// <summary>The walk-in played in this load: its camera is kept, where a skipped entrance destroys it at once.</summary>
    public bool EntrancePlayed => Entrance.EntranceCam.IsAlive;

    public MatchFixture Start()
    {
        Host.Load(Mode == FKManage.StateType.Practise ? PracticeArena.Name : Level1);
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

    /// <summary>Game lines, without the ad service's (they come from its worker thread, in their own time).</summary>
    public List<string> GameLines() => Host.Memory.Entries.Where(e => !e.FromEngine && !AdLine(e.Text)).Select(e => e.Text).ToList();

    public List<string> Faults() => Host.Memory.Entries.Where(e => e.FromEngine && e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    public int BellsRung => Audio.Played.Count(p => p.Clip == Bell);

    static bool AdLine(string text) => text.Contains(" ad") || text.StartsWith("Requesting") || text.StartsWith("Initialization") || text.StartsWith("App State");

    /// <summary>Every scene load with the store as it stood when the scene was built.</summary>
    public List<(string Scene, List<string> Store)> Loads { get; } = new();

    SceneOptions Options => new(Touch: Scheme == FKManage.ControlSetUp.Mobile, Autoplay: PlayerHasAi);

    // The game's own entry, built with this fixture's options as they are at the load.
    SceneEntry Recorded(SceneEntry entry) => entry with
    {
        Build = scene =>
        {
            Loads.Add((scene.Name, Prefs.Dump().ToList()));
            BuildList.Create(Options).First(e => e.Name == entry.Name).Build(scene);
            if (scene.FindWithTag(HitReaction.DirectorTag)?.GetComponent<FKManage>() is { } director) Adjust(scene, director);
        },
    };

    void Adjust(Scene scene, FKManage d)
    {
        Builds++;
        Director = d;
        Entrance = scene.All<EntranceAnimation>().FirstOrDefault();
        if (Mode == FKManage.StateType.None) d.gamestate = FKManage.StateType.None;
        if (PerRoundTime is { } minutes) d.Clock.PerRoundTime = minutes;
        if (NumberOfRounds is { } rounds) d.Round.NumberOfRounds = rounds;
        if (SceneFighter is { } fighter) d.Lineup.SelectedFighter = d.Lineup.SelectedPlayer = fighter;
        d.MatchStarted = MatchStarted;
        d.Shots.CinemeticStart = Cinematic;
        if (RandomNames != null) d.Names.RandomPlayerName = RandomNames;
        if (OpponentName != null) d.Names.Player2Name = OpponentName;
        if (!PlayEntrance && Entrance != null) Entrance.entrancenumber = 2;
        Enemy = new FixtureFighter(d.Enemy);
        Player = PickedBody(d) is { } body ? new FixtureFighter(body) : null;
        if (Distance is { } apart) Enemy.Transform.Position = FightScene.PlayerSpot + System.Numerics.Vector3.UnitX * apart;
        Tweak?.Invoke(this);
    }

    GameObject PickedBody(FKManage d)
    {
        var (key, scene) = Mode == FKManage.StateType.Practise
            ? (StoredKeys.SelectedPlayer, d.Lineup.SelectedPlayer)
            : (StoredKeys.SelectedFighter, d.Lineup.SelectedFighter);
        int index = key.Read(Prefs, scene);
        return index >= 0 && index < Roster.Length ? Roster[index].Transform.GetChild(2).GameObject : null;
    }
}
