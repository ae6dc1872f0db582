/*
 * Routines are run on a headless host with fixed frame times, and the tests check in which frame
 * each segment resumes. Run starts an iterator on the Runner behaviour, Step advances the host,
 * and the iterator calls Mark, which stamps its text with unscaled time. The assertions then
 * compare Marks as a whole, so order, time and number of resumptions are checked together. The
 * last test works on two scenes and collects load progress in a list instead.
 */
using System.Collections;

namespace Ringside.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>Runs one routine given by the test and notes when each of its segments ends.</summary>
    sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// The body gets this runner, so it can mark and start things on it. It runs up to its
        /// first real wait inside this call, which is why marks at 0.00 exist before any Step.
        /// </summary>
        public Routine Run(Func<Runner, IEnumerator> body) => StartRoutine(body(this));
        public void Mark(string what) => Marks.Add($"{what}@{Time.UnscaledTime:0.00}");
    }

    static (HeadlessHost, Runner) Start(float frameTime = 0.05f)
    {
        Runner runner = null!;
        // The scene builder assigns the local while the host is set up, so it is filled by the
        // time the pair is returned.
        var host = TestScene.Host(s => runner = TestScene.Add<Runner>(s, "R"), frameTime);
        return (host, runner);
    }

    static IEnumerator ScaledThenReal(Runner r)
    {
        r.Mark("start");
        yield return new WaitForSeconds(0.5f);
        r.Mark("scaled");
        yield return new WaitForSecondsRealtime(0.5f);
        r.Mark("real");
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_real_waits_go_on()
    {
        var (host, runner) = Start();
        host.World.Time.TimeScale = 0f;
        runner.Run(r => ScaledThenReal(r));
        var real = runner.Run(r => Real(r));
        // Forty frames make 2.0 s of real time. Scaled time has not moved, so only the real wait
        // of 1 s ends.
        host.Step(40);
        Assert.Equal(["start@0.00", "alone@1.00"], runner.Marks);
        Assert.True(real.IsDone);

        host.World.Time.TimeScale = 1f;
        // The scaled wait still has its full 0.5 s to go and ends at 2.0 + 0.5 = 2.5 s; the real
        // wait starts only then and ends at 3.0 s, within these 1.5 s.
        host.Step(30);
        Assert.Equal(["start@0.00", "alone@1.00", "scaled@2.50", "real@3.00"], runner.Marks);

        static IEnumerator Real(Runner r)
        {
            yield return new WaitForSecondsRealtime(1f);
            r.Mark("alone");
        }
    }

    [Fact]
    public void Slow_motion_at_half_speed_doubles_scaled_waits_in_real_time()
    {
        var (host, runner) = Start();
        host.World.Time.TimeScale = 0.5f;
        runner.Run(r => Wait(r));
        // One scaled second at half speed lasts 2 s, so the 3 s stepped here leave room to see a
        // late or second mark.
        host.Step(60);
        Assert.Equal(["done@2.00"], runner.Marks);

        static IEnumerator Wait(Runner r)
        {
            yield return new WaitForSeconds(1f);
            r.Mark("done");
        }
    }

    [Fact]
    public void Waits_one_frame_and_for_nested_routines()
    {
        var (host, runner) = Start();
        runner.Run(r => Outer(r));
        // No frame has been stepped yet: a nested routine that ends without waiting costs no
        // frame, and the outer one goes straight on into Inner up to its first yield.
        Assert.Equal(["outer@0.00", "instant@0.00", "inner@0.00"], runner.Marks);
        host.Step();
        Assert.Equal(["outer@0.00", "instant@0.00", "inner@0.00", "inner+1@0.05"], runner.Marks);
        // Six more frames reach 0.35 s, past the end of the wait at 0.05 + 0.2 = 0.25 s.
        host.Step(6);
        // The inner routine's last wait ends at 0.25 s; the outer one goes on in that same frame.
        Assert.Equal(["outer@0.00", "instant@0.00", "inner@0.00", "inner+1@0.05", "outer after inner@0.25"], runner.Marks);

        static IEnumerator Outer(Runner r)
        {
            r.Mark("outer");
            yield return Instant(r);
            yield return Inner(r);
            r.Mark("outer after inner");
        }

        static IEnumerator Instant(Runner r)
        {
            r.Mark("instant");
            yield break;
        }

        static IEnumerator Inner(Runner r)
        {
            r.Mark("inner");
            yield return null;
            r.Mark("inner+1");
            yield return new WaitForSeconds(0.2f);
        }
    }

    [Theory]
    [InlineData("stop all")]
    [InlineData("destroy object")]
    [InlineData("deactivate object")]
    public void Routines_end_with_their_behaviour_or_object(string how)
    {
        var (host, runner) = Start();
        var routine = runner.Run(r => Forever(r));
        host.Step(2);
        // The ticks so far are the measure: one more after the routine is ended would raise the
        // count.
        int before = runner.Marks.Count;
        switch (how)
        {
            case "stop all": runner.StopAllRoutines(); break;
            case "destroy object": runner.Destroy(runner.GameObject); break;
            default: runner.GameObject.SetActive(false); break;
        }
        host.Step(5);
        Assert.Equal(before, runner.Marks.Count);
        Assert.True(routine.IsDone);
        // An ended routine must also leave the world's list, not merely stop resuming.
        Assert.Equal(0, host.World.Routines.Count);

        static IEnumerator Forever(Runner r)
        {
            while (true)
            {
                r.Mark("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_waits_for_a_background_load()
    {
        var progress = new List<float>();
        Runner runner = null!;
        var host = TestScene.Host([
            new SceneEntry("A", s => runner = TestScene.Add<Runner>(s, "R")),
            new SceneEntry("B", _ => { })]);
        // Progress up to 0.9 is spread over these frames: 0.9 / 3 = 0.3 a frame.
        host.World.Scenes.BackgroundLoadFrames = 3;
        runner.Run(r => Loader(r));
        host.Step(10);
        Assert.Equal("B", host.World.Scenes.CurrentName);
        // Seen at the request, then in each frame before the switch; it climbs at the end of each frame.
        Assert.Equal([0f, 0f, 0.3f, 0.6f, 0.9f], progress.Select(p => MathF.Round(p, 4)));

        IEnumerator Loader(Runner r)
        {
            var op = r.Scenes.LoadAsync("B")!;
            progress.Add(op.Progress);
            yield return WatchProgress(op);
        }

        IEnumerator WatchProgress(SceneLoadOperation op)
        {
            while (!op.IsDone)
            {
                yield return null;
                // The load may have finished during the wait, so this is asked again to keep a
                // finished load's progress out of the list.
                if (!op.IsDone) progress.Add(op.Progress);
            }
        }
    }
}
