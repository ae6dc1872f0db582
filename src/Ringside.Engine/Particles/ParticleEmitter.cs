using System.Numerics;

namespace Ringside.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Vector4 Color;
}

/// <summary>Where particles are born and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the emitter's position, in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleEmitter.Radius"/>, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleEmitter.Radius"/>, within <see cref="ParticleEmitter.ConeAngle"/> of the object's forward axis.</summary>
    Cone,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One stream of particles of an effect: how many are born (bursts and a rate), how they fly, grow and fade.</summary>
/// <remarks>Particles live in a pool of <see cref="MaxParticles"/> made on the first play; emission beyond it is dropped.</remarks>
public sealed class ParticleEmitter
{
    // Frame times summed in floats fall a hair short of a lifetime or a cycle; that hair is not another frame.
    const float TimeSlack = 1e-5f;

    Particle[] pool = [];
    int count;
    float cycleTime;
    float rateCarry;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends, until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    public int MaxParticles { get; set; } = 100;

    /// <summary>Seconds a particle lives, plus or minus up to <see cref="LifetimeSpread"/>.</summary>
    public float Lifetime { get; set; } = 1f;
    public float LifetimeSpread { get; set; }

    /// <summary>Start speed in metres per second, plus or minus up to <see cref="SpeedSpread"/>.</summary>
    public float Speed { get; set; } = 1f;
    public float SpeedSpread { get; set; }

    /// <summary>Size at birth and at death; between them it changes linearly with age.</summary>
    public float StartSize { get; set; } = 0.1f;
    public float EndSize { get; set; } = 0.1f;

    /// <summary>Colour at birth and at death; between them it changes linearly with age.</summary>
    public Vector4 StartColor { get; set; } = Colors.White;
    public Vector4 EndColor { get; set; } = Colors.White;

    /// <summary>Acceleration in metres per second squared, world space.</summary>
    public Vector3 Gravity { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    public float Radius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Offset of the emitter from its object, in the object's local space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Still starting particles (within a cycle, or looping).</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount => count;

    /// <summary>The live particles, for the renderer; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> LiveParticles => pool.AsSpan(0, count);

    internal void Play()
    {
        Reserve();
        IsEmitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
    }

    internal void StopEmitting() => IsEmitting = false;

    internal void Clear() => count = 0;

    /// <summary>Makes room for <see cref="MaxParticles"/> particles now, so a later first burst allocates nothing.</summary>
    internal void Reserve()
    {
        if (pool.Length != MaxParticles) Resize();
    }

    void Resize()
    {
        var bigger = new Particle[Math.Max(0, MaxParticles)];
        count = Math.Min(count, bigger.Length);
        Array.Copy(pool, bigger, count);
        pool = bigger;
    }

    /// <summary>Ages and moves the live particles, then starts this step's new ones at the emitter.</summary>
    internal void Simulate(float dt, Transform at, GameRandom random)
    {
        Age(dt);
        if (IsEmitting) Emit(dt, at, random);
    }

    void Age(float dt)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - TimeSlack)
            {
                p = pool[--count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize + (EndSize - StartSize) * t;
            p.Color = Vector4.Lerp(StartColor, EndColor, t);
        }
    }

    void Emit(float dt, Transform at, GameRandom random)
    {
        float from = cycleTime;
        float to = from + dt;
        if (MathF.Abs(to - Duration) < TimeSlack) to = Duration;
        int n = BurstsBetween(from, MathF.Min(to, Duration));
        rateCarry += Rate * dt;
        int fromRate = (int)rateCarry;
        rateCarry -= fromRate;
        n += fromRate;
        if (to >= Duration)
        {
            if (Loop)
            {
                to -= Duration;
                n += BurstsBetween(0f, to);
            }
            else IsEmitting = false;
        }
        cycleTime = to;
        for (int i = 0; i < n && count < pool.Length; i++) Spawn(at, random);
    }

    int BurstsBetween(float from, float to)
    {
        int n = 0;
        foreach (var b in Bursts)
            if (b.Time >= from && b.Time < to) n += b.Count;
        return n;
    }

    void Spawn(Transform at, GameRandom random)
    {
        var (local, direction) = ShapePoint(random);
        float size = StartSize;
        pool[count++] = new Particle
        {
            Position = at.TransformPoint(Offset + local),
            Velocity = at.TransformDirection(direction) * (Speed + random.Range(-SpeedSpread, SpeedSpread)),
            Lifetime = MathF.Max(1e-3f, Lifetime + random.Range(-LifetimeSpread, LifetimeSpread)),
            StartSize = size,
            Size = size,
            Color = StartColor,
        };
    }

    (Vector3 Local, Vector3 Direction) ShapePoint(GameRandom random)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
            {
                var d = UnitVector(random);
                return (d * Radius * MathF.Cbrt(random.Value), d);
            }
            case EmitterShape.Cone:
            {
                var disc = random.InsideUnitCircle() * Radius;
                float angle = ConeAngle * MathF.PI / 180f * MathF.Sqrt(random.Value);
                float around = random.Value * 2f * MathF.PI;
                var d = new Vector3(MathF.Cos(around) * MathF.Sin(angle), MathF.Sin(around) * MathF.Sin(angle), MathF.Cos(angle));
                return (new Vector3(disc.X, disc.Y, 0f), d);
            }
            default:
                return (Vector3.Zero, UnitVector(random));
        }
    }

    static Vector3 UnitVector(GameRandom random)
    {
        float z = random.Range(-1f, 1f);
        float around = random.Value * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), z);
    }
}
