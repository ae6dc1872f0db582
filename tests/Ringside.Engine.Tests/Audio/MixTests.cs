using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

/// <summary>The mix itself: each voice's gain and pan, the ducking of buses under others, the software mixdown and its limiter.</summary>
public class MixTests
{
    const int Rate = 8000;
    const float Centre = 0.6875f; // each side's share of a voice in the middle

    static AudioClip Tone(string name, float seconds, float level = 1f) =>
        AudioClip.FromFunction(name, seconds, Rate, t => level * MathF.Sin(t * 400f * MathF.Tau));

    static AudioVoiceSettings Voice(Vector3 at, float blend = 1f, float volume = 1f) =>
        new(new AudioClip("c", new float[10], 1, 10), volume, 1f, false, blend, at);

    static readonly AudioListenerState Listener = new(Vector3.Zero, Quaternion.Identity, 1f);

    [Fact]
    public void Flat_voices_play_centred_at_their_volume_times_the_listener_volume()
    {
        var (gain, pan) = VoiceMix.For(Voice(new Vector3(50f, 0f, 0f), blend: 0f, volume: 0.8f), Listener with { Volume = 0.5f });
        Assert.Equal(0.4f, gain, 4);
        Assert.Equal(0f, pan);
    }

    [Fact]
    public void A_voice_is_mixed_at_its_bus_gain()
    {
        var gains = AudioBusGains.Full;
        gains[(int)AudioBus.Music] = 0.25f;
        var listener = Listener with { Buses = gains };
        Assert.Equal(0.2f, VoiceMix.For(Voice(Vector3.Zero, blend: 0f, volume: 0.8f) with { Bus = AudioBus.Music }, listener).Gain, 4);
        Assert.Equal(0.8f, VoiceMix.For(Voice(Vector3.Zero, blend: 0f, volume: 0.8f), listener).Gain, 4);
    }

