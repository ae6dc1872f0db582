using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>
/// The game's music, all synthesised: the menus' two loops, a walk-in theme per career level (key, tempo and drive
/// climbing with the ladder), the quieter loop under a round, and the stings of a knock-out and of the end screen.
/// Immutable and shared by every world; a level's theme is made the first time it is asked for.
/// </summary>
public sealed class MusicSounds
{
    /// <summary>How a piece goes: its key (the root as a MIDI note), major or minor, tempo, which chord round it follows, how hard it drives (0..3) and its seed.</summary>
    readonly record struct Groove(int Root, bool Minor, float Bpm, int Progression, int Drive, uint Seed);

    // Chord roots as steps of the scale from the key's root, one per bar.
    static readonly ImmutableArray<ImmutableArray<int>> Progressions = [[0, 5, 3, 4], [0, 3, 5, 4], [0, 6, 5, 4], [0, 0, 3, 4]];

    readonly Lazy<AudioClip>[] themes;

    MusicSounds(SoundBank bank)
    {
        Menu = [bank.Synthesised("MenuMusic1", () => MenuLoop(MajorSong, 120f, 41)), bank.Synthesised("MenuMusic2", () => MenuLoop(MinorSong, 110f, 42))];
        themes = [.. Enumerable.Range(1, Levels).Select(level => new Lazy<AudioClip>(() => bank.Synthesised($"EntranceTheme{level}", () => Song(ThemeOf(level), fight: false))))];
        FightLoop = bank.Synthesised("FightLoop", () => Song(new Groove(45, true, 112f, 1, 1, 61), fight: true));
        KnockOutSting = bank.Synthesised("KnockOutSting", () => Sting(KnockOutLine, 0.28f, 71));
        WinSting = bank.Synthesised("WinSting", () => Sting(WinLine, 0.22f, 72));
        LoseSting = bank.Synthesised("LoseSting", () => Sting(LoseLine, 0.34f, 73));
    }

    internal static MusicSounds Make(SoundBank bank) => new(bank);

    /// <summary>The career's levels, each with a walk-in theme of its own.</summary>
    public const int Levels = 9;

    /// <summary>Two seamless loops for the menus.</summary>
    public ImmutableArray<AudioClip> Menu { get; }

    /// <summary>The seamless walk-in loop of career level <paramref name="level"/> (1 to 9).</summary>
    public AudioClip EntranceTheme(int level) =>
        level is >= 1 and <= Levels ? themes[level - 1].Value : throw new ArgumentOutOfRangeException(nameof(level), $"No level {level} (1..{Levels}).");

    /// <summary>The seamless loop under a round: sparse and low, so the fight is heard over it.</summary>
    public AudioClip FightLoop { get; }

    public AudioClip KnockOutSting { get; }
    public AudioClip WinSting { get; }
    public AudioClip LoseSting { get; }

    public IEnumerable<AudioClip> Stings => [KnockOutSting, WinSting, LoseSting];

    /// <summary>Every clip, the walk-in themes of all levels made if they were not yet.</summary>
    public IEnumerable<AudioClip> All => [.. Menu, .. Enumerable.Range(1, Levels).Select(EntranceTheme), FightLoop, .. Stings];

