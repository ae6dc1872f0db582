namespace Ringside.Game.Content;

/// <summary>Small deterministic sound-making kit: seeded noise, oscillators, envelopes, filters, a vocal source and click-free edges.</summary>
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

    /// <summary>Noise in 0..1.</summary>
    public float Unit() => Noise() * 0.5f + 0.5f;

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Unit();

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static float Sine(float phase) => MathF.Sin(2f * MathF.PI * phase);

    /// <summary>A rising sawtooth in -1..1 at <paramref name="phase"/> cycles.</summary>
    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    /// <summary>Attack-then-exponential-decay envelope at time t.</summary>
    public static float Hit(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>One-pole low-pass in place; <paramref name="cutoff"/> in hertz.</summary>
    public static void LowPass(float[] s, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate), y = 0f;
        for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
    }

    /// <summary>One-pole high-pass in place: what the low-pass at <paramref name="cutoff"/> takes away is kept.</summary>
    public static void HighPass(float[] s, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] -= y;
        }
    }

    /// <summary>Adds <paramref name="input"/> through a two-pole resonator at <paramref name="freq"/> to <paramref name="output"/>.</summary>
    public static void Resonate(float[] input, float[] output, float freq, float bandwidth, float gain)
    {
        float r = MathF.Exp(-MathF.PI * bandwidth / Rate);
        float c1 = 2f * r * MathF.Cos(2f * MathF.PI * freq / Rate), c2 = -r * r;
        float y1 = 0f, y2 = 0f;
        for (int i = 0; i < input.Length; i++)
        {
            float y = (1f - r) * input[i] + c1 * y1 + c2 * y2;
            output[i] += gain * y;
            (y2, y1) = (y1, y);
        }
    }

    /// <summary>
    /// A short vocal sound: a buzzing source at <paramref name="pitch"/> that moves by <paramref name="glide"/> of itself over
    /// its length, shaped by two vowel resonances (<paramref name="f1"/>, <paramref name="f2"/>).
    /// </summary>
    public static float[] Voice(uint seed, float pitch, float length, float f1, float f2, float glide = -0.3f)
    {
        var rnd = new Synth(seed);
        var source = Buffer(length);
        float phase = 0f;
        for (int i = 0; i < source.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / length;
            phase += pitch * (1.15f + glide * u + 0.02f * MathF.Sin(2f * MathF.PI * 6f * t)) / Rate;
            float env = MathF.Min(1f, t / 0.025f) * MathF.Pow(1f - u, 1.5f);
            source[i] = (Saw(phase) + 0.15f * rnd.Noise()) * env;
        }
        var s = Buffer(length);
        Resonate(source, s, f1, 90f, 1f);
        Resonate(source, s, f2, 120f, 0.5f);
        return s;
    }

    /// <summary>Adds <paramref name="sound"/> times <paramref name="gain"/> into <paramref name="into"/> from <paramref name="at"/> samples on, wrapping round (for loops) or cut at the end.</summary>
    public static void Add(float[] into, float[] sound, int at, float gain, bool wrap)
    {
        for (int i = 0; i < sound.Length; i++)
        {
            int j = at + i;
            if (j >= into.Length)
            {
                if (!wrap) return;
                j %= into.Length;
            }
            into[j] += gain * sound[i];
        }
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
