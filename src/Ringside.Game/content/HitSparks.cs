/*
 * Builds a fighter's three impact effects ahead of any hit and stores them, with the four limb
 * bones, in its HitFeedback; all three come from one recipe that differs only in count, speed,
 * size and colours.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Content;

/// <summary>The bursts a fighter's hits throw at the striking hand or foot: a light hit, a heavy one and a blocked one, each sparks round a flash.</summary>
public static class HitSparks
{
    static readonly Vector4 Hot = new(1f, 0.97f, 0.8f, 1f);
    /// <summary>
    /// Zero alpha, as in Cold: particles fade out towards the end of their life instead of
    /// vanishing at full strength.
    /// </summary>
    static readonly Vector4 Ember = new(1f, 0.5f, 0.1f, 0f);
    static readonly Vector4 Steel = new(0.88f, 0.95f, 1f, 1f);
    static readonly Vector4 Cold = new(0.4f, 0.6f, 1f, 0f);

    public static void Equip(Scene scene, GameObject body, Transform[] bones, HitFeedback feedback)
    {
        // Same order as StrikingLimb, so a limb's number is its index here.
        feedback.StrikingEnds = [bones[LeftHand], bones[RightHand], bones[LeftFoot], bones[RightFoot]];
        feedback.LightSpark = Burst(scene, body, "Hit Spark", sparks: 18, speed: 2.2f, size: 0.06f, flash: 0.36f, Hot, Ember);
        feedback.HeavySpark = Burst(scene, body, "Heavy Hit Spark", sparks: 34, speed: 3.2f, size: 0.08f, flash: 0.6f, Hot, Ember);
        feedback.BlockSpark = Burst(scene, body, "Block Spark", sparks: 22, speed: 1.8f, size: 0.055f, flash: 0.42f, Steel, Cold);
    }

    static ParticleEffect Burst(Scene scene, GameObject body, string name, int sparks, float speed, float size, float flash, Vector4 start, Vector4 end)
    {
        var effect = scene.CreateObject(name, body).AddComponent<ParticleEffect>();
        // Otherwise the sparks would go off when the fighter is set up, not at a hit.
        effect.PlayOnAwake = false;
        // All sparks leave at time 0; the cap of twice the count leaves room for a second hit
        // while the first burst still lives, 36 for the light one's 18.
        effect.Emitters.Add(new ParticleEmitter
        {
            Duration = 0.1f, Lifetime = 0.24f, LifetimeSpread = 0.06f, Speed = speed, SpeedSpread = speed * 0.4f,
            StartSize = size, EndSize = size * 0.25f, StartColor = start, EndColor = end, Gravity = new Vector3(0f, -5f, 0f),
            Bursts = { new ParticleBurst(0f, sparks) }, Shape = EmitterShape.Sphere, Radius = 0.03f, MaxParticles = 2 * sparks,
        });
        // The flash: one motionless particle that swells by half, 0.36 to 0.54 for a light hit,
        // and is gone in half the sparks' 0.24 s.
        effect.Emitters.Add(new ParticleEmitter
        {
            Duration = 0.1f, Lifetime = 0.12f, Speed = 0f, StartSize = flash, EndSize = flash * 1.5f,
            StartColor = start, EndColor = end, Bursts = { new ParticleBurst(0f, 1) }, MaxParticles = 2,
        });
        return effect;
    }
}
