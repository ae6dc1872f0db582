/*
 * Checks the AI tuning rows as plain data, without running a fight. Draw tallies moves drawn from
 * a row with a seeded GameRandom, and the first three tests compare those tallies with the row's
 * weights, with a narrowed pick, or between levels. Columns says which way each value moves as
 * play gets harder, and both ladder tests read it: one compares neighbouring rows, the other
 * compares a row with its Scaled copy. The last test draws follow-up counts for fractional
 * combination lengths.
 */
using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Fighter;

/// <summary>The ladder's tuning table, its difficulty scaling, and the draws the AI makes from a row.</summary>
public class AiTuningTests
{
    /// <summary>
    /// A move's position here is also its index in the tallies and the index passed to Weight, so
    /// all three must keep the same order.
    /// </summary>
    static readonly ImmutableArray<AttackMove> Moves = MoveTable.Attacks;

    /// <summary>
    /// Counts the draws per move, in the order of Moves. The fixed seed makes each tally
    /// repeatable, so a statistical check either passes on every run or fails on every run.
    /// </summary>
    static int[] Draw(AiTuning tuning, MovePick pick, int draws, int seed = 7)
    {
        var random = new GameRandom(seed);
        var counts = new int[Moves.Length];
        for (int i = 0; i < draws; i++) counts[Moves.IndexOf(tuning.DrawMove(random, pick))]++;
        return counts;
    }

    /// <summary>
    /// Levels count from 1 while the rows count from 0, hence the level - 1 wherever a row is
    /// fetched.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_variant_draw_covers_all_ten_attacks_in_the_levels_weights(int level)
    {
        var tuning = AiLadder.Levels[level - 1];
        const int draws = 50_000;
        var counts = Draw(tuning, MovePick.Any, draws);
        // Weights are relative and need not add up to 1, so each is divided by this sum to give
        // the expected share.
        float total = Enumerable.Range(0, Moves.Length).Sum(tuning.Weight);
        for (int i = 0; i < Moves.Length; i++)
        {
            // Needed beside the share check: a move with an expected share of 0.005 could go
            // undrawn and still be within the tolerance.
            Assert.True(counts[i] > 0, $"{Moves[i].Name} never drawn");
            // Over 50,000 draws a share strays by a standard deviation of at most about 0.0022, so
            // 0.008 leaves more than three of them.
            Assert.Equal(tuning.Weight(i) / total, counts[i] / (double)draws, tolerance: 0.008);
        }
    }

    [Theory]
    [InlineData(MovePick.Kicks, new[] { "FrontKick", "LowKick", "BodyKick", "HighKick", "SpinningBackKick" })]
    [InlineData(MovePick.Quick, new[] { "Jab", "Cross", "BodyBlow" })]
    public void A_narrowed_draw_keeps_to_its_moves_and_reaches_each_of_them(MovePick pick, string[] moves)
    {
        var counts = Draw(AiLadder.Levels[4], pick, 5_000);
        var drawn = Enumerable.Range(0, Moves.Length).Where(i => counts[i] > 0).Select(i => Moves[i].Name);
        // Comparing the sorted names for equality catches both a move outside the pick and a move
        // of the pick that never comes up.
        Assert.Equal(moves.Order(), drawn.Order());
    }

    [Fact]
    public void Low_levels_throw_mostly_straight_punches_and_high_levels_mix_in_the_heavy_kicks()
    {
        // Gives the part of 20,000 draws that falls on the named moves. A misspelt name yields
        // index -1 and throws instead of quietly counting as zero.
        double Share(int level, params string[] names)
        {
            var counts = Draw(AiLadder.Levels[level - 1], MovePick.Any, 20_000);
            return names.Sum(n => counts[Moves.Select(m => m.Name).ToList().IndexOf(n)]) / 20_000.0;
        }
        double[] straight = [Share(1, "Jab", "Cross"), Share(5, "Jab", "Cross"), Share(9, "Jab", "Cross")];
        double[] heavy = [Share(1, "BodyKick", "HighKick", "SpinningBackKick"), Share(5, "BodyKick", "HighKick", "SpinningBackKick"), Share(9, "BodyKick", "HighKick", "SpinningBackKick")];
        Assert.True(straight[0] > 0.5 && straight[0] > straight[1] && straight[1] > straight[2], string.Join(", ", straight));
        Assert.True(heavy[0] < 0.1 && heavy[0] < heavy[1] && heavy[1] < heavy[2], string.Join(", ", heavy));
    }

