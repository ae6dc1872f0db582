using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Replay;

/// <summary>Keyboard players made from a seed, for checks that need a player who does a bit of everything, the same way every time.</summary>
public static class ScriptedPlayer
{
    static readonly ImmutableArray<Key> Attacks = [Key.J, Key.K, Key.G, Key.F];
    static readonly ImmutableArray<Key> Moves = [Key.D, Key.D, Key.A, Key.W, Key.S];

    /// <summary>Walks about, throws punches and kicks in bursts, guards and dodges, for <paramref name="seconds"/>.</summary>
    public static ScriptedInput Fighting(int seed, double seconds) => Script(seed, seconds, []);

    /// <summary>A fighting player in the practice arena who also uses the training keys now and then.</summary>
    public static ScriptedInput Training(int seed, double seconds) => Script(seed, seconds, [.. Practice.PracticeKeys.All]);

    static ScriptedInput Script(int seed, double seconds, Key[] extra)
    {
        var random = new GameRandom(seed);
        var input = new ScriptedInput();
        for (double t = 0.3; t < seconds; t += random.Range(0.1f, 0.45f))
        {
            float roll = random.Value;
            if (roll < 0.45f) input.Tap(t, Attacks[random.Range(0, Attacks.Length)], random.Range(0.02f, 0.1f));
            else if (roll < 0.75f) input.Tap(t, Moves[random.Range(0, Moves.Length)], random.Range(0.1f, 0.6f));
            else if (roll < 0.87f) input.Tap(t, Key.L, random.Range(0.2f, 0.8f));
            else if (roll < 0.9f || extra.Length == 0) input.Tap(t, Key.Space, 0.05);
            else input.Tap(t, extra[random.Range(0, extra.Length)], 0.05);
        }
        return input;
    }
}
