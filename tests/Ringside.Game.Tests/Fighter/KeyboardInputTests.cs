using Ringside.Engine;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Fighter;

/// <summary>The keyboard player's requests, read on the physics step from the default bindings.</summary>
public class KeyboardInputTests
{
    // The player keeps the keyboard; the AI is off so nothing else moves.
    static (FightFixture Fight, LiveInput Keys) KeyboardFight(float frameTime = 0.02f)
    {
        var f = FightFixture.Start(frameTime: frameTime);
        f.Enemy.Ai.Enabled = false;
        var keys = f.Keys();
        f.Step(2);
        return (f, keys);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void Attacks_and_guard_need_more_than_10_stamina(float stamina, bool allowed)
    {
        var (f, keys) = KeyboardFight();
        var stats = f.Player.Stats;
        stats.SetStamina = false;
        stats.Stamina = stamina;
        keys.Hold(Key.J, Key.L);
        f.Step();
        Assert.Equal(allowed, stats.Punch);
        Assert.Equal(allowed, stats.Block);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0f, true)]
    public void A_clip_attacking_at_exactly_1_refuses_new_keyboard_attacks(float attacking, bool allowed)
    {
        var (f, keys) = KeyboardFight();
        f.Player.Hold("Attacking", attacking);
        f.Step();
        keys.Hold(Key.K);
        f.Step();
        Assert.Equal(allowed, f.Player.Stats.Kick);
    }

    [Theory]
    [InlineData(Key.G, false)]
    [InlineData(Key.J, true)]
    public void Key_G_does_not_punch_while_blocking_but_the_punch_button_does(Key punchKey, bool punches)
    {
        var (f, keys) = KeyboardFight();
        keys.Hold(Key.LeftShift, punchKey);
        f.Step();
        Assert.True(f.Player.Stats.Block);
        Assert.Equal(punches, f.Player.Stats.Punch);
    }

    [Fact]
    public void A_held_block_button_keeps_the_guard_up_once_the_fighter_is_in_its_guard()
    {
        var (f, keys) = KeyboardFight();
        keys.Hold(Key.L);
        var guard = new List<bool>();
        for (int step = 0; step < 30; step++)
        {
            f.Step();
            guard.Add(f.Player.Stats.Block);
        }
        Assert.True(f.Player.Animator.GetCurrentStateInfo(0).IsName(Ringside.Game.Fighter.FighterAnimator.BlockState));
        Assert.All(guard, up => Assert.True(up));
        keys.Release(Key.L);
        f.Step();
        Assert.False(f.Player.Stats.Block);
    }

    [Fact]
    public void Held_block_button_guards_while_key_R_guards_only_on_its_step()
    {
        var (f, keys) = KeyboardFight();
        keys.Hold(Key.R);
        f.Step();
        Assert.True(f.Player.Stats.Block);
        f.Step();
        Assert.False(f.Player.Stats.Block);

        keys.Release(Key.R);

        // Back in free movement, the held button keeps the guard up on the step where R dropped it.
        var animator = f.Player.Animator;
        Assert.True(f.Host.RunUntil(() => animator.GetCurrentStateInfo(0).IsName("Locomotion") && !animator.IsInTransition(0), 1));
        keys.Hold(Key.L);
        f.Step(2);
        Assert.True(f.Player.Stats.Block);
    }

    [Fact]
    public void Each_press_counts_once_though_its_frame_runs_several_physics_steps()
    {
        // 0.05 s frames run two or three 0.02 s steps each, and every one of them sees the press.
        var (f, keys) = KeyboardFight(frameTime: 0.05f);
        var stats = f.Player.Stats;
        foreach (var key in new[] { Key.J, Key.G, Key.F, Key.J })
        {
            keys.Hold(key);
            f.Step();
            keys.Release(key);
            f.Run(1);
        }
        Assert.Equal(3, stats.PlayerPunchNumber);
        Assert.Equal(1, stats.PlayerKickNumber);
    }

    [Fact]
    public void A_refused_press_is_not_counted()
    {
        var (f, keys) = KeyboardFight();
        f.Player.Stats.SetStamina = false;
        f.Player.Stats.Stamina = 10f;
        keys.Hold(Key.J, Key.F);
        f.Step();
        Assert.Equal((0, 0), (f.Player.Stats.PlayerPunchNumber, f.Player.Stats.PlayerKickNumber));
    }

    [Fact]
    public void Axes_map_to_sideways_and_closing_requests()
    {
        var (f, keys) = KeyboardFight();
        keys.Hold(Key.W, Key.RightArrow);
        f.Step();
        Assert.Equal((-1f, 1f), (f.Player.Stats.Speed, f.Player.Stats.Dir));
    }
}
