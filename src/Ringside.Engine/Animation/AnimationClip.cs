using System.Collections.Immutable;
using System.Numerics;
using static System.Runtime.InteropServices.ImmutableCollectionsMarshal;

namespace Ringside.Engine;

/// <summary>Keyframed bone rotations (and positions) by bone path, float curves, events and a root-motion flag.</summary>
public sealed class AnimationClip : Motion
{
    readonly List<BoneTrack> tracks = new();
    readonly List<FloatCurve> floatCurves = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; set { Changing(); field = value; } }

    public bool Loop { get; set { Changing(); field = value; } }

    /// <summary>When set, an animator that applies root motion moves its object by the hips' horizontal travel instead of the hips.</summary>
    public bool RootMotion { get; set { Changing(); field = value; } }

    public IReadOnlyList<BoneTrack> Tracks => tracks;

    /// <summary>Curves written to the animator float parameter of the same name every frame the clip plays.</summary>
    public IReadOnlyList<FloatCurve> FloatCurves => floatCurves;

    /// <summary>Calls by name at clip times, kept in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public override bool IsLooping => Loop;

    BoneTrack TrackOf(string path)
    {
        Changing();
        foreach (var t in tracks) if (t.Path == path) return t;
        var track = new BoneTrack(path);
        tracks.Add(track);
        return track;
    }

    public AnimationClip SetRotationKeys(string path, params (float Time, Quaternion Value)[] keys)
    {
        var times = new float[keys.Length];
        var rotations = new Quaternion[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
            rotations[i] = Quaternion.Normalize(keys[i].Value);
        }
        var track = TrackOf(path);
        track.RotationTimes = AsImmutableArray(times);
        track.Rotations = AsImmutableArray(rotations);
        return this;
    }

    public AnimationClip SetPositionKeys(string path, params (float Time, Vector3 Value)[] keys)
    {
        var times = new float[keys.Length];
        var positions = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], positions[i]) = keys[i];
        var track = TrackOf(path);
        track.PositionTimes = AsImmutableArray(times);
        track.Positions = AsImmutableArray(positions);
        return this;
    }

    public AnimationClip AddFloatCurve(string parameter, CurveInterpolation interpolation, params (float Time, float Value)[] keys)
    {
        Changing();
        floatCurves.Add(new FloatCurve(parameter, interpolation, keys));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        Changing();
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));
    public AnimationClip AddEvent(float time, string functionName, int argument) => AddEvent(AnimationEvent.WithInt(time, functionName, argument));
    public AnimationClip AddEvent(float time, string functionName, float argument) => AddEvent(AnimationEvent.WithFloat(time, functionName, argument));
    public AnimationClip AddEvent(float time, string functionName, string argument) => AddEvent(AnimationEvent.WithString(time, functionName, argument));
}

/// <summary>The keys of one bone: local rotations, and local positions where the bone moves (the hips); only its clip sets them.</summary>
public sealed class BoneTrack
{
    internal BoneTrack(string path) => Path = path;

    /// <summary>Slash-separated path below the animator's object, such as "Hips/Spine".</summary>
    public string Path { get; }

    public ImmutableArray<float> RotationTimes { get; internal set; } = [];
    public ImmutableArray<Quaternion> Rotations { get; internal set; } = [];
    public ImmutableArray<float> PositionTimes { get; internal set; } = [];
    public ImmutableArray<Vector3> Positions { get; internal set; } = [];

    public bool HasRotation => Rotations.Length > 0;
    public bool HasPosition => Positions.Length > 0;

    public Quaternion SampleRotation(float time)
    {
        int i = Keyframes.Find(RotationTimes.AsSpan(), time, out float f);
        if (f <= 0f) return Rotations[i];
        var a = Rotations[i];
        var b = Rotations[i + 1];
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, f));
    }

    public Vector3 SamplePosition(float time)
    {
        int i = Keyframes.Find(PositionTimes.AsSpan(), time, out float f);
        return f <= 0f ? Positions[i] : Vector3.Lerp(Positions[i], Positions[i + 1], f);
    }
}

