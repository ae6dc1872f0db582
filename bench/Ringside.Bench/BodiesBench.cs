/*
 * Times a whole world step, physics, navigation and ragdolls together, for fighters that keep
 * pushing against each other. The scene is a row of identical rings, each with posts, ropes and
 * two fighters whose behaviour moves their controllers in opposite directions every frame. After a
 * warm-up, all measured frames run in one call, and the totals are divided by frames and by rings.
 * Comparing runs with different ring counts shows how the cost grows with the number of bodies.
 */
using System.Diagnostics;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Bench;

/// <summary>Rings (one by default; frames and rings are the arguments) of two fighters pressing into each other inside posts and ropes, one puppet limp and one active per ring; time and allocation per frame.</summary>
public static class BodiesBench
{
    const int WarmupFrames = 300;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        // The ring count is the second argument, so it can only be given after a frame count; a
        // missing or unreadable one means a single ring.
        int rings = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 1;
        var host = new HeadlessHost([new SceneEntry("Bench", scene => BuildScene(scene, rings))]);
        PhysicsSystem.Install(host.World);
        NavigationSystem.Install(host.World);
        RagdollSystem.Install(host.World);
        host.Load("Bench");

        host.Step(WarmupFrames);
        var wall = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        wall.Stop();

        // Looked up after both readings, so the collider and puppet queries add nothing to the
        // figures.
        var scene = host.World.Scene!;
        Console.WriteLine($"bodies: {rings} rings, {scene.All<Collider>().Count} colliders, {scene.All<RagdollPuppet>().Count} puppets, {frames} frames after {WarmupFrames} warm-up");
        Console.WriteLine($"  whole step: {wall.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame ({wall.Elapsed.TotalMilliseconds * 1000 / frames / rings:F1} us per ring)");
        Console.WriteLine($"  allocated:  {(double)allocated / frames:F1} bytes per frame");
        return 0;
    }

    static void BuildScene(Scene scene, int rings)
    {
        for (int r = 0; r < rings; r++)
        {
            // Rings are 6 units wide and their centres 10 apart, which leaves a gap of 4 between
            // neighbours.
            var centre = new Vector3(r * 10f, 0f, 0f);
            BuildRing(scene, centre);
            Fighter(scene, centre + new Vector3(0f, 0f, -1f), 1f, dead: false);
            // The small sideways offset keeps the two from meeting exactly head-on. They start 2
            // units apart and their opposite signs send them towards each other.
            Fighter(scene, centre + new Vector3(0.1f, 0f, 1f), -1f, dead: true);
        }
    }

    static void BuildRing(Scene scene, Vector3 centre)
    {
        const float half = 3f;
        for (int corner = 0; corner < 4; corner++)
        {
            // The low bit of the corner picks x and the high bit z: corner 1 is at (3, -3) and
            // corner 2 at (-3, 3), relative to the centre.
            var at = centre + new Vector3(corner % 2 == 0 ? -half : half, 1f, corner < 2 ? -half : half);
            var post = scene.CreateObject("Post");
            post.Transform.Position = at;
            post.AddComponent<CapsuleCollider>().Radius = 0.1f;
        }
        for (int side = 0; side < 4; side++)
            for (int level = 0; level < 3; level++)
            {
                var rope = scene.CreateObject("Rope");
                // Sides 0 and 1 run along X at z = -3 and 3, sides 2 and 3 along Z at x = -3 and
                // 3. The three levels are at heights 0.5, 0.9 and 1.3.
                bool alongX = side < 2;
                float offset = side % 2 == 0 ? -half : half;
                rope.Transform.Position = centre + new Vector3(alongX ? 0f : offset, 0.5f + level * 0.4f, alongX ? offset : 0f);
                var capsule = rope.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.03f;
                // As long as the full side, so a rope reaches from post to post.
                capsule.Height = half * 2f;
                capsule.Direction = alongX ? CapsuleDirection.X : CapsuleDirection.Z;
            }
    }

    static void Fighter(Scene scene, Vector3 at, float towards, bool dead)
    {
        var body = scene.CreateObject("Fighter");
        body.Transform.Position = at;
        var cc = body.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 1.8f;
        // Half the height, which puts the bottom of the capsule at the object's origin, on the
        // floor.
        cc.Center = new Vector3(0f, 0.9f, 0f);
        body.AddComponent<Rigidbody>();
        var bones = HumanBones.CreateSkeleton(scene, body);
        // Sits on the hand bone, so it follows the skeleton; the skeleton must therefore be
        // created first.
        var fist = bones.RightHand!.GameObject.AddComponent<SphereCollider>();
        fist.Radius = 0.06f;
        fist.IsTrigger = true;
        var puppet = body.AddComponent<RagdollPuppet>();
        puppet.PuppetBehaviour = body.AddComponent<PuppetBehaviour>();
        puppet.State = dead ? PuppetState.Dead : PuppetState.Alive;
        body.AddComponent<Presser>().Speed = towards;
    }

    /// <summary>Walks its controller towards the other fighter, as root motion would.</summary>
    sealed class Presser : Behaviour
    {
        public float Speed;
        CharacterController controller = null!;

        protected internal override void Start() => controller = GetComponent<CharacterController>()!;

        /// <summary>
        /// Scaled by the frame's time, so the speed is in units per second. It never changes sign,
        /// so the pressing goes on for the whole run.
        /// </summary>
        protected internal override void Update() => controller.Move(new Vector3(0f, 0f, Speed * Time.DeltaTime));
    }
}
