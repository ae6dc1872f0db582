using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Bench;

/// <summary>Steps a large scene of objects with frame, physics-step and routine behaviours.</summary>
public static class EngineBench
{
    /// <summary>Swings its object along X every frame.</summary>
    sealed class Swinger : Behaviour
    {
        public float Phase;
        protected internal override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(Phase), 0f, Transform.LocalPosition.Z);
        }
    }

    /// <summary>Integrates a spin on every physics step.</summary>
    sealed class Spinner : Behaviour
    {
        public float Speed = 90f;
        protected internal override void FixedUpdate() => Transform.Rotate(0f, Speed * Time.DeltaTime, 0f);
    }

    /// <summary>A routine that waits scaled time, a frame and real time, over and over; its waits are kept, as game code should.</summary>
    sealed class Pulser : Behaviour
    {
        static readonly WaitForSeconds Scaled = new(0.1f);
        static readonly WaitForSecondsRealtime Real = new(0.05f);
        public int Pulses;

        protected internal override void Start() => StartRoutine(Pulse());

        IEnumerator Pulse()
        {
            while (true)
            {
                yield return Scaled;
                Pulses++;
                yield return null;
                yield return Real;
            }
        }
    }

    public static int Run(string[] args)
    {
        int objects = Option(args, "--objects", 2000);
        int warmup = Option(args, "--warmup", 2000);
        int frames = Option(args, "--frames", 5000);
        int rounds = Option(args, "--rounds", 5);

        var host = new HeadlessHost([new SceneEntry("Bench", scene => Build(scene, objects))]);
        host.Load(0);
        host.Step(warmup);

        // Several timed rounds: the median stands up to other work on the machine, the best shows the engine alone.
        var fps = new double[rounds];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int r = 0; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(frames);
            fps[r] = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(fps);
        long stepped = (long)frames * rounds;

        Console.WriteLine($"engine: {objects} objects x 3 behaviours, {rounds} rounds of {frames} frames at 1/60 s after {warmup} warm-up frames");
        Console.WriteLine($"frames per second: {fps[rounds / 2]:F0} median, {fps[^1]:F0} best, {fps[0]:F0} worst");
        Console.WriteLine($"mean frame time: {1e6 / fps[rounds / 2]:F1} us (median round)");
        Console.WriteLine($"bytes allocated per frame: {(double)bytes / stepped:F2} ({bytes} in all, {collections} gen-0 collections)");
        int errors = host.Memory.Errors.Count();
        if (errors > 0) Console.WriteLine($"errors logged: {errors}");
        return errors == 0 ? 0 : 1;
    }

    static void Build(Scene scene, int objects)
    {
        for (int i = 0; i < objects; i++)
        {
            var go = scene.CreateObject($"Object {i}");
            go.Transform.LocalPosition = new Vector3(0f, 0f, i * 0.5f);
            go.AddComponent<Swinger>().Phase = i * 0.01f;
            go.AddComponent<Spinner>();
            go.AddComponent<Pulser>();
        }
    }

    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
