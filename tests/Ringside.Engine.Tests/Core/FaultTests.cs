/*
 * Checks that an exception thrown by a behaviour's own code ends up in the host's error log and
 * does not stop the objects around it. Each test builds a scene whose behaviours throw on purpose,
 * steps the host, then compares the logged lines with counters the behaviours kept. The lines must
 * read "exception type in object/behaviour.method: message", so changing that format breaks these
 * tests.
 */
using System.Collections;

namespace Ringside.Engine.Tests.Core;

public class FaultTests
{
    /// <summary>A scene fault: a reference the scene never set.</summary>
    sealed class MissingReference : Behaviour
    {
        public Transform Target = null!;
        public int FramesReached;

        protected internal override void Update()
        {
            // Target stays null, so this line throws before the count below; FramesReached remains
            // 0 however many frames run.
            Target.LocalPosition = default;
            FramesReached++;
        }
    }

    /// <summary>
    /// Left unsealed because ThrowsInAwake derives from it to count frames after a failed wake-up.
    /// </summary>
    class Counter : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    /// <summary>A scene fault: a component its object was never given.</summary>
    sealed class NeedsACounter : Behaviour
    {
        protected internal override void Update() => GetRequiredComponent<Counter>().Frames++;
    }

    [Fact]
    public void One_throwing_behaviour_is_logged_and_the_others_run_on()
    {
        Counter before = null!, after = null!;
        MissingReference broken = null!;
        var host = TestScene.Host(s =>
        {
            before = TestScene.Add<Counter>(s, "Before");
            broken = TestScene.Add<MissingReference>(s, "Broken");
            after = TestScene.Add<Counter>(s, "After");
        });
        host.Step(3);
        // The broken object sits between two counters, so both 3s show that neither earlier nor
        // later objects lose a frame. Three errors for three steps mean the fault is logged again
        // each frame and the behaviour is not switched off.
        Assert.Equal((3, 3, 0), (before.Frames, after.Frames, broken.FramesReached));
        var errors = host.Errors().ToList();
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("NullReferenceException in Broken/MissingReference.Update:", errors[0].Text);
    }

    [Fact]
    public void A_missing_required_component_is_logged_naming_the_object_and_the_type()
    {
        var host = TestScene.Host(s => TestScene.Add<NeedsACounter>(s, "Lonely"));
        host.Step(2);
        var errors = host.Errors().ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("MissingComponentException in Lonely/NeedsACounter.Update: 'Lonely' has no Counter.", errors[0].Text);
    }

    /// <summary>Faults in a routine step, a delayed call and a call by name.</summary>
    sealed class FaultyCalls : Behaviour
    {
        public int After;

        public IEnumerator Sequence()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        void Later() => throw new InvalidOperationException("delayed call broke");

        public void Pressed(int value) => throw new ArgumentException($"button {value} broke");

        protected internal override void Update() => After++;
    }

    [Fact]
    public void Routine_steps_delayed_calls_and_calls_by_name_are_isolated_and_named()
    {
        FaultyCalls f = null!;
        var host = TestScene.Host(s => f = TestScene.Add<FaultyCalls>(s, "F"));
        // Runs the routine to its first yield at once, so the throw behind that yield only comes
        // while stepping.
        var routine = f.StartRoutine(f.Sequence());
        f.Invoke("Later", 0.01f);
        host.World.Call(f, "Pressed", MethodBinder.ActionInt(typeof(FaultyCalls), "Pressed")!, 4);
        host.Step(3);

        Assert.True(routine.IsDone);
        Assert.Equal(3, f.After);
        // Keeps the first line of each text, so anything logged below it is not compared. The
        // order is that of the throws: Pressed before any step, then the delayed call, then the
        // resumed routine.
        var errors = host.Errors().Select(e => e.Text.Split('\n')[0]).ToList();
        Assert.Equal(
            ["ArgumentException in F/FaultyCalls.Pressed: button 4 broke",
             "InvalidOperationException in F/FaultyCalls.Later: delayed call broke",
             "InvalidOperationException in F/FaultyCalls.Sequence: routine broke"],
            errors);
    }

    [Fact]
    public void A_local_routine_is_named_in_its_fault_line()
    {
        FaultyCalls f = null!;
        var host = TestScene.Host(s => f = TestScene.Add<FaultyCalls>(s, "F"));
        f.StartRoutine(Countdown());
        // No step is needed, since the routine's first part already runs inside StartRoutine.
        Assert.StartsWith("InvalidOperationException in F/FaultyCalls.Countdown: ", Assert.Single(host.Errors()).Text);

        static IEnumerator Countdown(int from = 3)
        {
            // The default of 3 makes this throw; the yield break below makes the function an
            // iterator, so the throw comes when the routine is advanced and not when Countdown is
            // called.
            if (from > 0) throw new InvalidOperationException("no clock");
            yield break;
        }
    }

    [Fact]
    public void A_fault_in_wake_up_still_lets_the_object_run()
    {
        var host = TestScene.Host(s => s.CreateObject("W").AddComponent<ThrowsInAwake>());
        host.Step(2);
        var w = host.World.Scene!.Objects[0].GetComponent<ThrowsInAwake>()!;
        // Two frames counted after two steps: a failed Awake neither disables the behaviour nor is
        // tried again, as the single error shows.
        Assert.Equal(2, w.Frames);
        Assert.StartsWith("InvalidOperationException in W/ThrowsInAwake.Awake", Assert.Single(host.Errors()).Text);
    }

    sealed class ThrowsInAwake : Counter
    {
        protected internal override void Awake() => throw new InvalidOperationException("no");
    }
}
