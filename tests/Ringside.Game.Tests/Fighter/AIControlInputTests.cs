using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Fighter;

/// <summary>The AI's decision of a frame from distance, balance, and what it has seen the player's fighter do.</summary>
public class AIControlInputTests
{
    const float Frame = 0.02f;

    // The tests' own bands, whatever a level tunes, and wide enough that the bodies never touch and no attack lands:
    // close in beyond 2.5, fight down to 2, back away below that, dodging as it backs away from 0.7 on.
    static AiTuning Banded(AiTuning tuning) => tuning with { DistanceToKeep = 2.5f, DistanceToMoveBack = 2f, DistanceToDodge = 0.7f };

    // The AI switched on for its next frame; the balance ratio is what the last frame left (1: health and stamina level).
    static FightFixture Ai(float distance = 2.2f, float ratio = 1f, int seed = 1)
    {
        var f = FightFixture.StartManual(distance, seed);
        var ai = f.Enemy.Ai;
        ai.Tuning = Banded(ai.Tuning);
        ai.Enabled = true;
        ai.Stamina = ratio;
        return f;
    }

    // An AI that stands its ground in the band: it is in a pause that never ends, so it only watches and defends.
    static FightFixture Watching(AiTuning tuning, int seed = 1)
    {
        var f = Ai(seed: seed);
        f.Enemy.Ai.Tuning = tuning with { Aggression = 0f };
        f.Enemy.Ai.punched = true;
        return f;
    }

    // A level's row in the tests' band, guarding whatever it sees and reading nothing ahead.
    static AiTuning Guarding(AiTuning row) => Banded(row) with { BlockChance = 1f, DodgeChance = 0f, AntiMash = 0f, PunishChance = 0f };

    static void Press(FightFixture f)
    {
        f.Player.Stats.Punch = true;
        f.Step();
        f.Player.Stats.Punch = false;
    }

    static (float Speed, float Dir, bool Dodge, bool Attacks, bool Block) Requests(User_Stats s) =>
        (s.Speed, s.Dir, s.Dodge, s.Punch || s.Kick, s.Block);

    [Theory]
    [InlineData(2.51f, 1f, 0f, 1f, false, false)]
    [InlineData(2.5f, 1f, 0f, 0f, false, true)]
    [InlineData(2f, 1f, 0f, 0f, false, true)]
    [InlineData(2.2f, 0f, 0f, -1f, false, false)]
    [InlineData(2.2f, 0.3f, 0f, -1f, false, false)]
    [InlineData(1.99f, 1f, 0f, -1f, true, false)]
    [InlineData(0.7f, 1f, 0f, -1f, true, false)]
    [InlineData(0.69f, 1f, 0f, -1f, false, false)]
    public void Distance_bands_close_in_fight_or_back_away(float distance, float ratio, float speed, float dir, bool dodge, bool attacks)
    {
        var f = Ai(distance, ratio);
        f.Step();
        Assert.Equal((speed, dir, dodge, attacks, false), Requests(f.Enemy.Stats));
    }

    [Fact]
    public void On_the_first_frame_of_a_round_the_ai_is_out_of_balance_and_backs_off_without_dodging()
    {
        var f = FightFixture.StartManual(2.2f);
        f.Enemy.Ai.Tuning = Banded(f.Enemy.Ai.Tuning);
        f.Enemy.Ai.Enabled = true;
        f.Step();
        Assert.Equal((0f, -1f, false, false, false), Requests(f.Enemy.Stats));
        Assert.Equal(1f, f.Enemy.Ai.Stamina, 2);
    }

