using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Match;

/// <summary>The match director of the fight and practice scenes: start-up, and every frame the work of its concerns in their order.</summary>
/// <remarks>
/// The scene sets its values on the concern that reads them: the rosters, the round clock, the round flow, the round's
/// opening and fist bump, the knock-out test, the outcome and the finish of the match, the bars and names, the controls and
/// the intro shots. The director keeps the mode and the switches that other components read, and the operations that the
/// interface's buttons and the delayed calls reach by name.
/// </remarks>
public sealed class FKManage : Behaviour
{
    /// <summary>What the director runs: nothing, the practice arena, or a timed match.</summary>
    public enum StateType { None = 0, Practise = 1, Fight = 2 }

    /// <summary>Where the player's input comes from.</summary>
    public enum ControlSetUp { Keyboard = 0, Mobile = 1 }

    /// <summary>Raised by hit resolution when the local fighter lands a hit with a reward switch on; nothing shows it.</summary>
    public int LocalScore;

    /// <summary>In a fight, start-up fires the intro triggers on both fighters' animators.</summary>
    public bool IntroAct;

    /// <summary>The offline reward and scoring switch.</summary>
    public bool OfflineReward;

    /// <summary>The online match switch: the opponent's shown name is its object's name, and the match end leaves the room.</summary>
    public bool OnlineReward;

    public StateType gamestate;

    /// <summary>The match has started: gates the intro shots and the late naming (offline a scene value, online set by the connection).</summary>
    public bool MatchStarted;

    public FKManage()
    {
        Stage = new MatchStage(this);
        Clock = new RoundClock();
        Round = new RoundFlow(Stage);
        Opening = new RoundOpening(Stage);
        Bump = new FistBump(Stage);
        Controls = new FightControls(Stage);
        Screen = new EndScreen(Stage, Controls);
        Outcome = new MatchOutcome(Stage, Round, Screen);
        Finish = new MatchFinish(Stage, Round);
        KnockOut = new KnockOutTest(Stage, Round, Outcome, Finish, Screen);
        Bars = new FighterBars(Stage);
        Names = new FighterNames(Stage);
        Shots = new IntroShots(Stage);
    }

    public MatchStage Stage { get; }
    public FighterLineup Lineup { get; } = new();
    public RoundClock Clock { get; }
    public RoundFlow Round { get; }
    public RoundOpening Opening { get; }
    public FistBump Bump { get; }
    public KnockOutTest KnockOut { get; }
    public MatchOutcome Outcome { get; }
    public EndScreen Screen { get; }
    public MatchFinish Finish { get; }
    public FighterBars Bars { get; }
    public FighterNames Names { get; }
    public FightControls Controls { get; }
    public IntroShots Shots { get; }

    /// <summary>The player's fighter body, as the camera rig, hit resolution and the online connection reach it.</summary>
    public GameObject LocalPlayer { get => Stage.LocalPlayer; set => Stage.LocalPlayer = value; }

    /// <summary>The opponent's fighter body.</summary>
    public GameObject Enemy { get => Stage.Enemy; set => Stage.Enemy = value; }

    protected override void Start()
    {
        // An online match is one load of its scene, with the fighters its room handed out; the stored rounds and the
        // roster belong to the ladder's matches.
        bool inRoom = Stage.Room != null;
        if (!inRoom) Round.NumberOfRounds = StoredKeys.Rounds.Read(Prefs, Round.NumberOfRounds);
        if (gamestate == StateType.Practise)
        {
            LocalPlayer = Lineup.PickPlayer(Prefs, Log);
            Log.Info("Practise Mode");
            SetupName();
        }
        if (gamestate == StateType.Fight)
        {
            if (inRoom) Lineup.ReadFighter(Prefs, Log);
            else
            {
                LocalPlayer = Lineup.PickFighter(Prefs, Log);
                Lineup.enemyuserstats.Target = LocalPlayer.Transform;
            }
            SetupName();
            if (IntroAct)
            {
                LocalPlayer.GetRequiredComponent<Animator>().SetTrigger("Intro2");
                Enemy.GetRequiredComponent<Animator>().SetTrigger("Intro");
            }
            Names.PickOpponentName(Random);
            Names.ShowBanners();
            Clock.Reset();
            Round.ShowRoundLabel();
        }
    }

    protected override void Update()
    {
        if (gamestate == StateType.Fight)
        {
            if (Shots.CinemeticStart) StartCine();
            SetUpStamina();
            TimeWorks();
            TimeUISetup();
            RoundSetup();
            MatchSetup();
            EndRound();
            ControlSetup();
            StartFriendly();
            if (MatchStarted && Names.LateNamingDue(Time.DeltaTime)) SetupName();
            // Online the opponent's name comes over the network, some time after start-up.
            if (OnlineReward && Names.OpponentRenamed())
            {
                SetupName();
                Names.ShowBanners();
            }
        }
        if (gamestate == StateType.Practise) SetUpStamina();
        if (gamestate is StateType.Practise or StateType.Fight)
        {
            ControlSetup();
            Controls.ShowScheme();
            Controls.ShowPause(gamestate == StateType.Practise || RoundPausable());
            if (Controls.Touch) Controls.MobileInput();
        }
    }

    // A round can be paused from its countdown until a knock-out, a time-out or the end screen; a disabled director (the
    // entrance) never gets here, so the button stays as the scene left it, hidden.
    bool RoundPausable() =>
        (Round.RoundStarted || Round.WaitTimer > 0f) && !Round.isfinishRound && !Stage.FighterDown() && !Screen.Showing;

    // The frame's steps.

    public void SetupName() => Names.SetupName(Lineup.Selected(gamestate), OnlineReward);

    public void SetUpStamina() => Bars.SetUpStamina(gamestate == StateType.Fight);

    public void StartCine()
    {
        if (MatchStarted) Shots.StartCine();
    }

    public void TimeWorks()
    {
        if (Round.RoundStarted && Clock.Run(Time.DeltaTime) && Round.TimeOut()) StartRoutine(Outcome.GameOver());
    }

    public void TimeUISetup()
    {
        if (!Round.RoundEnded) Clock.Show();
    }

    public void RoundSetup() => Opening.RoundSetup(Round.RoundStarted);

    public void MatchSetup()
    {
        if (Round.MatchSetup(Time.DeltaTime)) Finish.MatchEnd(OfflineReward, OnlineReward);
    }

    public void EndRound() => KnockOut.EndRound();

    public void ControlSetup() => Controls.ControlSetup();

    public void StartFriendly() => Bump.StartFriendly(Round.RoundStarted);

    // Called by name: the intro shots' delayed calls, the interface's buttons.

    public void Show2() => Shots.Show2();

    public void Show3() => Shots.Show3();

    /// <summary>Replays the current round after a break, without lowering the round count or the entrance marker.</summary>
    public void RoundBreak() => StartRoutine(Round.RoundOver());

    public void RestartLevel() => Outcome.RestartLevel();

    public void ReturnToSelect() => Outcome.ReturnToSelect();

    public void QuitGame() => Outcome.QuitGame();

    public void PunchFunc(int value) => Controls.PunchFunc(value);

    public void KickFunc(int value) => Controls.KickFunc(value);

    public void BlockFunc(int value) => Controls.BlockFunc(value);

    public void DodgeFunc(int value) => Controls.DodgeFunc(value);

    protected override void OnApplicationQuit() => Outcome.AbandonOnQuit();
}
