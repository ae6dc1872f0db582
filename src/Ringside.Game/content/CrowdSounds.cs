using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>
/// The house: murmuring beds to loop around the ring (each with voices of its own, so beds on either side do not sound as
/// one), and the crowd's reactions: the gasp at a heavy hit, the cheer of a knock-down, the roar of a knock-out, the boos
/// of a fight that has gone quiet and the applause for the winner. Immutable, shared by every world.
/// </summary>
public sealed class CrowdSounds
{
    CrowdSounds(SoundBank bank)
    {
        // Each sound grows from a seed of its own and shares nothing with the others, so they are made side by side.
        Task<AudioClip> Made(string name, Func<float[]> samples) => Task.Run(() => bank.Synthesised(name, samples));
        var beds = new[] { Made("CrowdBed1", () => Bed(9)), Made("CrowdBed2", () => Bed(19)) };
        var gasp = Made("CrowdGasp", () => Swell(401, voices: 50, length: 1.4f, pitch: 190f, f1: 360f, f2: 900f, rise: 0.12f, glide: -0.25f, peak: 0.75f));
        var cheer = Made("CrowdCheer", () => Swell(402, voices: 90, length: 2.6f, pitch: 230f, f1: 700f, f2: 1500f, rise: 0.2f, glide: 0.1f, peak: 0.85f));
        var roar = Made("CrowdRoar", () => Swell(403, voices: 160, length: 4.5f, pitch: 240f, f1: 720f, f2: 1600f, rise: 0.25f, glide: 0.15f, peak: 0.9f));
        var boo = Made("CrowdBoo", () => Swell(404, voices: 70, length: 2.8f, pitch: 125f, f1: 330f, f2: 800f, rise: 0.5f, glide: -0.1f, peak: 0.7f));
        var applause = Made("CrowdApplause", () => Clapping(405, length: 5f));
        Beds = [Done(beds[0]), Done(beds[1])];
        (Gasp, Cheer, Roar, Boo, Applause) = (Done(gasp), Done(cheer), Done(roar), Done(boo), Done(applause));
    }

    // Awaited, so a clip a cache file lacks is reported as itself, not wrapped.
    static AudioClip Done(Task<AudioClip> made) => made.GetAwaiter().GetResult();

    internal static CrowdSounds Make(SoundBank bank) => new(bank);

    /// <summary>Seamless murmur loops of the same length.</summary>
    public ImmutableArray<AudioClip> Beds { get; }

    /// <summary>The house drawing breath at a heavy hit.</summary>
    public AudioClip Gasp { get; }

    /// <summary>A knock-down.</summary>
    public AudioClip Cheer { get; }

    /// <summary>The knock-out.</summary>
    public AudioClip Roar { get; }

    /// <summary>A long stretch without a landed blow.</summary>
    public AudioClip Boo { get; }

    /// <summary>For the winner, at the end of the match.</summary>
    public AudioClip Applause { get; }

    public IEnumerable<AudioClip> Reactions => [Gasp, Cheer, Roar, Boo, Applause];

    public IEnumerable<AudioClip> All => [.. Beds, .. Reactions];

    // A murmur of many voices (short vowel bursts) over a soft roar, rendered round a loop so it has no seam.
    static float[] Bed(uint seed)
    {
        var rnd = new Synth(seed);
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
            int start = (int)(rnd.Unit() * n);
            float length = 0.25f + 0.35f * rnd.Unit();
            var burst = Synth.Voice(seed * 1000u + (uint)voice, 110f + 90f * rnd.Unit(), length, 500f + 300f * rnd.Noise(), 1100f + 300f * rnd.Noise());
            Synth.Add(s, burst, start, 0.6f, wrap: true);
        }
        return Synth.Loop(s, n, 0.5f);
    }

    /// <summary>
    /// Many voices on one vowel, each starting a little after the last over the first <paramref name="rise"/> of the
    /// sound, under a roar of the same colour that swells and dies away.
    /// </summary>
    static float[] Swell(uint seed, int voices, float length, float pitch, float f1, float f2, float rise, float glide, float peak)
    {
        var rnd = new Synth(seed);
        var s = Synth.Buffer(length);
        var roar = Synth.Buffer(length);
        for (int i = 0; i < roar.Length; i++) roar[i] = rnd.Noise();
        var coloured = Synth.Buffer(length);
        Synth.Resonate(roar, coloured, f1, 250f, 1f);
        Synth.Resonate(roar, coloured, f2, 400f, 0.6f);
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            s[i] = 0.5f * coloured[i] * MathF.Min(1f, u / rise) * MathF.Pow(1f - u, 1.2f);
        }
        for (int v = 0; v < voices; v++)
        {
            float start = rise * length * rnd.Unit() * rnd.Unit();
            float held = (length - start) * rnd.Range(0.5f, 1f);
            var voice = Synth.Voice(seed * 1000u + (uint)v, pitch * rnd.Range(0.7f, 1.4f), held, f1 * rnd.Range(0.85f, 1.15f), f2 * rnd.Range(0.85f, 1.15f), glide);
            Synth.Add(s, voice, (int)(start * Synth.Rate), rnd.Range(0.3f, 0.6f), wrap: false);
        }
        Synth.HighPass(s, 120f);
        return Synth.Finish(s, peak, 0.03f);
    }

    // Hands: short bright bursts at random, thickest in the middle of the applause.
    static float[] Clapping(uint seed, float length)
    {
        var rnd = new Synth(seed);
        var s = Synth.Buffer(length);
        var clap = Synth.Buffer(0.03f);
        int claps = (int)(length * 45f);
        for (int c = 0; c < claps; c++)
        {
            // More hands near the middle: the sum of two draws leans there.
            float at = length * 0.5f * (rnd.Unit() + rnd.Unit());
            for (int i = 0; i < clap.Length; i++) clap[i] = rnd.Noise() * Synth.Hit(i / (float)Synth.Rate, 0.0008f, 0.006f);
            Synth.Add(s, clap, (int)(at * Synth.Rate), rnd.Range(0.3f, 1f), wrap: false);
        }
        Synth.HighPass(s, 600f);
        Synth.LowPass(s, 5000f);
        return Synth.Finish(s, 0.7f, 0.3f);
    }
}
