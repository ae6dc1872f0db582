using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Match;
using Ringside.Game.Online;

namespace Ringside.Game.Fighter;

/// <summary>One fighter's hit resolution: whether its attacks land, what they cost the opponent, its life flag and its knock-out slow motion.</summary>
public sealed class HitReaction : Behaviour
{
    /// <summary>The tag of the object that carries the match director.</summary>
    public const string DirectorTag = "GameSettings";

    public bool SlowmotionKO;
    public User_Stats U_S = null!;
    public Animator Anim = null!;
    internal AnimatorStateInfo stateInfo;
    public float DistanceToReact = 1f;
    /// <summary>Landed and blocked blows of no known attack (a scripted impact); one is picked at random per hit.</summary>
    public AudioClip[] HitSFXlow = null!;
    public AudioClip[] BlockSFXlow = null!;

    /// <summary>Under every heavy hit.</summary>
    public AudioClip HardHitBoom = null!;

    /// <summary>The sounds of the attacks' blows, by kind, weight and aim.</summary>
    public HitSoundSet HitSounds = null!;
    internal bool appliedSlowmo;
    public bool AllowHit;
    public FKManage Global_Script = null!;
    public bool Online;
    public float Damage;
    internal float score = 100f;
    internal float Stamina;

    /// <summary>Attack clips this fighter has started (each sets its damage once, at its wind-up); online play tells the other device of each.</summary>
    public int AttacksStarted { get; private set; }

    /// <summary>Where online hits go; online play puts the network here, otherwise calls apply on this device.</summary>
    public IFighterRemoteCalls RemoteCalls = LocalFighterRemoteCalls.Instance;

    const float SlowMotionScale = 0.5f;
    const float SlowMotionSeconds = 1.7f;

    public HitReaction() => Feedback = new HitFeedback(this);

    /// <summary>The sounds, shake, hit-stop and sparks of this fighter's hits.</summary>
    public HitFeedback Feedback { get; }

    protected override void Start()
    {
        U_S = GetRequiredComponent<User_Stats>();
        Global_Script = FindRequiredWithTag(DirectorTag).GetRequiredComponent<FKManage>();
    }

    protected override void Update()
    {
        SetupHealth();
        var target = U_S.Target;
        if (target != null && target.GameObject.GetComponent<User_Stats>() != null)
        {
            stateInfo = target.GameObject.GetRequiredComponent<Animator>().GetCurrentStateInfo(0);
            AllowHit = !(stateInfo.IsName(FighterAnimator.GetUpSupineState) || stateInfo.IsName(FighterAnimator.GetUpProneState)
                || stateInfo.IsName(FighterAnimator.FallState));
        }
    }

    void SetupHealth()
    {
        if (U_S.Health > 0f)
        {
            U_S.Alive = true;
            return;
        }
        U_S.Alive = false;
        if (SlowmotionKO && !appliedSlowmo)
        {
            Time.TimeScale = SlowMotionScale;
            Invoke(nameof(StopSlowMo), SlowMotionSeconds);
        }
    }

    void StopSlowMo()
    {
        Time.TimeScale = 1f;
        U_S.Target.GameObject.GetRequiredComponent<Animator>().SetBool(FighterAnimator.Celebrate, true);
        appliedSlowmo = true;
    }

    void SetDamage(float HitDamage)
    {
        float h = U_S.Health;
        float s = U_S.Stamina;
        float ratio = h == s ? 1f : h < s ? h / s : s / h;
        // Stamina dips a little below 0 before its drain stops; such a fighter hits for nothing rather than healing its target.
        ratio = Mathx.Clamp01(ratio);
        Stamina = ratio;
        Damage = ratio * HitDamage;
        AttacksStarted++;
    }

    void HitReact(int HitID)
    {
        // A knocked-out fighter's swing can still reach its impact as the body goes limp; it must not knock the other out too.
        if (!U_S.Alive) return;
        if (U_S.Block) return;
        var target = U_S.Target;
        if (target == null) return;
        if (Vector3.DistanceSquared(Transform.Position, target.Position) >= DistanceToReact * DistanceToReact) return;
        var targetStats = target.GameObject.GetComponent<User_Stats>();
        var targetAnim = target.GameObject.GetComponent<Animator>();
        if (targetStats == null || targetAnim == null) return;
        if (!AllowHit) return;
        if (!targetStats.Alive) return;

        if (targetStats.Block) Blocked(targetStats);
        else Landed(HitID, targetStats, targetAnim, target.GameObject);
    }

    // Offline this device charges the hit; online the attacker's owner sends it to every device.
    IHitCost Cost => Online ? RoomHitCost.Instance : LocalHitCost.Instance;

    void Blocked(User_Stats target)
    {
        Feedback.Blocked(target);
        Cost.Blocked(this, target.GetRequiredComponent<HitReaction>());
    }

    void Landed(int hitId, User_Stats targetStats, Animator targetAnim, GameObject target)
    {
        // A target in mid-attack takes the damage without breaking off into the reaction.
        bool reacts = targetAnim.GetFloat(FighterAnimator.Attacking) == 0f;
        if (reacts)
        {
            targetAnim.SetFloat(FighterAnimator.HitID, hitId);
            targetAnim.SetTrigger(FighterAnimator.Hit);
        }

        if (Cost.Landed(this, target, targetStats)) Heal();
        Feedback.Landed(targetStats, targetStats.Health <= 0f ? BlowResult.KnockedOut
            : reacts && HitVariants.KnocksDown(hitId) ? BlowResult.KnockedDown : BlowResult.Standing);

        if (Global_Script.LocalPlayer == GameObject && (Global_Script.OfflineReward || Global_Script.OnlineReward))
            Global_Script.LocalScore += (int)(score * Damage);
    }

    // A hitting fighter that is hurt but not nearly down gets a point back.
    void Heal()
    {
        if (U_S.Health > 10f && U_S.Health < 70f) U_S.Health += 1f;
    }

    // Remote calls by name: applied on every device, the sender's included.

    internal void TakeDamage(float Damage) => U_S.Health -= Damage;

    internal void TakeStamina(float Damage) => U_S.Stamina += Damage * -3f;
}