    [Fact]
    public void Far_away_a_fighter_with_health_at_most_0_3_of_stamina_stays_put()
    {
        var f = Ai(4f);
        (f.Enemy.Stats.Health, f.Enemy.Stats.Stamina) = (30f, 100f);
        (f.Enemy.Stats.Speed, f.Enemy.Stats.Dir, f.Enemy.Stats.Block) = (0.25f, -0.5f, true);
        f.Step();
        Assert.Equal((0.25f, -0.5f, false, false, false), Requests(f.Enemy.Stats));
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_guard_goes_up_a_reaction_time_after_the_attack_shows_never_in_the_frame_of_the_press(int level)
    {
        var tuning = Guarding(AiLadder.Levels[level - 1]);
        var f = Watching(tuning, seed: level);
        f.Step();
        Press(f);
        int frames = 1;
        while (!f.Enemy.Stats.Block && frames < 60)
        {
            f.Step();
            frames++;
        }
        // The wind-up shows on the frame after the press at the earliest.
        float seen = frames * Frame;
        Assert.True(frames > 1, "guarded in the frame of the press");
        // The wind-up takes a few frames to show as the start of the attack.
        Assert.InRange(seen, tuning.ReactionTime - AiTuning.ReactionSpread, tuning.ReactionTime + AiTuning.ReactionSpread + 5 * Frame);
    }

    [Fact]
    public void A_request_the_fighter_does_not_show_draws_no_reaction()
    {
        var f = Watching(Guarding(AiLadder.Levels[^1]));
        // The player's fighter is held in a state from which no attack starts, so only its requests say "punch".
        f.Player.Hold("Busy", 1f);
        for (int i = 0; i < 40; i++)
        {
            f.Player.Stats.Punch = f.Player.Stats.Kick = true;
            f.Step();
            Assert.False(f.Enemy.Stats.Block || f.Enemy.Stats.Dodge, $"reacted at frame {i}");
        }
    }

    [Fact]
    public void The_guard_holds_through_the_attack_and_comes_down_once_the_attack_is_seen_over()
    {
        var tuning = Guarding(AiLadder.Levels[4]);
        var f = Watching(tuning);
        f.Step();
        Press(f);
        f.Run(tuning.ReactionTime + AiTuning.ReactionSpread + Frame);
        var guard = new List<bool>();
        for (int i = 0; i < 50; i++)
        {
            guard.Add(f.Enemy.Stats.Block);
            f.Step();
        }
        // Up without a gap while the attack runs (the block state keeps it up), then down for good.
        int down = guard.IndexOf(false);
        Assert.True(down > 5, $"the guard dropped after {down} frames");
        Assert.All(guard.Skip(down), up => Assert.False(up));
        Assert.True(f.Enemy.Animator.GetCurrentStateInfo(0).IsName(FighterAnimator.LocomotionState));
    }

    [Fact]
    public void It_guards_only_from_free_movement()
    {
        var f = Watching(Guarding(AiLadder.Levels[^1]));
        f.Step();
        f.Enemy.Hold("Busy", 0f);
        Press(f);
        f.Run(0.4);
        Assert.False(f.Enemy.Stats.Block);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_player_keeping_a_rhythm_finds_the_defence_up_before_the_attack_shows(float antiMash, bool guarded)
    {
        // It reacts too late to guard any of these by sight; only reading the beat puts the guard up in time. The band
        // is wide enough to keep it in after a dodge.
        var f = Watching(Guarding(AiLadder.Levels[0]) with { BlockChance = 0f, AntiMash = antiMash, ReactionTime = 1f, DistanceToKeep = 3.5f });
        f.Step();
        for (int attack = 0; attack < 6; attack++)
        {
            Press(f);
            f.Run(0.8 - Frame);
        }
        // The next beat is due now: the wind-up has not started yet.
        Assert.Equal(0f, f.Player.Animator.GetFloat(FighterAnimator.Attacking));
        bool dodging = f.Enemy.Animator.GetCurrentStateInfo(0).IsName(FighterAnimator.DodgeState);
        Assert.Equal(guarded, f.Enemy.Stats.Block || dodging);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_missed_attack_is_struck_into_at_once_by_a_fighter_that_punishes(float punish, bool strikes)
    {
        var f = Watching(Guarding(AiLadder.Levels[^1]) with { BlockChance = 0f, PunishChance = punish });
        f.Step();
        Press(f);
        bool attacked = false;
        for (int i = 0; i < 50 && !attacked; i++)
        {
            f.Step();
            attacked = f.Enemy.Stats.Punch || f.Enemy.Stats.Kick;
        }
        Assert.Equal(strikes, attacked);
        Assert.Equal(100f, f.Enemy.Stats.Health);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void A_combination_throws_its_attacks_back_to_back_and_then_pauses(int comboLeft, int attacks)
    {
        var f = Ai();
        var ai = f.Enemy.Ai;
        ai.Tuning = ai.Tuning with { Aggression = 0f, ComboLength = 1f, StaminaReserve = 0f };
        f.Player.Stats.Health = 1000f;
        f.Enemy.Stats.SetStamina = false;
        ai.comboLeft = comboLeft;
        var starts = new List<double>();
        for (int i = 0; i < 250; i++)
        {
            f.Step();
            if (f.Enemy.Stats.Punch || f.Enemy.Stats.Kick) starts.Add(f.World.Time.TimeSinceStart);
        }
        Assert.Equal(attacks, starts.Count);
        // Each comes as soon as the last one's clip is over: no attack lasts 1.3 s.
        Assert.All(starts.Zip(starts.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.4, 1.3));
    }

    [Fact]
    public void Against_a_guard_it_throws_a_quick_punch_and_the_pause_holds_the_next_one()
    {
        var f = Ai();
        f.Player.Stats.Block = true;
        f.Enemy.Ai.punched = true;
        f.Step(5);
        Assert.True(f.Player.Animator.GetCurrentStateInfo(0).IsName(FighterAnimator.BlockState));
        f.Enemy.Ai.punched = false;
        f.Step();
        Assert.True(f.Enemy.Stats.Punch);
        Assert.Contains(f.Enemy.Stats.styleID, new[] { 0, 1, 4 });
        f.Step();
        Assert.False(f.Enemy.Stats.Punch || f.Enemy.Stats.Kick);
        Assert.Equal((1, 0), (f.Enemy.Ai.EnemyPunchNumber, f.Enemy.Ai.EnemyKickNumber));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_attack_request_counts_once_unless_counting_is_off(bool deactive)
    {
        var f = Ai();
        f.Enemy.Ai.isdeactive = deactive;
        f.Enemy.Ai.Tuning = f.Enemy.Ai.Tuning with { Aggression = 1f };
        f.Player.Stats.Health = 1000f;
        int punches = 0, kicks = 0;
        for (int i = 0; i < 600; i++)
        {
            // A guard now and then draws quick punches.
            f.Player.Stats.Block = i % 100 > 80;
            f.Step();
            if (f.Enemy.Stats.Punch) punches++;
            else if (f.Enemy.Stats.Kick) kicks++;
        }
        Assert.True(punches > 3 && kicks > 0, $"{punches} punches, {kicks} kicks");
        Assert.Equal(deactive ? (0, 0) : (punches, kicks), (f.Enemy.Ai.EnemyPunchNumber, f.Enemy.Ai.EnemyKickNumber));
    }

    [Fact]
    public void Badly_hurt_it_kicks_with_its_guard_down()
    {
        var f = Ai(ratio: 0.9f);
        (f.Enemy.Stats.Health, f.Enemy.Stats.Stamina, f.Enemy.Stats.Block) = (10f, 9f, true);
        f.Enemy.Stats.SetStamina = false;
        f.Step();
        Assert.Equal((0f, 0f, false, true, false), Requests(f.Enemy.Stats));
        Assert.True(f.Enemy.Stats.Kick);
        Assert.Equal(0.9f, f.Enemy.Ai.Stamina);
    }

    [Theory]
    [InlineData(59f, false)]
    [InlineData(61f, true)]
    public void It_starts_no_attack_while_its_stamina_is_below_its_reserve(float stamina, bool attacks)
    {
        var f = Ai(ratio: 0.6f);
        f.Enemy.Ai.Tuning = f.Enemy.Ai.Tuning with { StaminaReserve = 0.6f };
        f.Enemy.Stats.SetStamina = false;
        f.Enemy.Stats.Stamina = stamina;
        f.Step();
        Assert.Equal(attacks, f.Enemy.Stats.Punch || f.Enemy.Stats.Kick);
    }

    [Fact]
    public void It_waits_for_a_fallen_player_to_get_up()
    {
        var f = Ai();
        f.Player.Animator.Play(FighterAnimator.FallState);
        f.Step(30);
        Assert.Equal((0, 0), (f.Enemy.Ai.EnemyPunchNumber, f.Enemy.Ai.EnemyKickNumber));
        f.Run(4);
        Assert.True(f.Enemy.Ai.EnemyPunchNumber + f.Enemy.Ai.EnemyKickNumber > 0);
    }

    [Fact]
    public void While_busy_it_decides_nothing_but_keeps_its_balance_ratio()
    {
        var f = Ai();
        f.Enemy.Hold("Busy", 0.5f);
        f.Step();
        f.Enemy.Stats.Stamina = 50f;
        f.Enemy.Stats.SetStamina = false;
        (f.Enemy.Stats.Speed, f.Enemy.Stats.Punch) = (0.7f, true);
        var facing = f.Enemy.Transform.Rotation = Mathx.Euler(0f, 120f, 0f);
        f.Step();
        Assert.Equal((0.7f, true), (f.Enemy.Stats.Speed, f.Enemy.Stats.Punch));
        Assert.Equal(0.5f, f.Enemy.Ai.Stamina);
        Assert.Equal(facing, f.Enemy.Transform.Rotation);
    }

    [Fact]
    public void A_knocked_out_ai_keeps_its_last_requests()
    {
        var f = Ai();
        f.Enemy.Stats.Health = 0f;
        f.Enemy.Hits.SlowmotionKO = false;
        f.Enemy.Stats.Dir = 0.4f;
        f.Step(3);
        Assert.Equal(0.4f, f.Enemy.Stats.Dir);
    }

    [Fact]
    public void It_turns_to_the_player_about_the_vertical_axis_only()
    {
        var f = Ai();
        // The fighter's own turn on the physics step is horizontal too; keep it out so only the AI turns.
        f.Enemy.Stats.Enabled = false;
        f.Player.Transform.Position = new Vector3(0f, 0.6f, 0f);
        f.Enemy.Transform.Rotation = Mathx.Euler(0f, 60f, 0f);
        for (int frame = 0; frame < 60; frame++)
        {
            f.Step();
            var r = f.Enemy.Transform.Rotation;
            Assert.Equal(0f, r.X, 5);
            Assert.Equal(0f, r.Z, 5);
        }
        var forward = Vector3.Transform(Vector3.UnitZ, f.Enemy.Transform.Rotation);
        Assert.Equal(0f, forward.X, 2);
        Assert.Equal(-1f, forward.Z, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_pause_lasts_between_0_55_s_and_the_punch_delay_whichever_is_larger(int seed)
    {
        var f = Ai(seed: seed);
        var ai = f.Enemy.Ai;
        ai.Tuning = ai.Tuning with { PunchDelayTime = 1.2f, Aggression = 1f, ComboLength = 1f };
        f.Step();
        Assert.True(ai.punched);
        ai.Enabled = false;
        // The pause is scheduled once, as the AI's next frame would.
        f.Fire(ai, "Attack");
        f.Run(0.54);
        Assert.True(ai.punched);
        f.Run(0.68);
        Assert.False(ai.punched);
    }

    [Fact]
    public void A_fighter_with_no_aggression_never_ends_its_pause()
    {
        var f = Ai();
        f.Enemy.Ai.Tuning = f.Enemy.Ai.Tuning with { Aggression = 0f, ComboLength = 1f };
        f.Step();
        f.Run(5);
        Assert.True(f.Enemy.Ai.punched);
        Assert.Equal(1, f.Enemy.Ai.EnemyPunchNumber + f.Enemy.Ai.EnemyKickNumber);
    }

    [Fact]
    public void The_pause_ends_with_a_stance_of_standing_or_backing_off_diagonally()
    {
        var f = Ai();
        f.Step();
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            f.Fire(f.Enemy.Ai, "RegainAttack");
            seen.Add(f.Enemy.Ai.DirDecision);
        }
        Assert.Equal([-1, 0], seen.Order());
    }
}
