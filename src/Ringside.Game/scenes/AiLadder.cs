using System.Collections.Immutable;
using Ringside.Game.Fighter;

namespace Ringside.Game.Scenes;

/// <summary>
/// The career opponents' AI, one row per level at Normal difficulty (Easy and Hard bend it, see
/// <see cref="AiTuning.Scaled"/>). No column gets easier up the ladder: the opponent sees an attack sooner (0.45 s at the
/// bottom, 0.15 s at the top), attacks more readily, waits out a raised guard more patiently, guards and dodges more of
/// what it sees, strikes into more of the player's misses, reads more of a repeated pattern, keeps more stamina in
/// hand, chains longer combinations, mixes in more heavy moves, keeps a tighter band inside its one-metre reach (so
/// fewer of its attacks start out of reach), backs off later, dodges from further in, and pauses less between attacks.
/// The steps are small at the bottom and grow towards the top, where a player needs most of the game to keep up.
/// Damage and health are the same on every level. The ladder bench (bench -- ladder) measures what the rows do.
/// </summary>
public static class AiLadder
{
    public static readonly ImmutableArray<AiTuning> Levels =
    [
        //  react   aggr   patience block  dodge  punish mash   reserve combo heavy  keep   back   dodgeAt pause
        new(0.45f,  0.35f, 0.00f,   0.10f, 0.05f, 0.00f, 0.00f, 0.30f,  1.0f,  0.00f, 1.10f, 0.55f, 0.60f,  1.40f),
        new(0.435f, 0.38f, 0.50f,   0.12f, 0.05f, 0.05f, 0.05f, 0.33f,  1.1f,  0.04f, 1.09f, 0.56f, 0.58f,  1.34f),
        new(0.42f,  0.40f, 0.70f,   0.15f, 0.06f, 0.09f, 0.09f, 0.36f,  1.15f, 0.08f, 1.08f, 0.57f, 0.57f,  1.28f),
        new(0.40f,  0.44f, 0.82f,   0.18f, 0.06f, 0.14f, 0.15f, 0.40f,  1.25f, 0.13f, 1.07f, 0.58f, 0.55f,  1.21f),
        new(0.38f,  0.48f, 0.90f,   0.22f, 0.06f, 0.21f, 0.21f, 0.44f,  1.35f, 0.18f, 1.06f, 0.59f, 0.53f,  1.12f),
        new(0.355f, 0.53f, 0.94f,   0.26f, 0.07f, 0.29f, 0.30f, 0.49f,  1.5f,  0.26f, 1.04f, 0.60f, 0.50f,  1.02f),
        new(0.315f, 0.60f, 0.96f,   0.33f, 0.07f, 0.41f, 0.42f, 0.57f,  1.7f,  0.36f, 1.02f, 0.63f, 0.47f,  0.86f),
        new(0.255f, 0.71f, 0.98f,   0.43f, 0.08f, 0.59f, 0.61f, 0.69f,  2.0f,  0.52f, 0.98f, 0.66f, 0.41f,  0.62f),
        new(0.15f,  0.90f, 0.99f,   0.60f, 0.10f, 0.90f, 0.93f, 0.90f,  2.5f,  0.80f, 0.92f, 0.72f, 0.30f,  0.20f),
    ];

    /// <summary>The tuning a self-playing fighter gets: the top of the ladder, so it wins early rungs by knock-out and the last ones are close.</summary>
    public static AiTuning Autoplay => Levels[^1];
}
