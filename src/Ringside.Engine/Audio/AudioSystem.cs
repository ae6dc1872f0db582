using System.Numerics;

namespace Ringside.Engine;

/// <summary>The audio model: hands voices to the output, ends them on time, follows the listener, and plays one-shot clips at points.</summary>
public sealed class AudioSystem : WorldSystem
{
    readonly World world;
    readonly List<(int Voice, double EndTime, AudioBus Bus)> oneShots = new(64);
    int lastVoice;

    AudioSystem(World world, IAudioOutput output)
    {
        this.world = world;
        Output = output;
    }

    public IAudioOutput Output { get; set; }

    /// <summary>The master and bus volumes; every voice is mixed on its bus.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>Adds the audio system once; a later call with an output replaces the output (the desktop host brings its mixer).</summary>
    public static AudioSystem Install(World world, IAudioOutput? output = null)
    {
        var existing = world.GetSystem<AudioSystem>();
        if (existing != null)
        {
            if (output != null) existing.Output = output;
            return existing;
        }
        var system = new AudioSystem(world, output ?? new RecordingAudioOutput());
        world.AddSystem(system);
        return system;
    }

    /// <summary>Plays <paramref name="clip"/> once on the effects bus, positioned at <paramref name="position"/>, at <paramref name="pitch"/> times its speed; returns the voice.</summary>
    public int PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return StartOneShot(new AudioVoiceSettings(clip, Mathx.Clamp01(volume), Math.Max(0f, pitch), false, 1f, position));
    }

    /// <summary>The same through the world, for game code that has no system reference.</summary>
    public static int PlayClipAtPoint(World world, AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f) =>
        Of(world).PlayClipAtPoint(clip, position, volume, pitch);

    /// <summary>The audio system of <paramref name="world"/>; a world without one is a set-up fault.</summary>
    public static AudioSystem Of(World world) =>
        world.GetSystem<AudioSystem>() ?? throw new InvalidOperationException("No audio system is installed in this world.");

    /// <summary>The listening pose, volume and bus gains now: the first enabled listener, or silence when none is enabled.</summary>
    public AudioListenerState Listener
    {
        get
        {
            var scene = world.Scene;
            if (scene != null)
            {
                var listeners = scene.All<AudioListener>();
                for (int i = 0; i < listeners.Count; i++)
                {
                    var l = listeners[i];
                    if (l.IsActiveAndEnabled) return new(l.Transform.Position, l.Transform.Rotation, world.Application.ListenerVolume, Mixer.Gains, world.Time.UnscaledTime);
                }
            }
            return new(Vector3.Zero, Quaternion.Identity, 0f, Mixer.Gains, world.Time.UnscaledTime);
        }
    }

    internal int StartVoice(in AudioVoiceSettings settings)
    {
        Output.SetListener(Listener);
        int voice = ++lastVoice;
        Output.Play(voice, settings);
        return voice;
    }

    internal int StartOneShot(in AudioVoiceSettings settings)
    {
        int voice = StartVoice(settings);
        float length = settings.Pitch > 0f ? settings.Clip.Length / settings.Pitch : float.PositiveInfinity;
        oneShots.Add((voice, world.Time.UnscaledTime + length, settings.Bus));
        return voice;
    }

    internal void StopVoice(int voice) => Output.Stop(voice);

    public override void EndFrame(World world, Scene scene, float dt)
    {
        var sources = scene.All<AudioSource>();
        int sounding = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            source.Tick();
            if (source.IsPlaying) sounding |= 1 << (int)source.Bus;
        }
        EndOneShots(world.Time.UnscaledTime);
        foreach (var shot in oneShots) sounding |= 1 << (int)shot.Bus;
        Mixer.Follow(sounding, world.Time.UnscaledDeltaTime);
        Output.SetListener(Listener);
    }

    void EndOneShots(double now)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].EndTime > now + 1e-9) continue;
            Output.Stop(oneShots[i].Voice);
            oneShots[i] = oneShots[^1];
            oneShots.RemoveAt(oneShots.Count - 1);
        }
    }

    /// <summary>One-shots belong to the scene that played them, as the sources do.</summary>
    public override void SceneUnloading(World world, Scene scene)
    {
        foreach (var (voice, _, _) in oneShots) Output.Stop(voice);
        oneShots.Clear();
    }
}
