using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>Sets one spectator's way of standing, clapping and cheering once, at start-up.</summary>
public sealed class CrowdState : Behaviour
{
    Animator Anim = null!;
    public int ID;
    public bool Clap;
    public bool Celeberate;

    protected override void Start()
    {
        Anim = GetRequiredComponent<Animator>();
        Anim.SetBool("Clap", Clap);
        Anim.SetFloat("animID", ID);
        Anim.SetBool("Celebrate", Celeberate);
    }
}
