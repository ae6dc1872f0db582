using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Core;

namespace Ringside.Game.Fighter;

/// <summary>Which moves an attack may be drawn from.</summary>
public enum MovePick { Any, Kicks, Quick }

/// <summary>How a computer opponent fights: how fast it reacts, how it defends, how it attacks and where it stands.</summary>
/// <param name="ReactionTime">Seconds from the start of the player's attack until the AI sees it (each attack adds up to <see cref="ReactionSpread"/> either way); the end of the attack is seen as late.</param>
/// <param name="Aggression">Chance that the end of a pause brings the next attack rather than another pause.</param>
/// <param name="Patience">Chance that the end of a pause, or the next attack of a combination, waits out a raised guard instead of attacking into it.</param>
/// <param name="BlockChance">Chance to guard against an attack it has seen.</param>
/// <param name="DodgeChance">Chance to dodge backwards from it instead; otherwise it steps back.</param>
/// <param name="PunishChance">Chance to attack at once into the recovery of an attack that missed it.</param>
/// <param name="AntiMash">Chance to guard ahead of an attack that comes in the player's repeated rhythm.</param>
/// <param name="StaminaReserve">No attack starts while stamina is below this share of health: a tired fighter hits weakly, and its stamina comes back only while it does not attack.</param>
/// <param name="ComboLength">Attacks thrown back to back, each as soon as the fighter is free, on average: 1 throws single attacks, 1.5 pairs half the time, 2.5 pairs and triples alike.</param>
/// <param name="HeavyMix">The mix of moves: 0 mostly the quick straight punches, 1 the hooks, uppercuts and heavy kicks as well.</param>
/// <param name="DistanceToKeep">Outer edge of the fighting band, world units; beyond it the AI closes in.</param>
/// <param name="DistanceToMoveBack">Inner edge of the band; closer than this the AI backs away.</param>
/// <param name="DistanceToDodge">While backing away, the AI also dodges when at least this far from the player.</param>
/// <param name="PunchDelayTime">One end of the random pause after an attack; the other end is 0.55 s.</param>
public sealed record AiTuning(
    float ReactionTime, float Aggression, float Patience, float BlockChance, float DodgeChance, float PunishChance, float AntiMash,
    float StaminaReserve, float ComboLength, float HeavyMix, float DistanceToKeep, float DistanceToMoveBack, float DistanceToDodge, float PunchDelayTime)
{
    public const float ReactionSpread = 0.05f;
    public const float LongestCombo = 3f;

    /// <summary>
    /// An opponent no scene has tuned: middling reactions, defence and pace, in a band for the game's bodies, whose
    /// attacks travel a step and reach a body length: just outside that reach, so the step of an attack closes it.
    /// </summary>
    public static readonly AiTuning Default = new(0.3f, 0.7f, 0.5f, 0.3f, 0.15f, 0.4f, 0.4f, 0.6f, 1.5f, 0.5f, 1.35f, 0.95f, 0.5f, 0.3f);

    // Weights of the moves in the order of MoveTable.Attacks; a tuning blends the two rows by HeavyMix.
    //                                    Jab   Cross Hook  Upper Body  Front Low   BodyK High  Spin
    static readonly ImmutableArray<float> QuickMoves = [6.0f, 4.0f, 1.0f, 0.4f, 2.0f, 2.0f, 1.2f, 0.5f, 0.25f, 0.15f];
    static readonly ImmutableArray<float> HeavyMoves = [1.5f, 3.0f, 3.0f, 3.0f, 1.5f, 1.5f, 1.5f, 2.0f, 1.5f, 1.0f];

    /// <summary>How often the draw picks the move at <paramref name="index"/> of <see cref="MoveTable.Attacks"/>, relative to the others.</summary>
    public float Weight(int index) => QuickMoves[index] + (HeavyMoves[index] - QuickMoves[index]) * HeavyMix;

    /// <summary>The next attack among those <paramref name="pick"/> allows, drawn by the weights.</summary>
    public AttackMove DrawMove(GameRandom random, MovePick pick)
    {
        var moves = MoveTable.Attacks;
        float total = 0f;
        for (int i = 0; i < moves.Length; i++)
            if (Allowed(moves[i], pick)) total += Weight(i);
        float left = random.Range(0f, total);
        AttackMove? last = null;
        for (int i = 0; i < moves.Length; i++)
        {
            if (!Allowed(moves[i], pick)) continue;
            last = moves[i];
            left -= Weight(i);
            if (left < 0f) break;
        }
        return last ?? throw new InvalidOperationException($"No attack fits the pick {pick}.");
    }

    // Quick moves land before a guard can come back up.
    const float QuickImpact = 0.25f;

    static bool Allowed(AttackMove move, MovePick pick) => pick switch
    {
        MovePick.Kicks => move.Kind == AttackKind.Kick,
        MovePick.Quick => move.Impact <= QuickImpact,
        _ => true,
    };

    /// <summary>How a difficulty bends the table: reactions and pauses slower or quicker, the chances and the heavy mix lower or higher, combos shorter or longer.</summary>
    readonly record struct DifficultyScale(float Slowness, float Chances, float ComboChange);

    static readonly ImmutableArray<DifficultyScale> Scales = [new(1.3f, 0.65f, -0.5f), new(1f, 1f, 0f), new(0.8f, 1.25f, 0.5f)];

    /// <summary>This tuning as <paramref name="difficulty"/> plays it; Normal is the table as written. Distances stay.</summary>
    public AiTuning Scaled(Difficulty difficulty)
    {
        var s = Scales[(int)difficulty];
        return this with
        {
            ReactionTime = ReactionTime * s.Slowness,
            PunchDelayTime = PunchDelayTime * s.Slowness,
            Aggression = Chance(Aggression, s),
            Patience = Chance(Patience, s),
            BlockChance = Chance(BlockChance, s),
            DodgeChance = MathF.Min(Chance(DodgeChance, s), 1f - Chance(BlockChance, s)),
            PunishChance = Chance(PunishChance, s),
            AntiMash = Chance(AntiMash, s),
            HeavyMix = Chance(HeavyMix, s),
            ComboLength = Math.Clamp(ComboLength + s.ComboChange, 1f, LongestCombo),
        };
    }

    static float Chance(float value, DifficultyScale s) => MathF.Min(value * s.Chances, 1f);

    /// <summary>How many attacks follow the first of a combination: the whole part of <see cref="ComboLength"/> less one, and one more by the chance of its fraction.</summary>
    public int DrawFollowUps(GameRandom random)
    {
        int followUps = (int)(ComboLength - 1f);
        return random.Value < ComboLength - 1f - followUps ? followUps + 1 : followUps;
    }
}
