/*
 * Starts a tween by taking the object's present coordinate as the goal, moving it to the start
 * value and queuing an entry. TweenSystem then drives the glide frame by frame, calling back here
 * for the eased progress and to write the coordinate.
 */
using System.Numerics;

namespace Ringside.Engine;

/// <summary>Move-from tweens: the object jumps to a coordinate on one world axis and glides back to where it was.</summary>
public static class Tween
{
    const float BackOvershoot = 1.70158f;

    public static void MoveFromX(Transform target, float from, float duration, Ease ease = Ease.Linear, float delay = 0f) =>
        MoveFrom(target, 0, from, duration, ease, delay);

    public static void MoveFromY(Transform target, float from, float duration, Ease ease = Ease.Linear, float delay = 0f) =>
        MoveFrom(target, 1, from, duration, ease, delay);

    public static void MoveFromZ(Transform target, float from, float duration, Ease ease = Ease.Linear, float delay = 0f) =>
        MoveFrom(target, 2, from, duration, ease, delay);

    static void MoveFrom(Transform target, int axis, float from, float duration, Ease ease, float delay)
    {
        var system = target.GameObject.World.GetSystem<TweenSystem>()
            ?? throw new InvalidOperationException("Tweens run only once TweenSystem.Install(world) has run.");
        // Read before the jump below, or start and goal would be equal. A tween begun while
        // another is mid-glide on this axis takes that midway coordinate as its goal.
        float to = target.Position[axis];
        // The jump is immediate even with a delay, so the object waits at the start value.
        SetAxis(target, axis, from);
        system.Add(new TweenSystem.Entry(target, axis, from, to, duration, delay, ease));
    }

    internal static void SetAxis(Transform target, int axis, float value)
    {
        // The other two axes keep their current values, so tweens on different axes can overlap.
        var p = target.Position;
        p[axis] = value;
        target.Position = p;
    }

    /// <summary>Progress along <paramref name="ease"/> at the elapsed fraction <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathx.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            // Passes 1 before settling: t = 0.5 gives about 1.088, so the caller's interpolation
            // must stay unclamped.
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot); }
            default: return t;
        }
    }
}
