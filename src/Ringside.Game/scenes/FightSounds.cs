/*
 * Synthesises short audio clips from formulas of time, with no recorded files. The first read of
 * Shared builds the whole set through the property initialisers, and later reads return the same
 * object. The pitched helpers shape sine waves with a fade, and Noise supplies the rough part from
 * the sample time alone, so each clip comes out the same on every run.
 */
using Ringside.Engine;

namespace Ringside.Game.Scenes;

/// <summary>The fight scenes' generated sounds: hits, blocks, swings, pain, get-up and the bell; made once and shared.</summary>
public sealed class FightSounds
{
    /// <summary>
    /// Noise also turns time into a sample number with this rate, giving one fresh value per
    /// sample.
    /// </summary>
    const int Rate = 22050;
    static readonly Lazy<FightSounds> shared = new(() => new FightSounds());

    public static FightSounds Shared => shared.Value;

    public AudioClip[] Hits { get; } = [Thump("Hit Low 1", 110f, 0.16f), Thump("Hit Low 2", 135f, 0.14f)];
    public AudioClip[] Blocks { get; } = [Knock("Block 1", 520f), Knock("Block 2", 610f)];
    public AudioClip HardHit { get; } = Thump("Hard Hit Boom", 55f, 0.35f);
    public AudioClip Swish { get; } = Whoosh("Swish", 0.18f, 7);
    public AudioClip Swash { get; } = Whoosh("Swash", 0.24f, 11);
    public AudioClip GetUp { get; } = Whoosh("Get Up", 0.4f, 3);
    public AudioClip[] Pains { get; } = [Grunt("Pain 1", 190f), Grunt("Pain 2", 160f), Grunt("Pain 3", 220f)];
    /// <summary>
    /// The three partials sum to at most 1.9, so the 0.5 keeps the peak under 0.95; after 1.6 s
    /// about 3% remains.
    /// </summary>
    public AudioClip Bell { get; } = AudioClip.FromFunction("Bell", 1.6f, Rate, t =>
        0.5f * MathF.Exp(-2.2f * t) * (MathF.Sin(Tau * 880f * t) + 0.6f * MathF.Sin(Tau * 1320f * t) + 0.3f * MathF.Sin(Tau * 2210f * t)));

    const float Tau = MathF.PI * 2f;

    // A falling low tone with a noisy attack: a glove landing.
    static AudioClip Thump(string name, float hertz, float seconds) => AudioClip.FromFunction(name, seconds, Rate, t =>
        MathF.Exp(-t * 18f) * (0.8f * MathF.Sin(Tau * hertz * (1f - t) * t * 40f) + 0.4f * Noise(t) * MathF.Exp(-t * 60f)));

    static AudioClip Knock(string name, float hertz) => AudioClip.FromFunction(name, 0.12f, Rate, t =>
        MathF.Exp(-t * 40f) * (0.6f * MathF.Sin(Tau * hertz * t) + 0.3f * Noise(t)));

    /// <summary>
    /// The half sine starts and ends at zero, which avoids clicks. The seed shifts the noise by
    /// whole seconds: 7 starts at sample 154350.
    /// </summary>
    static AudioClip Whoosh(string name, float seconds, int seed) => AudioClip.FromFunction(name, seconds, Rate, t =>
        0.35f * MathF.Sin(MathF.PI * t / seconds) * Noise(t + seed));

    /// <summary>
    /// The inner sine swings the pitch by 2 × 30 = 60 Hz either way, so 190 wavers between 130 and
    /// 250.
    /// </summary>
    static AudioClip Grunt(string name, float hertz) => AudioClip.FromFunction(name, 0.22f, Rate, t =>
        0.5f * MathF.Sin(MathF.PI * t / 0.22f) * MathF.Sin(Tau * hertz * t + 2f * MathF.Sin(Tau * 30f * t)));

    // Deterministic white noise from the sample time.
    static float Noise(float t)
    {
        uint x = (uint)(t * Rate) * 747796405u + 2891336453u;
        // The top four bits choose a shift from 4 to 19.
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        return ((x >> 22) ^ x) / (float)uint.MaxValue * 2f - 1f;
    }
}
