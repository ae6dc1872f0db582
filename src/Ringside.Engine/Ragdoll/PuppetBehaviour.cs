namespace Ringside.Engine;

/// <summary>The puppet's balance settings: how it follows the animation, what collisions wake it, and how far a hit may push it before it falls.</summary>
public sealed class PuppetBehaviour : Behaviour
{
    public PuppetNormalMode NormalMode { get; set; } = PuppetNormalMode.Active;

    /// <summary>Touching scenery (colliders without a body) also wakes a kinematic puppet; touching other bodies always does.</summary>
    public bool ActivateOnStaticCollisions { get; set; }

    /// <summary>Metres a collision may push any bone off its animated position before the puppet loses its balance.</summary>
    /// <remarks>
    /// While active (always in <see cref="PuppetNormalMode.Active"/>; in <see cref="PuppetNormalMode.Kinematic"/> from a waking
    /// collision until <see cref="ActiveTime"/> without contact) each bone sits on its animated position unless a solid collider of
    /// another body or of the scenery overlaps it, which pushes it out. A push longer than this distance makes the puppet lose its
    /// balance: it falls limp as if dead, lies at rest for <see cref="GetUpDelay"/>, then blends back to the animation.
    /// </remarks>
    public float KnockOutDistance { get; set; } = 1f;

    /// <summary>Seconds a puppet that lost its balance lies at rest before it gets up.</summary>
    public float GetUpDelay { get; set; } = 1.5f;

    /// <summary>Seconds a kinematic puppet woken by a collision stays active after its last contact.</summary>
    public float ActiveTime { get; set; } = 0.5f;
}