    // Each column with the way it gets harder: +1 rises, -1 falls.
    static readonly (string Name, Func<AiTuning, float> Of, int Harder)[] Columns =
    [
        ("ReactionTime", t => t.ReactionTime, -1), ("Aggression", t => t.Aggression, 1), ("Patience", t => t.Patience, 1),
        ("BlockChance", t => t.BlockChance, 1), ("DodgeChance", t => t.DodgeChance, 1), ("PunishChance", t => t.PunishChance, 1),
        ("AntiMash", t => t.AntiMash, 1), ("StaminaReserve", t => t.StaminaReserve, 1), ("ComboLength", t => t.ComboLength, 1),
        ("HeavyMix", t => t.HeavyMix, 1), ("DistanceToKeep", t => t.DistanceToKeep, -1), ("DistanceToMoveBack", t => t.DistanceToMoveBack, 1),
        ("DistanceToDodge", t => t.DistanceToDodge, -1), ("PunchDelayTime", t => t.PunchDelayTime, -1),
    ];

    [Fact]
    public void Every_rung_is_harder_than_the_one_below_and_reacts_and_pauses_strictly_quicker()
    {
        var rows = AiLadder.Levels;
        Assert.Equal(LevelTable.Count, rows.Length);
        // Starts at the second row so that each has one below it. The index is zero-based, so the
        // failure message names the pair as level and level + 1.
        for (int level = 1; level < rows.Length; level++)
        {
            // Multiplying by the sign turns "harder" into "not negative" for every column: a
            // reaction time falling from 0.45 to 0.15 gives -1 * -0.30 = 0.30. Equal neighbours
            // pass here; only the two times below must change strictly.
            foreach (var (name, of, harder) in Columns)
                Assert.True(harder * (of(rows[level]) - of(rows[level - 1])) >= 0f, $"{name} gets easier from level {level} to {level + 1}");
            Assert.True(rows[level].ReactionTime < rows[level - 1].ReactionTime);
            Assert.True(rows[level].PunchDelayTime < rows[level - 1].PunchDelayTime);
        }
        Assert.Equal((0.45f, 0.15f), (rows[0].ReactionTime, rows[^1].ReactionTime));
        // The keep distance may only shrink and the move-back distance only grow up the ladder, so
        // the two could cross; this holds a band open between them.
        Assert.All(rows, r => Assert.True(r.DistanceToMoveBack < r.DistanceToKeep));
    }

    [Theory]
    [InlineData(Difficulty.Easy, -1)]
    [InlineData(Difficulty.Hard, 1)]
    public void Easy_and_hard_bend_every_row_one_way_and_normal_is_the_row_itself(Difficulty difficulty, int harder)
    {
        foreach (var row in AiLadder.Levels)
        {
            Assert.Equal(row, row.Scaled(Difficulty.Normal));
            var scaled = row.Scaled(difficulty);
            // Two signs combine: Easy (-1) on a falling column (-1) gives +1, so an eased reaction
            // time must be no shorter than the row's. Equality passes, which allows for limits and
            // for the unscaled distances.
            foreach (var (name, of, way) in Columns)
                Assert.True(harder * way * (of(scaled) - of(row)) >= 0f, $"{difficulty} moves {name} the wrong way");
            // The subtraction runs from row to scaled, so Hard's shorter time gives +1 and Easy's
            // longer one -1; an unchanged time gives 0 and fails.
            Assert.Equal(harder, Math.Sign(row.ReactionTime - scaled.ReactionTime));
            Assert.Equal(harder, Math.Sign(row.PunchDelayTime - scaled.PunchDelayTime));
            Assert.Equal((row.DistanceToKeep, row.DistanceToMoveBack, row.DistanceToDodge), (scaled.DistanceToKeep, scaled.DistanceToMoveBack, scaled.DistanceToDodge));
            // Block and dodge are bounded as a sum, not one by one: 0.7 and 0.4 would each be
            // valid alone but fail together.
            Assert.True(scaled.BlockChance + scaled.DodgeChance <= 1f && scaled.AntiMash <= 1f && scaled.PunishChance <= 1f && scaled.Patience <= 1f);
            Assert.InRange(scaled.ComboLength, 1f, AiTuning.LongestCombo);
        }
        // The scaling shows where there is room for it.
        Assert.NotEqual(AiLadder.Levels[4].AntiMash, AiLadder.Levels[4].Scaled(difficulty).AntiMash);
    }

    [Theory]
    [InlineData(1f, 0, 0)]
    [InlineData(2f, 1, 1)]
    [InlineData(2.5f, 1, 2)]
    [InlineData(3f, 2, 2)]
    public void A_combination_draws_its_follow_ups_by_the_fraction_of_its_length(float length, int fewest, int most)
    {
        // The length includes the opening attack, so follow-ups average length - 1. A length of
        // 2.5 gives 1 or 2 follow-ups, about equally often, for an average of 1.5.
        var tuning = AiTuning.Default with { ComboLength = length };
        var random = new GameRandom(3);
        var seen = Enumerable.Range(0, 2_000).Select(_ => tuning.DrawFollowUps(random)).ToList();
        Assert.Equal((fewest, most), (seen.Min(), seen.Max()));
        Assert.Equal(length - 1f, (float)seen.Average(), 1);
    }
}
