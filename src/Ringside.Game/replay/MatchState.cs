using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Match;

namespace Ringside.Game.Replay;

/// <summary>Takes the named numbers of a game state one by one: a checksum folds them, a field list keeps them to compare.</summary>
public interface IStateFields
{
    void Add(string owner, string field, double value);
}

/// <summary>
/// The state a match must reach again to be the same match: the clock, the random stream, the director's round and clock,
/// and every fighter in play with its position, health, stamina, requests, counts, AI and animator. Presentation (camera,
/// sound, particles, interface) is left out: hosts may skip it, and it never feeds back into play.
/// </summary>
public static class MatchState
{
    // Names made once, so reading a state builds no strings.
    static readonly ImmutableArray<(string State, string Time, string Next)> Layers =
        [.. Enumerable.Range(0, 4).Select(i => ($"layer {i} state", $"layer {i} time", $"layer {i} next state"))];

    /// <summary>Feeds every field of <paramref name="world"/>'s state to <paramref name="fields"/>, always in the same order.</summary>
    public static void Read(World world, IStateFields fields)
    {
        var clock = world.Time.State;
        fields.Add("clock", "scaled", clock.Scaled);
        fields.Add("clock", "fixed", clock.Fixed);
        fields.Add("clock", "scale", clock.TimeScale);
        var random = world.Random.State;
        fields.Add("random", "s0", random.S0);
        fields.Add("random", "s1", random.S1);
        fields.Add("random", "s2", random.S2);
        fields.Add("random", "s3", random.S3);
        if (world.Scene is not { } scene) return;
        var directors = scene.All<FKManage>();
        for (int i = 0; i < directors.Count; i++) Director(directors[i], fields);
        var fighters = scene.All<User_Stats>();
        // The benched ones too (the roster's other fighters, an opponent before its walk-in ends): they play once shown.
        for (int i = 0; i < fighters.Count; i++) Fighter(fighters[i], fields);
        var states = scene.All<StateSource>();
        for (int i = 0; i < states.Count; i++) states[i].Read(fields);
    }

    static void Director(FKManage d, IStateFields f)
    {
        const string o = "director";
        f.Add(o, "enabled", Flag(d.Enabled));
        f.Add(o, "rounds left", d.Round.NumberOfRounds);
        f.Add(o, "countdown", d.Round.WaitTimer);
        f.Add(o, "round started", Flag(d.Round.RoundStarted));
        f.Add(o, "round ended", Flag(d.Round.RoundEnded));
        f.Add(o, "match ended", Flag(d.Round.MatchEnded));
        f.Add(o, "finishing", Flag(d.Round.isfinishRound));
        f.Add(o, "clock minutes", d.Clock.minutes);
        f.Add(o, "clock seconds", d.Clock.seconds);
        f.Add(o, "end screen", Flag(d.Screen.GameOverUI != null && d.Screen.Showing));
        f.Add(o, "score", d.LocalScore);
    }

    static void Fighter(User_Stats s, IStateFields f)
    {
        bool shown = s.GameObject.ActiveInHierarchy;
        string o = s.idtype == User_Stats.ID.player ? shown ? "player" : "benched player" : shown ? "opponent" : "benched opponent";
        var p = s.Transform.Position;
        f.Add(o, "position x", p.X);
        f.Add(o, "position y", p.Y);
        f.Add(o, "position z", p.Z);
        var r = s.Transform.Rotation;
        f.Add(o, "rotation x", r.X);
        f.Add(o, "rotation y", r.Y);
        f.Add(o, "rotation z", r.Z);
        f.Add(o, "rotation w", r.W);
        f.Add(o, "health", s.Health);
        f.Add(o, "stamina", s.Stamina);
        f.Add(o, "alive", Flag(s.Alive));
        f.Add(o, "speed", s.Speed);
        f.Add(o, "direction", s.Dir);
        f.Add(o, "dodge", Flag(s.Dodge));
        f.Add(o, "block", Flag(s.Block));
        f.Add(o, "punch", Flag(s.Punch));
        f.Add(o, "kick", Flag(s.Kick));
        f.Add(o, "style", s.styleID);
        f.Add(o, "punches", s.PlayerPunchNumber);
        f.Add(o, "kicks", s.PlayerKickNumber);
        f.Add(o, "buffered", (int)s.Buffer.Held);
        if (s.GetComponent<AIControlInput>() is { } ai)
        {
            f.Add(o, "ai on", Flag(ai.Enabled));
            f.Add(o, "ai punches", ai.EnemyPunchNumber);
            f.Add(o, "ai kicks", ai.EnemyKickNumber);
            f.Add(o, "ai direction", ai.DirDecision);
            f.Add(o, "ai response", (int)ai.response);
            f.Add(o, "ai combo", ai.comboLeft);
        }
        if (s.anim is { } anim) Animator(o, anim, f);
    }

