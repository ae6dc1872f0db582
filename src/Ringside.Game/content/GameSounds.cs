using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>Every sound of the game, synthesised once into mono PCM at 22.05 kHz: hits, blocks, swings, voices, the bell, the crowd and the menu music; read-only, so every world shares one set.</summary>
public sealed class GameSounds
{
    static readonly Lazy<GameSounds> shared = new(() => new GameSounds());

    public static GameSounds Shared => shared.Value;

    /// <summary>Landed hits, light to solid.</summary>
    public ImmutableArray<AudioClip> Hits { get; }

    /// <summary>Blows taken on the gloves.</summary>
    public ImmutableArray<AudioClip> Blocks { get; }

    public AudioClip HardHitBoom { get; }
    public AudioClip Swish { get; }
    public AudioClip Swash { get; }
    public AudioClip GetUp { get; }
    public ImmutableArray<AudioClip> Pains { get; }
    public AudioClip RoundBell { get; }

    /// <summary>The referee's call that opens a round.</summary>
    public AudioClip FightCall { get; }

    /// <summary>A seamless loop of the arena's crowd.</summary>
    public AudioClip CrowdBed { get; }

    /// <summary>Two seamless loops for the menus.</summary>
    public ImmutableArray<AudioClip> MenuMusic { get; }

    public IEnumerable<AudioClip> All =>
        [.. Hits, .. Blocks, HardHitBoom, Swish, Swash, GetUp, .. Pains, RoundBell, FightCall, CrowdBed, .. MenuMusic];

    internal GameSounds()
    {
        // The long sounds are most of the work; each is made on a thread of its own while the short ones are made here.
        var bell = Task.Run(Bell);
        var crowd = Task.Run(Crowd);
        var major = Task.Run(() => Music(MajorSong, 120f, 41));
        var minor = Task.Run(() => Music(MinorSong, 110f, 42));
        Hits = [Impact("HitLow1", 1, 95f, 0.18f, 0.55f), Impact("HitLow2", 2, 75f, 0.22f, 0.7f), Impact("HitLow3", 3, 115f, 0.16f, 0.45f)];
        Blocks = [Blocked("Block1", 11, 180f), Blocked("Block2", 12, 150f)];
        HardHitBoom = Boom();
        Swish = Whoosh("Swish", 21, 0.24f, 2600f, 900f);
        Swash = Whoosh("Swash", 22, 0.32f, 1700f, 600f);
        GetUp = Clip("GetUp", GetUpSound());
        Pains = [Voice("Pain1", 31, 150f, 0.32f, 720f, 1150f), Voice("Pain2", 32, 120f, 0.42f, 600f, 1000f), Voice("Pain3", 33, 175f, 0.28f, 800f, 1300f)];
        RoundBell = Clip("RoundBell", bell.Result);
        FightCall = Clip("FightCall", Shout());
        CrowdBed = Clip("CrowdBed", crowd.Result);
        MenuMusic = [Clip("MenuMusic1", major.Result), Clip("MenuMusic2", minor.Result)];
    }

