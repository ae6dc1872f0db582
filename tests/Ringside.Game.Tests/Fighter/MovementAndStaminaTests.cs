/*
 * Measures how a fighter moves and how its stamina changes by running a two-fighter fixture for a
 * known time and comparing values before and after. MovingPlayer prepares the player for the
 * distance tests, with stamina frozen so that the speed cannot change during the run. The
 * remaining tests set up the enemy directly.
 */
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Fighter;

/// <summary>The physics-step side of a fighter: keeping distance, lunging while attacking, and stamina.</summary>
public class MovementAndStaminaTests
{
    // A fighter with its keyboard moves on: SetInput is what enables the moves; no keys are pressed.
    static FightFixture MovingPlayer(float distance, float? attacking, float stamina)
    {
        var f = FightFixture.StartManual(distance);
        var stats = f.Player.Stats;
        stats.SetInput = true;
        stats.SetStamina = false;
        stats.Stamina = stamina;
        // Null leaves the animator in its normal state, whereas a number, even 0, holds the
        // fighter in a state with that Attacking value.
        if (attacking is { } a) f.Player.Hold("Attacking", a);
        f.Step();
        return f;
    }

    /// <summary>
    /// Speed does not simply rise with stamina: 0.2 below 40, 0.75 from 40, 1 from 50, and back to
    /// 0.6 from 80. At stamina 45 half a second covers 0.375 units.
    /// </summary>
    [Theory]
    [InlineData(30f, 0.2f)]
    [InlineData(39.99f, 0.2f)]
    [InlineData(40f, 0.75f)]
    [InlineData(45f, 0.75f)]
    [InlineData(50f, 1f)]
    [InlineData(79.99f, 1f)]
    [InlineData(80f, 0.6f)]
    [InlineData(85f, 0.6f)]
    public void Attacking_beyond_the_keeping_distance_lunges_at_a_speed_set_by_stamina(float stamina, float speed)
    {
        var f = MovingPlayer(3f, attacking: 1f, stamina);
        float z = f.Player.Transform.Position.Z;
        f.Run(0.5);
        Assert.Equal(speed * 0.5f, f.Player.Transform.Position.Z - z, 4);
    }

    /// <summary>
    /// At 0.8 the player neither lunges nor retreats; at 0.55 it backs off at 1 unit per second,
    /// attacking or not, so 0.2 s moves it by -0.2.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(0.8f, 1f, 0f)]
    [InlineData(0.8f, null, 0f)]
    [InlineData(0.55f, 1f, -1f)]
    [InlineData(0.55f, null, -1f)]
    public void Too_close_backs_away_and_never_lunges(float distance, float? attacking, float speed)
    {
        var f = MovingPlayer(distance, attacking, stamina: 60f);
        float z = f.Player.Transform.Position.Z;
        f.Run(0.2);
        Assert.Equal(speed * 0.2f, f.Player.Transform.Position.Z - z, 4);
    }

    [Fact]
    public void The_opponent_never_keeps_distance_or_lunges()
    {
        var f = FightFixture.StartManual(0.6f);
        f.Enemy.Hold("Attacking", 1f);
        var start = f.Enemy.Transform.Position;
        f.Run(0.5);
        Assert.Equal(start, f.Enemy.Transform.Position);
    }

    [Fact]
    public void Outside_attacks_the_opponent_turns_to_its_target_on_the_physics_step()
    {
        var f = FightFixture.StartManual();
        // Turned side-on first; facing the player means looking along negative Z.
        f.Enemy.Transform.Rotation = Ringside.Engine.Mathx.Euler(0f, 90f, 0f);
        f.Run(2);
        Assert.Equal(-1f, f.Enemy.Transform.Forward.Z, 3);
    }

    /// <summary>
    /// Refill still runs when stamina equals health, so 50 ends at 50.1 and stops there. Drain
    /// stops only once below zero, so 0.05 ends at -0.05.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, null, 50.1f)]
    [InlineData(50.1f, 50f, null, 50.1f)]
    [InlineData(30f, 50f, null, 30.1f)]
    [InlineData(0.05f, 100f, 1f, -0.05f)]
    [InlineData(-0.05f, 100f, 1f, -0.05f)]
    [InlineData(40f, 100f, 0.5f, 39.9f)]
    public void Stamina_refills_up_to_health_and_drains_until_below_0(float stamina, float health, float? attacking, float after)
    {
        // No request yet: the price is a punch's at damage 0, 5 points per second, 0.1 per step.
        var f = FightFixture.StartManual();
        var enemy = f.Enemy.Stats;
        if (attacking is { } a) f.Enemy.Hold("Attacking", a);
        f.Step();
        (enemy.Stamina, enemy.Health) = (stamina, health);
        f.Step();
        Assert.Equal(after, enemy.Stamina, 4);
        // Further steps must change nothing once a limit is passed; rows still refilling or
        // draining are left out of the check.
        f.Step(3);
        if (stamina >= health || after < 0f) Assert.Equal(after, enemy.Stamina, 4);
    }

    [Fact]
    public void Without_the_stamina_system_stamina_stays()
    {
        var f = FightFixture.StartManual();
        f.Enemy.Stats.SetStamina = false;
        f.Enemy.Stats.Stamina = 40f;
        f.Run(1);
        Assert.Equal(40f, f.Enemy.Stats.Stamina);
    }
}
