/*
 * Eases an object round to its target every frame, pitching as well as turning because the height
 * difference is kept.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>Turns its object smoothly to face a target.</summary>
public sealed class LookAtScript : Behaviour
{
    public Transform target = null!;

    protected override void Update()
    {
        var goal = Mathx.LookRotation(target.Position - Transform.Position, Vector3.UnitY);
        // At 60 fps each frame closes about 8% of the angle left.
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, goal, 5f * Time.DeltaTime);
    }
}
