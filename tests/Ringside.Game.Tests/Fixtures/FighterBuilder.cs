/*
 * Assembles a complete fighter body from code, for tests that need one without loading a scene's
 * own assets. Build creates the body and its bones, adds the components and points them at one
 * another, then hands the parts back as a FixtureFighter. Controller makes a new animator graph
 * whose generated clips do two jobs: float curves drive parameters such as Attacking and Busy, and
 * timed events call methods by name. Hold later adds states to that graph, which is why Build
 * gives every body a controller of its own. FighterSounds supplies the tones that Build hands to
 * the hit and audio components and can tell afterwards which group a clip belongs to.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;

namespace Ringside.Game.Tests.Fixtures;

/// <summary>The parts of one fighter body built by <see cref="FighterBuilder"/>.</summary>
public sealed class FixtureFighter
{
    public GameObject Body { get; init; }
    public User_Stats Stats { get; init; }
    public HitReaction Hits { get; init; }
    public Animator Animator { get; init; }
    public CharacterController Controller { get; init; }
    /// <summary>
    /// Sits on the HurtFX child rather than on the body; Puppet and PuppetBehaviour likewise sit
    /// together on the Puppet child.
    /// </summary>
    public ParticleEffect Hurt { get; init; }
    public User_StateModifier StateModifier { get; init; }
    public RagdollPuppet Puppet { get; init; }
    public PuppetBehaviour PuppetBehaviour { get; init; }
    public AudioControl Sounds { get; init; }
    public IKControl Ik { get; init; }

    /// <summary>The opponent's AI; none on the player's fighter.</summary>
    public AIControlInput Ai { get; init; }

    public Transform Transform => Body.Transform;
}

/// <summary>Builds fighter bodies the way a fight scene does: skeleton, animator with the fighter vocabulary and short clips, and every fighter component.</summary>
public static class FighterBuilder
{
    /// <summary>Damage the fixture's punch and kick clips pass to <c>SetDamage</c>.</summary>
    public const float PunchDamage = 8f;
    public const float KickDamage = 12f;

    /// <summary>Reach of the fixture's attacks: the fixture has no lunging attack clips, so hits reach across the AI's fighting band.</summary>
    public const float Reach = 2.6f;

    /// <summary>
    /// Offsets are relative to the parent bone, and a parent must be listed before its children
    /// because BuildSkeleton looks it up while walking the list. Summing a chain gives the height
    /// in the rest pose: Head is at 1 + 0.15 + 0.2 + 0.2 + 0.1 = 1.65, and the feet are at 1 - 0.05
    /// - 0.42 - 0.4 = 0.13.
    /// </summary>
    static readonly (string Name, string Parent, Vector3 Offset)[] Skeleton =
    [
        ("Hips", null, new(0f, 1f, 0f)), ("Spine", "Hips", new(0f, 0.15f, 0f)), ("Chest", "Spine", new(0f, 0.2f, 0f)),
        ("Neck", "Chest", new(0f, 0.2f, 0f)), ("Head", "Neck", new(0f, 0.1f, 0f)),
        ("LeftShoulder", "Chest", new(-0.1f, 0.15f, 0f)), ("LeftUpperArm", "LeftShoulder", new(-0.1f, 0f, 0f)),
        ("LeftForearm", "LeftUpperArm", new(-0.28f, 0f, 0f)), ("LeftHand", "LeftForearm", new(-0.25f, 0f, 0f)),
        ("RightShoulder", "Chest", new(0.1f, 0.15f, 0f)), ("RightUpperArm", "RightShoulder", new(0.1f, 0f, 0f)),
        ("RightForearm", "RightUpperArm", new(0.28f, 0f, 0f)), ("RightHand", "RightForearm", new(0.25f, 0f, 0f)),
        ("LeftThigh", "Hips", new(-0.1f, -0.05f, 0f)), ("LeftShin", "LeftThigh", new(0f, -0.42f, 0f)), ("LeftFoot", "LeftShin", new(0f, -0.4f, 0.05f)),
        ("RightThigh", "Hips", new(0.1f, -0.05f, 0f)), ("RightShin", "RightThigh", new(0f, -0.42f, 0f)), ("RightFoot", "RightShin", new(0f, -0.4f, 0.05f)),
    ];

    /// <summary>A fighter body at <paramref name="position"/> facing <paramref name="facing"/>; the opponent's also carries <see cref="AIControlInput"/>.</summary>
    public static FixtureFighter Build(Scene scene, string name, User_Stats.ID id, Vector3 position, Vector3 facing, FighterSounds sounds, Image playerBody, Image enemyBody)
    {
        var body = scene.CreateObject(name);
        body.Transform.Position = position;
        body.Transform.Rotation = Mathx.LookRotation(facing);
        BuildSkeleton(scene, body);
        var hurtObject = scene.CreateObject("HurtFX", body);
        // Just above the chest bone, which rests at 1 + 0.15 + 0.2 = 1.35.
        hurtObject.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var puppetObject = scene.CreateObject("Puppet", body);

        var stats = body.AddComponent<User_Stats>();
        stats.idtype = id;
        stats.SetStamina = true;
        // Both trackers are children of the body, so they move and turn with the fighter; the cine
        // tracker's offset is therefore sideways, up and ahead as seen from the fighter, not in
        // world axes.
        stats.CameraTracker = scene.CreateObject("CameraTracker", body).Transform;
        stats.CineTracker = scene.CreateObject("CineTracker", body).Transform;
        stats.CineTracker.LocalPosition = new Vector3(1.5f, 1.6f, 2f);
        stats.playerbody = playerBody;
        stats.enemybody = enemyBody;

        var hits = body.AddComponent<HitReaction>();
        hits.SlowmotionKO = true;
        hits.DistanceToReact = Reach;
        hits.HitSFXlow = [sounds.HitLow1, sounds.HitLow2];
        hits.BlockSFXlow = [sounds.Block1, sounds.Block2];
        hits.HardHitBoom = sounds.Boom;

        var animator = body.AddComponent<Animator>();
        // A fresh controller per body, so a state that Hold adds for one fighter does not appear
        // in the other's graph.
        animator.Controller = Controller();
        hits.Anim = animator;

        var controller = body.AddComponent<CharacterController>();
        // The centre is half the height, so the capsule spans 0 to 1.8 and its bottom rests at the
        // body's origin, where Build's position puts the feet.
        controller.Radius = 0.2f;
        controller.Height = 1.8f;
        controller.Center = new Vector3(0f, 0.9f, 0f);

        var hurt = hurtObject.AddComponent<ParticleEffect>();
        // Stays silent until something plays it. One burst emits for 0.3 s at 40 a second, about
        // 12 particles.
        hurt.PlayOnAwake = false;
        hurt.Emitters.Add(new ParticleEmitter { Duration = 0.3f, Rate = 40f, Lifetime = 0.4f, StartColor = Colors.Red, EndColor = Colors.Clear });
        stats.particle = hurt;

        var puppet = puppetObject.AddComponent<RagdollPuppet>();
        puppet.SkeletonRoot = body.Transform;
        var puppetBehaviour = puppetObject.AddComponent<PuppetBehaviour>();
        // The puppet and the state modifier must hold the same behaviour instance, or the modifier
        // would act on one that the puppet does not use.
        puppet.PuppetBehaviour = puppetBehaviour;
        var modifier = body.AddComponent<User_StateModifier>();
        modifier.Puppet = puppet;
        modifier.PuppetBehaviour = puppetBehaviour;

        var audio = body.AddComponent<AudioControl>();
        audio.MovementSounds = audio.WeaponSounds = audio.PainSounds = true;
        audio.getupSFX = sounds.GetUp;
        audio.swishSFX = sounds.Swish;
        audio.swashSFX = sounds.Swash;
        (audio.pain1, audio.pain2, audio.pain3) = (sounds.Pain1, sounds.Pain2, sounds.Pain3);

        var ik = body.AddComponent<IKControl>();

        // Any id other than enemy leaves Ai null, so tests must not touch it on the player's
        // fighter.
        var ai = id == User_Stats.ID.enemy ? body.AddComponent<AIControlInput>() : null;

        return new FixtureFighter
        {
            Body = body, Stats = stats, Hits = hits, Animator = animator, Controller = controller, Hurt = hurt,
            StateModifier = modifier, Puppet = puppet, PuppetBehaviour = puppetBehaviour, Sounds = audio, Ik = ik, Ai = ai,
        };
    }

    static void BuildSkeleton(Scene scene, GameObject body)
    {
        var bones = new Dictionary<string, GameObject>();
        foreach (var (name, parent, offset) in Skeleton)
        {
            // A null parent hangs the bone on the body itself, as with Hips. A parent name not
            // built yet throws from the dictionary lookup.
            var bone = scene.CreateObject(name, parent == null ? body : bones[parent]);
            bone.Transform.LocalPosition = offset;
            bones[name] = bone;
        }
    }

    /// <summary>A fighter animator controller: the shared parameter vocabulary, free movement with root motion, attacks with damage and impact events, guard, reactions and falls.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "Fixture Fighter" };
        // Attacking and Busy get their values from the curves in Attack and Busy below, so the
        // names there must match these exactly.
        foreach (var f in new[] { "X", "Y", "Style", "A_1", "HitID", "Attacking", "Busy" }) c.AddParameter(f, AnimatorParameterType.Float);
        foreach (var b in new[] { "Dodge", "Block", "Punch", "Kick", "Celebrate" }) c.AddParameter(b, AnimatorParameterType.Bool);
        foreach (var t in new[] { "Hit", "Reset", "Intro", "Intro2" }) c.AddParameter(t, AnimatorParameterType.Trigger);

        var layer = c.AddLayer("Base");
        var locomotion = layer.AddState(FighterAnimator.LocomotionState, Locomotion());
        layer.DefaultState = locomotion;

        var punch = layer.AddState("Punch", Attack("Punch", 0.5f, PunchDamage, hitId: 1, "SwishSFX"));
        var kick = layer.AddState("Kick", Attack("Kick", 0.7f, KickDamage, hitId: 2, "SwashSFX"));
        var dodge = layer.AddState("Dodge", Travel(Busy("Dodge", 0.5f), new Vector3(0f, 0f, -0.5f)));
        // Loops because guard has no fixed length: it lasts until the Block flag clears and the
        // IfNot transition below returns to locomotion.
        var block = layer.AddState(FighterAnimator.BlockState, new AnimationClip("Block", 1f, loop: true));
        var hit = layer.AddState("Hit", Busy("Hit", 0.4f).AddEvent(0.05f, "PainSFX1"));
        var fall = layer.AddState(FighterAnimator.FallState, Busy("Fall", 1f));
        var supine = layer.AddState(FighterAnimator.GetUpSupineState, Busy("GetUpSupine", 1f).AddEvent(0.2f, "GetUpSFX"));
        // No transition here leads into this state, since a fall goes on to the supine one. It is
        // entered by playing it by name, and then returns to locomotion like the others.
        var prone = layer.AddState(FighterAnimator.GetUpProneState, Busy("GetUpProne", 1f));
        var celebrate = layer.AddState("Celebrate", new AnimationClip("Celebrate", 1f, loop: true));

        locomotion.AddTransition(punch, 0.05f).When("Punch", AnimatorConditionMode.If);
        locomotion.AddTransition(kick, 0.05f).When("Kick", AnimatorConditionMode.If);
        locomotion.AddTransition(dodge, 0.05f).When("Dodge", AnimatorConditionMode.If);
        locomotion.AddTransition(block, 0.05f).When("Block", AnimatorConditionMode.If);
        block.AddTransition(locomotion, 0.05f).When("Block", AnimatorConditionMode.IfNot);
        locomotion.AddTransition(celebrate, 0.2f).When("Celebrate", AnimatorConditionMode.If);
        // Gives the dodge an early way out: Reset cuts it short, otherwise it ends with its clip
        // through the exit-time transition below.
        dodge.AddTransition(locomotion, 0.05f).When("Reset", AnimatorConditionMode.If);
        // These one-shot states run their clip to the end before going back, so a punch occupies
        // the fighter for 0.5 s and a kick for 0.7 s. Fall is absent because it must pass through
        // getting up first.
        foreach (var s in new[] { punch, kick, dodge, hit, supine, prone }) s.AddTransition(locomotion, 0.05f).WithExitTime(1f);
        fall.AddTransition(supine, 0.1f).WithExitTime(1f);
        // Starts from any state, so a hit interrupts an attack, a dodge or a guard without a
        // transition from each.
        layer.AddAnyStateTransition(hit, 0.05f).When("Hit", AnimatorConditionMode.If);
        return c;
    }

    static BlendTree Locomotion()
    {
        // X is sideways and Y is forward or back, with idle at the centre. Each clip lasts one
        // second, so its travel is also its speed: full forward covers 0.8 m/s and a full sidestep
        // 0.6 m/s.
        var tree = BlendTree.TwoD("X", "Y");
        tree.Add(Walk("Idle", Vector3.Zero), 0f, 0f);
        tree.Add(Walk("Forward", new Vector3(0f, 0f, 0.8f)), 0f, 1f);
        tree.Add(Walk("Back", new Vector3(0f, 0f, -0.8f)), 0f, -1f);
        tree.Add(Walk("StepLeft", new Vector3(-0.6f, 0f, 0f)), -1f, 0f);
        tree.Add(Walk("StepRight", new Vector3(0.6f, 0f, 0f)), 1f, 0f);
        return tree;
    }

    // One second of travel.
    static AnimationClip Walk(string name, Vector3 travel) => Travel(new AnimationClip(name, 1f, loop: true), travel);

    // Travel over the clip's length, carried by the hips track as root motion.
    static AnimationClip Travel(AnimationClip clip, Vector3 travel)
    {
        // Must equal the Hips offset in Skeleton, or playing the clip would shift the hips away
        // from their rest height. Forward, for example, runs from (0, 1, 0) to (0, 1, 0.8).
        var hips = new Vector3(0f, 1f, 0f);
        clip.RootMotion = true;
        return clip.SetPositionKeys("Hips", (0f, hips), (clip.Length, hips + travel));
    }

    /// <summary>
    /// Timings scale with the length. A 0.5 s punch swings at 0.02, sets damage at 0.1, lands at
    /// 0.2, holds Attacking at 1 until 0.375 and drops it to 0 by 0.395. The length must exceed
    /// 0.08 s, or the curve's third key would not come before its last.
    /// </summary>
    static AnimationClip Attack(string name, float length, float damage, int hitId, string swing)
    {
        var clip = new AnimationClip(name, length);
        float end = length * 0.75f;
        clip.AddFloatCurve("Attacking", CurveInterpolation.Linear, (0f, 1f), (end, 1f), (end + 0.02f, 0f), (length, 0f));
        clip.AddEvent(0.02f, swing);
        // Comes before HitReact so that the damage is already set when the blow is judged.
        clip.AddEvent(length * 0.2f, "SetDamage", damage);
        clip.AddEvent(length * 0.4f, "HitReact", hitId);
        return clip;
    }

    /// <summary>
    /// Holds Busy at 1 until 0.05 s before the end, then ramps it to 0, so a 0.5 s dodge starts to
    /// release at 0.45. Needs a length above 0.05 s to keep the keys in order.
    /// </summary>
    static AnimationClip Busy(string name, float length)
    {
        var clip = new AnimationClip(name, length);
        clip.AddFloatCurve("Busy", CurveInterpolation.Linear, (0f, 1f), (length - 0.05f, 1f), (length, 0f));
        return clip;
    }

    /// <summary>Puts <paramref name="animator"/> in a state of its own that holds a clip-driven parameter at <paramref name="value"/>, as a long clip would.</summary>
    public static void Hold(Animator animator, string parameter, float value)
    {
        // The value is part of the name, so holding Busy at 1 and at 0.5 makes two states, while
        // repeating a call reuses the existing one.
        string name = $"Hold {parameter} {value}";
        var layer = animator.Controller.Layers[0].StateMachine;
        if (layer.FindState(name) == null)
        {
            var clip = new AnimationClip(name, 1f, loop: true);
            clip.AddFloatCurve(parameter, CurveInterpolation.Linear, (0f, value), (1f, value));
            layer.AddState(name, clip);
            // The graph has just changed, so the animator is rebound before Play asks for the new
            // state by name.
            animator.Rebind();
        }
        animator.Play(name);
    }
}

/// <summary>The short generated sounds a fixture fighter carries.</summary>
public sealed class FighterSounds
{
    public AudioClip HitLow1 { get; } = Tone("HitLow1", 180f);
    public AudioClip HitLow2 { get; } = Tone("HitLow2", 200f);
    public AudioClip Block1 { get; } = Tone("Block1", 400f);
    public AudioClip Block2 { get; } = Tone("Block2", 420f);
    public AudioClip Boom { get; } = Tone("HardHitBoom", 60f);
    public AudioClip GetUp { get; } = Tone("GetUp", 300f);
    public AudioClip Swish { get; } = Tone("Swish", 900f);
    public AudioClip Swash { get; } = Tone("Swash", 950f);
    public AudioClip Pain1 { get; } = Tone("Pain1", 500f);
    public AudioClip Pain2 { get; } = Tone("Pain2", 520f);
    public AudioClip Pain3 { get; } = Tone("Pain3", 540f);

    /// <summary>
    /// A plain sine wave of 0.1 s at 8000 samples a second, 800 samples in all; the highest pitch
    /// used, 950 Hz, is well below the 4000 Hz that this rate can carry.
    /// </summary>
    static AudioClip Tone(string name, float hertz) =>
        AudioClip.FromFunction(name, 0.1f, 8000, t => MathF.Sin(2f * MathF.PI * hertz * t));

    /// <summary>
    /// Boom belongs to neither group, so a test looking for it must compare with Boom itself.
    /// </summary>
    public bool IsHit(AudioClip clip) => clip == HitLow1 || clip == HitLow2;
    public bool IsBlock(AudioClip clip) => clip == Block1 || clip == Block2;
}
