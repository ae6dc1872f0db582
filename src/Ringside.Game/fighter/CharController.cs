using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>Keeps a fall speed for a grounded character controller; nothing applies it yet.</summary>
public sealed class CharController : Behaviour
{
    internal CharacterController characterController = null!;
    internal float verticalvelocity;
    internal float gravity;

    protected override void Start() => characterController = GetRequiredComponent<CharacterController>();

    protected override void Update()
    {
        if (characterController.IsGrounded) verticalvelocity = gravity * -0.1f;
    }
}
