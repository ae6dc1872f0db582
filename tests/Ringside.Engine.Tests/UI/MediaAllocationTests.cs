/*
 * Checks that a busy scene allocates no managed memory once it has settled. The scene combines
 * buttons, text, a slider, touch and mouse events, particles, looping audio and looping video, and
 * a local function feeds changing input before stepping one frame. The same 200 frames run twice:
 * the first pass warms things up and only the second is measured. UiCounter receives the events
 * because its handlers merely increment a number.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class MediaAllocationTests
{
    [Fact]
    public void Steady_frames_with_interface_audio_particles_and_video_allocate_nothing()
    {
        Slider bar = null!;
        UiCounter counter = null!;
        var host = new MediaTestHost(scene =>
        {
            scene.CreateObject("Camera").AddComponent<AudioListener>();
            counter = scene.CreateObject("Game").AddComponent<UiCounter>();
            var canvas = UiBuild.Canvas(scene, "HUD");
            for (int i = 0; i < 12; i++) UiBuild.Button(scene, canvas, $"B{i}", 20f + i * 100f, 600f).OnClick.Add(counter, "Hit", i);
            var label = scene.CreateObject("Timer", canvas).AddComponent<Text>();
            label.Content = "3:0";
            scene.CreateObject("Outline", label.GameObject).AddComponent<Outline>();
            var barGo = scene.CreateObject("Health", canvas);
            bar = barGo.AddComponent<Slider>();
            var fill = scene.CreateObject("Fill", barGo);
            fill.AddComponent<Image>();
            bar.FillRect = fill.GetComponent<RectTransform>()!.Stretch();
            bar.MaxValue = 100f;
            var stick = scene.CreateObject("Stick", canvas);
            stick.AddComponent<Image>().GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 300f));
            var trigger = stick.AddComponent<EventTrigger>();
            trigger.PointerDown.AddPointer(counter, "Pointer");
            trigger.Drag.AddPointer(counter, "Pointer");
            scene.CreateObject("EventSystem").AddComponent<EventSystem>().FirstSelected = canvas.Transform.GetChild(0).GameObject;

            var fx = scene.CreateObject("Sparks").AddComponent<ParticleEffect>();
            fx.Emitters.Add(new ParticleEmitter { Rate = 100f, Loop = true, Shape = EmitterShape.Cone, Gravity = new Vector3(0f, -9.8f, 0f) });
            var music = scene.CreateObject("Music").AddComponent<AudioSource>();
            music.Clip = AudioClip.FromFunction("m", 0.5f, 8000, t => 0f);
            music.Loop = true;
            var video = scene.CreateObject("Video", canvas);
            var player = video.AddComponent<VideoPlayer>();
            player.Clip = new VideoClip("v", new ProceduralVideoSource(8, 8, 30f, 15, (f, rgba, w, h) => rgba.Fill((byte)f)));
            player.Loop = true;
            player.TargetRawImage = video.AddComponent<RawImage>();
            player.PlayOnAwake = true;
        });
        // Begins the touch outside the measured loop; later calls for finger 1 replace its entry
        // in place instead of adding one.
        host.Input.Touch(1, new Vector2(100f, 600f), TouchPhase.Began);
        host.Step();

        void Frame(int i)
        {
            host.Input.Touch(1, new Vector2(100f + i % 50, 600f), TouchPhase.Moved);
            // Visits the first seven buttons in turn, with x from 30 to 630 and y inside their 600
            // to 640 band. The button is held for five frames of ten, so presses and releases keep
            // occurring.
            host.Input.Mouse(new Vector2(30f + i % 7 * 100f, 610f), i % 10 < 5);
            host.Input.State.Keys[(int)Key.RightArrow] = i % 20 == 0;
            // Runs from 0 to 129 and so goes past the maximum of 100, covering the clamped fill as
            // well.
            bar.Value = i % 130;
            host.Step();
        }

        // One-time costs such as JIT compilation and growing lists fall in this pass and must stay
        // ahead of the first reading.
        for (int i = 0; i < 200; i++) Frame(i);
        // Counts the current thread only, so tests running in parallel do not disturb the figure,
        // but work on other threads would go unnoticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Stays after the second reading, because the error query itself allocates.
        Assert.Empty(host.Errors);
        // Guards against an empty success: zero bytes would prove little if no events arrived. The
        // count covers both passes, 400 frames.
        Assert.True(counter.Count > 200, $"only {counter.Count} calls reached the game");
        Assert.Equal(0, allocated);
    }
}