    static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, Synth.Rate);

    // A landed blow: a falling thump under a short slap of filtered noise.
    static AudioClip Impact(string name, uint seed, float pitch, float length, float slap)
    {
        var rnd = new Synth(seed);
        var s = Synth.Buffer(length);
        var noise = Synth.Buffer(length);
        for (int i = 0; i < noise.Length; i++) noise[i] = rnd.Noise() * Synth.Hit(i / (float)Synth.Rate, 0.001f, 0.018f);
        Synth.LowPass(noise, 2800f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            phase += pitch * (1f + 1.5f * MathF.Exp(-t / 0.02f)) / Synth.Rate;
            s[i] = Synth.Sine(phase) * Synth.Hit(t, 0.002f, 0.05f) + slap * noise[i] * 3f;
        }
        return Clip(name, Synth.Finish(s, 0.9f));
    }

    // A blow on the guard: dull, muffled, with the leather's creak.
    static AudioClip Blocked(string name, uint seed, float pitch)
    {
        var rnd = new Synth(seed);
        var s = Synth.Buffer(0.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = rnd.Noise() * Synth.Hit(t, 0.002f, 0.03f) + 0.8f * Synth.Sine(pitch * t) * Synth.Hit(t, 0.003f, 0.04f);
        }
        Synth.LowPass(s, 900f);
        return Clip(name, Synth.Finish(s, 0.75f));
    }

    static AudioClip Boom()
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
        return Clip("HardHitBoom", Synth.Finish(s, 0.95f, 0.01f));
    }

    // Air cut by a fist or a shin: noise through a filter that opens and closes with the swing.
    static AudioClip Whoosh(string name, uint seed, float length, float top, float bottom)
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
        return Clip(name, Synth.Finish(s, 0.6f, 0.01f));
    }

    static float[] GetUpSound()
    {
        var rnd = new Synth(7);
        var s = Synth.Buffer(0.6f);
        var grunt = VoiceSamples(8, 105f, 0.35f, 550f, 950f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float rustle = rnd.Noise() * (Synth.Hit(t, 0.01f, 0.05f) + 0.6f * Synth.Hit(MathF.Max(0f, t - 0.18f), 0.01f, 0.06f));
            s[i] = 0.25f * rustle + (i >= 2200 && i - 2200 < grunt.Length ? grunt[i - 2200] : 0f);
        }
        Synth.LowPass(s, 3500f);
        return Synth.Finish(s, 0.7f, 0.01f);
    }

    static AudioClip Voice(string name, uint seed, float pitch, float length, float f1, float f2) =>
        Clip(name, Synth.Finish(VoiceSamples(seed, pitch, length, f1, f2), 0.8f, 0.01f));

    // A short vocal grunt: a buzzing source that sags in pitch, shaped by two vowel resonances.
    static float[] VoiceSamples(uint seed, float pitch, float length, float f1, float f2)
    {
        var rnd = new Synth(seed);
        var source = Synth.Buffer(length);
        float phase = 0f;
        for (int i = 0; i < source.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = t / length;
            phase += pitch * (1.15f - 0.3f * u + 0.02f * MathF.Sin(2f * MathF.PI * 6f * t)) / Synth.Rate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            float env = MathF.Min(1f, t / 0.025f) * MathF.Pow(1f - u, 1.5f);
            source[i] = (saw + 0.15f * rnd.Noise()) * env;
        }
        var s = Synth.Buffer(length);
        Resonate(source, s, f1, 90f, 1f);
        Resonate(source, s, f2, 120f, 0.5f);
        return s;
    }

    // "Fight!": a hiss for the f, a voiced vowel gliding from "ah" to "ee" under a falling pitch, and a clipped t.
    static float[] Shout()
    {
        const float Hiss = 0.07f, Vowel = 0.34f, Stop = 0.05f;
        var rnd = new Synth(51);
        var s = Synth.Buffer(Hiss + Vowel + Stop + 0.08f);
        int hiss = (int)(Hiss * Synth.Rate), vowel = (int)(Vowel * Synth.Rate);
        float last = 0f;
        for (int i = 0; i < hiss; i++)
        {
            float n = rnd.Noise();
            s[i] = 0.25f * (n - last) * MathF.Min(1f, i / (0.02f * Synth.Rate));
            last = n;
        }
        float phase = 0f, y1a = 0f, y2a = 0f, y1b = 0f, y2b = 0f;
        for (int i = 0; i < vowel; i++)
        {
            float u = i / (float)vowel;
            phase += (210f - 70f * u) / Synth.Rate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            float source = (saw + 0.1f * rnd.Noise()) * MathF.Min(1f, u / 0.06f) * MathF.Pow(1f - u, 0.6f);
            float a = Formant(source, 750f - 450f * u, 110f, ref y1a, ref y2a);
            float b = Formant(source, 1200f + 1100f * u, 150f, ref y1b, ref y2b);
            s[hiss + i] = a + 0.6f * b;
        }
        int stop = hiss + vowel + (int)(0.02f * Synth.Rate);
        for (int i = 0; i < (int)(Stop * Synth.Rate); i++) s[stop + i] = 0.5f * rnd.Noise() * Synth.Hit(i / (float)Synth.Rate, 0.001f, 0.012f);
        return Synth.Finish(s, 0.9f, 0.005f);
    }

    // One sample of a two-pole resonator whose centre may move from sample to sample.
    static float Formant(float x, float freq, float bandwidth, ref float y1, ref float y2)
    {
        float r = MathF.Exp(-MathF.PI * bandwidth / Synth.Rate);
        float y = (1f - r) * x + 2f * r * MathF.Cos(2f * MathF.PI * freq / Synth.Rate) * y1 - r * r * y2;
        (y2, y1) = (y1, y);
        return y;
    }

    /// <summary>Adds <paramref name="input"/> through a two-pole resonator at <paramref name="freq"/> to <paramref name="output"/>.</summary>
    static void Resonate(float[] input, float[] output, float freq, float bandwidth, float gain)
    {
        float r = MathF.Exp(-MathF.PI * bandwidth / Synth.Rate);
        float c1 = 2f * r * MathF.Cos(2f * MathF.PI * freq / Synth.Rate), c2 = -r * r;
        float y1 = 0f, y2 = 0f;
        for (int i = 0; i < input.Length; i++)
        {
            float y = (1f - r) * input[i] + c1 * y1 + c2 * y2;
            output[i] += gain * y;
            (y2, y1) = (y1, y);
        }
    }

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

    // The crowd: a murmur of many voices (narrow noise bands) over a soft roar, rendered round a loop so it has no seam.
    static float[] Crowd()
    {
        var rnd = new Synth(9);
        int n = 6 * Synth.Rate;
        var s = new float[n];
        var roar = new float[n + Synth.Rate / 2];
        for (int i = 0; i < roar.Length; i++) roar[i] = rnd.Noise();
        Synth.LowPass(roar, 700f);
        Synth.LowPass(roar, 1400f);
        roar = Synth.Loop(roar, n, 1f);
        for (int i = 0; i < n; i++) s[i] = roar[i] * (0.8f + 0.2f * Synth.Sine(i / (float)n * 2f));
        for (int voice = 0; voice < 140; voice++)
        {
            int start = (int)((rnd.Noise() * 0.5f + 0.5f) * n);
            int length = (int)((0.25f + 0.35f * (rnd.Noise() * 0.5f + 0.5f)) * Synth.Rate);
            var burst = VoiceSamples((uint)(100 + voice), 110f + 90f * (rnd.Noise() * 0.5f + 0.5f), length / (float)Synth.Rate, 500f + 300f * rnd.Noise(), 1100f + 300f * rnd.Noise());
            for (int i = 0; i < burst.Length; i++) s[(start + i) % n] += 0.6f * burst[i];
        }
        return Synth.Loop(s, n, 0.5f);
    }

    // Menu music: four bars of pad, plucked arpeggio, bass, kick and hat, every note rendered round the loop.

    static readonly ImmutableArray<ImmutableArray<int>> MajorSong = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    static readonly ImmutableArray<ImmutableArray<int>> MinorSong = [[62, 65, 69], [58, 62, 65], [53, 57, 60], [60, 64, 67]];

    static float[] Music(ImmutableArray<ImmutableArray<int>> chords, float bpm, uint seed)
    {
        var rnd = new Synth(seed);
        float beat = 60f / bpm;
        int n = (int)(beat * 4 * chords.Length * Synth.Rate);
        var s = new float[n];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float barStart = bar * 4 * beat;
            foreach (int note in chords[bar]) Note(s, barStart, 4 * beat, Hz(note), 0.09f, pad: true);
            Note(s, barStart, 4 * beat, Hz(chords[bar][0] - 24), 0.22f, pad: true);
            for (int step = 0; step < 8; step++)
            {
                int note = chords[bar][step % 3] + (step >= 4 ? 12 : 0);
                Note(s, barStart + step * beat / 2f, beat * 0.9f, Hz(note + 12), 0.12f, pad: false);
            }
            for (int b = 0; b < 4; b++)
            {
                Kick(s, barStart + b * beat);
                Hat(s, rnd, barStart + b * beat + beat / 2f);
            }
        }
        return Synth.Loop(s, n, 0.55f);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static void Note(float[] s, float start, float length, float freq, float gain, bool pad)
    {
        int from = (int)(start * Synth.Rate), count = (int)((length + (pad ? 0.4f : 0.3f)) * Synth.Rate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = pad
                ? MathF.Min(1f, t / 0.25f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.12f))
                : Synth.Hit(t, 0.004f, 0.18f);
            float wave = pad ? Synth.Sine(freq * t) + 0.5f * Synth.Sine(freq * 1.003f * t + 0.3f) : Synth.Sine(freq * t) + 0.3f * Synth.Sine(2f * freq * t);
            s[(from + i) % s.Length] += gain * env * wave;
        }
    }

    static void Kick(float[] s, float start)
    {
        int from = (int)(start * Synth.Rate);
        float phase = 0f;
        for (int i = 0; i < (int)(0.25f * Synth.Rate); i++)
        {
            float t = i / (float)Synth.Rate;
            phase += (50f + 90f * MathF.Exp(-t / 0.03f)) / Synth.Rate;
            s[(from + i) % s.Length] += 0.35f * Synth.Sine(phase) * Synth.Hit(t, 0.002f, 0.08f);
        }
    }

    static void Hat(float[] s, Synth rnd, float start)
    {
        int from = (int)(start * Synth.Rate);
        float last = 0f;
        for (int i = 0; i < (int)(0.06f * Synth.Rate); i++)
        {
            float v = rnd.Noise();
            s[(from + i) % s.Length] += 0.05f * (v - last) * Synth.Hit(i / (float)Synth.Rate, 0.001f, 0.015f);
            last = v;
        }
    }
}
