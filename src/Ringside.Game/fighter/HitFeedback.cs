using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Match;
using Ringside.Game.Presentation;

namespace Ringside.Game.Fighter;

/// <summary>
/// What a hit feels like where the attacker strikes: a sound of its kind (punch or kick, light or heavy, head or body, or
/// blocked) never quite the same twice, a camera shake, a hit-stop on both fighters and a spark burst at the striking hand
/// or foot; a blocked hit sparks on the guard and pushes the blocker back. The match hears of every landed blow.
/// </summary>
public sealed class HitFeedback(HitReaction hits)
{
    /// <summary>Above this damage a hit is a heavy one.</summary>
    public const float HardHitDamage = 5f;

    /// <summary>How far a blocked hit pushes the blocker back, in world units.</summary>
    public const float BlockPushback = 0.18f;

    // At their loudest; each blow is a little quieter than that by chance (BlowVariety).
    const float LightVolume = 0.7f, HeavyVolume = 1f, BlockVolume = 1f;

    /// <summary>The bones that strike, by <see cref="StrikingLimb"/>.</summary>
    internal Transform[] StrikingEnds = [];

    internal ParticleEffect LightSpark = null!;
    internal ParticleEffect HeavySpark = null!;
    internal ParticleEffect BlockSpark = null!;

    readonly BlowVariety variety = new();

    public static bool IsHeavy(float damage) => damage > HardHitDamage;

    /// <summary>A blow has landed on <paramref name="target"/>, leaving them as <paramref name="result"/> says.</summary>
    public void Landed(User_Stats target, BlowResult result)
    {
        bool heavy = IsHeavy(hits.Damage);
        var move = Move();
        if (heavy) FighterSound.PlayAt(hits, hits.HardHitBoom, 1f);
        Play(move is null ? hits.HitSFXlow : hits.HitSounds.Landed(move.Kind, heavy, move.Aim == StrikeAim.Head).AsSpan(), heavy ? HeavyVolume : LightVolume);
        ShakeCamera(heavy ? 0.03f : 0.02f, heavy ? 0.7f : 0.6f);
        int frames = heavy ? HitStop.HeavyFrames : HitStop.LightFrames;
        hits.U_S.Stop.Start(frames);
        target.Stop.Start(frames);
        Spark(heavy ? HeavySpark : LightSpark, target);
        hits.Global_Script.Stage.Moments.Land(new LandedBlow(heavy, result));
    }

    public void Blocked(User_Stats target)
    {
        var move = Move();
        Play(move is null ? hits.BlockSFXlow : hits.HitSounds.Blocked(move.Kind).AsSpan(), BlockVolume);
        Spark(BlockSpark, target);
        var away = target.Transform.Position - hits.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f) target.Motion.Push(Vector3.Normalize(away) * BlockPushback);
    }

    void Play(ReadOnlySpan<AudioClip> clips, float volume)
    {
        var (clip, pitch, level) = variety.Next(clips, hits.LooksRandom);
        FighterSound.PlayAt(hits, clip, volume * level, pitch);
    }

    // At the striking end, a little way towards the target: the glove or the shin meets the body there.
    void Spark(ParticleEffect spark, User_Stats target)
    {
        var end = StrikingEnds[(int)(Move()?.Limb ?? StrikingLimb.RightHand)].Position;
        var towards = target.Transform.Position + Vector3.UnitY * end.Y - end;
        spark.Transform.Position = end + (towards.LengthSquared() > 1e-6f ? Vector3.Normalize(towards) * 0.06f : Vector3.Zero);
        spark.Play();
    }

    // The attack the animator plays; an impact outside any attack (a scripted one) has none, and strikes with the right hand.
    AttackMove? Move() => MoveTable.Playing(hits.U_S.anim.GetCurrentStateInfo(0));

    void ShakeCamera(float power, float duration) => hits.U_S.UserCam.GameObject.GetRequiredComponent<CameraRig>().ShakeCamera(power, duration);
}
