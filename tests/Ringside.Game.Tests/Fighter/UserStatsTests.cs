/*
 * Sets a fighter's requests, stamina or health, runs real frames, and reads back what the stats
 * component made of them: the action kind and its stamina price, animator parameters, playback
 * speed, the hurt effect and the body image's colour. Inputs are written before a Step because the
 * results are worked out during the frame. Most rows sit on or just beside a threshold, so they
 * fix which side of it each limit belongs to.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Fighter;

/// <summary>Requests to the animator, action prices, playback speed and the health display of a fighter, through real frames.</summary>
public class UserStatsTests
{
    /// <summary>
    /// A dodge costs 10 and a kick 35 whatever the damage. A punch is priced by damage: 5 up to 2,
    /// 20 above 2 and up to 3, 35 above 3. With no request yet the kind is 0, so the price is that
    /// of a punch.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 4f, 2, 10f)]
    [InlineData(true, true, false, 0f, 1, 35f)]
    [InlineData(true, false, false, 3.01f, 0, 35f)]
    [InlineData(true, false, false, 3f, 0, 20f)]
    [InlineData(true, false, false, 2.01f, 0, 20f)]
    [InlineData(true, false, false, 2f, 0, 5f)]
    [InlineData(false, false, false, 0f, 0, 5f)]
    public void Action_kind_prefers_dodge_then_kick_then_punch_and_sets_the_stamina_price(bool punch, bool kick, bool dodge, float damage, int kind, float price)
    {
        var f = FightFixture.StartManual();
        var enemy = f.Enemy.Stats;
        (enemy.Punch, enemy.Kick, enemy.Dodge) = (punch, kick, dodge);
        f.Enemy.Hits.Damage = damage;
        f.Step();
        Assert.Equal(kind, enemy.Motion.actionID);
        Assert.Equal(price, enemy.Motion.staminaReductionValue);
    }

    [Fact]
    public void The_last_kind_is_kept_when_requests_end_and_a_punch_price_follows_the_damage()
    {
        var f = FightFixture.StartManual();
        var enemy = f.Enemy.Stats;
        enemy.Kick = true;
        f.Step();
        enemy.Kick = false;
        // Several frames without a request show that kind and price persist instead of falling
        // back to the punch.
        f.Step(5);
        Assert.Equal(1, enemy.Motion.actionID);
        Assert.Equal(35f, enemy.Motion.staminaReductionValue);

        enemy.Punch = true;
        f.Step();
        enemy.Punch = false;
        // Damage changes after the punch request has ended, yet the price follows it, so it is
        // worked out anew each frame from the kept kind.
        f.Enemy.Hits.Damage = 2.5f;
        f.Step();
        Assert.Equal(20f, enemy.Motion.staminaReductionValue);
    }

    /// <summary>
    /// Each band includes its lower limit: 10 already plays at 0.7 and 60 at 1.2. The low-stamina
    /// mark covers only 20 up to 40, so it goes out again below 20, and the enemy never gets it.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 0.65f, false)]
    [InlineData(10f, 0.7f, false)]
    [InlineData(19.99f, 0.7f, false)]
    [InlineData(20f, 0.9f, true)]
    [InlineData(39.99f, 0.9f, true)]
    [InlineData(40f, 1f, false)]
    [InlineData(59.99f, 1f, false)]
    [InlineData(60f, 1.2f, false)]
    public void Playback_speed_follows_stamina_and_the_player_marks_low_stamina(float stamina, float speed, bool marked)
    {
        var f = FightFixture.StartManual();
        foreach (var fighter in new[] { f.Player, f.Enemy })
        {
            // Without this, refill during the frame could lift 19.99 over the limit of 20 and into
            // the next band.
            fighter.Stats.SetStamina = false;
            fighter.Stats.Stamina = stamina;
        }
        f.Step();
        Assert.Equal(speed, f.Player.Animator.Speed);
        Assert.Equal(speed, f.Enemy.Animator.Speed);
        Assert.Equal(marked ? 0.3f : 0f, f.Player.Animator.GetFloat("A_1"));
        Assert.Equal(0f, f.Enemy.Animator.GetFloat("A_1"));
    }

    /// <summary>
    /// The isplayed flag has to match the band: the enemy plays at 85 with it clear and at 75 with
    /// it set, so each band fires once on the way down. The player's bands lie lower, at 65 and 55.
    /// At 25 the effect plays with either flag, and exact limits such as 90, 70 and 20 play
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(User_Stats.ID.enemy, 85f, false, true)]
    [InlineData(User_Stats.ID.player, 85f, false, false)]
    [InlineData(User_Stats.ID.enemy, 75f, false, false)]
    [InlineData(User_Stats.ID.enemy, 75f, true, true)]
    [InlineData(User_Stats.ID.player, 75f, true, false)]
    [InlineData(User_Stats.ID.player, 65f, false, true)]
    [InlineData(User_Stats.ID.player, 55f, true, true)]
    [InlineData(User_Stats.ID.player, 25f, false, true)]
    [InlineData(User_Stats.ID.player, 25f, true, true)]
    [InlineData(User_Stats.ID.enemy, 15f, false, true)]
    [InlineData(User_Stats.ID.enemy, 15f, true, false)]
    [InlineData(User_Stats.ID.enemy, 90f, false, false)]
    [InlineData(User_Stats.ID.enemy, 70f, false, false)]
    [InlineData(User_Stats.ID.enemy, 70f, true, false)]
    [InlineData(User_Stats.ID.enemy, 30f, true, false)]
    [InlineData(User_Stats.ID.enemy, 20f, false, false)]
    [InlineData(User_Stats.ID.enemy, 10f, false, false)]
    public void Hurt_effect_plays_inside_open_health_bands(User_Stats.ID who, float health, bool played, bool plays)
    {
        var f = FightFixture.StartManual();
        var fighter = who == User_Stats.ID.player ? f.Player : f.Enemy;
        fighter.Stats.Health = health;
        fighter.Stats.Hurt.isplayed = played;
        f.Step();
        Assert.Equal(plays, fighter.Hurt.IsPlaying);
    }

    [Fact]
    public void Hurt_effect_keeps_pulsing_between_20_and_30_health()
    {
        var f = FightFixture.StartManual();
        f.Enemy.Stats.Health = 25f;
        f.Step();
        Assert.True(f.Enemy.Hurt.IsPlaying);
        // Shifts the samples to about the middle of each 0.3 s pulse, so that a frame of drift
        // cannot move one across a flip.
        f.Run(0.16);
        // Each pulse flips the flag 0.3 s after it starts.
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            seen.Add(f.Enemy.Stats.Hurt.isplayed);
            f.Run(0.3);
        }
        Assert.Equal([false, true, false, true], seen);
    }

    [Fact]
    public void Below_60_stamina_no_health_display_runs()
    {
        var f = FightFixture.StartManual();
        var sceneColour = f.EnemyBody.Color;
        f.Enemy.Stats.SetStamina = false;
        // Just under the limit of 60, while health 25 would otherwise both start the hurt effect
        // and turn the body image red.
        f.Enemy.Stats.Stamina = 59.9f;
        f.Enemy.Stats.Health = 25f;
        f.Step();
        Assert.False(f.Enemy.Hurt.IsPlaying);
        Assert.Equal(sceneColour, f.EnemyBody.Color);
    }

    static readonly Vector4 Pink = Colors.FromBytes(255, 117, 177);

    /// <summary>
    /// Both limits belong to the milder side: exactly 70 keeps the scene's colour and exactly 30 is
    /// still pink.
    /// </summary>
    [Theory]
    [InlineData(User_Stats.ID.enemy, 70f, "scene")]
    [InlineData(User_Stats.ID.enemy, 69.9f, "pink")]
    [InlineData(User_Stats.ID.enemy, 30f, "pink")]
    [InlineData(User_Stats.ID.enemy, 29.9f, "red")]
    [InlineData(User_Stats.ID.player, 29.9f, "red")]
    [InlineData(User_Stats.ID.player, 50f, "pink")]
    public void Body_image_tints_below_70_and_turns_red_below_30(User_Stats.ID who, float health, string colour)
    {
        var f = FightFixture.StartManual();
        var fighter = who == User_Stats.ID.player ? f.Player : f.Enemy;
        // The other fighter's image is taken along to show that damage to one never tints both.
        var (own, other) = who == User_Stats.ID.player ? (f.PlayerBody, f.EnemyBody) : (f.EnemyBody, f.PlayerBody);
        // Read before the health changes, since the frame may overwrite the colour.
        var sceneColour = own.Color;
        fighter.Stats.Health = health;
        f.Step();
        Assert.Equal(colour switch { "pink" => Pink, "red" => Colors.Red, _ => sceneColour }, own.Color);
        Assert.Equal(sceneColour, other.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Inverted_controls_negate_the_movement_parameters_only(bool inverted)
    {
        var f = FightFixture.StartManual();
        var enemy = f.Enemy.Stats;
        (enemy.Speed, enemy.Dir, enemy.InvertedControl) = (0.5f, -1f, inverted);
        f.Step();
        float sign = inverted ? -1f : 1f;
        Assert.Equal(0.5f * sign, f.Enemy.Animator.GetFloat("X"));
        Assert.Equal(-1f * sign, f.Enemy.Animator.GetFloat("Y"));
        // The sign is flipped only on the way to the animator. Flipping the stored requests would
        // reverse them again on the next frame.
        Assert.Equal((0.5f, -1f), (enemy.Speed, enemy.Dir));
    }

    [Fact]
    public void Dodge_reaches_the_animator_only_from_free_movement()
    {
        var f = FightFixture.StartManual();
        // Puts the enemy in a state other than Locomotion, where a dodge request must not get
        // through.
        f.Enemy.Hold("Busy", 0f);
        f.Step();
        f.Enemy.Stats.Dodge = true;
        f.Step();
        Assert.False(f.Enemy.Animator.GetBool("Dodge"));
        // The request is not set again: it waits in the stats and reaches the animator on the
        // first frame back in free movement.
        f.Enemy.Animator.Play(FighterAnimator.LocomotionState);
        f.Step();
        Assert.True(f.Enemy.Animator.GetBool("Dodge"));
    }
}