    static void Animator(string o, Animator anim, IStateFields f)
    {
        int layers = Math.Min(anim.LayerCount, Layers.Length);
        for (int layer = 0; layer < layers; layer++)
        {
            var now = anim.GetCurrentStateInfo(layer);
            f.Add(o, Layers[layer].State, now.FullPathHash);
            f.Add(o, Layers[layer].Time, now.NormalizedTime);
            f.Add(o, Layers[layer].Next, anim.GetNextStateInfo(layer).FullPathHash);
        }
        f.Add(o, "anim speed", anim.Speed);
        f.Add(o, "anim attacking", anim.GetFloat(FighterAnimator.Attacking));
        f.Add(o, "anim busy", anim.GetFloat(FighterAnimator.Busy));
        f.Add(o, "anim hit variant", anim.GetFloat(FighterAnimator.HitID));
    }

    static double Flag(bool b) => b ? 1 : 0;
}

/// <summary>A component with state of its own that a match must reach again (the practice dummy's mode and recording, for one).</summary>
public abstract class StateSource : Behaviour
{
    public abstract void Read(IStateFields fields);
}

/// <summary>Folds a state into 64 bits (FNV-1a over each value's bits), allocating nothing.</summary>
public sealed class StateChecksum : IStateFields
{
    ulong hash = Fnv.Offset;

    /// <summary>The checksum of <paramref name="world"/>'s state as it is now.</summary>
    public ulong Of(World world)
    {
        hash = Fnv.Offset;
        MatchState.Read(world, this);
        return hash;
    }

    public void Add(string owner, string field, double value) => hash = Fnv.Add(hash, (ulong)BitConverter.DoubleToInt64Bits(value));
}

/// <summary>A state's fields by name, kept so two states can be compared field by field.</summary>
public sealed class StateFieldList : IStateFields
{
    readonly List<(string Owner, string Field, double Value)> fields = new();

    public IReadOnlyList<(string Owner, string Field, double Value)> Fields => fields;

    public StateFieldList Of(World world)
    {
        fields.Clear();
        MatchState.Read(world, this);
        return this;
    }

    public void Add(string owner, string field, double value) => fields.Add((owner, field, value));

    /// <summary>The first field where <paramref name="other"/> differs from this list, or null when they are the same.</summary>
    public string? FirstDifference(StateFieldList other)
    {
        int n = Math.Min(fields.Count, other.fields.Count);
        for (int i = 0; i < n; i++)
        {
            var (a, b) = (fields[i], other.fields[i]);
            if (a.Owner != b.Owner || a.Field != b.Field) return $"{a.Owner} {a.Field} against {b.Owner} {b.Field} (the states hold different things)";
            if (BitConverter.DoubleToInt64Bits(a.Value) != BitConverter.DoubleToInt64Bits(b.Value))
                return $"{a.Owner} {a.Field}: {Show(a.Value)} against {Show(b.Value)}";
        }
        return fields.Count == other.fields.Count ? null : $"{fields.Count} fields against {other.fields.Count}";
    }

    static string Show(double v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
