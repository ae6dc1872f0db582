/*
 * Measures how long the engine takes to step one crowded scene and how much it allocates
 * meanwhile. Run loads the scene that Build makes, warms it up, then times each world step on its
 * own and reads the percentiles from the sorted times. BenchInput works out pointer, button and
 * key from the frame number alone, so Run has to set that number before each step.
 */
using System.Diagnostics;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Bench;

/// <summary>Steps a busy interface, particle, audio and video scene headless and prints frame-time percentiles and allocations.</summary>
public static class MediaBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        var host = new HeadlessHost([new SceneEntry("Bench", Build)], seed: 1);
        MediaLayers.Install(host.World, new RecordingAudioOutput());
        var input = new BenchInput();
        host.World.Input.Source = input;
        host.Load("Bench");

        // Made before the allocation counter is read, so the array itself is not in the figure.
        var times = new double[frames];
        // Untimed steps keep first-use costs such as JIT compilation out of the samples; the input
        // stays at frame 0 meanwhile.
        host.Step(120);
        // The counter is per thread: what other threads allocate does not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            input.Frame = i;
            clock.Restart();
            host.World.Step(1f / 60f);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // In ascending order a percentile is an index: of 3000 samples the median is at 1500 and
        // p95 at 2850.
        Array.Sort(times);
        Console.WriteLine($"media bench: {frames} frames, 240 graphics, 20 effects x 150 particles, 16 sources, 1 video 320x180");
        Console.WriteLine($"  step median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms, allocated {allocated} bytes");
        return 0;
    }

    /// <summary>
    /// The counts here are repeated as text in the heading that Run prints, so they must change
    /// together: 120 buttons, each with an image and a label, are its 240 graphics.
    /// </summary>
    static void Build(Scene scene)
    {
        scene.CreateObject("Camera").AddComponent<AudioListener>();
        var canvas = scene.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 120; i++)
        {
            var b = scene.CreateObject($"Button{i}", canvas);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            // Twelve buttons a row: button 13 is in column 1 of row 1, at (105, 70).
            b.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(i % 12 * 105f, i / 12 * 70f), new Vector2(100f, 60f));
            var label = scene.CreateObject("Label", b).AddComponent<Text>();
            label.RectTransform.Stretch();
            label.Content = $"Button {i}";
        }
        // The first child is Button0, so the buttons must exist by now.
        scene.CreateObject("EventSystem").AddComponent<EventSystem>().FirstSelected = canvas.Transform.GetChild(0).GameObject;
        for (int i = 0; i < 20; i++)
        {
            var fx = scene.CreateObject($"Sparks{i}").AddComponent<ParticleEffect>();
            fx.Emitters.Add(new ParticleEmitter { Rate = 150f, Loop = true, MaxParticles = 150, Shape = EmitterShape.Cone, Gravity = new Vector3(0f, -9.8f, 0f) });
        }
        var tone = AudioClip.FromFunction("tone", 0.25f, 22050, t => MathF.Sin(t * 880f));
        for (int i = 0; i < 16; i++)
        {
            var s = scene.CreateObject($"Source{i}").AddComponent<AudioSource>();
            s.Clip = tone;
            s.Loop = i % 2 == 0;
        }
        var video = scene.CreateObject("Video", canvas);
        var player = video.AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("v", new ProceduralVideoSource(320, 180, 30f, 90, (f, rgba, w, h) => rgba.Fill((byte)f)));
        player.Loop = true;
        player.TargetRawImage = video.AddComponent<RawImage>();
        player.PlayOnAwake = true;
    }

    /// <summary>The mouse sweeps the buttons and clicks every few frames; arrows move the selection.</summary>
    sealed class BenchInput : IInputSource
    {
        public int Frame;

        public void Sample(InputState state, double realTime)
        {
            // The remainders keep the pointer within 1260 by 700: frame 200 gives (140, 600). The
            // button is down for four frames of every eight, and the key for one in thirty, so
            // each press is followed by a release.
            state.Pointer = new Vector2(Frame * 7 % 1260, Frame * 3 % 700);
            state.PointerButtons[0] = Frame % 8 < 4;
            state.Keys[(int)Key.RightArrow] = Frame % 30 == 0;
        }
    }
}
