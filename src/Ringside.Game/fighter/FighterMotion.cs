using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>
/// The physics-step side of a fighter and what its actions cost: turning towards its opponent, keeping its distance,
/// lunging while it attacks, and stamina priced by the last action, drained while attacking and refilled otherwise.
/// </summary>
public sealed class FighterMotion(User_Stats fighter)
{
    /// <summary>Keeping distance in world units.</summary>
    public float DistanceToStay = 0.8f;

    /// <summary>A scene flag that no behaviour reads.</summary>
    public bool isgrounded;

    /// <summary>The character controller on the fighter, taken at start-up; nothing here moves it.</summary>
    internal CharacterController charcontroller = null!;

    /// <summary>The fighter's own hit resolution, whose hit damage prices a punch.</summary>
    internal HitReaction HIT_React = null!;

    /// <summary>Kind of the last action seen on the animator: 0 punch, 1 kick (<see cref="KickAction"/>), 2 dodge.</summary>
    internal int actionID;

    public const int KickAction = 1;

    /// <summary>Stamina points per second the stamina system takes while attacking and gives back otherwise.</summary>
    internal float staminaReductionValue;

    /// <summary>Metres a second at which a push is taken up.</summary>
    const float PushSpeed = 1.8f;

    // What is left of a push, in world space.
    Vector3 push;

    public void TakeComponents()
    {
        charcontroller = fighter.GetRequiredComponent<CharacterController>();
        HIT_React = fighter.GetRequiredComponent<HitReaction>();
    }

    /// <summary>The kind of the action the animator was just given, and its price.</summary>
    public void PriceAction(Animator anim)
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
    }

    static float PunchPrice(float damage) => damage > 3f ? 35f : damage > 2f ? 20f : 5f;

    /// <summary>Turns towards the target about the vertical axis, snapping once a step lasts a quarter second.</summary>
    public void PlayerRetargetting()
    {
        var transform = fighter.Transform;
        var own = transform.Position;
        var target = fighter.Target.Position;
        var goal = Mathx.LookRotation(new Vector3(target.X - own.X, 0f, target.Z - own.Z), Vector3.UnitY);
        transform.Rotation = Mathx.Slerp(transform.Rotation, goal, 4f * fighter.Time.DeltaTime);
    }

    float DistanceSquaredToTarget() => Vector3.DistanceSquared(fighter.Transform.Position, fighter.Target.Position);

    /// <summary>Too close: backs away at one unit a second.</summary>
    public void MoveBack()
    {
        if (DistanceSquaredToTarget() < DistanceToStay * DistanceToStay)
            fighter.Transform.Translate(-Vector3.UnitZ * fighter.Time.DeltaTime);
    }

    /// <summary>Attacking from beyond the keeping distance: lunges at a speed set by stamina.</summary>
    public void MoveForward()
    {
        if (!(DistanceSquaredToTarget() > DistanceToStay * DistanceToStay && fighter.anim.GetFloat(FighterAnimator.Attacking) != 0f)) return;
        float s = fighter.Stamina;
        float dt = fighter.Time.DeltaTime;
        if (s < 40f)
        {
            Lunge(0.2f * dt);
            return;
        }
        if (s < 80f) Lunge(0.4f * dt);
        Lunge((s < 50f ? 0.35f : 0.6f) * dt);
    }

    void Lunge(float distance) => fighter.Transform.Translate(Vector3.UnitZ * distance);

    /// <summary>Pushes the fighter by <paramref name="offset"/> over the next physics steps, as a blocked hit does.</summary>
    public void Push(Vector3 offset) => push = offset;

    public void PushBack()
    {
        float left = push.Length();
        if (left <= 0f) return;
        float step = MathF.Min(left, PushSpeed * fighter.Time.DeltaTime);
        var move = push * (step / left);
        fighter.Transform.Position += move;
        push -= move;
    }

    /// <summary>Refills up to the fighter's health while not attacking; drains while attacking until just below 0.</summary>
    public void StaminaSystem()
    {
        float change = staminaReductionValue * fighter.Time.DeltaTime;
        if (fighter.anim.GetFloat(FighterAnimator.Attacking) == 0f)
        {
            if (fighter.Stamina <= fighter.Health) fighter.Stamina += change;
        }
        else if (fighter.Stamina >= 0f)
        {
            fighter.Stamina -= change;
        }
    }
}
