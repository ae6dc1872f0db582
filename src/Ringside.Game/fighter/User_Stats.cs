using System.Collections;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>One fighter's health, stamina and action requests: feeds its animator, prices its actions and moves it on the physics step.</summary>
public sealed class User_Stats : Behaviour
{
    /// <summary>Which fighter a body is.</summary>
    public enum ID { player = 0, enemy = 1 }

    public ID idtype;
    internal Animator anim;
    internal AnimatorStateInfo stateInfo;
    internal Image playerbody;
    internal Image enemybody;
    internal HitReaction HIT_React;
    public bool SetInput;
    public bool SetStamina;
    public bool SetHealth;
    public bool InvertedControl;
    public Transform Target;
    public Transform UserCam;
    public Transform CameraTracker;
    public Transform CineTracker;
    public float DistanceToStay = 0.8f;
    public float Speed;
    public float Dir;
    public bool Dodge;
    public bool Block;
    public bool Punch;
    public bool Kick;
    public bool isgrounded;
    internal int actionID;
    internal int styleID;
    public float Health = 100f;
    public float Stamina = 100f;
    public bool Alive = true;
    internal float staminaReductionValue;
    internal CharacterController charcontroller;
    internal ParticleEffect particle;
    internal bool isplayed;
    public int PlayerPunchNumber;
    public int PlayerKickNumber;

    // The frame whose press was last counted: a press is seen by every physics step of its frame but is one punch.
    long punchCountedFrame = -1;
    long kickCountedFrame = -1;

    static readonly WaitForSeconds HurtPulse = new(0.3f);
    static readonly Vector4 HurtColour = Colors.FromBytes(255, 117, 177);
    static readonly Vector4 BadlyHurtColour = Colors.FromBytes(255, 0, 0);

    /// <summary>A health band of the hurt effect, open at both ends, and the value of <see cref="isplayed"/> it answers.</summary>
    readonly record struct HurtBand(float Low, float High, bool WhenPlayed);

    // The opponent tests every row, the player's fighter from the third row on.
    static readonly HurtBand[] HurtBands =
    [
        new(80f, 90f, false), new(70f, 80f, true), new(60f, 70f, false), new(50f, 60f, true), new(40f, 50f, false),
        new(30f, 40f, true), new(20f, 30f, false), new(20f, 30f, true), new(10f, 20f, false),
    ];

    const int PlayerFirstHurtBand = 2;

    protected override void Start()
    {
        if (idtype == ID.player) SetInput = true;
        charcontroller = GetComponent<CharacterController>();
        anim = GetComponent<Animator>();
        HIT_React = GetComponent<HitReaction>();
    }

    protected override void Update()
    {
        if (idtype == ID.player) PlayerRetargetting();
        AssignStats();
        ActionDetail();
    }

    void AssignStats()
    {
        stateInfo = anim.GetCurrentStateInfo(0);
        float sign = InvertedControl ? -1f : 1f;
        anim.SetFloat(FighterAnimator.X, sign * Speed);
        anim.SetFloat(FighterAnimator.Y, sign * Dir);
        anim.SetBool(FighterAnimator.Dodge, FighterAnimator.InLocomotion(stateInfo) && Dodge);
        anim.SetBool(FighterAnimator.Block, Block);
        anim.SetBool(FighterAnimator.Punch, Punch);
        anim.SetBool(FighterAnimator.Kick, Kick);
        anim.SetFloat(FighterAnimator.Style, styleID);
    }

    void ActionDetail()
    {
        // Later requests win: dodge over kick over punch; with none the last kind stays.
        if (anim.GetBool(FighterAnimator.Punch)) actionID = 0;
        if (anim.GetBool(FighterAnimator.Kick)) actionID = 1;
        if (anim.GetBool(FighterAnimator.Dodge)) actionID = 2;
        staminaReductionValue = actionID switch
        {
            2 => 10f,
            1 => 35f,
            _ => PunchPrice(HIT_React.Damage),
        };

        float s = Stamina;
        if (s < 10f) anim.Speed = 0.65f;
        else if (s < 20f) anim.Speed = 0.7f;
        else if (s < 40f)
        {
            anim.Speed = 0.9f;
            if (idtype == ID.player) anim.SetFloat(FighterAnimator.A_1, 0.3f);
        }
        else if (s < 60f) anim.Speed = 1f;
        else
        {
            anim.Speed = 1.2f;
            if (Alive)
            {
                ShowHurtEffect();
                ShowBodyColour();
            }
        }
    }

