using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content.Bodies;
using Ringside.Game.Fighter;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Content;

/// <summary>What a body is built for: shown only (menus, entrance, gallery), the player's fighter, or the computer's.</summary>
public enum FighterRole { Display, Player, Opponent }

/// <summary>Builds a fighter's body for a fighter index: skeleton, dressed parts, and for a fight the fighter's components and trackers.</summary>
public static class FighterBodies
{
    static readonly Lazy<AnimatorController> LazyFighterController = new(() => FighterControllers.Fighter().Frozen());

    /// <summary>The controller every fighter body plays, built once.</summary>
    public static AnimatorController FighterController => LazyFighterController.Value;

    /// <summary>
    /// A body for <paramref name="fighter"/> under <paramref name="parent"/>, facing its parent's +Z, standing on the parent's origin.
    /// A display body carries only the animator (with <paramref name="controller"/>, the fighters' own by default).
    /// </summary>
    public static GameObject Build(Scene scene, int fighter, GameObject? parent = null, FighterRole role = FighterRole.Display,
        AnimatorController? controller = null)
    {
        var look = FighterLooks.All[fighter];
        var body = scene.CreateObject(Core.Roster.TryGetSelectionName(fighter, out var name) ? name : "Fighter", parent);
        body.Transform.LocalScale = new Vector3(look.Build.Height);
        var bones = Skeleton(scene, body, look.Build);
        Dress(scene, body, bones, fighter, role == FighterRole.Display ? ShownCloseUp : FoughtCloseUp);
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller ?? FighterController;
        // Nothing reads a shown body's bones: unseen, only its state machine needs to run.
        if (role == FighterRole.Display) animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        else Equip(scene, body, bones, role);
        return body;
    }

    /// <summary>A roster object for the director's arrays: a spawn marker, the fist-bump target and, third, the body.</summary>
    public static GameObject BuildRosterEntry(Scene scene, int fighter, FighterRole role, GameObject? parent = null)
    {
        var root = scene.CreateObject(Core.Roster.TryGetBannerName(fighter, out var name) ? name : "FIGHTER", parent);
        scene.CreateObject("Spawn", root);
        scene.CreateObject("FistTarget", root).Transform.LocalPosition = new Vector3(-0.1f, 1.3f, 0.62f);
        Build(scene, fighter, root, role);
        return root;
    }

    /// <summary>The nineteen bones below <paramref name="body"/> in their rest pose for <paramref name="build"/>, in skeleton order.</summary>
    public static Transform[] Skeleton(Scene scene, GameObject body, BodyBuild build)
    {
        var offsets = Offsets(build);
        var bones = new Transform[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            var bone = scene.CreateObject(Names[i], i == Hips ? body : bones[Parents[i]].GameObject);
            bone.Transform.LocalPosition = offsets[i];
            bones[i] = bone.Transform;
        }
        return bones;
    }

