using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>
/// The computer opponent: writes its fighter's requests every frame from distance, its own balance and what it has
/// seen the player do. It sees the player's fighter, never the player's keys: an attack only a reaction time after its
/// wind-up shows, a rhythm only once it has repeated, a miss only once the attack is over.
/// </summary>
public sealed class AIControlInput : Behaviour
{
    /// <summary>What the AI does about an attack it has seen or expects.</summary>
    internal enum Response { None, Block, Dodge, StepBack }

    internal Transform Target = null!;

    /// <summary>How this opponent fights; a scene sets a row of the ladder's table, scaled by the difficulty.</summary>
    public AiTuning Tuning = AiTuning.Default;
    public int EnemyPunchNumber;
    public int EnemyKickNumber;
    public bool isdeactive;

    /// <summary>Set on a player's fighter that plays itself: its punches and kicks count as the player's.</summary>
    public bool CountsAsPlayer;
    internal bool punched;
    internal int DirDecision;
    internal float Stamina;
    internal AnimatorStateInfo stateInfo;
    internal User_Stats enemystats = null!;
    internal Animator Anim = null!;
    internal PlayerWatch watch = null!;
    internal Response response;
    // The numbers of the player's attacks last answered when seen and when expected, and of the last missed attack
    // weighed for a punish; whether the player's exhaustion has been weighed.
    internal int answered;
    internal int foreseen;
    internal int weighedOpening;
    internal bool weighedExhaustion;
    // Attacks still to come in the current combination, each thrown as soon as the fighter is free.
    internal int comboLeft;

    const float OutOfBalance = 0.3f;
    const float BadlyHurt = 15f;
    const float LongestPause = 0.55f;
    // How early the defence goes up for an attack it expects, and how much longer than its reaction it waits for it.
    const float ExpectedLead = 0.2f;
    // A fighter needs more than 10 stamina to guard; the bar this low shows the guard about to fail.
    const float Exhausted = 15f;

    protected override void Start()
    {
        enemystats = GetRequiredComponent<User_Stats>();
        Anim = GetRequiredComponent<Animator>();
        watch = new PlayerWatch(Random);
    }

    protected override void Update()
    {
        Target = enemystats.Target;
        float h = enemystats.Health;
        if (h <= 0f) return;
        watch.Observe(Target.GameObject.GetRequiredComponent<Animator>(), Anim, Now, Tuning.ReactionTime, h);
        // A dodge is one move: once the fighter has left free movement the request is spent, or it would dodge again on landing.
        if (enemystats.Dodge && !FighterAnimator.InLocomotion(Anim.GetCurrentStateInfo(0))) enemystats.Dodge = false;
        if (Anim.GetFloat(FighterAnimator.Busy) == 0f) MoveToTarget();
        // Inside a combination the next attack needs no pause: it comes as soon as this one is done.
        if (comboLeft > 0 && Anim.GetFloat(FighterAnimator.Attacking) != 0f) punched = false;
        float s = enemystats.Stamina;
        Stamina = h >= s ? s / h : h / s;
    }

    float Now => (float)Time.TimeSinceStart;

    void MoveToTarget()
    {
        var me = enemystats;
        var own = Transform.Position;
        var player = Target.Position;
        // Only the turn about the vertical axis is kept.
        var look = Mathx.LookRotation(player - own, Vector3.UnitY);
        var goal = new Quaternion(0f, look.Y, 0f, look.W);
        Transform.Rotation = Mathx.Lerp(Transform.Rotation, goal, 5f * Time.DeltaTime);

        float d2 = Vector3.DistanceSquared(own, player);
        var t = Tuning;
        if (d2 > t.DistanceToKeep * t.DistanceToKeep)
        {
            if (me.Health / me.Stamina > OutOfBalance)
            {
                me.Speed = 0f;
                me.Dir = 1f;
            }
            comboLeft = 0;
            StandDown(me);
            me.Dodge = false;
        }
        else if (d2 < t.DistanceToMoveBack * t.DistanceToMoveBack)
        {
            me.Speed = 0f;
            me.Dir = -1f;
            StandDown(me);
            me.Dodge = d2 >= t.DistanceToDodge * t.DistanceToDodge;
        }
        else
        {
            FightInBand(me);
        }
    }

    static void StandDown(User_Stats me) => me.Punch = me.Kick = me.Block = false;

    void FightInBand(User_Stats me)
    {
        if (Stamina <= OutOfBalance)
        {
            // Out of balance it backs off to get its breath; dodging would slow the stamina coming back.
            me.Dir = -1f;
            StandDown(me);
            me.Dodge = false;
        }
        else if (Threatened() && response != Response.None)
        {
            Defend(me);
        }
        else
        {
            me.Block = false;
            Attack();
            me.Dodge = false;
            me.Speed = DirDecision;
            me.Dir = DirDecision;
        }
    }

