using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>
/// Every sound of the game, synthesised once into mono PCM at 22.05 kHz, and the announcer's recorded calls: blows by kind,
/// swings, voices, the bell, the crowd and the music; read-only, so every world shares one set.
/// </summary>
public sealed class GameSounds
{
    static readonly MadeOnce<ContentCache?, GameSounds> Shared = new(SoundCache.Sounds);

    /// <summary>
    /// The one set of this process. The first ask reads it from <paramref name="cache"/> (or makes it and keeps it there); later asks
    /// get the same set.
    /// </summary>
    public static GameSounds For(ContentCache? cache = null) => Shared.Get(cache);

    /// <summary>Every kind of landed and blocked blow, and the steps and glove taps of the movement.</summary>
    public HitSoundSet Blows { get; }

    /// <summary>Landed hits of no known attack (a scripted impact): light punches to the head.</summary>
    public ImmutableArray<AudioClip> Hits => Blows.Landed(AttackKind.Punch, heavy: false, head: true);

    /// <summary>Blows of no known attack taken on the gloves.</summary>
    public ImmutableArray<AudioClip> Blocks => Blows.Blocked(AttackKind.Punch);

    /// <summary>The low boom under every heavy hit.</summary>
    public AudioClip HardHitBoom { get; }
    public AudioClip Swish { get; }
    public AudioClip Swash { get; }
    public AudioClip GetUp { get; }
    public ImmutableArray<AudioClip> Pains { get; }
    public AudioClip RoundBell { get; }

    public CrowdSounds Crowd { get; }
    public MusicSounds Music { get; }
    public AnnouncerCalls Calls { get; }

    /// <summary>Two seamless loops for the menus.</summary>
    public ImmutableArray<AudioClip> MenuMusic => Music.Menu;

    /// <summary>Every clip, the walk-in themes included (they are otherwise made when a level's scene first asks).</summary>
    public IEnumerable<AudioClip> All => [.. Blows.All, HardHitBoom, Swish, Swash, GetUp, .. Pains, RoundBell, .. Crowd.All, .. Music.All, .. Calls.All];

    /// <summary>Every sound, each made or taken from <paramref name="bank"/>.</summary>
    internal GameSounds(SoundBank bank)
    {
        // The sets are most of the work and share nothing: each is made on a thread of its own while the single sounds are made here.
        var blows = Task.Run(() => HitSoundSet.Make(bank));
        var crowd = Task.Run(() => CrowdSounds.Make(bank));
        var music = Task.Run(() => MusicSounds.Make(bank));
        var calls = Task.Run(() => AnnouncerCalls.Make(bank));
        HardHitBoom = bank.Synthesised("HardHitBoom", Boom);
        Swish = bank.Synthesised("Swish", () => Whoosh(21, 0.24f, 2600f, 900f));
        Swash = bank.Synthesised("Swash", () => Whoosh(22, 0.32f, 1700f, 600f));
        GetUp = bank.Synthesised("GetUp", GetUpSound);
        Pains =
        [
            bank.Synthesised("Pain1", () => Voice(31, 150f, 0.32f, 720f, 1150f)),
            bank.Synthesised("Pain2", () => Voice(32, 120f, 0.42f, 600f, 1000f)),
            bank.Synthesised("Pain3", () => Voice(33, 175f, 0.28f, 800f, 1300f)),
        ];
        RoundBell = bank.Synthesised("RoundBell", Bell);
        // Awaited, so a clip a cache file lacks is reported as itself, not wrapped.
        Blows = blows.GetAwaiter().GetResult();
        Crowd = crowd.GetAwaiter().GetResult();
        Music = music.GetAwaiter().GetResult();
        Calls = calls.GetAwaiter().GetResult();
    }

    static float[] Boom()
    {
        var rnd = new Synth(5);
        var s = Synth.Buffer(0.9f);
        var rumble = Synth.Buffer(0.9f);
        for (int i = 0; i < rumble.Length; i++) rumble[i] = rnd.Noise() * Synth.Hit(i / (float)Synth.Rate, 0.004f, 0.15f);
        Synth.LowPass(rumble, 260f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            phase += (38f + 60f * MathF.Exp(-t / 0.08f)) / Synth.Rate;
            s[i] = Synth.Sine(phase) * Synth.Hit(t, 0.004f, 0.25f) + rumble[i] * 4f;
        }
        // Under a heavy blow's own sound, so it leaves room for it.
        return Synth.Finish(s, 0.45f, 0.01f);
    }

    // Air cut by a fist or a shin: noise through a filter that opens and closes with the swing.
    static float[] Whoosh(uint seed, float length, float top, float bottom)
    {
        var rnd = new Synth(seed);
        var s = Synth.Buffer(length);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float swing = MathF.Sin(MathF.PI * u);
            float cutoff = bottom + (top - bottom) * swing * swing;
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Synth.Rate);
            low += a * (rnd.Noise() - low);
            band += a * (low - band);
            s[i] = (low - band) * swing * swing;
        }
        // Air, not hiss: the top of the noise goes, and the swing sits under the blow it leads to.
        Synth.LowPass(s, top * 1.5f);
        Synth.LowPass(s, top * 1.5f);
        return Synth.Finish(s, 0.4f, 0.01f);
    }

    static float[] GetUpSound()
    {
        var rnd = new Synth(7);
        var s = Synth.Buffer(0.6f);
        var grunt = Synth.Voice(8, 105f, 0.35f, 550f, 950f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float rustle = rnd.Noise() * (Synth.Hit(t, 0.01f, 0.05f) + 0.6f * Synth.Hit(MathF.Max(0f, t - 0.18f), 0.01f, 0.06f));
            s[i] = 0.25f * rustle + (i >= 2200 && i - 2200 < grunt.Length ? grunt[i - 2200] : 0f);
        }
        Synth.LowPass(s, 3500f);
        return Synth.Finish(s, 0.7f, 0.01f);
    }

    // A fighter's grunt, kept under the blow that drew it.
    static float[] Voice(uint seed, float pitch, float length, float f1, float f2) => Synth.Finish(Synth.Voice(seed, pitch, length, f1, f2), 0.6f, 0.01f);

    // Three strikes of a ring bell: inharmonic partials, each ringing down at its own rate.
    static float[] Bell()
    {
        var s = Synth.Buffer(2.4f);
        ReadOnlySpan<(float Ratio, float Decay, float Gain)> partials = [(1f, 0.9f, 1f), (2.76f, 0.45f, 0.5f), (5.4f, 0.25f, 0.3f), (8.93f, 0.12f, 0.15f)];
        for (int strike = 0; strike < 3; strike++)
        {
            int start = (int)(strike * 0.38f * Synth.Rate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Synth.Rate;
                float v = 0f;
                foreach (var p in partials) v += p.Gain * Synth.Sine(620f * p.Ratio * t) * Synth.Hit(t, 0.001f, p.Decay);
                s[i] += v;
            }
        }
        return Synth.Finish(s, 0.85f, 0.02f);
    }
}