    [Fact]
    public void Placed_voices_pan_towards_their_side_and_fade_with_distance()
    {
        var (nearGain, rightPan) = VoiceMix.For(Voice(new Vector3(1f, 0f, 0f)), Listener);
        var (farGain, _) = VoiceMix.For(Voice(new Vector3(0f, 0f, 20f)), Listener);
        var (_, leftPan) = VoiceMix.For(Voice(new Vector3(-3f, 0f, 1f)), Listener);
        Assert.Equal(1f, nearGain);
        Assert.True(rightPan > 0.9f);
        Assert.True(leftPan < -0.5f);
        Assert.Equal(VoiceMix.MinDistance / 20f, farGain, 4);
        // Turned round, the listener hears the same voice on the other side.
        var turned = Listener with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) };
        Assert.True(VoiceMix.For(Voice(new Vector3(1f, 0f, 0f)), turned).Pan < -0.9f);
    }

    [Theory]
    [InlineData(0f, Centre, Centre)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0.3672f, 0.9141f)]
    public void The_sides_share_a_voice_by_a_sine_like_law(float pan, float left, float right)
    {
        var sides = VoiceMix.Sides(pan);
        Assert.Equal(left, sides.Left, 3);
        Assert.Equal(right, sides.Right, 3);
        // About the same power wherever the voice stands: no hole in the middle, no bump at the sides.
        Assert.InRange(sides.Left * sides.Left + sides.Right * sides.Right, 0.9f, 1.01f);
    }

    static MediaTestHost Mixed(Action<Scene> more, AudioMixdown? mixdown = null)
    {
        var host = new MediaTestHost(scene =>
        {
            scene.CreateObject("Ears").AddComponent<AudioListener>();
            more(scene);
        }, mixdown: mixdown ?? new AudioMixdown(Rate));
        host.Step();
        return host;
    }

    static AudioSource Source(Scene scene, string name, AudioClip clip, AudioBus bus, bool loop = false)
    {
        var source = scene.CreateObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = loop;
        source.Clip = clip;
        source.Loop = loop;
        source.Bus = bus;
        return source;
    }

    [Fact]
    public void A_voice_ducks_its_buses_while_it_sounds_and_lets_them_back_after()
    {
        AudioSource announcer = null!;
        var host = Mixed(scene =>
        {
            Source(scene, "Crowd", Tone("bed", 1f), AudioBus.Crowd, loop: true);
            announcer = Source(scene, "Announcer", Tone("call", 0.5f), AudioBus.Voice);
        });
        var mixer = AudioSystem.Of(host.World).Mixer;
        mixer.DuckUnder(AudioBus.Crowd, AudioBus.Voice, 0.3f);
        mixer.DuckUnder(AudioBus.Music, AudioBus.Voice, 0.5f);
        host.Step(30);
        Assert.Equal(1f, mixer.Ducking(AudioBus.Crowd));

        announcer.Play();
        host.Step(15);
        // Down within a quarter of a second; what the voice does not duck stays as it was.
        Assert.InRange(mixer.Ducking(AudioBus.Crowd), 0.3f, 0.32f);
        Assert.InRange(mixer.Ducking(AudioBus.Music), 0.5f, 0.52f);
        Assert.Equal(1f, mixer.Ducking(AudioBus.Effects));
        Assert.Equal(0.3f, host.Audio.Listener.Buses.For(AudioBus.Crowd), 1);

        host.Step(30 + 90); // the call ends half a second in; then a second and a half of release
        Assert.InRange(mixer.Ducking(AudioBus.Crowd), 0.95f, 1f);
        Assert.Throws<ArgumentException>(() => mixer.DuckUnder(AudioBus.Voice, AudioBus.Voice, 0.5f));
    }

    [Fact]
    public void The_mixdown_renders_each_voice_from_the_frame_it_started_for_its_length_over_pitch()
    {
        var beep = Tone("beep", 0.25f, level: 0.5f);
        AudioSource fast = null!;
        var mixdown = new AudioMixdown(Rate);
        var host = Mixed(scene => fast = Source(scene, "Fast", beep, AudioBus.Effects), mixdown);
        // The mix starts at the first frame's update; a voice played between frames starts with the next one, here at 1 s.
        host.Step(59);
        AudioSystem.PlayClipAtPoint(host.World, beep, Vector3.Zero, 1f);
        host.Step(60);
        fast.Pitch = 2f;
        fast.Play();
        host.Step(60);

        Assert.Equal(0f, mixdown.Measure(0, 1).Peak);
        Assert.True(mixdown.Measure(1, 0.01).Peak > 0.1f);
        // Both sides carry the middle's share of a 0.5 sine: RMS 0.5 x 0.6875 / sqrt 2.
        var (rms, peak) = mixdown.Measure(1.02, 0.2);
        Assert.Equal(0.5f * Centre / MathF.Sqrt(2f), rms, 0.003f);
        Assert.Equal(0.5f * Centre, peak, 0.003f);
        Assert.Equal(0f, mixdown.Measure(1.3, 0.65).Peak);
        // Twice as fast: over in half the time.
        Assert.True(mixdown.Measure(2.02, 0.1).Rms > 0.2f);
        Assert.Equal(0f, mixdown.Measure(2.16, 0.8).Peak);
        Assert.Equal(179 / 60.0, mixdown.Seconds, 3);
    }

    [Fact]
    public void The_mixdown_follows_a_voice_paused_stopped_looped_and_moved_to_one_side()
    {
        AudioSource loop = null!;
        var mixdown = new AudioMixdown(Rate);
        var host = Mixed(scene =>
        {
            loop = Source(scene, "Loop", Tone("loop", 0.3f), AudioBus.Music, loop: true);
            loop.SpatialBlend = 1f;
            loop.Transform.Position = new Vector3(1.5f, 0f, 0f);
        }, mixdown);
        host.Step(59);
        loop.Pause();
        host.Step(60);
        loop.UnPause();
        host.Step(60);
        loop.Stop();
        host.Step(60);

        float Left(double from) => Side(mixdown, from, 0);
        float Right(double from) => Side(mixdown, from, 1);
        // On the right, and round its loop more than three times in the first second.
        Assert.True(Right(0.05) > 0.6f && Left(0.05) < 0.15f);
        Assert.True(Right(0.95) > 0.6f);
        Assert.Equal(0f, mixdown.Measure(1.02, 0.96).Peak);
        Assert.True(Right(2.5) > 0.6f);
        Assert.Equal(0f, mixdown.Measure(3.02, 0.96).Peak);
    }

    // The RMS of one side over a tenth of a second, relative to a full-scale sine.
    static float Side(AudioMixdown mixdown, double from, int side)
    {
        var samples = mixdown.Samples;
        int first = (int)(from * mixdown.SampleRate), count = mixdown.SampleRate / 10;
        double sum = 0;
        for (int i = first; i < first + count; i++) sum += samples[2 * i + side] * samples[2 * i + side];
        return (float)Math.Sqrt(sum / count) * MathF.Sqrt(2f);
    }

    [Fact]
    public void A_pile_up_of_loud_voices_is_held_under_full_scale_and_the_mix_comes_back_after()
    {
        var loud = Tone("loud", 0.5f);
        var quiet = Tone("quiet", 3f, level: 0.4f);
        var mixdown = new AudioMixdown(Rate);
        var host = Mixed(_ => { }, mixdown);
        var audio = AudioSystem.Of(host.World);
        audio.PlayClipAtPoint(quiet, Vector3.Zero);
        for (int i = 0; i < 6; i++) audio.PlayClipAtPoint(loud, Vector3.Zero);
        host.Step(180);

        Assert.True(mixdown.PeaksBeforeLimiter[0] > 3f, "six full-scale voices together go far over full scale");
        Assert.True(mixdown.Measure(0, 3).Peak <= PeakLimiter.Ceiling + 1e-6f);
        // A second after the pile-up the quiet voice is heard as it is again.
        Assert.Equal(0.4f * Centre, mixdown.Measure(2, 0.5).Peak, 0.003f);
        Assert.True(mixdown.PeaksBeforeLimiter[2] < PeakLimiter.Ceiling);
    }

    [Fact]
    public void The_limiter_leaves_a_mix_under_its_ceiling_untouched()
    {
        var limiter = new PeakLimiter(Rate);
        var frames = new float[2 * Rate];
        for (int i = 0; i < Rate; i++) frames[2 * i] = frames[2 * i + 1] = 0.85f * MathF.Sin(i * 0.3f);
        var before = frames.ToArray();
        limiter.Process(frames);
        Assert.Equal(before, frames);
        Assert.Equal(1f, limiter.Gain);
    }
}
