using System.Numerics;

namespace Ringside.Engine;

/// <summary>The one seedable random generator of the game (xoshiro128**), identical on every platform for a seed.</summary>
public sealed class GameRandom
{
    uint s0, s1, s2, s3;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        // SplitMix32 spreads the seed over the state so nearby seeds give unrelated streams.
        uint z = unchecked((uint)seed);
        s0 = SplitMix(ref z); s1 = SplitMix(ref z); s2 = SplitMix(ref z); s3 = SplitMix(ref z);
    }

    static uint SplitMix(ref uint z)
    {
        z = unchecked(z + 0x9E3779B9u);
        uint r = z;
        r = unchecked((r ^ (r >> 16)) * 0x85EBCA6Bu);
        r = unchecked((r ^ (r >> 13)) * 0xC2B2AE35u);
        return r ^ (r >> 16);
    }

    /// <summary>Where the stream stands: a replay takes it at the start of a match and puts it back to play the match again.</summary>
    public RandomState State
    {
        get => new(s0, s1, s2, s3);
        set => (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
    }

    public uint NextUInt()
    {
        uint result = unchecked(BitOperations.RotateLeft(s1 * 5, 7) * 9);
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in 0..1, both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>An integer from <paramref name="min"/> included to <paramref name="max"/> excluded; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point inside the unit circle, uniformly spread.</summary>
    public Vector2 InsideUnitCircle()
    {
        float angle = Value * 2f * MathF.PI;
        float radius = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}

/// <summary>The whole state of a <see cref="GameRandom"/>: the numbers it draws next follow from these four words alone.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