    static float PunchPrice(float damage) => damage > 3f ? 35f : damage > 2f ? 20f : 5f;

    void ShowHurtEffect()
    {
        float h = Health;
        for (int i = idtype == ID.player ? PlayerFirstHurtBand : 0; i < HurtBands.Length; i++)
        {
            var band = HurtBands[i];
            if (h > band.Low && h < band.High && isplayed == band.WhenPlayed)
                StartRoutine(band.WhenPlayed ? PlayEffect2() : PlayEffect());
        }
    }

    void ShowBodyColour()
    {
        var body = idtype == ID.player ? playerbody : enemybody;
        if (Health < 70f) body.Color = HurtColour;
        if (Health < 30f) body.Color = BadlyHurtColour;
    }

    void InputStats()
    {
        Speed = -Input.GetAxis("Vertical");
        Dir = Input.GetAxis("Horizontal");
        stateInfo = anim.GetCurrentStateInfo(0);
        bool free = FighterAnimator.InLocomotion(stateInfo);
        if (free) PlayerRetargetting();
        Dodge = free && (Input.GetButtonDown("Dodge") || Input.GetKeyDown(Key.E));
        // The guard goes up from free movement and stays up while the button is held.
        bool guarding = free || (Block && stateInfo.IsName(FighterAnimator.BlockState));
        Block = guarding && Stamina > 10f && (Input.GetButton("Block") || Input.GetKeyDown(Key.R));

        if (anim.GetFloat(FighterAnimator.Attacking) != 1f && Stamina > 10f)
        {
            Punch = Input.GetButtonDown("Punch") || (Input.GetKeyDown(Key.G) && !Block);
            if (Punch)
            {
                styleID = Random.Range(0, 5);
                CountPress(ref PlayerPunchNumber, ref punchCountedFrame);
            }
            Kick = Input.GetButtonDown("Kick") || Input.GetKeyDown(Key.F);
            if (Kick)
            {
                styleID = Random.Range(0, 5);
                CountPress(ref PlayerKickNumber, ref kickCountedFrame);
            }
        }
        else
        {
            Punch = false;
            Kick = false;
        }
    }

    void CountPress(ref int count, ref long countedFrame)
    {
        if (countedFrame == Time.FrameCount) return;
        countedFrame = Time.FrameCount;
        count++;
    }

    IEnumerator PlayEffect() => HurtEffect(playedAfter: true);

    IEnumerator PlayEffect2() => HurtEffect(playedAfter: false);

    IEnumerator HurtEffect(bool playedAfter)
    {
        particle.Play(true);
        yield return HurtPulse;
        particle.Stop();
        isplayed = playedAfter;
    }

    // The physics-step side: facing, keeping distance, lunging and stamina.

    protected override void FixedUpdate()
    {
        if (SetInput)
        {
            InputStats();
            MoveBack();
            MoveForward();
        }
        else
        {
            stateInfo = anim.GetCurrentStateInfo(0);
            if (FighterAnimator.InLocomotion(stateInfo)) PlayerRetargetting();
        }
        if (SetStamina) StaminaSystem();
    }

    void PlayerRetargetting()
    {
        var own = Transform.Position;
        var target = Target.Position;
        var goal = Mathx.LookRotation(new Vector3(target.X - own.X, 0f, target.Z - own.Z), Vector3.UnitY);
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, goal, 4f * Time.DeltaTime);
    }

    float DistanceSquaredToTarget() => Vector3.DistanceSquared(Transform.Position, Target.Position);

    void MoveBack()
    {
        if (DistanceSquaredToTarget() < DistanceToStay * DistanceToStay)
            Transform.Translate(-Vector3.UnitZ * Time.DeltaTime);
    }

    void MoveForward()
    {
        if (!(DistanceSquaredToTarget() > DistanceToStay * DistanceToStay && anim.GetFloat(FighterAnimator.Attacking) != 0f)) return;
        float s = Stamina;
        float dt = Time.DeltaTime;
        if (s < 40f)
        {
            Lunge(0.2f * dt);
            return;
        }
        if (s < 80f) Lunge(0.4f * dt);
        Lunge((s < 50f ? 0.35f : 0.6f) * dt);
    }

    void Lunge(float distance) => Transform.Translate(Vector3.UnitZ * distance);

    void StaminaSystem()
    {
        float change = staminaReductionValue * Time.DeltaTime;
        if (anim.GetFloat(FighterAnimator.Attacking) == 0f)
        {
            if (Stamina <= Health) Stamina += change;
        }
        else if (Stamina >= 0f)
        {
            Stamina -= change;
        }
    }
}
