using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;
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
    public void A_held_block_button_keeps_the_guard_up_for_as_long_as_it_is_held()
    {
        var (f, keys) = KeyboardFight();
        var stats = f.Player.Stats;
        stats.SetStamina = false;
        keys.Hold(Key.L);
        f.Step(6);

        // Once in the guard, every frame keeps it: no frame drops the request, so no hit slips through to health.
        for (int frame = 0; frame < 90; frame++)
        {
            f.Step();
            Assert.True(stats.Block, $"guard dropped on frame {frame}");
            Assert.True(f.Player.Animator.GetCurrentStateInfo(0).IsName(FighterAnimator.BlockState), $"out of the guard on frame {frame}");
        }
        keys.Release(Key.L);
        f.Step();
        Assert.False(stats.Block);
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
        // 0.05 s frames run two or three 0.02 s steps each; the press reaches the first of them only.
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

    /// <summary>The attacks the animator started over <paramref name="frames"/> frames: each time layer 0 left the other states for one of them.</summary>
    static List<AttackMove> AttacksStarted(FightFixture f, int frames, Action<int> beforeFrame = null)
    {
        var started = new List<AttackMove>();
        AttackMove was = null;
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            f.Step();
            var animator = f.Player.Animator;
            var state = animator.GetCurrentStateInfo(0);
            var next = animator.GetNextStateInfo(0);
            var now = MoveTable.Attacks.FirstOrDefault(m => state.IsName(m.Name) || animator.IsInTransition(0) && next.IsName(m.Name));
            if (now != null && was == null) started.Add(now);
            was = now;
        }
        return started;
    }

    static int AttackStarts(FightFixture f, int frames, Action<int> beforeFrame = null) => AttacksStarted(f, frames, beforeFrame).Count;

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void One_frame_taps_at_every_phase_of_the_step_each_punch_once(float fps)
    {
        var (f, keys) = KeyboardFight(frameTime: 1f / fps);
        var stats = f.Player.Stats;
        stats.SetStamina = false;
        // A tap every 0.9 s plus one frame: each falls on a new phase against the 0.02 s step, and the last punch is over.
        int spacing = (int)MathF.Round(0.9f * fps) + 1;
        const int Taps = 10;
        int starts = AttackStarts(f, Taps * spacing, frame =>
        {
            if (frame % spacing == 0) keys.Hold(Key.J);
            else keys.Release(Key.J);
        });

        Assert.Equal(Taps, starts);
        Assert.Equal(Taps, stats.PlayerPunchNumber);
    }

    [Fact]
    public void A_held_punch_key_punches_and_counts_once()
    {
        var (f, keys) = KeyboardFight();
        f.Player.Stats.SetStamina = false;
        keys.Hold(Key.J);
        Assert.Equal(1, AttackStarts(f, 150));
        Assert.Equal(1, f.Player.Stats.PlayerPunchNumber);
    }

    // The fighter is held busy in a state of its own, with the clip curve the test picks, then let go into free movement.
    [Theory]
    [InlineData(1f, 0.1, true)]
    [InlineData(0.5f, 0.1, true)]
    [InlineData(1f, 0.25, false)]
    [InlineData(0.5f, 0.25, false)]
    public void A_press_while_busy_comes_out_once_when_free_if_within_the_buffer_window(float attacking, double busyAfterPress, bool comesOut)
    {
        var (f, keys) = KeyboardFight();
        var stats = f.Player.Stats;
        stats.SetStamina = false;
        f.Player.Hold("Attacking", attacking);
        f.Step();
        keys.Hold(Key.J);
        f.Step();
        keys.Release(Key.J);
        f.Run(busyAfterPress - f.Host.FrameTime);
        f.Player.Animator.Play(FighterAnimator.LocomotionState);
        f.Player.Animator.SetFloat(FighterAnimator.Attacking, 0f);

        Assert.Equal(comesOut ? 1 : 0, AttackStarts(f, 60));
        // Counted once: on the press when the clip allowed it, else when it came out.
        Assert.Equal(comesOut || attacking != 1f ? 1 : 0, stats.PlayerPunchNumber);
    }

    [Fact]
    public void The_latest_press_while_busy_wins()
    {
        var (f, keys) = KeyboardFight();
        var stats = f.Player.Stats;
        stats.SetStamina = false;
        f.Player.Hold("Attacking", 1f);
        f.Step();
        foreach (var key in new[] { Key.J, Key.K })
        {
            keys.Hold(key);
            f.Step();
            keys.Release(key);
            f.Step();
        }
        f.Player.Animator.Play(FighterAnimator.LocomotionState);
        f.Player.Animator.SetFloat(FighterAnimator.Attacking, 0f);

        var started = Assert.Single(AttacksStarted(f, 60));
        Assert.Equal(AttackKind.Kick, started.Kind);
        Assert.Equal((0, 1), (stats.PlayerPunchNumber, stats.PlayerKickNumber));
    }
}
