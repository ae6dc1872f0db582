using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using static Ringside.Game.Content.FighterSkeleton;

namespace Ringside.Game.Content;

/// <summary>What a body is built for: shown only (menus, entrance, gallery), the player's fighter, or the computer's.</summary>
public enum FighterRole { Display, Player, Opponent }

/// <summary>Builds a fighter's body for a fighter index: skeleton, dressed parts, and for a fight the fighter's components and trackers.</summary>
public static class FighterBodies
{
    static readonly Dictionary<string, Mesh> meshes = new();
    static readonly Lazy<AnimatorController> fighterController = new(FighterControllers.Fighter);

    /// <summary>The controller every fighter body plays, built once.</summary>
    public static AnimatorController FighterController => fighterController.Value;

    /// <summary>
    /// A body for <paramref name="fighter"/> under <paramref name="parent"/>, facing its parent's +Z, standing on the parent's origin.
    /// A display body carries only the animator (with <paramref name="controller"/>, the fighters' own by default).
    /// </summary>
    public static GameObject Build(Scene scene, int fighter, GameObject parent = null, FighterRole role = FighterRole.Display, AnimatorController controller = null)
    {
        var look = FighterLooks.All[fighter];
        var body = scene.CreateObject(Core.Roster.TryGetSelectionName(fighter, out var name) ? name : "Fighter", parent);
        body.Transform.LocalScale = new Vector3(look.Build.Height);
        var bones = Skeleton(scene, body, look.Build);
        Dress(scene, bones, look);
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller ?? FighterController;
        if (role != FighterRole.Display) Equip(scene, body, bones, role);
        return body;
    }

    /// <summary>A roster object for the director's arrays: a spawn marker, the fist-bump target and, third, the body.</summary>
    public static GameObject BuildRosterEntry(Scene scene, int fighter, FighterRole role, GameObject parent = null)
    {
        var root = scene.CreateObject(Core.Roster.TryGetBannerName(fighter, out var name) ? name : "FIGHTER", parent);
        scene.CreateObject("Spawn", root);
        scene.CreateObject("FistTarget", root).Transform.LocalPosition = new Vector3(-0.1f, 1.3f, 0.62f);
        Build(scene, fighter, root, role);
        return root;
    }

    static Transform[] Skeleton(Scene scene, GameObject body, BodyBuild build)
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
        var sounds = GameSounds.Shared;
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
        stats.particle = effect;
        stats.CameraTracker = Tracker(scene, body, "CameraTracker", new Vector3(0f, 1.4f, 0f), Quaternion.Identity);
        // The close-up stands ahead and to the lead side, looking back at the face.
        var cinePosition = new Vector3(-0.7f, 1.65f, 1.9f);
        stats.CineTracker = Tracker(scene, body, "CineTracker", cinePosition, Mathx.LookRotation(new Vector3(0f, 1.55f, 0f) - cinePosition));

        var hits = body.AddComponent<HitReaction>();
        hits.SlowmotionKO = true;
        hits.DistanceToReact = MoveTable.DistanceToReact;
        hits.HitSFXlow = sounds.Hits;
        hits.BlockSFXlow = sounds.Blocks;
        hits.HardHitBoom = sounds.HardHitBoom;
        hits.Anim = body.GetComponent<Animator>();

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