    /// <summary>
    /// True while an attack of the player is seen, or expected from what the player keeps doing; the response to each
    /// attack is drawn once, from the tuning's chances (for an expected one, from its anti-mash chance).
    /// </summary>
    bool Threatened()
    {
        float now = Now;
        if (watch.AttackSeen(now))
        {
            if (answered != watch.Attacks)
            {
                answered = watch.Attacks;
                // An attack that came as expected may find the guard already up.
                if (foreseen != watch.Attacks || response == Response.None) response = Seen();
            }
            return true;
        }
        // Up a little before the attack is due, and kept up until a late one would be seen.
        if (!watch.NextExpected(out float next) || now < next - ExpectedLead || now > next + ExpectedLead + Tuning.ReactionTime) return false;
        if (foreseen != watch.Attacks + 1)
        {
            foreseen = watch.Attacks + 1;
            response = Random.Value < Tuning.AntiMash ? Response.Block : Response.None;
        }
        return true;
    }

    Response Seen()
    {
        float roll = Random.Value;
        if (roll < Tuning.BlockChance) return Response.Block;
        return roll < Tuning.BlockChance + Tuning.DodgeChance ? Response.Dodge : Response.StepBack;
    }

    void Defend(User_Stats me)
    {
        me.Punch = me.Kick = false;
        me.Speed = 0f;
        me.Dir = response == Response.Block ? 0f : -1f;
        me.Dodge = response == Response.Dodge;
        // The guard goes up from free movement and stays up while it is up.
        me.Block = response == Response.Block && (Free() || stateInfo.IsName(FighterAnimator.BlockState)) && Stamina > 0.1f;
    }

    // Free movement with no attack of its own running; refreshes the state it looked at.
    bool Free()
    {
        stateInfo = Anim.GetCurrentStateInfo(0);
        return FighterAnimator.InLocomotion(stateInfo) && Anim.GetFloat(FighterAnimator.Attacking) == 0f;
    }

    void Attack()
    {
        var me = enemystats;
        var player = Target.GameObject.GetRequiredComponent<User_Stats>();
        var playerAnim = Target.GameObject.GetRequiredComponent<Animator>();
        bool guarded = PlayerWatch.Guarding(playerAnim);
        Punish(player, guarded);
        // One pause at a time, so its length is the drawn one rather than the shortest of many.
        if (!punched) CancelInvoke(nameof(RegainAttack));
        else if (!IsInvoking(nameof(RegainAttack))) Invoke(nameof(RegainAttack), Random.Range(Tuning.PunchDelayTime, LongestPause));

        if (guarded && playerAnim.GetFloat(FighterAnimator.Attacking) != 0f)
        {
            me.Kick = me.Punch = false;
            Anim.SetTrigger(FighterAnimator.Reset);
        }
        // It attacks only when free, waits for its stamina to come back, and waits for a fallen player to get up.
        else if (punched || !Free() || me.Stamina < me.Health * Tuning.StaminaReserve || PlayerWatch.Down(playerAnim)) me.Kick = me.Punch = false;
        // A patient fighter breaks off a combination that runs into a raised guard, and pauses instead.
        else if (guarded && comboLeft > 0 && Random.Value < Tuning.Patience)
        {
            comboLeft = 0;
            punched = true;
            me.Kick = me.Punch = false;
        }
        else RequestAttack(me, Pick(me, player, guarded));

        if (isdeactive) return;
        if (me.Punch)
        {
            if (CountsAsPlayer) me.PlayerPunchNumber++;
            else EnemyPunchNumber++;
        }
        else if (me.Kick)
        {
            if (CountsAsPlayer) me.PlayerKickNumber++;
            else EnemyKickNumber++;
        }
    }

    // A missed attack leaves the player open until the guard is back up, and a stamina bar run down too far to guard
    // leaves it open whatever the guard: each opening may cut the pause short to strike into it.
    void Punish(User_Stats player, bool guarded)
    {
        bool exhausted = player.Stamina <= Exhausted;
        if (exhausted && !weighedExhaustion) StrikeIntoOpening();
        weighedExhaustion = exhausted;
        if (guarded || !watch.OpeningSeen(Now) || weighedOpening == watch.Attacks) return;
        weighedOpening = watch.Attacks;
        StrikeIntoOpening();
    }

    void StrikeIntoOpening()
    {
        if (Random.Value < Tuning.PunishChance) punched = false;
    }

    // Badly hurt it goes for the kicks that can still turn the fight; quick punches land before a guard can come up,
    // and wear a raised one down for less than a kick costs to throw.
    static MovePick Pick(User_Stats me, User_Stats player, bool guarded) =>
        me.Health <= BadlyHurt ? MovePick.Kicks
        : guarded || player.Stamina <= Exhausted ? MovePick.Quick
        : MovePick.Any;

    void RequestAttack(User_Stats me, MovePick pick)
    {
        var move = Tuning.DrawMove(Random, pick);
        me.Kick = move.Kind == Content.AttackKind.Kick;
        me.Punch = !me.Kick;
        me.styleID = move.Style;
        punched = true;
        comboLeft = comboLeft > 0 ? comboLeft - 1 : Tuning.DrawFollowUps(Random);
    }

    // The end of a pause: another pause now and then, and a patient fighter waits out a raised guard rather than
    // walk into the counter behind it.
    void RegainAttack()
    {
        DirDecision = Random.Range(-1, 1);
        bool guarded = PlayerWatch.Guarding(Target.GameObject.GetRequiredComponent<Animator>());
        if (Random.Value <= Tuning.Aggression && !(guarded && Random.Value < Tuning.Patience)) punched = false;
    }
}
