using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>Couples a fighter to its ragdoll puppet: collision settings from the attack state, alive or dead from the life flag.</summary>
public sealed class User_StateModifier : Behaviour
{
    internal Animator anim = null!;
    internal User_Stats US_Script = null!;
    public RagdollPuppet Puppet = null!;
    public PuppetBehaviour PuppetBehaviour = null!;

    protected override void Start()
    {
        anim = GetRequiredComponent<Animator>();
        US_Script = GetRequiredComponent<User_Stats>();
    }

    protected override void Update()
    {
        bool attacking = anim.GetFloat(FighterAnimator.Attacking) != 0f;
        PuppetBehaviour.NormalMode = PuppetNormalMode.Kinematic;
        // An attacking fighter is knocked about by scenery and takes more to be knocked out.
        PuppetBehaviour.ActivateOnStaticCollisions = attacking;
        PuppetBehaviour.KnockOutDistance = attacking ? 15f : 5f;
        Puppet.State = US_Script.Alive ? PuppetState.Alive : PuppetState.Dead;
    }
}
