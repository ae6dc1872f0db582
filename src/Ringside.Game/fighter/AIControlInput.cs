using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>The computer opponent: writes its fighter's requests every frame from distance, its own balance and what the player does.</summary>
public sealed class AIControlInput : Behaviour
{
    internal Transform Target;
    public float DistanceToKeep = 2.5f;
    public float DistanceToRun = 10f;
    public float DistanceToMoveBack = 2f;
    public float DistanceToDodge = 0.5f;
    public float PunchDelayTime = 0.3f;
    public int EnemyPunchNumber;
    public int EnemyKickNumber;
    public bool isdeactive;

    /// <summary>Set on a player's fighter that plays itself: its punches and kicks count as the player's.</summary>
    public bool CountsAsPlayer;
    internal bool punched;
    internal bool blockDecided;
    internal int blockDecision;
    internal int DirDecision;
    internal float Stamina;
    internal AnimatorStateInfo stateInfo;
    internal User_Stats enemystats;
    internal Animator Anim;

    const float OutOfBalance = 0.3f;
    const float BadlyHurt = 15f;
    const float LongestPause = 0.55f;

    protected override void Start()
    {
        enemystats = GetComponent<User_Stats>();
        Anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        Target = enemystats.Target;
        float h = enemystats.Health;
        if (h <= 0f) return;
        if (Anim.GetFloat(FighterAnimator.Busy) == 0f) MoveToTarget();
        float s = enemystats.Stamina;
        Stamina = h >= s ? s / h : h / s;
    }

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
        if (d2 > DistanceToKeep * DistanceToKeep)
        {
            if (me.Health / me.Stamina > OutOfBalance)
            {
                me.Speed = 0f;
                me.Dir = 1f;
            }
            me.Punch = false;
            me.Dodge = false;
            me.Kick = false;
            me.Block = false;
        }
        else if (d2 < DistanceToMoveBack * DistanceToMoveBack)
        {
            me.Speed = 0f;
            me.Dir = -1f;
            me.Punch = false;
            me.Dodge = d2 >= DistanceToDodge * DistanceToDodge;
            me.Kick = false;
            me.Block = false;
        }
        else
        {
            FightInBand(me, Target.GameObject.GetComponent<User_Stats>());
        }
    }

    void FightInBand(User_Stats me, User_Stats player)
    {
        if (Stamina <= OutOfBalance)
        {
            me.Dir = -1f;
            me.Punch = false;
            me.Dodge = true;
            me.Kick = false;
            me.Block = false;
        }
        else if (player.Punch || player.Kick)
        {
            // Sidestep a punch; a kick sends it backwards, and wins when both are up.
            if (player.Punch)
            {
                me.Speed = -1f;
                me.Dir = 0f;
                me.Dodge = false;
            }
            if (player.Kick)
            {
                me.Speed = 0f;
                me.Dir = -1f;
                me.Dodge = true;
            }
        }
        else
        {
            Attack();
            me.Dodge = false;
            me.Speed = DirDecision;
            me.Dir = DirDecision;
        }
    }

    void Attack()
    {
        var me = enemystats;
        if (punched) Invoke(nameof(RegainAttack), Random.Range(PunchDelayTime, LongestPause));
        else CancelInvoke(nameof(RegainAttack));

        if (me.Health > BadlyHurt) AttackInBalance(me, Target.GameObject.GetComponent<User_Stats>(), Target.GameObject.GetComponent<Animator>());
        else if (punched) me.Kick = me.Punch = false;
        else RequestAttack(me, kick: true);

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

    void AttackInBalance(User_Stats me, User_Stats player, Animator playerAnim)
    {
        bool playerAttacking = playerAnim.GetFloat(FighterAnimator.Attacking) != 0f;
        if (player.Block || player.Dodge)
        {
            me.Block = false;
            if (playerAttacking)
            {
                me.Kick = me.Punch = false;
                Anim.SetTrigger(FighterAnimator.Reset);
            }
            else if (punched) me.Kick = me.Punch = false;
            else RequestAttack(me, kick: true);
        }
        else if (!playerAttacking)
        {
            me.Kick = false;
            me.Block = false;
            if (punched) me.Punch = false;
            else RequestAttack(me, kick: false);
            if (!blockDecided)
            {
                blockDecision = Random.Range(0, 5);
                blockDecided = true;
            }
        }
        else
        {
            me.Kick = me.Punch = false;
            blockDecided = false;
            stateInfo = Anim.GetCurrentStateInfo(0);
            me.Block = FighterAnimator.InLocomotion(stateInfo) && Anim.GetFloat(FighterAnimator.Attacking) == 0f
                && Stamina > 0.1f && blockDecision >= (Stamina <= OutOfBalance ? 3 : 2);
        }
    }

    void RequestAttack(User_Stats me, bool kick)
    {
        me.Kick = kick;
        me.Punch = !kick;
        punched = true;
    }

    void RegainAttack()
    {
        punched = false;
        DirDecision = Random.Range(-1, 1);
    }
}
