namespace Ringside.Game.Content;

/// <summary>Small deterministic sound-making kit: seeded noise, oscillators, envelopes, one-pole filters and click-free edges.</summary>
internal sealed class Synth
{
    public const int Rate = 22050;

    uint state;

    public Synth(uint seed) => state = seed * 2654435761u + 0x9E3779B9u;

    /// <summary>White noise in -1..1 (xorshift), the same for the same seed.</summary>
    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static float Sine(float phase) => MathF.Sin(2f * MathF.PI * phase);

    /// <summary>Attack-then-exponential-decay envelope at time t.</summary>
    public static float Hit(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>One-pole low-pass in place; <paramref name="cutoff"/> in hertz.</summary>
    public static void LowPass(float[] s, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate), y = 0f;
        for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
    }

    /// <summary>Scales to the peak and ramps both ends over a few milliseconds so nothing clicks.</summary>
    public static float[] Finish(float[] s, float peak, float fade = 0.006f)
    {
        float max = 1e-6f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        int n = Math.Min(s.Length / 2, (int)(fade * Rate));
        for (int i = 0; i < s.Length; i++)
        {
            float edge = MathF.Min(1f, MathF.Min(i, s.Length - 1 - i) / (float)Math.Max(1, n));
            s[i] = s[i] / max * peak * edge;
        }
        return s;
    }

    /// <summary>Makes a loop seamless: the tail beyond <paramref name="loopLength"/> samples is crossfaded into the head, then cut.</summary>
    public static float[] Loop(float[] s, int loopLength, float peak)
    {
        int tail = s.Length - loopLength;
        var loop = new float[loopLength];
        Array.Copy(s, loop, loopLength);
        for (int i = 0; i < tail; i++)
        {
            float w = i / (float)tail;
            loop[i] = loop[i] * w + s[loopLength + i] * (1f - w);
        }
        float max = 1e-6f;
        foreach (float v in loop) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < loop.Length; i++) loop[i] = loop[i] / max * peak;
        return loop;
    }
}
