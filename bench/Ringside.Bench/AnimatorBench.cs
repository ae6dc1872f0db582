/*
 * Measures what it costs to animate one skeleton, by stepping a headless world of 100 fighters
 * that share one animator controller. Two stamp systems are added around the animator system, and
 * the gap between their timestamps in a frame is that frame's animation time. During the steps the
 * fighters' behaviour drives the blend parameters and hand goals and counts the events of the
 * clips. The clips are generated from fixed seeds, so repeated runs sample the same curves.
 * Warm-up steps come before the clocks and the allocation counter are read.
 */
using System.Diagnostics;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Bench;

/// <summary>100 fighters of 20 bones: a 2D locomotion blend, attack crossfades, curves, events and two-hand IK; time and allocation per frame.</summary>
public static class AnimatorBench
{
    const int Fighters = 100;
    const int WarmupFrames = 300;

    public static int Run(string[] args)
    {
        // A missing or non-numeric first argument gives 2000; the averages printed at the end
        // divide by this count.
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        var controller = BuildController();
        var host = new HeadlessHost([new SceneEntry("Bench", scene => BuildScene(scene, controller))]);
        var before = new Stamp();
        var after = new Stamp();
        // The order of these three calls matters: the stamps have to run on either side of the
        // animator system, or their difference would time something else.
        host.World.AddSystem(before);
        AnimatorSystem.Install(host.World);
        host.World.AddSystem(after);
        host.Load("Bench");

        host.Step(WarmupFrames);
        double animateTicks = 0;
        var wall = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // A stamp keeps just its latest reading, so the gap must be added up after each single
            // step; stepping all frames in one call would leave only the last gap.
            animateTicks += after.Ticks - before.Ticks;
        }
        // Read before the report, so the query and strings below are not counted. The counter
        // covers this thread alone.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        wall.Stop();

