using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;
using Ringside.Game.Replay;

namespace Ringside.Game.Practice;

/// <summary>
/// What the practice arena's dummy does: stand, block everything, block at random, dodge, fight back with the AI, or repeat
/// up to ten seconds of moves the player recorded while steering it. Its health and the player's reset with one key.
/// </summary>
public sealed class SparringDummy : StateSource
{
    public enum Mode { Stand, BlockAll, BlockRandom, Dodge, FightBack, Playback }

    /// <summary>The modes as the overlay names them.</summary>
    public static readonly string[] ModeNames = ["STAND", "BLOCK ALL", "BLOCK AT RANDOM", "DODGE", "FIGHT BACK", "PLAYBACK"];

    /// <summary>The longest recording: ten seconds of physics steps.</summary>
    public const int MostSteps = 500;

    /// <summary>Share of attacks the dummy guards against at random.</summary>
    public const float RandomBlockChance = 0.5f;

    public float FullHealth = 400f;
    public User_Stats Stats = null!;
    public AIControlInput Ai = null!;
    public Match.FKManage Director = null!;

    /// <summary>The player's fighter, once the director has picked it.</summary>
    public User_Stats? Player => Director.LocalPlayer?.GetComponent<User_Stats>();

    readonly (float Speed, float Dir, bool Dodge, bool Block, bool Punch, bool Kick, int Style)[] steps = new (float, float, bool, bool, bool, bool, int)[MostSteps];
    int recorded;
    int played;
    // The player is in an attack the dummy has answered already: each attack is answered once, as it starts.
    bool answering;
    bool blockThis;

    public Mode Current { get; private set; }
    public bool Recording { get; private set; }
    public int RecordedSteps => recorded;

    public string ModeName => Recording ? $"RECORDING {recorded * 100 / MostSteps}%" : ModeNames[(int)Current];

    /// <summary>The next mode; playback comes in the cycle only once there is a recording.</summary>
    public void NextMode()
    {
        if (Recording) return;
        var next = (Mode)(((int)Current + 1) % ModeNames.Length);
        if (next == Mode.Playback && recorded == 0) next = Mode.Stand;
        SetMode(next);
    }

    public void SetMode(Mode mode)
    {
        Current = mode;
        played = 0;
        Stats.Block = Stats.Dodge = Stats.Punch = Stats.Kick = false;
        Stats.Speed = Stats.Dir = 0f;
        Ai.Enabled = mode == Mode.FightBack;
    }

    /// <summary>Starts a recording (the player's keys steer the dummy, the player's fighter stands), or ends one and plays it.</summary>
    public void ToggleRecording()
    {
        if (!Recording) StartRecording();
        else StopRecording();
    }

    void StartRecording()
    {
        if (Player == null) return;
        SetMode(Mode.Stand);
        Recording = true;
        recorded = 0;
        Director.Controls.KeysElsewhere = true;
        Player.SetInput = false;
        Player.Speed = Player.Dir = 0f;
        Player.Block = Player.Dodge = Player.Punch = Player.Kick = false;
        Stats.SetInput = true;
    }

    void StopRecording()
    {
        Recording = false;
        Stats.SetInput = false;
        Director.Controls.KeysElsewhere = false;
        SetMode(recorded > 0 ? Mode.Playback : Mode.Stand);
    }

    /// <summary>Both fighters back to full health and stamina, on their feet.</summary>
    public void ResetHealth()
    {
        foreach (var (fighter, full) in new[] { (Stats, FullHealth), (Player, 100f) })
        {
            if (fighter == null) continue;
            fighter.Health = full;
            fighter.Stamina = 100f;
            fighter.Alive = true;
        }
    }

    protected override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(PracticeKeys.DummyMode)) NextMode();
        if (input.GetKeyDown(PracticeKeys.Record)) ToggleRecording();
        if (input.GetKeyDown(PracticeKeys.ResetHealth)) ResetHealth();
        if (Player is not { } player) return;
        if (Stats.Target != player.Transform) Stats.Target = player.Transform;
        if (Recording || Current is Mode.Stand or Mode.FightBack or Mode.Playback) return;
        bool attacked = PlayerAttacking();
        bool began = attacked && !answering;
        answering = attacked;
        if (began) blockThis = Current == Mode.BlockAll || Current == Mode.BlockRandom && Random.Value < RandomBlockChance;
        if (Current == Mode.Dodge)
        {
            // One dodge for each attack, asked for as it starts and spent once the dummy leaves free movement.
            if (began) Stats.Dodge = true;
            else if (!FighterAnimator.InLocomotion(Stats.anim.GetCurrentStateInfo(0))) Stats.Dodge = false;
        }
        else Stats.Block = Current == Mode.BlockAll || attacked && blockThis;
    }

    bool PlayerAttacking() => Player is { anim: { } anim } && MoveTable.Playing(anim.GetCurrentStateInfo(0)) != null;

    protected override void FixedUpdate()
    {
        if (Recording)
        {
            steps[recorded++] = (Stats.Speed, Stats.Dir, Stats.Dodge, Stats.Block, Stats.Punch, Stats.Kick, Stats.styleID);
            if (recorded == MostSteps) StopRecording();
            return;
        }
        if (Current != Mode.Playback || recorded == 0) return;
        var s = steps[played];
        played = (played + 1) % recorded;
        (Stats.Speed, Stats.Dir, Stats.Dodge, Stats.Block, Stats.Punch, Stats.Kick, Stats.styleID) = s;
    }

    public override void Read(IStateFields fields)
    {
        fields.Add("dummy", "mode", (int)Current);
        fields.Add("dummy", "recording", Recording ? 1 : 0);
        fields.Add("dummy", "recorded", recorded);
        fields.Add("dummy", "played", played);
        fields.Add("dummy", "block this", blockThis ? 1 : 0);
    }
}
