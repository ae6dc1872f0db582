using System.Collections;
using System.Numerics;

namespace Ringside.Engine.Tests.Hosting;

public class SteadyStateTests
{
    /// <summary>Every per-frame path at once: frame and physics handlers, a routine with each kind of wait, a delayed call re-armed by name, input reads.</summary>
    sealed class Busy : Behaviour
    {
        static readonly WaitForSeconds Scaled = new(0.05f);
        static readonly WaitForSecondsRealtime Real = new(0.03f);
        int beats;

        protected internal override void Start()
        {
            StartRoutine(Loop());
            Invoke(nameof(Beat), 0.1f);
        }

        IEnumerator Loop()
        {
            while (true)
            {
                yield return Scaled;
                yield return null;
                // Nested routines are left out: their iterators are the game's own allocations.
                yield return Real;
            }
        }

        void Beat()
        {
            beats++;
            Invoke(nameof(Beat), 0.1f);
        }

        protected internal override void Update()
        {
            if (Input.GetButtonDown("Punch") || Input.GetAxis("Horizontal") > 0f) beats++;
            Transform.Rotate(0f, 30f * Time.DeltaTime, 0f);
        }

        protected internal override void FixedUpdate() => Transform.Translate(new Vector3(0f, 0f, Time.DeltaTime));
    }

    [Fact]
    public void Steps_allocate_nothing_once_warm()
    {
        var host = TestScene.Host(s =>
        {
            for (int i = 0; i < 50; i++) s.CreateObject($"B{i}").AddComponent<Busy>();
        });
        host.Step(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(host.Errors());
    }
}
