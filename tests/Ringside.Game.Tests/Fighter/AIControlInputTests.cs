using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Fighter;

/// <summary>The AI's decision of a frame from distance, balance, and the player's requests and attacks.</summary>
public class AIControlInputTests
{
    // The tests' own bands, whatever a level tunes, and wide enough that the bodies never touch: close in beyond 2.5, fight
    // down to 2, back away below that, dodging as it backs away from 0.7 on.
    static FightFixture Banded(float distance, int seed = 1)
    {
        var f = FightFixture.StartManual(distance, seed);
        var ai = f.Enemy.Ai;
        (ai.DistanceToKeep, ai.DistanceToMoveBack, ai.DistanceToDodge) = (2.5f, 2f, 0.7f);
        return f;
    }

    // The AI switched on for its next frame; the balance ratio is what the last frame left (1: health and stamina level).
    static FightFixture Ai(float distance = 2.2f, float ratio = 1f, int seed = 1)
    {
        var f = Banded(distance, seed);
        f.Enemy.Ai.Enabled = true;
        f.Enemy.Ai.Stamina = ratio;
        return f;
    }

    static (float Speed, float Dir, bool Dodge, bool Punch, bool Kick, bool Block) Requests(User_Stats s) =>
        (s.Speed, s.Dir, s.Dodge, s.Punch, s.Kick, s.Block);

    [Theory]
    [InlineData(2.51f, 1f, 0f, 1f, false, false)]
    [InlineData(2.5f, 1f, 0f, 0f, false, true)]
    [InlineData(2f, 1f, 0f, 0f, false, true)]
    [InlineData(2.2f, 0f, 0f, -1f, true, false)]
    [InlineData(2.2f, 0.3f, 0f, -1f, true, false)]
    [InlineData(1.99f, 1f, 0f, -1f, true, false)]
    [InlineData(0.7f, 1f, 0f, -1f, true, false)]
    [InlineData(0.69f, 1f, 0f, -1f, false, false)]
    public void Distance_bands_close_in_fight_or_back_away(float distance, float ratio, float speed, float dir, bool dodge, bool punch)
    {
        var f = Ai(distance, ratio);
        f.Step();
        Assert.Equal((speed, dir, dodge, punch, false, false), Requests(f.Enemy.Stats));
    }

    [Fact]
    public void On_the_first_frame_of_a_round_the_ai_is_out_of_balance_and_retreats()
    {
        var f = Banded(2.2f);
        f.Enemy.Ai.Enabled = true;
        f.Step();
        Assert.Equal((0f, -1f, true, false, false, false), Requests(f.Enemy.Stats));
        Assert.Equal(1f, f.Enemy.Ai.Stamina, 2);
    }

    [Fact]
    public void Far_away_a_fighter_with_health_at_most_0_3_of_stamina_stays_put()
    {
        var f = Ai(4f);
        (f.Enemy.Stats.Health, f.Enemy.Stats.Stamina) = (30f, 100f);
        (f.Enemy.Stats.Speed, f.Enemy.Stats.Dir, f.Enemy.Stats.Block) = (0.25f, -0.5f, true);
        f.Step();
        Assert.Equal((0.25f, -0.5f, false, false, false, false), Requests(f.Enemy.Stats));
    }

    [Theory]
    [InlineData(true, false, -1f, 0f, false)]
    [InlineData(false, true, 0f, -1f, true)]
    [InlineData(true, true, 0f, -1f, true)]
    public void The_players_punch_is_sidestepped_and_a_kick_dodged_backwards(bool punch, bool kick, float speed, float dir, bool dodge)
    {
        var f = Ai();
        (f.Player.Stats.Punch, f.Player.Stats.Kick) = (punch, kick);
        f.Enemy.Stats.Block = true;
        f.Step();
        Assert.Equal((speed, dir, dodge, false, false, true), Requests(f.Enemy.Stats));
    }