public enum CurveInterpolation
{
    Linear,

    /// <summary>Cubic Hermite with automatic tangents: the slope through the neighbouring keys, flat at the ends and at peaks, limited so that the curve never overshoots its keys.</summary>
    Smooth,
}

/// <summary>A keyframed float that drives the animator parameter named <see cref="Parameter"/>.</summary>
public sealed class FloatCurve
{
    public FloatCurve(string parameter, CurveInterpolation interpolation, params (float Time, float Value)[] keys)
    {
        Parameter = parameter;
        Interpolation = interpolation;
        var times = new float[keys.Length];
        var values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = keys[i];
        tangents = AutoTangents(times, values);
        Times = AsImmutableArray(times);
        Values = AsImmutableArray(values);
    }

    readonly float[] tangents;

    public string Parameter { get; }
    public CurveInterpolation Interpolation { get; }
    public ImmutableArray<float> Times { get; }
    public ImmutableArray<float> Values { get; }

    public float Evaluate(float time)
    {
        var times = Times;
        var values = Values;
        if (times.Length == 0) return 0f;
        int i = Keyframes.Find(times.AsSpan(), time, out float f);
        if (f <= 0f) return values[i];
        if (Interpolation == CurveInterpolation.Linear) return values[i] + (values[i + 1] - values[i]) * f;
        float a = values[i], b = values[i + 1], dt = times[i + 1] - times[i];
        float f2 = f * f, f3 = f2 * f;
        float v = a + (b - a) * (3f * f2 - 2f * f3) + dt * ((f3 - 2f * f2 + f) * tangents[i] + (f3 - f2) * tangents[i + 1]);
        // The tangents keep each stretch monotone; the clamp only removes rounding at its ends.
        return Mathx.Clamp(v, MathF.Min(a, b), MathF.Max(a, b));
    }

    // Overshoot would matter: the game tests curve-driven values for exactly 0 and exactly 1.
    static float[] AutoTangents(float[] t, float[] v)
    {
        var m = new float[t.Length];
        for (int i = 1; i < t.Length - 1; i++)
        {
            float before = Slope(t, v, i - 1), after = Slope(t, v, i);
            if (before * after <= 0f) continue;
            float span = t[i + 1] - t[i - 1];
            float slope = span > 0f ? (v[i + 1] - v[i - 1]) / span : 0f;
            float limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
            m[i] = MathF.CopySign(MathF.Min(MathF.Abs(slope), limit), slope);
        }
        return m;
    }

    static float Slope(float[] t, float[] v, int i)
    {
        float dt = t[i + 1] - t[i];
        return dt > 0f ? (v[i + 1] - v[i]) / dt : 0f;
    }
}

public enum AnimationEventArgument { None, Int, Float, String }

/// <summary>A call of a method by name at a clip time, with no argument or one int, float or string.</summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    public AnimationEventArgument Argument { get; init; }
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
    public string StringParameter { get; init; } = "";

    public static AnimationEvent WithInt(float time, string functionName, int value) =>
        new(time, functionName) { Argument = AnimationEventArgument.Int, IntParameter = value };

    public static AnimationEvent WithFloat(float time, string functionName, float value) =>
        new(time, functionName) { Argument = AnimationEventArgument.Float, FloatParameter = value };

    public static AnimationEvent WithString(float time, string functionName, string value) =>
        new(time, functionName) { Argument = AnimationEventArgument.String, StringParameter = value };
}

/// <summary>Key search shared by every curve: binary search for the key pair around a time.</summary>
internal static class Keyframes
{
    /// <summary>Index of the last key at or before <paramref name="time"/> and the fraction towards the next (0 at or outside the ends).</summary>
    internal static int Find(ReadOnlySpan<float> times, float time, out float fraction)
    {
        int n = times.Length;
        fraction = 0f;
        if (n <= 1 || time <= times[0]) return 0;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        fraction = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }
}
