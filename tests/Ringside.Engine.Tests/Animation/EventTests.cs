/*
 * Checks when clip events fire and whom they reach. A recorder component on the animated object
 * logs the calls as text, and the tests compare that log after stepping the fixture, so both the
 * number and the order of calls count. Cases cover single plays, loops at several speeds, clips
 * shorter than a frame, crossfades and receivers that throw.
 */
using Ringside.Engine;

namespace Ringside.Engine.Tests.Animation;

public class EventTests
{
    static AnimatorFixture WithRecorder(AnimatorController c) => new(c, (_, body) => body.AddComponent<EventRecorder>());

    static List<string> Calls(AnimatorFixture f) => f.Body.GetComponent<EventRecorder>()!.Calls;

    [Fact]
    public void Events_fire_once_each_in_clip_order_with_their_arguments()
    {
        // Added out of time order on purpose, with events on the very first and last instants.
        // Stepping 120 frames runs a second past the end, so an event that repeated there would
        // show up.
        var jab = AnimatorFixture.Pose("jab", 10f, 1f, loop: false)
            .AddEvent(0.8f, "Say", "hi").AddEvent(0.2f, "SetDamage", 3.5f).AddEvent(0.5f, "HitReact", 2).AddEvent(0f, "Step").AddEvent(1f, "Step");
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Jab", jab);
        var f = WithRecorder(c).Step(120);
        Assert.Equal(["Step", "SetDamage 3.5", "HitReact 2", "Say hi", "Step"], Calls(f));
    }

    [Theory]
    [InlineData(0.65f)]
    [InlineData(1f)]
    [InlineData(1.2f)]
    public void Looping_events_fire_once_per_pass_at_any_playback_speed(float speed)
    {
        var loop = AnimatorFixture.Pose("shuffle", 0f, 0.5f, loop: true).AddEvent(0f, "Mark", 0).AddEvent(0.2f, "Mark", 1).AddEvent(0.45f, "Mark", 2);
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Shuffle", loop);
        var f = WithRecorder(c);
        f.Animator.Speed = speed;
        f.Step(200);

        // Normalised time counts whole passes, so multiplying by the 0.5 s length gives the
        // seconds played. At speed 1, 200 frames are about 3.33 s: six full passes of three marks,
        // then marks 0 and 1 of the seventh.
        float time = f.Animator.GetCurrentStateInfo(0).NormalizedTime * 0.5f;
        var expected = new List<string>();
        for (int pass = 0; pass * 0.5f <= time; pass++)
            foreach (var (t, n) in new[] { (0f, 0), (0.2f, 1), (0.45f, 2) })
                if (pass * 0.5f + t <= time) expected.Add($"Mark {n}");
        Assert.Equal(expected, Calls(f));
    }

    [Fact]
    public void A_frame_spanning_several_loops_fires_each_event_once()
    {
        // A frame lasts about 16.7 ms, a little over four passes of this 4 ms clip, yet each event
        // may fire only once per frame.
        var flicker = AnimatorFixture.Pose("flicker", 0f, 0.004f, loop: true).AddEvent(0.001f, "Mark", 1).AddEvent(0.003f, "Mark", 2);
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Flicker", flicker);
        var f = WithRecorder(c);
        for (int frame = 0; frame < 5; frame++)
        {
            Calls(f).Clear();
            f.Step();
            // In time order from where the frame started, so either may come first.
            Assert.Equal(["Mark 1", "Mark 2"], Calls(f).Order().ToList());
        }
    }

    [Fact]
    public void The_outgoing_clip_of_a_crossfade_fires_its_events_until_the_blend_ends()
    {
        var a = AnimatorFixture.Pose("a", 0f, 1f, loop: false).AddEvent(0.3f, "Mark", 1).AddEvent(0.6f, "Mark", 2).AddEvent(0.9f, "Mark", 3);
        var b = AnimatorFixture.Pose("b", 20f, 1f, loop: false).AddEvent(0.1f, "HitReact", 7);
        var c = AnimatorFixture.Controller(out var m, ("Go", AnimatorParameterType.Trigger));
        var sa = m.AddState("A", a);
        sa.AddTransition(m.AddState("B", b), 0.5f).When("Go", AnimatorConditionMode.If);
        var f = WithRecorder(c).Step(12);

        f.Animator.SetTrigger("Go");
        // A has played 0.2 s when the 0.5 s blend begins, so it gets to about 0.7 s: its events at
        // 0.3 and 0.6 fire and the one at 0.9 does not.
        f.Step(120);
        Assert.Equal(["HitReact 7", "Mark 1", "Mark 2"], Calls(f).Order().ToList());
        // Mark 1 and HitReact both fall due about 0.1 s after the trigger, so this order also pins
        // the outgoing clip's event before the incoming one's.
        Assert.Equal(["Mark 1", "HitReact 7", "Mark 2"], Calls(f));
    }

    [Fact]
    public void Every_behaviour_of_the_object_receives_the_event_and_a_fault_stops_only_its_own_call()
    {
        var clip = AnimatorFixture.Pose("hit", 0f, 1f, loop: false).AddEvent(0.1f, "HitReact", 4).AddEvent(0.2f, "Nobody");
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Hit", clip);
        var f = new AnimatorFixture(c, (_, body) =>
        {
            // Added ahead of the recorder, so the recorder's entry shows that the exception did
            // not stop the delivery.
            body.AddComponent<FaultyReceiver>();
            body.AddComponent<EventRecorder>();
        });
        f.Step(120);
        Assert.Equal(["HitReact 4"], Calls(f));
        Assert.Contains(f.Host.Memory.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("FaultyReceiver.HitReact"));
        Assert.Single(f.Warnings, w => w.Contains("'Nobody'"));
    }

    sealed class FaultyReceiver : Behaviour
    {
        /// <summary>
        /// Takes no parameter although the event carries 4; the error the test looks for shows that
        /// it is called all the same.
        /// </summary>
        void HitReact() => throw new InvalidOperationException("no target");
    }
}