    [Fact]
    public void Against_a_guard_it_kicks_and_the_attack_pause_holds_the_next_one()
    {
        var f = Ai();
        f.Player.Stats.Block = true;
        f.Step();
        Assert.True(f.Enemy.Stats.Kick);
        Assert.True(f.Enemy.Ai.punched);
        f.Step();
        Assert.False(f.Enemy.Stats.Kick);
        Assert.Equal(1, f.Enemy.Ai.EnemyKickNumber);
    }

    [Fact]
    public void The_block_decision_is_drawn_once_per_quiet_spell_and_used_while_the_player_attacks()
    {
        var f = Ai();
        var ai = f.Enemy.Ai;
        ai.punched = true;
        f.Step();
        Assert.True(ai.blockDecided);
        Assert.InRange(ai.blockDecision, 0, 4);

        ai.blockDecision = 2;
        f.Step(3);
        Assert.Equal(2, ai.blockDecision);
        Assert.False(f.Enemy.Stats.Block);

        f.Player.Hold("Attacking", 0.5f);
        f.Step(2);
        Assert.False(ai.blockDecided);
        Assert.True(f.Enemy.Stats.Block);

        ai.blockDecision = 1;
        f.Step();
        Assert.False(f.Enemy.Stats.Block);
        Assert.False(ai.blockDecided);
    }

    [Fact]
    public void It_blocks_only_from_free_movement()
    {
        var f = Ai();
        f.Enemy.Ai.punched = true;
        (f.Enemy.Ai.blockDecided, f.Enemy.Ai.blockDecision) = (true, 4);
        f.Player.Hold("Attacking", 0.5f);
        f.Enemy.Hold("Busy", 0f);
        f.Step(2);
        Assert.False(f.Enemy.Stats.Block);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_attack_request_counts_once_unless_counting_is_off(bool deactive)
    {
        var f = Ai();
        f.Enemy.Ai.isdeactive = deactive;
        f.Player.Stats.Health = 1000f;
        int punches = 0, kicks = 0;
        for (int i = 0; i < 400; i++)
        {
            // A guard now and then draws kicks.
            f.Player.Stats.Block = i % 100 > 80;
            f.Step();
            if (f.Enemy.Stats.Punch) punches++;
            else if (f.Enemy.Stats.Kick) kicks++;
        }
        Assert.True(punches > 3 && kicks > 0, $"{punches} punches, {kicks} kicks");
        Assert.Equal(deactive ? (0, 0) : (punches, kicks), (f.Enemy.Ai.EnemyPunchNumber, f.Enemy.Ai.EnemyKickNumber));
    }

    [Fact]
    public void Badly_hurt_it_kicks_and_keeps_its_guard_as_it_was()
    {
        var f = Ai(ratio: 0.9f);
        (f.Enemy.Stats.Health, f.Enemy.Stats.Stamina, f.Enemy.Stats.Block) = (10f, 9f, true);
        f.Enemy.Stats.SetStamina = false;
        f.Step();
        Assert.Equal((0f, 0f, false, false, true, true), Requests(f.Enemy.Stats));
        Assert.Equal(0.9f, f.Enemy.Ai.Stamina);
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
        ai.PunchDelayTime = 1.2f;
        f.Step();
        Assert.True(ai.punched);
        ai.Enabled = false;
        // One pending end of the pause, as one frame of a pause schedules.
        f.Fire(ai, "Attack");
        f.Run(0.54);
        Assert.True(ai.punched);
        f.Run(0.68);
        Assert.False(ai.punched);
    }

    [Fact]
    public void The_pause_ends_with_a_stance_of_standing_or_backing_off_diagonally()
    {
        var f = Ai();
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            f.Fire(f.Enemy.Ai, "RegainAttack");
            seen.Add(f.Enemy.Ai.DirDecision);
        }
        Assert.Equal([-1, 0], seen.Order());
        Assert.False(f.Enemy.Ai.punched);
    }
}