        var receivers = host.World.Scene!.All<BenchFighter>();
        long events = 0;
        foreach (var r in receivers) events += r.Events;
        // Ticks over frequency gives seconds, then microseconds, then the share of one frame and
        // one fighter: 4 s over 2000 frames is 2000 us a frame, or 20 us per skeleton.
        double perSkeleton = animateTicks / Stopwatch.Frequency * 1e6 / frames / Fighters;
        Console.WriteLine($"animator: {Fighters} skeletons x 20 bones, {frames} frames after {WarmupFrames} warm-up");
        Console.WriteLine($"  animate + IK: {perSkeleton:F2} us per skeleton per frame");
        Console.WriteLine($"  whole step:   {wall.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame");
        Console.WriteLine($"  allocated:    {(double)allocated / frames:F1} bytes per frame");
        Console.WriteLine($"  events fired: {events} ({(double)events / frames:F1} per frame)");
        return 0;
    }

    /// <summary>Records when the systems before or after the animator system ran.</summary>
    sealed class Stamp : WorldSystem
    {
        public long Ticks;
        public override void Animate(World world, Scene scene, float dt) => Ticks = Stopwatch.GetTimestamp();
    }

    static void BuildScene(Scene scene, AnimatorController controller)
    {
        for (int i = 0; i < Fighters; i++)
        {
            var body = scene.CreateObject("Fighter" + i);
            // Rows of ten, 3 units apart; the integer division picks the row, so fighter 37 stands
            // at x = 21, z = 9.
            body.Transform.Position = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
            HumanBones.CreateSkeleton(scene, body);
            body.AddComponent<Animator>().Controller = controller;
            // The offset shifts each fighter's blend inputs and punch frame, so they don't all ask
            // for the same pose at once.
            body.AddComponent<BenchFighter>().Phase = i * 0.37f;
        }
    }

    /// <summary>Moves the blend parameters, punches now and then, receives the clips' events and sets both hand goals.</summary>
    sealed class BenchFighter : Behaviour
    {
        /// <summary>
        /// Hashed once for the class, so the per-frame calls pass integers instead of names.
        /// </summary>
        static readonly int X = Animator.StringToHash("X"), Y = Animator.StringToHash("Y"), Punch = Animator.StringToHash("Punch");
        public float Phase;
        public long Events;
        Animator animator = null!;
        int frame;

        protected internal override void Start() => animator = GetComponent<Animator>()!;

        protected internal override void Update()
        {
            float t = (float)Time.TimeSinceStart + Phase;
            animator.SetFloat(X, MathF.Sin(t * 0.7f));
            animator.SetFloat(Y, MathF.Cos(t * 0.4f));
            // Fires once in 97 updates, on a frame set by the phase: fighter 1 has 0.37, which
            // truncates to 3, so it punches on updates 3, 100 and 197.
            if (++frame % 97 == (int)(Phase * 10f) % 97) animator.SetTrigger(Punch);
        }

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            // The goals are offsets from the fighter's position along the world axes; its rotation
            // is not applied. The left hand also gets a half-weight rotation, the right hand a
            // position only.
            var p = Transform.Position;
            animator.SetLookAtWeight(0.3f);
            animator.SetLookAtPosition(p + new Vector3(0f, 1.7f, 3f));
            animator.SetIKPosition(AvatarIKGoal.LeftHand, p + new Vector3(-0.25f, 1.35f, 0.35f));
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, Quaternion.Identity);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0.5f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, p + new Vector3(0.25f, 1.35f, 0.35f));
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        }

        /// <summary>
        /// These three names must match the strings passed to AddEvent in the clips. The last two
        /// count an event only if its argument arrives positive, as the jab's 3 and 2 do.
        /// </summary>
        void FootStep() => Events++;
        void SetDamage(float damage) => Events += damage > 0f ? 1 : 0;
        void HitReact(int id) => Events += id > 0 ? 1 : 0;
    }

    static readonly string[] BonePaths = BuildPaths();

    /// <summary>
    /// Paths run from parent to child. Five for the trunk plus seven for each side make 19, and
    /// every clip gets a rotation curve for each.
    /// </summary>
    static string[] BuildPaths()
    {
        var paths = new List<string> { "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head" };
        foreach (var side in new[] { "Left", "Right" })
        {
            string arm = $"Hips/Spine/Chest/{side}Shoulder";
            paths.AddRange([arm, $"{arm}/{side}UpperArm", $"{arm}/{side}UpperArm/{side}Forearm", $"{arm}/{side}UpperArm/{side}Forearm/{side}Hand"]);
            string leg = $"Hips/{side}Thigh";
            paths.AddRange([leg, $"{leg}/{side}Shin", $"{leg}/{side}Shin/{side}Foot"]);
        }
        return paths.ToArray();
    }

    // Every bone swings on five keys, so sampling does the full work of a real clip.
    static AnimationClip Clip(string name, float length, bool loop, float amplitude, int seed)
    {
        var clip = new AnimationClip(name, length, loop);
        var rng = new Random(seed);
        foreach (var path in BonePaths)
        {
            var axis = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            var keys = new (float, Quaternion)[5];
            // Keys are a quarter of the length apart and follow a sine: length 0.8 and amplitude
            // 25 give times 0, 0.2, 0.4, 0.6, 0.8 and angles 0, 25, 0, -25, 0. The ends agree, so
            // a looping clip wraps without a jump.
            for (int k = 0; k < keys.Length; k++)
                keys[k] = (length * k / 4f, Mathx.AngleAxis(amplitude * MathF.Sin(k * MathF.PI / 2f), axis));
            clip.SetRotationKeys(path, keys);
        }
        clip.SetPositionKeys("Hips", (0f, new Vector3(0f, 1f, 0f)), (length / 2f, new Vector3(0f, 0.96f, 0f)), (length, new Vector3(0f, 1f, 0f)));
        return clip;
    }

    static AnimatorController BuildController()
    {
        var c = new AnimatorController { Name = "BenchFighter" };
        c.AddParameter("X", AnimatorParameterType.Float);
        c.AddParameter("Y", AnimatorParameterType.Float);
        c.AddParameter("Punch", AnimatorParameterType.Trigger);
        // Attacking and Busy have the same names as the float curves on the jab clip below; keep
        // the two in step.
        c.AddParameter("Attacking", AnimatorParameterType.Float);
        c.AddParameter("Busy", AnimatorParameterType.Float);
        var m = c.AddLayer("Base Layer");

        // Idle sits at the centre and the four walks one unit out on the axes, which matches the
        // -1 to 1 range of the sine and cosine fed in by the fighters.
        var tree = BlendTree.TwoD("X", "Y").Add(Clip("idle", 1.2f, true, 5f, 1), 0f, 0f);
        int seed = 2;
        foreach (var (x, y, name) in new[] { (0f, 1f, "forward"), (0f, -1f, "back"), (-1f, 0f, "left"), (1f, 0f, "right") })
            tree.Add(Clip(name, 0.8f, true, 25f, seed++).AddEvent(0.2f, "FootStep").AddEvent(0.6f, "FootStep"), x, y);
        var locomotion = m.AddState("Locomotion", tree);

        var jab = Clip("jab", 0.7f, false, 40f, 9)
            .AddFloatCurve("Attacking", CurveInterpolation.Smooth, (0f, 0f), (0.1f, 1f), (0.5f, 1f), (0.65f, 0f))
            .AddFloatCurve("Busy", CurveInterpolation.Linear, (0f, 1f), (0.6f, 1f), (0.7f, 0f))
            .AddEvent(0.1f, "SetDamage", 3f).AddEvent(0.35f, "HitReact", 2);
        var attack = m.AddState("Attack", jab);
        // The punch trigger starts the crossfade into the attack; the way back has no condition
        // and depends on exit time alone.
        locomotion.AddTransition(attack, 0.1f).When("Punch", AnimatorConditionMode.If);
        attack.AddTransition(locomotion, 0.15f).WithExitTime(0.85f);
        return c;
    }
}
