/*
 * Start reads the stored round count and fighter choice, activates that fighter, and fills in the
 * names and, for a fight, the clock and round label. Update then drives the match each frame: a
 * fight runs the intro shots, bars, clock, round and match steps in a fixed order, while practice
 * only refreshes the bars. Both modes finish with the control scheme. The flags AppliedName and
 * AppliedControlScheme keep the naming and the control display from being redone every frame.
 */
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;

namespace Ringside.Game.Match;

// Start-up, the frame handler's order, naming, bars and the control scheme.
public sealed partial class FKManage
{
    protected override void Start()
    {
        NumberOfRounds = StoredKeys.Rounds.Read(Prefs, NumberOfRounds);
        if (gamestate == StateType.Practise)
        {
            SelectedPlayer = StoredKeys.SelectedPlayer.Read(Prefs, SelectedPlayer);
            LocalPlayer = ActivateFromRoster(Players, SelectedPlayer);
            Log.Info("Practise Mode");
            SetupName();
        }
        if (gamestate == StateType.Fight)
        {
            SelectedFighter = StoredKeys.SelectedFighter.Read(Prefs, SelectedFighter);
            LocalPlayer = ActivateFromRoster(Fighters, SelectedFighter);
            // Needs LocalPlayer, so it has to follow the activation.
            enemyuserstats.Target = LocalPlayer.Transform;
            SetupName();
            if (IntroAct)
            {
                LocalPlayer.GetComponent<Animator>().SetTrigger("Intro2");
                Enemy.GetComponent<Animator>().SetTrigger("Intro");
            }
            // An empty name list leaves Player2Name as it was.
            if (RandomPlayerName.Length > 0) Player2Name = RandomPlayerName[Random.Range(0, RandomPlayerName.Length)];
            if (Player1NameBanner != null) Player1NameBanner.Content = Player1Name;
            if (Player2NameBanner != null) Player2NameBanner.Content = Player2Name;
            seconds = 0f;
            minutes = PerRoundTime;
            if (RoundLabel(NumberOfRounds) is { } label) RoundNumber.Content = label;
        }
    }

    // The roster object's third child is the fighter body.
    static GameObject ActivateFromRoster(GameObject[] roster, int index)
    {
        var root = roster[index];
        root.SetActive(true);
        // Callers get the body, not the roster root, so their component lookups on LocalPlayer
        // start there. Each roster object therefore needs at least three children, in this order.
        return root.Transform.GetChild(2).GameObject;
    }

    /// <summary>
    /// NumberOfRounds counts down, so the label is 4 minus the rounds left: 3 left is round 1, 1
    /// left is round 3. Any other count gives null, and Start then leaves the round text alone.
    /// </summary>
    static string RoundLabel(int roundsLeft) => roundsLeft switch
    {
        3 => "1",
        2 => "2",
        1 => "3",
        _ => null,
    };

    protected override void Update()
    {
        if (gamestate == StateType.Fight)
        {
            if (CinemeticStart) StartCine();
            SetUpStamina();
            TimeWorks();
            TimeUISetup();
            RoundSetup();
            MatchSetup();
            EndRound();
            ControlSetup();
            StartFriendly();
            if (MatchStarted && !AppliedName) LateNaming();
        }
        if (gamestate == StateType.Practise) SetUpStamina();
        if (gamestate is StateType.Practise or StateType.Fight)
        {
            ControlSetup();
            // The on-screen controls are switched once. A later change of ControlScheme reaches
            // them only after AppliedControlScheme is cleared, though ControlSetup and MobileInput
            // follow the scheme every frame.
            if (!AppliedControlScheme)
            {
                bool mobile = ControlScheme == ControlSetUp.Mobile;
                ControlSchemeOBJ.SetActive(!mobile);
                MobileControlOBJ.SetActive(mobile);
                AppliedControlScheme = true;
            }
            if (ControlScheme == ControlSetUp.Mobile) MobileInput();
        }
    }

    // A naming that failed at start-up (a fighter still missing) gets one more try, a little after the match starts.
    void LateNaming()
    {
        // Counts down in game time, so a time scale of 0 holds the retry back too.
        if (nameTimer > 0f) nameTimer = Mathx.MoveTowards(nameTimer, 0f, Time.DeltaTime);
        else SetupName();
    }

    public void SetupName()
    {
        int index = gamestate == StateType.Fight ? SelectedFighter : SelectedPlayer;
        // An index without a banner name keeps the current Player1Name.
        if ((gamestate is StateType.Fight or StateType.Practise) && Roster.TryGetBannerName(index, out var banner))
            Player1Name = banner;
        if (OnlineReward) Player2Name = Enemy.Name;
        StatsPlayerText.Content = Player1Name;
        StatsPlayer2Text.Content = Player2Name;
        var spaced1 = Roster.SpacedName(Player1Name, LocalPlayer.GetComponent<AIControlInput>() != null);
        var spaced2 = Roster.SpacedName(Player2Name, Enemy.GetComponent<AIControlInput>() != null);
        Player1NameUI.Content = spaced1;
        Player2NameUI.Content = spaced2;
        // Invariant casing gives the same capitals under every system language; Turkish rules, for
        // one, would turn i into a dotted capital.
        Player1NameUI2.Content = Player1Name.ToUpperInvariant();
        Player2NameUI2.Content = Player2Name.ToUpperInvariant();
        // Set last, so an exception on a missing fighter leaves it false and LateNaming can run.
        AppliedName = true;
    }

    public void SetUpStamina()
    {
        var player = PlayerStats;
        ShowOnBar(StaminaBar, player.Stamina);
        ShowOnBar(HealthBar, player.Health);
        // Practice never touches the opponent's bars, and a fight skips them while EnemyStats is
        // null.
        if (gamestate == StateType.Fight && EnemyStats is { } enemy)
        {
            ShowOnBar(EnemySBar, enemy.Stamina);
            ShowOnBar(EnemyHBar, enemy.Health);
        }
    }

    // Raw values on a 0..100 bar: nothing is clamped or scaled.
    static void ShowOnBar(Slider bar, float value)
    {
        bar.MaxValue = 100f;
        bar.MinValue = 0f;
        bar.Value = value;
    }

    // A fighter that plays itself takes no keyboard input, which would overwrite its AI's requests on every physics step.
    public void ControlSetup() => PlayerStats.SetInput = ControlScheme == ControlSetUp.Keyboard && PlayerAI == null;
}
