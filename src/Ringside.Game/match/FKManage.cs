using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Fighter;
using Ringside.Game.Presentation;

namespace Ringside.Game.Match;

/// <summary>The match director of the fight and practice scenes: start-up, naming, bars, rounds, match end and the ways out.</summary>
/// <remarks>Its operations live in partial files by concern: start-up and frame, rounds, outcome, intro shots, touch input.</remarks>
public sealed partial class FKManage : Behaviour
{
    /// <summary>What the director runs: nothing, the practice arena, or a timed match.</summary>
    public enum StateType { None = 0, Practise = 1, Fight = 2 }

    /// <summary>Where the player's input comes from.</summary>
    public enum ControlSetUp { Keyboard = 0, Mobile = 1 }

    /// <summary>Raised by hit resolution when the local fighter lands a hit with a reward switch on; nothing shows it.</summary>
    public int LocalScore;

    // Game Settings
    public ControlSetUp ControlScheme;
    public bool IntroAct;
    public bool OfflineReward;
    public bool OnlineReward;
    bool AddedReward;
    public bool playerwon;
    public bool FriendlyStart = true;
    public float BumpDistance = 1.5f;
    public Transform fistTarget1;
    public Transform fistTarget2;
    bool Fistbumped;
    public bool exiting;

    // Game State
    public StateType gamestate;

    // Players
    public GameObject LocalPlayer;
    public GameObject Enemy;

    // Spawn Player
    public GameObject[] Players = [];
    public int SelectedPlayer;

    // Spawn Fighter
    public GameObject[] Fighters = [];
    public int SelectedFighter;
    public User_Stats enemyuserstats;

    // Entrance Setup
    internal EntranceMarker entrancemanager;

    // Players Setup
    public string Player1Name = "";
    public string Player2Name = "";
    public string[] RandomPlayerName = [];

    // Match Setup
    public bool CinemeticStart;
    public float WaitTimer = 5f;
    public float waitTimer2 = 5f;
    public int NumberOfRounds;
    public int PerRoundTime;
    public bool MatchStarted;
    public bool MatchEnded;
    public bool RoundStarted;
    public bool RoundEnded;
    public bool isfinishRound;
    public bool iscompleted;
    public AudioClip StartingBell;
    bool bellplayed;

    // Camera Setup
    public CameraRig CameraScript;
    public Transform CamStore;
    public Vector3 StartUp;
    public Transform StartUpRot;
    public Vector3 GamePos;
    public Transform GameRot;

    // Timing
    public float seconds;
    public float minutes;

    // UI Setup
    public Text Player1NameBanner;
    public Text Player2NameBanner;
    public Slider StaminaBar;
    public Slider EnemySBar;
    public Slider HealthBar;
    public Slider EnemyHBar;
    public Text Player1NameUI;
    public Text Player2NameUI;
    public Text Player1NameUI2;
    public Text Player2NameUI2;
    public Text Timer;
    public Text RoundNumber;
    public GameObject EndScreenUI;
    public GameObject RoundUI;
    public GameObject GameOverUI;
    public GameObject GameScreenUI;
    public GameObject ControlSchemeOBJ;
    public GameObject MobileControlOBJ;

    // MobileSetup: the first two are scene values that no behaviour reads.
    internal float Smoothness;
    internal float DeltaTime;
    bool ShowCam1;
    bool ShowCam2;
    bool ShowCam3;
    bool AppliedName;
    bool AppliedControlScheme;
    float nameTimer = 2f;

    // Stats
    internal Text PlayerPunchText;
    internal Text PlayerKickText;
    internal Text EnemyPunchText;
    internal Text EnemyKickText;
    internal Text StatsPlayerText;
    internal Text StatsPlayer2Text;

    // Level
    internal int unlockvalue;
    public int levelpassed;
    internal MatchAdsController matchads;

    /// <summary>The online match's room; set by the online connection, used only when <see cref="OnlineReward"/> is on.</summary>
    public IMatchRoom Room;

    // The fighters' components as the director's operations name them.
    User_Stats PlayerStats => LocalPlayer.GetComponentInChildren<User_Stats>();
    User_Stats PlayerOwnStats => LocalPlayer.GetComponent<User_Stats>();
    User_Stats EnemyStats => Enemy.GetComponent<User_Stats>();
    AIControlInput EnemyAI => Enemy.GetComponent<AIControlInput>();
    // A player's fighter that plays itself carries an AI of its own; it is switched and frozen like the opponent's.
    AIControlInput PlayerAI => LocalPlayer.GetComponent<AIControlInput>();
    Camera MainCamera => Camera.MainIn(GameObject.Scene);

    static void Place(Transform moved, Transform pose) => moved.SetPositionAndRotation(pose.Position, pose.Rotation);
}
