using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;

namespace Ringside.Game.Tests.Fixtures;

/// <summary>The parts of one of the game's fighter bodies, as the tests reach them.</summary>
public sealed class FixtureFighter(GameObject body)
{
    public GameObject Body { get; } = body;
    public User_Stats Stats { get; } = body.GetComponent<User_Stats>();
    public HitReaction Hits { get; } = body.GetComponent<HitReaction>();
    public Animator Animator { get; } = body.GetComponent<Animator>();
    public CharacterController Controller { get; } = body.GetComponent<CharacterController>();
    public User_StateModifier StateModifier { get; } = body.GetComponent<User_StateModifier>();
    public RagdollPuppet Puppet { get; } = body.GetComponent<RagdollPuppet>();
    public PuppetBehaviour PuppetBehaviour { get; } = body.GetComponent<PuppetBehaviour>();
    public AudioControl Sounds { get; } = body.GetComponent<AudioControl>();
    public IKControl Ik { get; } = body.GetComponent<IKControl>();

    /// <summary>The fighter's AI: the opponent's, or a self-playing player's; none otherwise.</summary>
    public AIControlInput Ai => Body.GetComponent<AIControlInput>();

    public ParticleEffect Hurt => Stats.Hurt.particle;
    public Transform Transform => Body.Transform;

    /// <summary>
    /// Gives the fighter a controller of its own, the game's fighter controller built afresh, so that a test may add states
    /// to it (<see cref="Hold"/>) without touching the one every body shares.
    /// </summary>
    public FixtureFighter WithOwnController()
    {
        Animator.Controller = FighterControllers.Fighter();
        return this;
    }

    /// <summary>Puts the animator in a state of its own that holds a clip-driven parameter at <paramref name="value"/>, as a long clip would.</summary>
    public void Hold(string parameter, float value)
    {
        string name = $"Hold {parameter} {value}";
        var layer = Animator.Controller.Layers[0].StateMachine;
        if (layer.FindState(name) == null)
        {
            var clip = new AnimationClip(name, 1f, loop: true);
            clip.AddFloatCurve(parameter, CurveInterpolation.Linear, (0f, value), (1f, value));
            layer.AddState(name, clip);
            Animator.Rebind();
        }
        Animator.Play(name);
    }
}

/// <summary>The fighters' sounds as the tests tell them apart.</summary>
public static class FightSounds
{
    static GameSounds Sounds => GameSounds.For();

    public static AudioClip Boom => Sounds.HardHitBoom;

    static readonly AttackKind[] Kinds = [AttackKind.Punch, AttackKind.Kick];

    /// <summary>Any landed blow, of a known attack or not.</summary>
    public static bool IsHit(AudioClip clip) =>
        Sounds.Hits.Contains(clip) || Kinds.Any(k => Sounds.Blows.Landed(k, false, false).Contains(clip) || Sounds.Blows.Landed(k, false, true).Contains(clip)
            || Sounds.Blows.Landed(k, true, false).Contains(clip) || Sounds.Blows.Landed(k, true, true).Contains(clip));

    public static bool IsBlock(AudioClip clip) => Sounds.Blocks.Contains(clip) || Kinds.Any(k => Sounds.Blows.Blocked(k).Contains(clip));
}
