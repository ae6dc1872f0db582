/*
 * Shifts an object in the physics step, by a distance that scales with speed and the step's
 * length.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>Nudges its object along its own axes with W, A, S and D.</summary>
public sealed class PlayerController : Behaviour
{
    public bool isrewinding;
    internal Stack<Vector3> recordedplayerpositions = null!;
    /// <summary>
    /// Zero until other code sets it, and at zero the keys move nothing.
    /// </summary>
    internal float speed;

    protected override void Start() => recordedplayerpositions = new Stack<Vector3>();

    protected override void FixedUpdate()
    {
        float step = speed * Time.FixedDeltaTime;
        // The four tests are independent, so opposite keys cancel out and W with D moves about
        // 1.41 steps diagonally.
        if (Input.GetKeyDown(Key.A)) Transform.Translate(-Vector3.UnitX * step);
        if (Input.GetKeyDown(Key.D)) Transform.Translate(Vector3.UnitX * step);
        if (Input.GetKeyDown(Key.W)) Transform.Translate(Vector3.UnitZ * step);
        if (Input.GetKeyDown(Key.S)) Transform.Translate(-Vector3.UnitZ * step);
    }
}
