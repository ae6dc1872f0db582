/*
 * Tests sound playback from the game's side: sources, one-shots, the mixer's bus volumes and the
 * listener. A test host records each voice that is started, with its settings and loudness, and
 * tracks which ones still sound, so nothing needs a real audio device. The scenes share a listener
 * built by one helper, which also runs the first frame. Changes to the listener or mixer reach the
 * recorded listener state on the next step, while a new voice's loudness is worked out when it
 * starts.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class AudioTests
{
    static readonly AudioClip OneSecond = AudioClip.FromFunction("tone", 1f, 8000, t => MathF.Sin(t * 440f * MathF.Tau));

    static MediaTestHost WithListener(Action<Scene> more)
    {
        var host = new MediaTestHost(scene =>
        {
            var ears = scene.CreateObject("Camera");
            ears.Transform.Position = new Vector3(0f, 2f, -5f);
            ears.AddComponent<AudioListener>();
            more(scene);
        });
        // This frame counts in later timings: a source that plays on awake has already advanced by
        // 1/60 s when the test gets the host.
        host.Step();
        return host;
    }

    [Fact]
    public void Clip_length_follows_samples_channels_and_rate()
    {
        var stereo = new AudioClip("st", new float[44100], channels: 2, sampleRate: 22050);
        // 44100 samples over 2 channels are 22050 frames, which at 22050 a second last 1 s.
        Assert.Equal(1f, stereo.Length, 5);
        Assert.Equal(22050, stereo.FrameCount);
        Assert.Equal(1f, OneSecond.Length, 5);
    }

    [Theory]
    [InlineData(1f, 0.8f, 0.8f)]
    [InlineData(0.5f, 0.8f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    public void One_shot_at_a_point_is_recorded_with_position_volume_and_the_listener_volume(float listener, float volume, float heard)
    {
        var host = WithListener(_ => { });
        host.World.Application.ListenerVolume = listener;

        AudioSystem.PlayClipAtPoint(host.World, OneSecond, new Vector3(1f, 1.5f, 2f), volume);

        var played = Assert.Single(host.Audio.Played);
        Assert.Same(OneSecond, played.Clip);
        Assert.Equal(new Vector3(1f, 1.5f, 2f), played.Position);
        // The voice keeps the volume it was asked for; the listener's share enters only the
        // loudness, as in 0.5 x 0.8 = 0.4.
        Assert.Equal(volume, played.Volume);
        Assert.Equal(1f, played.Settings.SpatialBlend);
        Assert.Equal(heard, played.Loudness, 5);
        Assert.Equal(new Vector3(0f, 2f, -5f), host.Audio.Listener.Position);
    }

    [Fact]
    public void Each_voice_is_heard_at_its_bus_volume_under_the_master_and_the_sound_switch_and_a_change_reaches_playing_voices()
    {
        AudioSource music = null!;
        var host = WithListener(scene =>
        {
            music = scene.CreateObject("Music").AddComponent<AudioSource>();
            music.Bus = AudioBus.Music;
            music.PlayOnAwake = false;
            music.Clip = OneSecond;
            music.Loop = true;
        });
        var mixer = AudioSystem.Of(host.World).Mixer;
        mixer.Master = 0.5f;
        mixer.SetVolume(AudioBus.Music, 0.4f);
        host.World.Application.ListenerVolume = 0.5f;
        music.Play();
        AudioSystem.PlayClipAtPoint(host.World, OneSecond, Vector3.Zero, 1f);

        // Music is heard at bus 0.4 x master 0.5 x listener 0.5 = 0.1. The one-shot goes to the
        // effects bus, still at full volume: 0.5 x 0.5 = 0.25.
        Assert.Equal([(AudioBus.Music, 0.1f), (AudioBus.Effects, 0.25f)],
            host.Audio.Played.Select(p => (p.Settings.Bus, MathF.Round(p.Loudness, 4))));

        // The outputs mix every voice, started or not, with the gains of the frame's listener.
        mixer.SetVolume(AudioBus.Music, 1f);
        host.Step();
        // The bus gains hold master times bus, 0.5 x 1; Gain also multiplies in the listener
        // volume and so gives 0.25.
        Assert.Equal((0.5f, 0.5f), (host.Audio.Listener.Buses.For(AudioBus.Music), host.Audio.Listener.Buses.For(AudioBus.Effects)));
        Assert.Equal(0.25f, host.Audio.Listener.Gain(AudioBus.Music), 5);
    }

    [Fact]
    public void The_mixer_keeps_volumes_between_0_and_1_and_tells_only_of_real_changes()
    {
        var mixer = new AudioMixer();
        int changes = 0;
        mixer.Changed += () => changes++;
        mixer.Master = 2f;
        mixer.SetVolume(AudioBus.Effects, -1f);
        mixer.SetVolume(AudioBus.Effects, 0f);
        Assert.Equal((1f, 0f, 1f), (mixer.Master, mixer.Volume(AudioBus.Effects), mixer.Volume(AudioBus.Music)));
        // Master clamps 2 to the 1 it already has, and the second write to effects repeats its 0,
        // so only the drop from 1 to 0 is told.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_disabled_listener_silences_everything_until_one_is_enabled()
    {
        AudioListener ears = null!;
        // The helper creates its listener before it calls this, so the list already holds it.
        var host = WithListener(scene => ears = scene.All<AudioListener>()[0]);
        ears.Enabled = false;
        host.Step();
        Assert.Equal(0f, host.Audio.Listener.Volume);

        AudioSystem.PlayClipAtPoint(host.World, OneSecond, Vector3.Zero, 1f);
        // The one-shot is still started and recorded, only at no loudness.
        Assert.Equal(0f, host.Audio.Played[^1].Loudness);

        ears.Enabled = true;
        host.Step();
        Assert.Equal(1f, host.Audio.Listener.Volume);
    }

    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(2f, 1f, 30)]
    [InlineData(1f, 0f, 60)] // the game paused: audio still runs in real time
    public void A_source_plays_for_its_length_over_pitch_in_real_time(float pitch, float timeScale, int frames)
    {
        AudioSource source = null!;
        var host = WithListener(scene =>
        {
            source = scene.CreateObject("Music").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = OneSecond;
        });
        source.Pitch = pitch;
        host.World.Time.TimeScale = timeScale;

        source.Play();
        var voice = host.Audio.Played[^1].Voice;
        // One frame short of the end the voice must still sound. At pitch 2 the one-second clip
        // lasts 30 frames, so this stops at 29.
        host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.True(host.Audio.IsSounding(voice));
        host.Step();

        Assert.False(source.IsPlaying);
        Assert.False(host.Audio.IsSounding(voice));
        // A source that has run out goes back to the start of its clip.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_pausing_and_stopping_a_source()
    {
        AudioSource source = null!;
        var host = WithListener(scene =>
        {
            source = scene.CreateObject("Music").AddComponent<AudioSource>();
            source.Clip = OneSecond;
            source.Loop = true;
        });
        Assert.True(source.IsPlaying); // play on awake
        var voice = host.Audio.Played[^1].Voice;

        host.Step(89); // one frame already ran since the play on load
        Assert.True(source.IsPlaying);
        // 1 + 89 frames are 1.5 s, so the one-second loop has wrapped once and stands at 0.5.
        Assert.Equal(0.5f, source.Time, 3);

        source.Pause();
        // Half a second passes while paused, yet the time must not move; 15 frames after resuming
        // it has gone on from 0.5 to 0.75.
        host.Step(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        source.UnPause();
        host.Step(15);
        Assert.Equal(0.75f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(host.Audio.IsSounding(voice));
    }

    [Fact]
    public void Play_one_shot_uses_the_source_volume_and_position_and_leaves_the_source_idle()
    {
        AudioSource source = null!;
        var host = WithListener(scene =>
        {
            var fighter = scene.CreateObject("Fighter");
            fighter.Transform.Position = new Vector3(3f, 0f, 1f);
            source = fighter.AddComponent<AudioSource>();
            source.Volume = 0.5f;
            source.SpatialBlend = 1f;
        });

        source.PlayOneShot(OneSecond, 0.8f);

        var played = host.Audio.Played[^1];
        // The source's volume scales the one given to the call: 0.5 x 0.8 = 0.4.
        Assert.Equal(0.4f, played.Volume, 5);
        Assert.Equal(new Vector3(3f, 0f, 1f), played.Position);
        // A one-shot is a voice of its own, so the source does not count as playing while it
        // sounds.
        Assert.False(source.IsPlaying);
        host.Step(60);
        Assert.Equal(0, host.Audio.SoundingCount);
    }

    [Fact]
    public void Leaving_the_scene_stops_its_sources_and_one_shots()
    {
        var host = WithListener(scene =>
        {
            var s = scene.CreateObject("Music").AddComponent<AudioSource>();
            s.Clip = OneSecond;
            s.Loop = true;
        });
        AudioSystem.PlayClipAtPoint(host.World, OneSecond, Vector3.Zero);
        // One voice is the looping music, started on awake, and the other is the one-shot, which
        // no source in the scene owns.
        Assert.Equal(2, host.Audio.SoundingCount);

        host.World.Scenes.Load("Other");

        // No step lies between the load and this check, so the voices must be stopped within Load
        // itself.
        Assert.Equal(0, host.Audio.SoundingCount);
    }

    [Fact]
    public void Playing_without_a_clip_is_a_fault_of_the_calling_handler()
    {
        var host = WithListener(scene => scene.CreateObject("Music").AddComponent<AudioSource>());
        var source = host.Scene.All<AudioSource>()[0];

        // World.Call runs the handler, catches what it throws and logs it, returning false; called
        // directly, Play's exception would end the test instead.
        bool ok = host.World.Call(source, "Play", static c => ((AudioSource)c).Play());

        Assert.False(ok);
        Assert.Contains(host.Errors, e => e.Text.Contains("has no clip"));
    }
}