    // The ladder climbs: a new key each level, the tempo up, and from the middle on more drums and the major key for the big nights.
    static Groove ThemeOf(int level)
    {
        ReadOnlySpan<int> keys = [45, 47, 43, 48, 46, 44, 49, 42, 45];
        return new Groove(keys[level - 1], Minor: level % 3 != 0, Bpm: 100f + 4f * level, Progression: (level - 1) % Progressions.Length,
            Drive: Math.Min(3, (level + 1) / 3), Seed: 50u + (uint)level);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The MIDI note <paramref name="step"/> steps up the scale from <paramref name="root"/> (negative steps go down).</summary>
    static int Degree(int root, bool minor, int step)
    {
        ReadOnlySpan<int> major = [0, 2, 4, 5, 7, 9, 11], natural = [0, 2, 3, 5, 7, 8, 10];
        int octave = (int)Math.Floor(step / 7.0), index = step - 7 * octave;
        return root + 12 * octave + (minor ? natural[index] : major[index]);
    }

    // Four bars round a loop: a power-chord stab on each bar, a driving bass, a riff from the scale, and the kit. The
    // fight loop keeps only a soft pad, the bass on the beat and a hat, and stays low.
    static float[] Song(Groove g, bool fight)
    {
        var rnd = new Synth(g.Seed);
        float beat = 60f / g.Bpm;
        var progression = Progressions[g.Progression];
        int n = (int)(beat * 4 * progression.Length * Synth.Rate);
        var s = new float[n];
        for (int bar = 0; bar < progression.Length; bar++)
        {
            float at = bar * 4 * beat;
            int chord = Degree(g.Root, g.Minor, progression[bar]);
            int third = Degree(g.Root, g.Minor, progression[bar] + 2), fifth = Degree(g.Root, g.Minor, progression[bar] + 4);
            if (fight)
            {
                foreach (int note in (ReadOnlySpan<int>)[third + 12, fifth + 12]) Note(s, at, 4 * beat, Hz(note), 0.06f, pad: true);
                for (int b = 0; b < 4; b++) Bass(s, at + b * beat, beat * 0.8f, Hz(chord - 12), 0.28f);
                for (int b = 0; b < 8; b++) Hat(s, rnd, at + b * beat / 2f, b % 2 == 1 ? 0.05f : 0.025f);
                Kick(s, at, 0.3f);
                Kick(s, at + 2.5f * beat, 0.22f);
                continue;
            }
            Stab(s, at, 1.6f * beat, Hz(chord), 0.2f);
            Stab(s, at + 2.5f * beat, 0.9f * beat, Hz(chord), 0.14f);
            for (int e = 0; e < 8; e++) Bass(s, at + e * beat / 2f, beat * 0.45f, Hz(chord - 12 + (e == 7 ? 7 : 0)), 0.3f);
            for (int step = 0; step < 4; step++)
            {
                int note = Degree(g.Root, g.Minor, progression[bar] + RiffStep(rnd)) + 12;
                Note(s, at + (step + 0.5f * (step & 1)) * beat, beat * 0.6f, Hz(note), 0.1f, pad: false);
            }
            for (int b = 0; b < 4; b++)
            {
                Kick(s, at + b * beat, 0.4f);
                if (b % 2 == 1) Snare(s, rnd, at + b * beat, 0.22f);
                int hats = g.Drive >= 2 ? 4 : 2;
                for (int h = 0; h < hats; h++) Hat(s, rnd, at + (b + h / (float)hats) * beat, h % 2 == 1 ? 0.07f : 0.04f);
            }
            if (g.Drive >= 3) Kick(s, at + 3.5f * beat, 0.3f);
        }
        return Synth.Loop(s, n, fight ? 0.45f : 0.6f);
    }

    // The steps of the scale a riff picks from: root, third, fifth, sixth and octave.
    static int RiffStep(Synth rnd)
    {
        ReadOnlySpan<int> steps = [0, 2, 4, 5, 7];
        return steps[Math.Min(steps.Length - 1, (int)(rnd.Unit() * steps.Length))];
    }

    // A sting: a line of brass notes (MIDI, seconds in) ending on a held chord, over a timpani hit and a cymbal.
    static readonly ImmutableArray<(int Note, float At)> KnockOutLine = [(45, 0f), (52, 0f), (57, 0f), (60, 0f), (64, 0f)];
    static readonly ImmutableArray<(int Note, float At)> WinLine = [(60, 0f), (64, 0.16f), (67, 0.32f), (72, 0.5f), (64, 0.5f), (67, 0.5f), (48, 0.5f)];
    static readonly ImmutableArray<(int Note, float At)> LoseLine = [(57, 0f), (55, 0.3f), (53, 0.6f), (52, 0.9f), (45, 0.9f), (48, 0.9f)];

    static float[] Sting(ImmutableArray<(int Note, float At)> line, float gain, uint seed)
    {
        var rnd = new Synth(seed);
        float last = line.Max(n => n.At);
        var s = Synth.Buffer(last + 2.6f);
        foreach (var (note, at) in line) Brass(s, at, at == last ? 1.6f : 0.22f, Hz(note), gain);
        Kick(s, last, 0.7f);
        Cymbal(s, rnd, last, 0.25f);
        return Synth.Finish(s, 0.8f, 0.02f);
    }

    // Menu music: four bars of pad, plucked arpeggio, bass, kick and hat, every note rendered round the loop.

    static readonly ImmutableArray<ImmutableArray<int>> MajorSong = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    static readonly ImmutableArray<ImmutableArray<int>> MinorSong = [[62, 65, 69], [58, 62, 65], [53, 57, 60], [60, 64, 67]];

    static float[] MenuLoop(ImmutableArray<ImmutableArray<int>> chords, float bpm, uint seed)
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
                Kick(s, barStart + b * beat, 0.35f);
                Hat(s, rnd, barStart + b * beat + beat / 2f, 0.05f);
            }
        }
        return Synth.Loop(s, n, 0.55f);
    }

    // The instruments. Each adds itself into the buffer from a time in seconds, round the end for a loop.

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

    // A plucked, slightly growling bass: a saw through a low-pass that closes as the note dies.
    static void Bass(float[] s, float start, float length, float freq, float gain) =>
        Filtered(s, start, length + 0.05f, gain, wrap: true, t => (
            MathF.Min(1f, t / 0.004f) * (t < length ? MathF.Exp(-t / (2f * length)) : MathF.Exp(-(t - length) / 0.02f) * MathF.Exp(-0.5f)),
            Synth.Saw(freq * t),
            200f + 900f * MathF.Exp(-t / 0.06f)));

    // A power chord (root, fifth, octave) of detuned saws, bright at the start and darkening.
    static void Stab(float[] s, float start, float length, float freq, float gain) =>
        Filtered(s, start, length + 0.1f, 0.3f * gain, wrap: true, t => (
            MathF.Min(1f, t / 0.01f) * (t < length ? 1f - 0.4f * t / length : 0.6f * MathF.Exp(-(t - length) / 0.03f)),
            Synth.Saw(freq * t) + Synth.Saw(freq * 1.006f * t) + Synth.Saw(1.5f * freq * t) + 0.6f * Synth.Saw(2f * freq * t),
            700f + 2500f * MathF.Exp(-t / 0.15f)));

    // A brass note: three detuned saws whose filter opens with the breath.
    static void Brass(float[] s, float start, float length, float freq, float gain) =>
        Filtered(s, start, length + 0.5f, 0.33f * gain, wrap: false, t => (
            MathF.Min(1f, t / 0.03f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.18f)),
            Synth.Saw(freq * t) + Synth.Saw(freq * 1.004f * t) + Synth.Saw(freq * 0.997f * t),
            freq * (2f + 4f * MathF.Min(1f, t / 0.08f))));

    /// <summary>
    /// Adds a note whose oscillators, at each moment <c>t</c> of it, <paramref name="at"/> gives with their envelope and the
    /// cutoff of the one-pole low-pass they go through; round the end of a loop, or cut there.
    /// </summary>
    static void Filtered(float[] s, float start, float seconds, float gain, bool wrap, Func<float, (float Envelope, float Raw, float Cutoff)> at)
    {
        int from = (int)(start * Synth.Rate), count = (int)(seconds * Synth.Rate);
        float y = 0f;
        for (int i = 0; i < count; i++)
        {
            int j = from + i;
            if (j >= s.Length)
            {
                if (!wrap) return;
                j %= s.Length;
            }
            var (envelope, raw, cutoff) = at(i / (float)Synth.Rate);
            y += (1f - MathF.Exp(-2f * MathF.PI * cutoff / Synth.Rate)) * (raw - y);
            s[j] += gain * envelope * y;
        }
    }

    static void Kick(float[] s, float start, float gain)
    {
        int from = (int)(start * Synth.Rate);
        float phase = 0f;
        for (int i = 0; i < (int)(0.25f * Synth.Rate); i++)
        {
            float t = i / (float)Synth.Rate;
            phase += (50f + 90f * MathF.Exp(-t / 0.03f)) / Synth.Rate;
            s[(from + i) % s.Length] += gain * Synth.Sine(phase) * Synth.Hit(t, 0.002f, 0.08f);
        }
    }

    static void Snare(float[] s, Synth rnd, float start, float gain)
    {
        int from = (int)(start * Synth.Rate);
        for (int i = 0; i < (int)(0.18f * Synth.Rate); i++)
        {
            float t = i / (float)Synth.Rate;
            float body = Synth.Sine(190f * t) * Synth.Hit(t, 0.001f, 0.03f);
            s[(from + i) % s.Length] += gain * (0.6f * body + rnd.Noise() * Synth.Hit(t, 0.001f, 0.05f));
        }
    }

    static void Hat(float[] s, Synth rnd, float start, float gain)
    {
        int from = (int)(start * Synth.Rate);
        float last = 0f;
        for (int i = 0; i < (int)(0.06f * Synth.Rate); i++)
        {
            float v = rnd.Noise();
            s[(from + i) % s.Length] += gain * (v - last) * Synth.Hit(i / (float)Synth.Rate, 0.001f, 0.015f);
            last = v;
        }
    }

    static void Cymbal(float[] s, Synth rnd, float start, float gain)
    {
        int from = (int)(start * Synth.Rate);
        float last = 0f;
        for (int i = 0; from + i < s.Length; i++)
        {
            float v = rnd.Noise();
            s[from + i] += gain * (v - last) * Synth.Hit(i / (float)Synth.Rate, 0.002f, 0.6f);
            last = v;
        }
    }
}
