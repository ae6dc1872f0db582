using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Fighter;

/// <summary>A whole exchange: a keyboard player against the AI until one of them is knocked out.</summary>
public class FightToKnockOutTests
{
    // Jabs all along, with a guard held for a second and a half every six seconds; closing in, it follows an opponent that backs off.
    static ScriptedInput KeyboardPlayer(bool closeIn = false)
    {
        var input = new ScriptedInput();
        if (closeIn) input.Press(0.5, Key.RightArrow);
        for (double t = 0.5; t < 120; t += 0.7) input.Tap(t, Key.J);
        for (double t = 2; t < 120; t += 6) input.Press(t, Key.L).Release(t + 1.5, Key.L);
        return input;
    }

    sealed class StaminaWatch
    {
        float last = 100f;
        public bool Drained, Refilled;

        public void See(float stamina)
        {
            if (stamina < last) Drained = true;
            if (stamina > last) Refilled = true;
            last = stamina;
        }
    }

    [Fact]
    public void Fighters_trade_hits_until_a_knock_out_slows_the_game_and_the_winner_celebrates()
    {
        // A seed whose AI stands and trades: the fixture has no ropes, and under some draws it backs off out of reach for good.
        var f = FightFixture.Start(seed: 2);
        f.Host.Script(KeyboardPlayer(closeIn: true));
        var playerStamina = new StaminaWatch();
        var enemyStamina = new StaminaWatch();
        var time = f.World.Time;

        bool knockedOut = f.Host.RunUntil(() =>
        {
            playerStamina.See(f.Player.Stats.Stamina);
            enemyStamina.See(f.Enemy.Stats.Stamina);
            return !f.Player.Stats.Alive || !f.Enemy.Stats.Alive;
        }, maxSeconds: 120);

        Assert.True(knockedOut);
        var (loser, winner) = f.Player.Stats.Alive ? (f.Enemy, f.Player) : (f.Player, f.Enemy);
        Assert.True(loser.Stats.Health <= 0f);
        Assert.True(winner.Stats.Alive);
        Assert.NotEmpty(f.Played(FightSounds.IsHit));
        Assert.NotEmpty(f.Played(FightSounds.IsBlock));
        Assert.True(playerStamina.Drained && playerStamina.Refilled, "player stamina");
        Assert.True(enemyStamina.Drained && enemyStamina.Refilled, "enemy stamina");
        Assert.True(f.Player.Stats.PlayerPunchNumber > 0);
        Assert.True(f.Enemy.Ai.EnemyPunchNumber > 0);

        Assert.Equal(0.5f, time.TimeScale);
        double slowFrom = time.TimeSinceStart;
        Assert.False(winner.Animator.GetBool("Celebrate"));
        Assert.True(f.Host.RunUntil(() => time.TimeScale == 1f, maxSeconds: 10));
        double slowFor = time.TimeSinceStart - slowFrom;
        Assert.InRange(slowFor, 1.7, 1.7 + f.Host.FrameTime * 0.5 + 1e-6);
        Assert.True(winner.Animator.GetBool("Celebrate"));
        Assert.False(loser.Animator.GetBool("Celebrate"));

        f.Run(3);
        Assert.Equal(1f, time.TimeScale);
        Assert.False(loser.Stats.Alive);
        Assert.Equal(PuppetState.Dead, loser.Puppet.State);
        Assert.Equal(PuppetState.Alive, winner.Puppet.State);
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void A_running_exchange_allocates_nothing_per_frame_once_warmed_up()
    {
        var f = FightFixture.Start();
        f.Host.Script(KeyboardPlayer());
        // Out of the hurt bands, whose effect starts a routine for each pulse.
        f.Player.Stats.Health = f.Enemy.Stats.Health = 1000f;
        f.Run(10);
        // The test's sound recorder keeps its room after a clear, so its own growth does not count.
        f.Audio.Clear();
        Assert.Equal(0, FrameGarbage.Steady(300, () => f.Step()));
    }
}
