using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Presentation;

namespace Ringside.Game.Fighter;

/// <summary>
/// What a hit feels like where the attacker strikes: sounds by weight, a camera shake, a hit-stop on both fighters and a
/// spark burst at the striking hand or foot; a blocked hit sparks on the guard and pushes the blocker back.
/// </summary>
public sealed class HitFeedback(HitReaction hits)
{
    /// <summary>Above this damage a hit is a heavy one.</summary>
    public const float HardHitDamage = 5f;

    /// <summary>How far a blocked hit pushes the blocker back, in world units.</summary>
    public const float BlockPushback = 0.18f;

    /// <summary>The bones that strike, by <see cref="StrikingLimb"/>.</summary>
    internal Transform[] StrikingEnds = [];

    internal ParticleEffect LightSpark;
    internal ParticleEffect HeavySpark;
    internal ParticleEffect BlockSpark;

    public static bool IsHeavy(float damage) => damage > HardHitDamage;

    public void Landed(User_Stats target)
    {
        bool heavy = IsHeavy(hits.Damage);
        if (heavy)
        {
            FighterSound.PlayAt(hits, hits.HardHitBoom, 1f);
            FighterSound.PlayAt(hits, Pick(hits.HitSFXlow), 1f);
            ShakeCamera(0.03f, 0.7f);
        }
        else
        {
            ShakeCamera(0.02f, 0.6f);
            FighterSound.PlayAt(hits, Pick(hits.HitSFXlow), 0.7f);
        }
        int frames = heavy ? HitStop.HeavyFrames : HitStop.LightFrames;
        hits.U_S.Stop.Start(frames);
        target.Stop.Start(frames);
        Spark(heavy ? HeavySpark : LightSpark, target);
    }

    public void Blocked(User_Stats target)
    {
        FighterSound.PlayAt(hits, Pick(hits.BlockSFXlow), 1f);
        Spark(BlockSpark, target);
        var away = target.Transform.Position - hits.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f) target.Motion.Push(Vector3.Normalize(away) * BlockPushback);
    }

    // At the striking end, a little way towards the target: the glove or the shin meets the body there.
    void Spark(ParticleEffect spark, User_Stats target)
    {
        var end = StrikingEnd().Position;
        var towards = target.Transform.Position + Vector3.UnitY * end.Y - end;
        spark.Transform.Position = end + (towards.LengthSquared() > 1e-6f ? Vector3.Normalize(towards) * 0.06f : Vector3.Zero);
        spark.Play();
    }

    // The limb of the attack the animator plays; an impact outside any attack (a scripted one) strikes with the right hand.
    Transform StrikingEnd()
    {
        var move = MoveTable.Playing(hits.U_S.anim.GetCurrentStateInfo(0));
        return StrikingEnds[(int)(move?.Limb ?? StrikingLimb.RightHand)];
    }

    void ShakeCamera(float power, float duration) => hits.U_S.UserCam.GameObject.GetComponent<CameraRig>().ShakeCamera(power, duration);

    AudioClip Pick(AudioClip[] clips) => clips[hits.Random.Range(0, clips.Length)];
}
