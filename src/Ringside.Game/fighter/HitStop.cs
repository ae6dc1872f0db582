using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>
/// The instant a landed hit holds a fighter's animation still. It lasts frames of a 60 fps game counted in real time, and
/// touches only the animator's speed, so the clock and the knock-out slow motion run on.
/// </summary>
public sealed class HitStop
{
    public const int LightFrames = 3;
    public const int HeavyFrames = 6;
    const float Frame = 1f / 60f;

    float left;

    public bool Holding => left > GameTime.Tolerance;

    /// <summary>Holds for <paramref name="frames"/> frames from the next one; a longer stop already running is kept.</summary>
    public void Start(int frames) => left = MathF.Max(left, frames * Frame);

    /// <summary>After the frame has set the animator's speed: holds it still while the stop lasts.</summary>
    public void Hold(Animator anim, float realDeltaTime)
    {
        if (!Holding) return;
        anim.Speed = 0f;
        left -= realDeltaTime;
    }
}