    // The fight kit: the fighter components, the animator's companions, the hurt effect, the ragdoll and the two trackers.
    static void Equip(Scene scene, GameObject body, Transform[] bones, FighterRole role)
    {
        var sounds = GameSounds.For(scene.World.Cache);
        var controller = body.AddComponent<CharacterController>();
        controller.Radius = 0.28f;
        controller.Height = 1.75f;
        controller.Center = new Vector3(0f, 0.88f, 0f);

        var hurt = scene.CreateObject("HurtEffect", bones[Chest].GameObject);
        hurt.Transform.LocalPosition = new Vector3(0f, 0.15f, 0.12f);
        var effect = hurt.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Emitters.Add(new ParticleEmitter
        {
            Duration = 0.3f, Rate = 60f, Lifetime = 0.45f, LifetimeSpread = 0.1f, Speed = 1.6f, SpeedSpread = 0.6f,
            StartSize = 0.045f, EndSize = 0.01f, StartColor = new Vector4(0.95f, 0.9f, 0.85f, 0.9f), EndColor = new Vector4(0.8f, 0.85f, 1f, 0f),
            Gravity = new Vector3(0f, -6f, 0f), Shape = EmitterShape.Sphere, Radius = 0.12f,
        });
        effect.Emitters.Add(new ParticleEmitter
        {
            Duration = 0.3f, Lifetime = 0.3f, Speed = 0.6f, StartSize = 0.12f, EndSize = 0.3f,
            StartColor = new Vector4(1f, 0.35f, 0.25f, 0.5f), EndColor = new Vector4(1f, 0.2f, 0.1f, 0f),
            Bursts = { new ParticleBurst(0f, 6) }, Shape = EmitterShape.Sphere, Radius = 0.08f,
        });

        var stats = body.AddComponent<User_Stats>();
        stats.idtype = role == FighterRole.Player ? User_Stats.ID.player : User_Stats.ID.enemy;
        stats.SetStamina = true;
        stats.Hurt.particle = effect;
        stats.CameraTracker = Tracker(scene, body, "CameraTracker", new Vector3(0f, 1.4f, 0f), Quaternion.Identity);
        // The close-up stands ahead and to the lead side, looking back at the face.
        var cinePosition = new Vector3(-0.7f, 1.65f, 1.9f);
        stats.CineTracker = Tracker(scene, body, "CineTracker", cinePosition, Mathx.LookRotation(new Vector3(0f, 1.55f, 0f) - cinePosition));

        var hits = body.AddComponent<HitReaction>();
        hits.SlowmotionKO = true;
        hits.DistanceToReact = MoveTable.DistanceToReact;
        hits.HitSFXlow = [.. sounds.Hits];
        hits.BlockSFXlow = [.. sounds.Blocks];
        hits.HardHitBoom = sounds.HardHitBoom;
        hits.HitSounds = sounds.Blows;
        hits.Anim = body.GetRequiredComponent<Animator>();
        HitSparks.Equip(scene, body, bones, hits.Feedback);

        var puppet = body.AddComponent<RagdollPuppet>();
        var balance = body.AddComponent<PuppetBehaviour>();
        puppet.PuppetBehaviour = balance;
        var modifier = body.AddComponent<User_StateModifier>();
        modifier.Puppet = puppet;
        modifier.PuppetBehaviour = balance;

        var audio = body.AddComponent<AudioControl>();
        audio.MovementSounds = audio.WeaponSounds = audio.PainSounds = true;
        audio.getupSFX = sounds.GetUp;
        audio.swishSFX = sounds.Swish;
        audio.swashSFX = sounds.Swash;
        (audio.pain1, audio.pain2, audio.pain3) = (sounds.Pains[0], sounds.Pains[1], sounds.Pains[2]);
        audio.stepSFX = [.. sounds.Blows.Steps];
        audio.gloveTapSFX = [.. sounds.Blows.GloveTaps];

        body.AddComponent<IKControl>();
        if (role == FighterRole.Opponent) body.AddComponent<AIControlInput>();
    }

    static Transform Tracker(Scene scene, GameObject body, string name, Vector3 at, Quaternion rotation)
    {
        var t = scene.CreateObject(name, body).Transform;
        t.LocalPosition = at;
        t.LocalRotation = rotation;
        return t;
    }

    /// <summary>
    /// The generated body, eyes, hair and kit of <paramref name="fighter"/>, each a skinned mesh on <paramref name="bones"/>, in full
    /// detail nearer than <paramref name="closeUp"/> and light from there on.
    /// </summary>
    /// <remarks>In a world nobody sees, nothing reads the meshes, so they are neither made nor fetched. The eyes, inside the head, cast no shadow.</remarks>
    static void Dress(Scene scene, GameObject body, Transform[] bones, int fighter, float closeUp)
    {
        if (scene.World.Unseen) return;
        var pieces = FighterMeshes.For(fighter, BodyDetail.Full, scene.World.Cache);
        var lighter = FighterMeshes.For(fighter, BodyDetail.Light, scene.World.Cache);
        for (int i = 0; i < pieces.Length; i++)
        {
            var renderer = scene.CreateObject(pieces[i].Name, body).AddComponent<SkinnedMeshRenderer>();
            renderer.Mesh = pieces[i].Mesh;
            renderer.LodMesh = lighter[i].Mesh;
            renderer.LodDistance = closeUp;
            renderer.Material = BodyMaterials.For(pieces[i].Kind);
            renderer.Bones = bones;
            renderer.CastShadow = pieces[i].Kind != SurfaceKind.Eye;
        }
    }

    /// <summary>Nearer than this (metres, for a 60° view) a body on show is in full detail: the turntable stands at about 2.7 m; walk-ins pass farther off.</summary>
    const float ShownCloseUp = 3f;

    /// <summary>
    /// Nearer than this a fighter is in full detail: the close-up shots stand within 2 m. The fight camera frames the pair from about
    /// 2.6 m, where the light meshes look the same and two fighters in full would cost the frame twice the triangles.
    /// </summary>
    const float FoughtCloseUp = 2f;
}
