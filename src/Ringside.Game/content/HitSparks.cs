using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Content;

/// <summary>The bursts a fighter's hits throw at the striking hand or foot: a light hit, a heavy one and a blocked one, each sparks round a flash.</summary>
public static class HitSparks
{
    static readonly Vector4 Hot = new(1f, 0.96f, 0.75f, 1f);
    static readonly Vector4 Ember = new(1f, 0.45f, 0.1f, 0f);
    static readonly Vector4 Steel = new(0.8f, 0.9f, 1f, 1f);
    static readonly Vector4 Cold = new(0.35f, 0.55f, 1f, 0f);

    public static void Equip(Scene scene, GameObject body, Transform[] bones, HitFeedback feedback)
    {
        feedback.StrikingEnds = [bones[LeftHand], bones[RightHand], bones[LeftFoot], bones[RightFoot]];
        feedback.LightSpark = Burst(scene, body, "Hit Spark", sparks: 14, speed: 3f, size: 0.035f, flash: 0.2f, Hot, Ember);
        feedback.HeavySpark = Burst(scene, body, "Heavy Hit Spark", sparks: 30, speed: 4.5f, size: 0.05f, flash: 0.38f, Hot, Ember);
        feedback.BlockSpark = Burst(scene, body, "Block Spark", sparks: 18, speed: 2.4f, size: 0.03f, flash: 0.26f, Steel, Cold);
    }

    static ParticleEffect Burst(Scene scene, GameObject body, string name, int sparks, float speed, float size, float flash, Vector4 start, Vector4 end)
    {
        var effect = scene.CreateObject(name, body).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Emitters.Add(new ParticleEmitter
        {
            Duration = 0.1f, Lifetime = 0.18f, LifetimeSpread = 0.06f, Speed = speed, SpeedSpread = speed * 0.4f,
            StartSize = size, EndSize = size * 0.2f, StartColor = start, EndColor = end, Gravity = new Vector3(0f, -5f, 0f),
            Bursts = { new ParticleBurst(0f, sparks) }, Shape = EmitterShape.Sphere, Radius = 0.03f, MaxParticles = 2 * sparks,
        });
        effect.Emitters.Add(new ParticleEmitter
        {
            Duration = 0.1f, Lifetime = 0.08f, Speed = 0f, StartSize = flash, EndSize = flash * 1.6f,
            StartColor = start with { W = 0.95f }, EndColor = end, Bursts = { new ParticleBurst(0f, 1) }, MaxParticles = 2,
        });
        return effect;
    }
}