        body.AddComponent<IKControl>();
        if (role == FighterRole.Opponent) Spacing(body.AddComponent<AIControlInput>());
    }

    /// <summary>
    /// The computer's fighting band for these bodies: attacks travel a step and reach a body length, so the band sits
    /// just outside that reach and the step of an attack brings the opponent inside it.
    /// </summary>
    public static void Spacing(AIControlInput ai) =>
        ai.Tuning = ai.Tuning with { DistanceToKeep = 1.35f, DistanceToMoveBack = 0.95f, DistanceToDodge = 0.5f };

    static Transform Tracker(Scene scene, GameObject body, string name, Vector3 at, Quaternion rotation)
    {
        var t = scene.CreateObject(name, body).Transform;
        t.LocalPosition = at;
        t.LocalRotation = rotation;
        return t;
    }

    // Dressing: primitive parts on the bones, in the fighter's skin, hair and kit colours.

    sealed record Palette(Material Skin, Material Hair, Material Primary, Material Secondary, Material Dark, Material Torso);

    static void Dress(Scene scene, Transform[] bones, FighterLook look)
    {
        var skin = new Material("Skin", look.Skin);
        var p = new Palette(skin, new Material("Hair", look.Hair), new Material("Primary", look.Primary),
            new Material("Secondary", look.Secondary), new Material("Dark", new Vector4(0.06f, 0.05f, 0.05f, 1f)),
            look.Top ? new Material("Top", look.Primary) : skin);
        float b = look.Build.Bulk, w = look.Build.Shoulders;
        var legwear = p.Primary;

        Part(scene, bones[Hips], "Pelvis", Sphere(), legwear, V(0f, -0.03f, 0f), scale: V(0.34f * look.Build.Hips, 0.24f, 0.24f) * b);
        Part(scene, bones[Hips], "Sash", Cylinder(0.165f * b, 0.05f), p.Secondary, V(0f, 0.07f, 0f), scale: V(look.Build.Hips, 1f, 0.75f));
        Part(scene, bones[Hips], "SashTail", Box(0.05f, 0.2f, 0.02f), p.Secondary, V(-0.13f * look.Build.Hips, -0.04f, 0.07f), Mathx.Euler(0f, -30f, 8f));
        Part(scene, bones[Spine], "Belly", Sphere(), skin, V(0f, 0.07f, 0f), scale: V(0.27f, 0.26f, 0.2f) * b);
        Part(scene, bones[Chest], "Torso", Sphere(), p.Torso, V(0f, 0.1f, 0f), scale: V(0.38f * w, 0.33f, 0.23f) * b);
        if (look.Top) Part(scene, bones[Chest], "TopTrim", Cylinder(0.13f * b, 0.025f), p.Secondary, V(0f, -0.02f, 0f), scale: V(w * 1.35f, 1f, 0.85f));
        Part(scene, bones[Neck], "Neck", Cylinder(0.055f * b, 0.13f), skin, V(0f, 0.05f, 0f));
        DressHead(scene, bones[Head], look, p);

        foreach (int side in (ReadOnlySpan<int>)[LeftShoulder, RightShoulder])
        {
            Part(scene, bones[side + 1], "Deltoid", Sphere(), skin, V(0f, -0.02f, 0f), scale: V(0.14f, 0.14f, 0.14f) * b);
            Part(scene, bones[side + 1], "UpperArm", Capsule(0.052f * b, 0.3f), skin, V(0f, -0.14f, 0f));
            Part(scene, bones[side + 2], "Forearm", Capsule(0.045f * b, 0.26f), skin, V(0f, -0.12f, 0f));
            Part(scene, bones[side + 2], "Wrap", Cylinder(0.05f * b, 0.08f), p.Secondary, V(0f, -0.22f, 0f));
            Part(scene, bones[side + 3], "Glove", Sphere(), p.Primary, V(0f, -GloveReach, 0.005f), scale: V(0.125f, 0.15f, 0.13f));
            Part(scene, bones[side + 3], "Cuff", Cylinder(0.056f, 0.06f), p.Secondary, V(0f, -0.005f, 0f));
        }

        foreach (int side in (ReadOnlySpan<int>)[LeftThigh, RightThigh])
        {
            bool trunks = look.Legwear == Legwear.Trunks;
            float legLength = trunks ? 0.3f : 0.2f;
            Part(scene, bones[side], "Thigh", Capsule(0.075f * b, 0.44f), skin, V(0f, -0.22f, 0f));
            Part(scene, bones[side], "Leg", Capsule(0.088f * b, legLength), legwear, V(0f, -legLength / 2f + 0.03f, 0f));
            Part(scene, bones[side], "Trim", Cylinder(0.09f * b, 0.025f), p.Secondary, V(0f, -legLength + 0.06f, 0f));
            Part(scene, bones[side + 1], "Shin", Capsule(0.058f * b, 0.42f), skin, V(0f, -0.21f, 0f));
            if (look.ShinGuards)
            {
                Part(scene, bones[side + 1], "ShinGuard", Box(0.11f * b, 0.3f, 0.07f), p.Secondary, V(0f, -0.21f, 0.04f));
                Part(scene, bones[side + 2], "Instep", Box(0.1f, 0.05f, 0.12f), p.Secondary, V(0f, -0.015f, 0.06f));
            }
            else Part(scene, bones[side + 1], "AnkleWrap", Cylinder(0.064f * b, 0.1f), p.Secondary, V(0f, -0.38f, 0f));
            Part(scene, bones[side + 2], "Foot", Box(0.09f, 0.06f, 0.23f), skin, V(0f, -0.04f, 0.055f));
        }
    }

    static void DressHead(Scene scene, Transform head, FighterLook look, Palette p)
    {
        Part(scene, head, "Skull", Sphere(), p.Skin, V(0f, 0.09f, 0.01f), scale: V(0.19f, 0.23f, 0.21f));
        Part(scene, head, "Nose", Sphere(), p.Skin, V(0f, 0.08f, 0.11f), scale: V(0.035f, 0.045f, 0.04f));
        Part(scene, head, "LeftEye", Sphere(), p.Dark, V(-0.04f, 0.11f, 0.098f), scale: V(0.028f, 0.028f, 0.02f));
        Part(scene, head, "RightEye", Sphere(), p.Dark, V(0.04f, 0.11f, 0.098f), scale: V(0.028f, 0.028f, 0.02f));
        if (look.Beard) Part(scene, head, "Beard", Sphere(), p.Hair, V(0f, 0.02f, 0.05f), scale: V(0.17f, 0.11f, 0.15f));
        // Shaved heads show stubble over the scalp; a mohawk keeps its crest over the stubble.
        bool shaved = look.HairStyle is HairStyle.Shaved or HairStyle.Mohawk;
        if (shaved)
            Part(scene, head, "Stubble", Sphere(), new Material("Stubble", Vector4.Lerp(look.Skin, look.Hair, 0.4f)), V(0f, 0.135f, -0.005f), scale: V(0.195f, 0.13f, 0.215f));
        else if (look.HairStyle == HairStyle.Bob)
            Part(scene, head, "Hair", Sphere(), p.Hair, V(0f, 0.11f, -0.018f), scale: V(0.218f, 0.21f, 0.232f));
        else
            Part(scene, head, "Hair", Sphere(), p.Hair, V(0f, 0.15f, -0.008f), scale: V(0.2f, 0.14f, 0.22f));
        if (look.HairStyle == HairStyle.Mohawk)
            Part(scene, head, "Crest", Box(0.045f, 0.08f, 0.23f), p.Hair, V(0f, 0.2f, -0.01f));
        if (look.HairStyle == HairStyle.Ponytail)
            Part(scene, head, "Ponytail", Capsule(0.035f, 0.26f), p.Hair, V(0f, 0.05f, -0.14f), Mathx.Euler(28f, 0f, 0f));
        if (look.HairStyle == HairStyle.Bun)
            Part(scene, head, "Bun", Sphere(), p.Hair, V(0f, 0.2f, -0.09f), scale: V(0.11f, 0.11f, 0.11f));
        if (look.HairStyle == HairStyle.Spiky)
            for (int i = 0; i < 5; i++)
                Part(scene, head, "Spike", Box(0.035f, 0.09f, 0.035f), p.Hair, V(-0.06f + 0.03f * i, 0.22f, -0.02f + 0.01f * (i % 2)), Mathx.Euler(-15f + 8f * (i % 3), 0f, 24f - 12f * i));
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static void Part(Scene scene, Transform bone, string name, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null, Vector3? scale = null)
    {
        var part = scene.CreateObject(name, bone.GameObject);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        part.Transform.LocalScale = scale ?? Vector3.One;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    // Primitive meshes are shared by every body: a unit sphere scaled per part, capsules and boxes by size.

    static Mesh Sphere() => Cached("sphere", () => Mesh.Sphere(0.5f, 14, 10));
    static Mesh Capsule(float radius, float height) => Cached(FormattableString.Invariant($"capsule {radius:F3} {height:F3}"), () => Mesh.Capsule(radius, height, 12, 4));
    static Mesh Cylinder(float radius, float height) => Cached(FormattableString.Invariant($"cylinder {radius:F3} {height:F3}"), () => Mesh.Cylinder(radius, height, 14));
    static Mesh Box(float x, float y, float z) => Cached(FormattableString.Invariant($"box {x:F3} {y:F3} {z:F3}"), () => Mesh.Box(x, y, z));

    static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(key, out var mesh)) meshes[key] = mesh = make();
            return mesh;
        }
    }
}
