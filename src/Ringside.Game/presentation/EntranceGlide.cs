using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>The entrance camera's glide: while a switch is on, the camera closes a share of the way to that switch's point every frame.</summary>
public sealed class EntranceGlide
{
    const float GlideRate = 1.5f;

    // The four points the camera glides to, one per switch.
    public GameObject target = null!;
    public GameObject target2 = null!;
    public GameObject target3 = null!;
    public GameObject target4 = null!;

    internal bool iscamRotated;
    internal bool iscamRotated2;
    internal bool iscamRotated3;
    internal bool iscamRotated4;

    /// <summary>All four switches off: the camera stands still.</summary>
    public void Stop() => iscamRotated = iscamRotated2 = iscamRotated3 = iscamRotated4 = false;

    /// <summary>Moves only the position, in switch order.</summary>
    public void Glide(GameObject cam, float dt)
    {
        if (iscamRotated) Glide(cam, target, dt);
        if (iscamRotated2) Glide(cam, target2, dt);
        if (iscamRotated3) Glide(cam, target3, dt);
        if (iscamRotated4) Glide(cam, target4, dt);
    }

    // A share of the remaining way per frame, capped so a long frame lands on the target.
    static void Glide(GameObject camera, GameObject to, float dt)
    {
        var cam = camera.Transform;
        var c = cam.Position;
        cam.Position = c + (to.Transform.Position - c) * Mathx.Clamp01(GlideRate * dt);
    }
}
