using System.Collections;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>A one-off opening shot: the object plays a random attack while a camera glides towards a target.</summary>
public sealed class StartShot : Behaviour
{
    Animator anim = null!;
    public GameObject EntranceCam = null!;
    public Transform target2 = null!;
    public float duration;

    protected override void Start()
    {
        anim = GetRequiredComponent<Animator>();
        StartRoutine(PlayStartShot());
    }

    IEnumerator PlayStartShot()
    {
        anim.SetInteger("AttackNo", LooksRandom.Range(0, 3));
        anim.Play("AttackNo");
        yield return new WaitForSeconds(2f);
        anim.SetInteger("AttackNo", 0);
    }

    protected override void Update()
    {
        var cam = EntranceCam.Transform;
        var c = cam.Position;
        cam.Position = c + (target2.Position - c) * GlideShare(Time.DeltaTime, duration);
    }

    // A zero duration means a cut: the camera jumps on the first frame with time, and a frame without time moves
    // nothing (0/0 would make the position NaN for good).
    static float GlideShare(float deltaTime, float duration) =>
        deltaTime <= 0f ? 0f : Mathx.Clamp01(2f * deltaTime / duration);
}
