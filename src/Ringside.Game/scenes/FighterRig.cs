using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;

namespace Ringside.Game.Scenes;

/// <summary>How an AI fighter keeps its distance and paces its attacks.</summary>
public sealed record AiTuning(float DistanceToKeep, float DistanceToMoveBack, float DistanceToDodge, float PunchDelayTime);

/// <summary>The two body images in the fight screen that the fighters tint by health.</summary>
public sealed record BodyImages(Image Player, Image Enemy);

/// <summary>Puts the fighter components on a body the way every fight and practice scene carries them.</summary>
public static class FighterRig
{
    static readonly Lazy<AnimatorController> fighterController = new(FighterControllers.Fighter);
    static readonly Lazy<AnimatorController> showController = new(FighterControllers.Show);
    static readonly Lazy<AnimatorController> crowdController = new(FighterControllers.Crowd);

    public static AnimatorController ShowController => showController.Value;
    public static AnimatorController CrowdController => crowdController.Value;

    /// <summary>Where the cinematic shots look at a fighter from: ahead and to its side, at head height, looking back at it.</summary>
    static readonly Vector3 CineOffset = new(0.7f, 1.55f, 1.5f);

    /// <summary>User_Stats, hits, animator, controller, hurt sparks, ragdoll switch, sounds, hand goals, trackers and a kinematic body.</summary>
    public static User_Stats Equip(Scene scene, GameObject body, User_Stats.ID id, BodyImages images, Transform userCam)
    {
        var sounds = FightSounds.Shared;
        var stats = body.AddComponent<User_Stats>();
        stats.idtype = id;
        stats.SetStamina = true;
        stats.playerbody = images.Player;
        stats.enemybody = images.Enemy;
        stats.UserCam = userCam;
        stats.CineTracker = Tracker(scene, body, "CineTracker", CineOffset, Mathx.Euler(8f, 205f, 0f));
        // The fight camera looks at the pair from the fighter's right, so the fighter stands left and faces right on screen.
        stats.CameraTracker = Tracker(scene, body, "CameraTracker", new Vector3(0f, 1.4f, 0f), Mathx.Euler(0f, -90f, 0f));

        var hits = body.AddComponent<HitReaction>();
        hits.SlowmotionKO = true;
        hits.DistanceToReact = MoveTable.DistanceToReact;
        hits.HitSFXlow = sounds.Hits;
        hits.BlockSFXlow = sounds.Blocks;
        hits.HardHitBoom = sounds.HardHit;

        var animator = body.AddComponent<Animator>();
        animator.Controller = fighterController.Value;
        animator.ApplyRootMotion = true;
        hits.Anim = animator;

        var controller = body.AddComponent<CharacterController>();
        controller.Radius = 0.25f;
        controller.Height = 1.8f;
        controller.Center = new Vector3(0f, 0.9f, 0f);

        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;

        stats.particle = HurtSparks(scene, body);

        var puppetObject = scene.CreateObject("Puppet", body);
        var puppet = puppetObject.AddComponent<RagdollPuppet>();
        puppet.SkeletonRoot = body.Transform;
        var puppetBehaviour = puppetObject.AddComponent<PuppetBehaviour>();
        puppet.PuppetBehaviour = puppetBehaviour;
        var modifier = body.AddComponent<User_StateModifier>();
        modifier.Puppet = puppet;
        modifier.PuppetBehaviour = puppetBehaviour;

        var audio = body.AddComponent<AudioControl>();
        audio.MovementSounds = audio.WeaponSounds = audio.PainSounds = true;
        audio.getupSFX = sounds.GetUp;
        audio.swishSFX = sounds.Swish;
        audio.swashSFX = sounds.Swash;
        (audio.pain1, audio.pain2, audio.pain3) = (sounds.Pains[0], sounds.Pains[1], sounds.Pains[2]);

        body.AddComponent<IKControl>().ikActive = true;
        return stats;
    }

    /// <summary>The computer's hand on a fighter, with its distances and pace.</summary>
    public static AIControlInput Drive(GameObject body, AiTuning tuning)
    {
        var ai = body.AddComponent<AIControlInput>();
        ai.DistanceToKeep = tuning.DistanceToKeep;
        ai.DistanceToMoveBack = tuning.DistanceToMoveBack;
        ai.DistanceToDodge = tuning.DistanceToDodge;
        ai.PunchDelayTime = tuning.PunchDelayTime;
        return ai;
    }

    /// <summary>A figure for the walk-ins and the crowd: a body with an animator on <paramref name="controller"/>.</summary>
    public static Animator Animate(GameObject body, AnimatorController controller)
    {
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    static Transform Tracker(Scene scene, GameObject body, string name, Vector3 offset, Quaternion rotation)
    {
        var tracker = scene.CreateObject(name, body).Transform;
        tracker.LocalPosition = offset;
        tracker.LocalRotation = rotation;
        return tracker;
    }

    static ParticleEffect HurtSparks(Scene scene, GameObject body)
    {
        var go = scene.CreateObject("HurtFX", body);
        go.Transform.LocalPosition = new Vector3(0f, 1.45f, 0.1f);
        var effect = go.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Emitters.Add(new ParticleEmitter
        {
            Duration = 0.3f,
            Rate = 60f,
            MaxParticles = 40,
            Lifetime = 0.45f,
            Speed = 1.4f,
            SpeedSpread = 0.6f,
            StartSize = 0.07f,
            EndSize = 0.01f,
            StartColor = new Vector4(1f, 0.25f, 0.15f, 1f),
            EndColor = new Vector4(0.6f, 0f, 0f, 0f),
            Gravity = new Vector3(0f, -3f, 0f),
            Shape = EmitterShape.Sphere,
            Radius = 0.08f,
        });
        return effect;
    }
}
