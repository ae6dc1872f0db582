using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>Pulls a fighter's head towards a look target and its hands towards hand targets, with a weight faded per frame.</summary>
public class IKControl : Behaviour
{
    internal float WeightValue;
    protected Animator? animator;
    public bool ikActive;
    public Transform? rightHandObj;
    public Transform? leftHandObj;
    public Transform? lookObj;

    // Per frame, not per second: slow to reach, quick to let go.
    const float FadeIn = 0.02f;
    const float FadeOut = 0.4f;
    const float LookShare = 0.3f;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (ikActive) WeightValue = WeightValue < 1f ? WeightValue + FadeIn : 1f;
        else WeightValue = WeightValue <= 0f ? 0f : WeightValue - FadeOut;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        if (lookObj != null)
        {
            animator.SetLookAtWeight(WeightValue * LookShare);
            animator.SetLookAtPosition(lookObj.Position);
        }
        if (rightHandObj != null) Reach(animator, AvatarIKGoal.RightHand, rightHandObj);
        if (leftHandObj != null) Reach(animator, AvatarIKGoal.LeftHand, leftHandObj);
    }

    void Reach(Animator animator, AvatarIKGoal hand, Transform goal)
    {
        animator.SetIKPositionWeight(hand, WeightValue);
        animator.SetIKRotationWeight(hand, WeightValue);
        animator.SetIKPosition(hand, goal.Position);
        animator.SetIKRotation(hand, goal.Rotation);
    }
}
