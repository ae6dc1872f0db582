using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>One fighter's health, stamina and action requests: feeds its animator every frame and moves it on the physics step.</summary>
/// <remarks>The keyboard input, the movement with the stamina it costs, and the hurt display are its concerns.</remarks>
public sealed class User_Stats : Behaviour
{
    /// <summary>Which fighter a body is.</summary>
    public enum ID { player = 0, enemy = 1 }

    public ID idtype;
    internal Animator anim = null!;

    /// <summary>Layer 0's current state, refreshed wherever the fighter asks for free movement.</summary>
    internal AnimatorStateInfo stateInfo;

    /// <summary>Keyboard input and the distance moves run on the physics step; the director sets it from the control scheme.</summary>
    public bool SetInput;

    public bool SetStamina;

    /// <summary>A scene flag that no behaviour reads.</summary>
    public bool SetHealth;

    public bool InvertedControl;

    /// <summary>The opponent: what this fighter faces, keeps its distance from and hits.</summary>
    public Transform Target = null!;

    /// <summary>The object carrying the camera rig, asked for a shake when this fighter lands a hit.</summary>
    public Transform UserCam = null!;

    public Transform CameraTracker = null!;
    public Transform CineTracker = null!;

    // The requests, from the keyboard, the touch controls, the AI or the network.
    public float Speed;
    public float Dir;
    public bool Dodge;
    public bool Block;
    public bool Punch;
    public bool Kick;

    /// <summary>Attack variant 0..4 that "Style" picks: drawn with each keyboard attack, chosen by the AI for its own.</summary>
    internal int styleID;

    public float Health = 100f;
    public float Stamina = 100f;
    public bool Alive = true;
    public int PlayerPunchNumber;
    public int PlayerKickNumber;

    public User_Stats()
    {
        Keyboard = new FighterKeyboard(this);
        Motion = new FighterMotion(this);
        Hurt = new HurtDisplay(this);
    }

    public FighterKeyboard Keyboard { get; }
    public FighterMotion Motion { get; }
    public HurtDisplay Hurt { get; }

    /// <summary>Holds the animation still for a moment when a hit lands.</summary>
    public HitStop Stop { get; } = new();

    /// <summary>The punch, kick or dodge the player asked for while the fighter was busy.</summary>
    public ActionBuffer Buffer { get; } = new();

    /// <summary>Free to act on a press at once: in free movement and not in the committed part of an attack.</summary>
    public bool Free => FighterAnimator.InLocomotion(anim.GetCurrentStateInfo(0)) && anim.GetFloat(FighterAnimator.Attacking) != 1f;

    protected override void Start()
    {
        if (idtype == ID.player) SetInput = true;
        anim = GetRequiredComponent<Animator>();
        Motion.TakeComponents();
    }

    protected override void Update()
    {
        if (idtype == ID.player) Motion.PlayerRetargetting();
        AssignStats();
        ActionDetail();
        Stop.Hold(anim, Time.UnscaledDeltaTime);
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

    // The action's price, then the playback speed from stamina; the health shows only on frames with 60 stamina or more.
    void ActionDetail()
    {
        Motion.PriceAction(anim);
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
            if (Alive) Hurt.Show();
        }
    }

    protected override void FixedUpdate()
    {
        if (SetInput)
        {
            Keyboard.InputStats();
            Motion.MoveBack();
            Motion.MoveForward();
        }
        else
        {
            stateInfo = anim.GetCurrentStateInfo(0);
            if (FighterAnimator.InLocomotion(stateInfo)) Motion.PlayerRetargetting();
        }
        if (SetStamina) Motion.StaminaSystem();
        Motion.PushBack();
    }
}
