using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>
/// How blows sound: a set of clips for each kind of landed hit (punch or kick, light or heavy, head or body) and for each
/// kind of blocked one, and the quiet steps and glove taps of the fighters' movement. Immutable, shared by every world.
/// </summary>
public sealed class HitSoundSet
{
    const int Variants = 3;

    readonly ImmutableArray<ImmutableArray<AudioClip>> landed;
    readonly ImmutableArray<ImmutableArray<AudioClip>> blocked;

    /// <summary>A blow's sound, as the sum of a falling thump, a slap of filtered noise, a crack for the hardest ones and, on the gloves, a creak of leather.</summary>
    /// <param name="Thump">Pitch (Hz) the thump falls to, from <paramref name="Drop"/> times higher.</param>
    /// <param name="Body">Seconds the thump takes to die away.</param>
    /// <param name="Cutoff">Top of the slap's noise, Hz: high for a snap on the face, low for a thud in the ribs.</param>
    /// <param name="Slap">Seconds the slap takes to die away.</param>
    /// <param name="Crack">Level of the crack of bone and glove, 0 for none.</param>
    /// <param name="Creak">Level of the leather creak of a blow taken on the guard, 0 for none.</param>
    /// <param name="Peak">Loudest sample of the finished clip.</param>
    readonly record struct Blow(float Thump, float Drop, float Body, float Cutoff, float Slap, float Crack, float Creak, float Length, float Peak);

    // landed: [kind][heavy][head]
    static readonly ImmutableArray<Blow> LandedBlows =
    [
        new(95f, 1.0f, 0.050f, 1600f, 0.030f, 0f, 0f, 0.25f, 0.55f),  // punch, light, body
        new(140f, 1.2f, 0.035f, 3800f, 0.020f, 0.2f, 0f, 0.22f, 0.55f), // punch, light, head
        new(62f, 1.4f, 0.100f, 1300f, 0.045f, 0.2f, 0f, 0.45f, 0.7f),   // punch, heavy, body
        new(85f, 1.6f, 0.070f, 4500f, 0.030f, 0.6f, 0f, 0.40f, 0.7f),   // punch, heavy, head
        new(80f, 1.1f, 0.060f, 1900f, 0.040f, 0.1f, 0f, 0.30f, 0.6f),   // kick, light, body
        new(120f, 1.3f, 0.040f, 3000f, 0.030f, 0.35f, 0f, 0.28f, 0.6f),  // kick, light, head
        new(52f, 1.5f, 0.120f, 1500f, 0.060f, 0.3f, 0f, 0.55f, 0.75f),  // kick, heavy, body
        new(70f, 1.8f, 0.090f, 4000f, 0.045f, 0.8f, 0f, 0.50f, 0.75f),  // kick, heavy, head
    ];

    static readonly ImmutableArray<Blow> BlockedBlows =
    [
        new(180f, 0.6f, 0.030f, 900f, 0.025f, 0f, 0.5f, 0.20f, 0.5f),  // punch on the gloves
        new(120f, 0.8f, 0.050f, 800f, 0.040f, 0f, 0.7f, 0.28f, 0.55f), // kick on the arms
    ];

    HitSoundSet(SoundBank bank)
    {
        landed = [.. LandedBlows.Select((blow, i) => Variations(bank, $"Hit{Name(i)}", 100u + 10u * (uint)i, blow))];
        blocked = [.. BlockedBlows.Select((blow, i) => Variations(bank, $"Blocked{(AttackKind)i}", 200u + 10u * (uint)i, blow))];
        Steps = [.. Enumerable.Range(0, 4).Select(i => bank.Synthesised($"Step{i + 1}", () => Step(300u + (uint)i)))];
        GloveTaps = [.. Enumerable.Range(0, 3).Select(i => bank.Synthesised($"GloveTap{i + 1}", () => Tap(310u + (uint)i)))];
    }

    internal static HitSoundSet Make(SoundBank bank) => new(bank);

    /// <summary>The clips of a landed hit of this kind, weight and aim; a leg kick sounds as one to the body.</summary>
    public ImmutableArray<AudioClip> Landed(AttackKind kind, bool heavy, bool head) => landed[Index(kind, heavy, head)];

    public ImmutableArray<AudioClip> Blocked(AttackKind kind) => blocked[(int)kind];

    /// <summary>A foot set down on the canvas.</summary>
    public ImmutableArray<AudioClip> Steps { get; }

    /// <summary>The gloves touching in the guard.</summary>
    public ImmutableArray<AudioClip> GloveTaps { get; }

    public IEnumerable<AudioClip> All => [.. landed.SelectMany(c => c), .. blocked.SelectMany(c => c), .. Steps, .. GloveTaps];

