/*
 * Holds the animator names the fighter code shares: state names stay text for
 * AnimatorStateInfo.IsName, the rest become integer hashes for calls such as GetFloat and
 * SetTrigger.
 */
using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>The names every fighter's animator controller carries, hashed once.</summary>
public static class FighterAnimator
{
    public const string LocomotionState = "Locomotion";
    public const string FallState = "Fall";
    public const string GetUpSupineState = "GetUpSupine";
    public const string GetUpProneState = "GetUpProne";
    /// <summary>
    /// Besides free movement, the state where the AI and the held block button may keep the guard
    /// requested.
    /// </summary>
    public const string BlockState = "Block";
    public const string DodgeState = "Dodge";

    public static readonly int X = Animator.StringToHash("X");
    public static readonly int Y = Animator.StringToHash("Y");
    public static readonly int Dodge = Animator.StringToHash("Dodge");
    public static readonly int Block = Animator.StringToHash("Block");
    public static readonly int Punch = Animator.StringToHash("Punch");
    public static readonly int Kick = Animator.StringToHash("Kick");
    public static readonly int Style = Animator.StringToHash("Style");
    public static readonly int A_1 = Animator.StringToHash("A_1");
    public static readonly int HitID = Animator.StringToHash("HitID");
    public static readonly int Hit = Animator.StringToHash("Hit");
    public static readonly int Celebrate = Animator.StringToHash("Celebrate");
    /// <summary>
    /// The AI triggers this on its own animator, instead of attacking, when a guarding player's
    /// Attacking is not 0.
    /// </summary>
    public static readonly int Reset = Animator.StringToHash("Reset");
    public static readonly int Intro = Animator.StringToHash("Intro");
    public static readonly int Intro2 = Animator.StringToHash("Intro2");
    /// <summary>
    /// Read as a float: the AI is free only at exactly 0, the keyboard bars attacks at exactly 1,
    /// so 0.5 stops only the AI.
    /// </summary>
    public static readonly int Attacking = Animator.StringToHash("Attacking");
    /// <summary>
    /// Unless this is exactly 0, the AI skips MoveToTarget, neither turning nor choosing new
    /// requests.
    /// </summary>
    public static readonly int Busy = Animator.StringToHash("Busy");

    /// <summary>True while layer 0 of the state <paramref name="info"/> describes is free movement.</summary>
    public static bool InLocomotion(in AnimatorStateInfo info) => info.IsName(LocomotionState);
}
