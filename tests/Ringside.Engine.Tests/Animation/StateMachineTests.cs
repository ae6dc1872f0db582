/*
 * Covers how an animator moves between states: by triggers, conditions, exit times, any-state
 * transitions, crossfades and direct Play calls. Each test builds a controller from poses that
 * hold a fixed spine angle, wraps it in a fixture and advances it by whole frames at 60 a second,
 * so both the state name and the spine angle tell what is playing. Parameters are set between
 * steps and take effect on the next one, because transitions are tried at the start of a frame.
 * Frame counts are chosen to fall clearly on one side of a threshold.
 */
using Ringside.Engine;

namespace Ringside.Engine.Tests.Animation;

public class StateMachineTests
{
    [Fact]
    public void Trigger_fires_its_transition_once_and_is_consumed()
    {
        var c = AnimatorFixture.Controller(out var m, ("Hit", AnimatorParameterType.Trigger));
        var idle = m.AddState("Idle", AnimatorFixture.Pose("idle", 0f));
        var hit = m.AddState("Hit", AnimatorFixture.Pose("hit", 30f, loop: false));
        idle.AddTransition(hit, 0f).When("Hit", AnimatorConditionMode.If);
        // With no condition beside the exit time, the hit returns to idle by itself when its clip
        // has played through once.
        hit.AddTransition(idle, 0f).WithExitTime(1f);
        var f = new AnimatorFixture(c).Step(3);
        Assert.True(f.InState("Idle"));

        f.Animator.SetTrigger("Hit");
        f.Step();
        Assert.True(f.InState("Hit"));
        // A trigger is read like a bool, so false here shows that taking the transition cleared
        // it.
        Assert.False(f.Animator.GetBool("Hit"));
        Assert.Equal(30f, f.SpineAngle, 3);

        // The hit needs about 60 frames to finish; the rest is slack for the frame on which the
        // switch is made.
        f.Step(61 + 5);
        Assert.True(f.InState("Idle"));
        Assert.Equal(0f, f.SpineAngle, 3);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_or_it_is_reset()
    {
        var c = AnimatorFixture.Controller(out var m, ("Go", AnimatorParameterType.Trigger), ("Ready", AnimatorParameterType.Bool));
        var a = m.AddState("A", AnimatorFixture.Pose("a", 0f));
        var b = m.AddState("B", AnimatorFixture.Pose("b", 10f));
        // Chained conditions must hold together, so Go alone cannot fire this transition.
        a.AddTransition(b, 0f).When("Go", AnimatorConditionMode.If).When("Ready", AnimatorConditionMode.If);
        var f = new AnimatorFixture(c).Step();

        f.Animator.SetTrigger("Go");
        f.Step(5);
        Assert.True(f.InState("A"));
        // A transition that fails on another condition leaves the trigger set, however many frames
        // try it.
        Assert.True(f.Animator.GetBool("Go"));

        // Resetting before Ready turns true shows that the earlier request is really gone:
        // otherwise the next step would switch to B.
        f.Animator.ResetTrigger("Go");
        f.Animator.SetBool("Ready", true);
        f.Step();
        Assert.True(f.InState("A"));

        // The hashed name reaches the same parameter as the string does.
        f.Animator.SetTrigger(Animator.StringToHash("Go"));
        f.Step();
        Assert.True(f.InState("B"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_state_transition_fires_from_every_state_and_to_itself_only_when_allowed(bool toSelf)
    {
        var c = AnimatorFixture.Controller(out var m, ("Down", AnimatorParameterType.Bool), ("Walk", AnimatorParameterType.Bool));
        var idle = m.AddState("Idle", AnimatorFixture.Pose("idle", 0f));
        var walk = m.AddState("Walk", AnimatorFixture.Pose("walk", 10f));
        var fall = m.AddState("Fall", AnimatorFixture.Pose("fall", 80f, 2f, loop: false));
        idle.AddTransition(walk, 0f).When("Walk", AnimatorConditionMode.If);
        // This transition belongs to no single state; it is first taken from Walk, which has no
        // transition of its own to Fall.
        var any = m.AddAnyStateTransition(fall, 0f).When("Down", AnimatorConditionMode.If);
        any.CanTransitionToSelf = toSelf;
        var f = new AnimatorFixture(c);

        f.Animator.SetBool("Walk", true);
        f.Step(2);
        Assert.True(f.InState("Walk"));
        f.Animator.SetBool("Down", true);
        f.Step();
        Assert.True(f.InState("Fall"));

        f.Step(30);
        float t = f.Animator.GetCurrentStateInfo(0).NormalizedTime;
        // Down stays true throughout. When self transitions are allowed, Fall restarts each frame
        // and never gets past about one frame of its 120, 1/120 = 0.008. Otherwise it plays on:
        // the frame of the switch plus thirty more give 31/120.
        if (toSelf) Assert.True(t < 0.01f, $"restarted every frame, at {t}");
        else Assert.Equal(31f / 120f, t, 3);
    }

    [Fact]
    public void Exit_time_waits_for_the_source_state_normalised_time()
    {
        var c = AnimatorFixture.Controller(out var m);
        var punch = m.AddState("Punch", AnimatorFixture.Pose("punch", 20f, 1f, loop: false));
        var guard = m.AddState("Guard", AnimatorFixture.Pose("guard", 0f));
        punch.AddTransition(guard, 0f).WithExitTime(0.75f);
        var f = new AnimatorFixture(c);

        // 44 frames are 0.733 of the one-second clip, just short of the 0.75 exit time, which is
        // reached on frame 45.
        f.Step(44);
        Assert.True(f.InState("Punch"));
        float before = f.Animator.GetCurrentStateInfo(0).NormalizedTime;
        Assert.True(before < 0.75f);
        // Transitions are tried at the start of a frame, so the switch comes within two frames of the crossing.
        f.Step(3);
        Assert.True(f.InState("Guard"));
    }

    [Fact]
    public void A_state_without_a_motion_lasts_one_second_for_its_exit_time()
    {
        var c = AnimatorFixture.Controller(out var m);
        var wait = m.AddState("Wait", null);
        wait.AddTransition(m.AddState("Go", AnimatorFixture.Pose("go", 15f)), 0f).WithExitTime(0.5f);
        // 28 frames are 0.467 s, under half of the assumed second; four more pass the mark at
        // frame 30 and leave room for the switch.
        var f = new AnimatorFixture(c).Step(28);
        Assert.True(f.InState("Wait"));
        f.Step(4);
        Assert.True(f.InState("Go"));
    }

    [Fact]
    public void Exit_time_on_a_looping_state_is_met_once_per_loop_when_the_conditions_hold_then()
    {
        var c = AnimatorFixture.Controller(out var m, ("Stop", AnimatorParameterType.Bool));
        var loop = m.AddState("Loop", AnimatorFixture.Pose("loop", 0f, 1f, loop: true));
        var end = m.AddState("End", AnimatorFixture.Pose("end", 5f));
        loop.AddTransition(end, 0f).WithExitTime(0.5f).When("Stop", AnimatorConditionMode.If);
        var f = new AnimatorFixture(c);

        // At frame 40 the loop is at 0.667, so its 0.5 mark has passed with Stop still false and
        // that chance is lost.
        f.Step(40);
        f.Animator.SetBool("Stop", true);
        // Frame 85 is 1.417 loops. Stop is true by now, but the next mark is at 1.5, so the state
        // must hold.
        f.Step(45);
        Assert.True(f.InState("Loop"));
        // Frame 95 is 1.583 loops, past the second mark with Stop true, so the transition fires.
        f.Step(10);
        Assert.True(f.InState("End"));
    }

    /// <summary>
    /// Greater and Less are strict: a value equal to the threshold does not fire. Bool rows carry
    /// their value as 0 or 1 so that one float column serves each parameter type.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 1f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 1f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Conditions_test_their_parameter(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var c = AnimatorFixture.Controller(out var m, ("P", type), ("Gate", AnimatorParameterType.Bool));
        var a = m.AddState("A", AnimatorFixture.Pose("a", 0f));
        // Gate holds the transition shut until the value is written. Without it, rows that are
        // true for an untouched parameter, such as IfNot on a false bool or NotEqual 2 on a zero,
        // would fire in the first step, before the test begins.
        a.AddTransition(m.AddState("B", AnimatorFixture.Pose("b", 10f)), 0f).When("P", mode, threshold).When("Gate", AnimatorConditionMode.If);
        var f = new AnimatorFixture(c).Step();
        Assert.True(f.InState("A"));

        switch (type)
        {
            case AnimatorParameterType.Float: f.Animator.SetFloat("P", value); break;
            case AnimatorParameterType.Int: f.Animator.SetInteger("P", (int)value); break;
            default: f.Animator.SetBool("P", value != 0f); break;
        }
        f.Animator.SetBool("Gate", true);
        f.Step();
        Assert.Equal(fires, f.InState("B"));
    }

    [Fact]
    public void Crossfade_blends_poses_and_reports_both_states()
    {
        var c = AnimatorFixture.Controller(out var m, ("Go", AnimatorParameterType.Trigger));
        var a = m.AddState("A", AnimatorFixture.Pose("a", 0f));
        var b = m.AddState("B", AnimatorFixture.Pose("b", 40f));
        a.AddTransition(b, 0.5f).When("Go", AnimatorConditionMode.If);
        var f = new AnimatorFixture(c).Step();

        f.Animator.SetTrigger("Go");
        // 15 frames are 0.25 s of the 0.5 s fade, so the weights are even and the spine stands
        // halfway between 0 and 40 degrees. Until the fade ends, the source remains the current
        // state and the target is reported as next.
        f.Step(15);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.True(f.InState("A"));
        Assert.True(f.Animator.GetNextStateInfo(0).IsName("B"));
        Assert.Equal(20f, f.SpineAngle, 1);

        // Thirty frames complete the fade; only now does B become the current state, at its full
        // angle.
        f.Step(15);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.True(f.InState("B"));
        Assert.Equal(40f, f.SpineAngle, 2);
    }

    [Fact]
    public void Play_switches_at_once_and_speeds_scale_normalised_time()
    {
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Idle", AnimatorFixture.Pose("idle", 0f));
        // The state's speed of 2 and the animator's 0.5 multiply to 1, so 60 frames play one
        // second of the two-second clip: normalised time 0.5. Length is reported as the clip's own
        // 2 s, unscaled by either speed.
        m.AddState("Attack", AnimatorFixture.Pose("attack", 25f, 2f), speed: 2f);
        var f = new AnimatorFixture(c).Step();

        f.Animator.Speed = 0.5f;
        f.Animator.Play("Attack");
        f.Step(60);
        var info = f.Animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Attack"));
        // A state answers to its short name and to the name prefixed with its layer.
        Assert.True(info.IsName("Base Layer.Attack"));
        Assert.Equal(2f, info.Length);
        Assert.Equal(0.5f, info.NormalizedTime, 3);
        Assert.Equal(25f, f.SpineAngle, 2);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_reported_once_and_ignored()
    {
        var c = AnimatorFixture.Controller(out var m, ("X", AnimatorParameterType.Float));
        m.AddState("Idle", AnimatorFixture.Pose("idle", 0f));
        var f = new AnimatorFixture(c).Step();

        for (int i = 0; i < 3; i++)
        {
            f.Animator.SetFloat("Nope", 1f);
            // X exists but is a float, so writing it as a bool is refused and it keeps its 0.
            f.Animator.SetBool("X", true);
            f.Animator.Play("Missing");
        }
        f.Step();
        Assert.Equal(0f, f.Animator.GetFloat("X"));
        Assert.True(f.InState("Idle"));
        // Three different mistakes made three times each give three warnings, not nine: a repeat
        // of the same mistake stays silent.
        Assert.Equal(3, f.Warnings.Count());
        Assert.Contains(f.Warnings, w => w.Contains("'Nope'"));
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_parameters_and_states()
    {
        var c = AnimatorFixture.Controller(out var m, ("Hit", AnimatorParameterType.Trigger));
        var idle = m.AddState("Idle", AnimatorFixture.Pose("idle", 0f));
        idle.AddTransition(m.AddState("Hit", AnimatorFixture.Pose("hit", 30f)), 0f).When("Hit", AnimatorConditionMode.If);
        Animator other = null!;
        var f = new AnimatorFixture(c, (scene, _) =>
        {
            var body = scene.CreateObject("Opponent");
            HumanBones.CreateSkeleton(scene, body);
            other = body.AddComponent<Animator>();
            // Both animators run the same controller object, so a trigger or current state stored
            // there instead of in the animator would show up in the opponent.
            other.Controller = c;
        });
        f.Animator.SetTrigger("Hit");
        f.Step();
        Assert.True(f.InState("Hit"));
        Assert.True(other.GetCurrentStateInfo(0).IsName("Idle"));
        // The angle between the opponent's spine and no rotation is 0, so the 30 degree hit pose
        // did not reach its skeleton either.
        Assert.Equal(0f, Mathx.Angle(System.Numerics.Quaternion.Identity, other.Bones.Spine!.LocalRotation), 3);
    }

    [Fact]
    public void A_layer_without_states_leaves_the_skeleton_at_rest()
    {
        // The layer gets no state at all, so there is nothing to enter or sample; stepping must
        // still work and leave the bones unrotated.
        var c = AnimatorFixture.Controller(out _);
        var f = new AnimatorFixture(c).Step(2);
        Assert.Equal(System.Numerics.Quaternion.Identity, f.Bones.LeftForearm!.LocalRotation);
        Assert.False(f.Animator.GetCurrentStateInfo(0).IsName(""));
    }
}
