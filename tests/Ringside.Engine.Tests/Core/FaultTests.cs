using System.Collections;

namespace Ringside.Engine.Tests.Core;

public class FaultTests
{
    /// <summary>A scene fault: a reference the scene never set.</summary>
    class MissingReference : Behaviour
    {
        public Transform Target = null!;
        public int FramesReached;

        protected internal override void Update()
        {
            Target.LocalPosition = default;
            FramesReached++;
        }
    }

    class Counter : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void OneThrowingBehaviourIsLoggedAndTheOthersRunOn()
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
        Assert.Equal((3, 3, 0), (before.Frames, after.Frames, broken.FramesReached));
        var errors = host.Errors().ToList();
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("NullReferenceException in Broken/MissingReference.Update:", errors[0].Text);
    }

    /// <summary>Faults in a routine step, a delayed call and a call by name.</summary>
    class FaultyCalls : Behaviour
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
    public void RoutineStepsDelayedCallsAndCallsByNameAreIsolatedAndNamed()
    {
        FaultyCalls f = null!;
        var host = TestScene.Host(s => f = TestScene.Add<FaultyCalls>(s, "F"));
        var routine = f.StartRoutine(f.Sequence());
        f.Invoke("Later", 0.01f);
        host.World.Call(f, "Pressed", MethodBinder.ActionInt(typeof(FaultyCalls), "Pressed")!, 4);
        host.Step(3);

        Assert.True(routine.IsDone);
        Assert.Equal(3, f.After);
        var errors = host.Errors().Select(e => e.Text.Split('\n')[0]).ToList();
        Assert.Equal(
            ["ArgumentException in F/FaultyCalls.Pressed: button 4 broke",
             "InvalidOperationException in F/FaultyCalls.Later: delayed call broke",
             "InvalidOperationException in F/FaultyCalls.Sequence: routine broke"],
            errors);
    }

    [Fact]
    public void ALocalRoutineIsNamedInItsFaultLine()
    {
        FaultyCalls f = null!;
        var host = TestScene.Host(s => f = TestScene.Add<FaultyCalls>(s, "F"));
        f.StartRoutine(Countdown());
        Assert.StartsWith("InvalidOperationException in F/FaultyCalls.Countdown: ", Assert.Single(host.Errors()).Text);

        static IEnumerator Countdown(int from = 3)
        {
            if (from > 0) throw new InvalidOperationException("no clock");
            yield break;
        }
    }

    [Fact]
    public void AFaultInWakeUpStillLetsTheObjectRun()
    {
        var host = TestScene.Host(s => s.CreateObject("W").AddComponent<ThrowsInAwake>());
        host.Step(2);
        var w = host.World.Scene!.Objects[0].GetComponent<ThrowsInAwake>()!;
        Assert.Equal(2, w.Frames);
        Assert.StartsWith("InvalidOperationException in W/ThrowsInAwake.Awake", Assert.Single(host.Errors()).Text);
    }

    class ThrowsInAwake : Counter
    {
        protected internal override void Awake() => throw new InvalidOperationException("no");
    }
}
