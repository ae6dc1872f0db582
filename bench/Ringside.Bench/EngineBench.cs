using System.Collections;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Boot;

namespace Ringside.Bench;

/// <summary>Steps a large scene of objects with frame, physics-step and routine behaviours, and the real fight scene with its two fighters, every engine layer installed.</summary>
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
        int frames = Option(args, "--frames", 600);
        int rounds = Option(args, "--rounds", 5);

        var host = new HeadlessHost([new SceneEntry("Bench", scene => Build(scene, objects))]);
        EngineLayers.Install(host.World);
        host.Load(0);
        host.Step(warmup);

        // The rounds alternate between the two scenes, so a busy spell on the machine falls on both alike.
        var spread = new Spread();
        int errors = 0;
        for (int r = 0; r < rounds; r++)
        {
            spread.Add("objects", FrameTimes.Measure(frames, () => host.World.Step(Frame)), micro: true);
            errors += Fighters(spread, frames);
        }
        errors += host.Memory.Errors.Count();

        Console.WriteLine($"engine: every engine layer installed, {rounds} interleaved rounds of {frames} frames at 1/60 s, per frame");
        Console.WriteLine($"  objects: {objects} objects x 3 behaviours (frame, physics step, routine), after {warmup} warm-up frames");
        Console.WriteLine($"  fighters: \"{FighterScene}\" self-played, two real fighters, from {FightUnderWay:F0} s (the round under way)");
        spread.Print();
        if (errors > 0) Console.WriteLine($"errors logged: {errors}");
        return errors == 0 ? 0 : 1;
    }

    const float Frame = 1f / 60f;
    const string FighterScene = "Level 1";
    const double FightUnderWay = 25.0;

    /// <summary>One round of the real fight scene, booted afresh so every round times the same stretch of the same match.</summary>
    static int Fighters(Spread spread, int frames)
    {
        using var game = GameBoot.Headless(new GameOptions { Autoplay = true, StartScene = FighterScene, Audio = new SilentAudioOutput() });
        game.Host.Run(FightUnderWay);
        spread.Add("fighters", FrameTimes.Measure(frames, () => game.World.Step(Frame)), micro: true);
        return game.Host.Memory.Errors.Count();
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