    static int Index(AttackKind kind, bool heavy, bool head) => ((int)kind * 2 + (heavy ? 1 : 0)) * 2 + (head ? 1 : 0);

    static string Name(int index) =>
        $"{(AttackKind)(index / 4)}{((index & 2) != 0 ? "Heavy" : "Light")}{((index & 1) != 0 ? "Head" : "Body")}";

    // Each variant a little higher or lower and brighter or duller than the recipe, with noise of its own.
    static ImmutableArray<AudioClip> Variations(SoundBank bank, string name, uint seed, Blow blow)
    {
        var clips = new AudioClip[Variants];
        for (int v = 0; v < Variants; v++)
        {
            float shift = (v - 1) * 0.09f;
            var variant = blow with { Thump = blow.Thump * (1f + shift), Cutoff = blow.Cutoff * (1f - 0.8f * shift) };
            uint variantSeed = seed + (uint)v;
            clips[v] = bank.Synthesised($"{name}{v + 1}", () => Render(variant, variantSeed));
        }
        return [.. clips];
    }

    static float[] Render(Blow blow, uint seed)
    {
        var rnd = new Synth(seed);
        var s = Synth.Buffer(blow.Length);
        var slap = Synth.Buffer(blow.Length);
        for (int i = 0; i < slap.Length; i++) slap[i] = rnd.Noise() * Synth.Hit(i / (float)Synth.Rate, 0.001f, blow.Slap);
        Synth.LowPass(slap, blow.Cutoff);
        Synth.LowPass(slap, blow.Cutoff * 1.5f);
        Synth.LowPass(slap, blow.Cutoff * 2f);
        Synth.HighPass(slap, blow.Cutoff / 8f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            phase += blow.Thump * (1f + blow.Drop * MathF.Exp(-t / 0.02f)) / Synth.Rate;
            s[i] = Synth.Sine(phase) * Synth.Hit(t, 0.002f, blow.Body) + 3f * slap[i];
        }
        if (blow.Crack > 0f) AddCrack(s, rnd, blow.Crack);
        if (blow.Creak > 0f) AddCreak(s, rnd, blow.Creak);
        // A short fade-in keeps the snap of the attack.
        return Synth.Finish(s, blow.Peak, 0.002f);
    }

    // A few milliseconds of hard, overdriven noise at the moment of impact.
    static void AddCrack(float[] s, Synth rnd, float level)
    {
        int n = Math.Min(s.Length, (int)(0.012f * Synth.Rate));
        for (int i = 0; i < n; i++) s[i] += level * MathF.Tanh(4f * rnd.Noise()) * Synth.Hit(i / (float)Synth.Rate, 0.0005f, 0.004f);
    }

    // Leather pressed on leather: a narrow ring in the low mids, a moment after the blow.
    static void AddCreak(float[] s, Synth rnd, float level)
    {
        var grain = Synth.Buffer(s.Length / (float)Synth.Rate);
        for (int i = 0; i < grain.Length; i++) grain[i] = rnd.Noise() * Synth.Hit(MathF.Max(0f, i / (float)Synth.Rate - 0.01f), 0.004f, 0.05f);
        Synth.Resonate(grain, s, rnd.Range(560f, 720f), 60f, 6f * level);
    }

    // A bare foot on canvas: a soft low knock and the scuff of the sole.
    static float[] Step(uint seed)
    {
        var rnd = new Synth(seed);
        var s = Synth.Buffer(0.16f);
        float pitch = rnd.Range(55f, 75f), phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            phase += pitch / Synth.Rate;
            s[i] = Synth.Sine(phase) * Synth.Hit(t, 0.003f, 0.025f) + 0.5f * rnd.Noise() * Synth.Hit(t, 0.004f, 0.03f);
        }
        Synth.LowPass(s, rnd.Range(700f, 1000f));
        return Synth.Finish(s, 0.5f);
    }

    // Two gloves knocked together: a padded pat with a little leather in it.
    static float[] Tap(uint seed)
    {
        var rnd = new Synth(seed);
        var s = Synth.Buffer(0.12f);
        var pat = Synth.Buffer(0.12f);
        for (int i = 0; i < pat.Length; i++) pat[i] = rnd.Noise() * Synth.Hit(i / (float)Synth.Rate, 0.001f, 0.012f);
        Synth.Resonate(pat, s, rnd.Range(900f, 1300f), 400f, 3f);
        Synth.Resonate(pat, s, rnd.Range(280f, 340f), 120f, 4f);
        return Synth.Finish(s, 0.5f);
    }
}
