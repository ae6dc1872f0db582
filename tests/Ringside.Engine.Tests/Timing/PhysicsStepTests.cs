/*
 * Checks how frame time turns into fixed physics steps and which clock a handler reads. A small
 * behaviour is captured from the scene callback, the host is stepped a set number of frames, and
 * the values that the handlers stored are then compared. Time settings are changed after the host
 * is built but before the frames they should affect.
 */
namespace Ringside.Engine.Tests.Timing;

public class PhysicsStepTests
{
    /// <summary>Counts its physics steps and notes the steps seen by each frame.</summary>
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        public readonly List<int> PerFrame = new();
        int seen;

        protected internal override void FixedUpdate() => Steps++;

        protected internal override void Update()
        {
            // Relies on a frame's physics steps running before its Update; the difference is then
            // the number of steps that belong to this frame.
            PerFrame.Add(Steps - seen);
            seen = Steps;
        }
    }

    /// <summary>
    /// Steps are frames × frame time × scale ÷ 0.02. For example, 100 frames of 0.02 s at scale 0.5
    /// make 1 s of game time, so 50 steps; scale 0 makes none.
    /// </summary>
    [Theory]
    // frame time, time scale, frames, physics steps in all
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 1f, 20, 50)]
    [InlineData(0.02f, 0.5f, 100, 50)]
    [InlineData(0.02f, 2f, 25, 50)]
    [InlineData(0.02f, 0f, 100, 0)]
    public void Physics_steps_follow_scaled_time(float frameTime, float timeScale, int frames, int expected)
    {
        StepCounter counter = null!;
        var host = TestScene.Host(s => counter = TestScene.Add<StepCounter>(s, "C"), frameTime);
        host.World.Time.TimeScale = timeScale;
        host.Step(frames);
        Assert.Equal(expected, counter.Steps);
    }

    [Fact]
    public void A_frame_runs_zero_or_several_steps()
    {
        StepCounter counter = null!;
        var host = TestScene.Host(s => counter = TestScene.Add<StepCounter>(s, "C"), frameTime: 0.05f);
        host.Step(4);
        // 0.05 s frames over a 0.02 s step: 2, 3, 2, 3 steps as the remainder carries over.
        Assert.Equal([2, 3, 2, 3], counter.PerFrame);

        // Four 0.05 s frames used up exactly ten steps, so no remainder is left. Frames of 0.01 s
        // then fill a step only every second time: 0, 1, 0, 1.
        host.FrameTime = 0.01f;
        host.Step(4);
        Assert.Equal([2, 3, 2, 3, 0, 1, 0, 1], counter.PerFrame);
    }

    /// <summary>Records the clock as seen from frame and physics handlers.</summary>
    sealed class ClockReader : Behaviour
    {
        public float FrameDelta, FixedDelta, Unscaled;
        /// <summary>
        /// The same property gives the fixed step here and the scaled frame time in Update.
        /// </summary>
        protected internal override void FixedUpdate() => FixedDelta = Time.DeltaTime;
        protected internal override void Update() { FrameDelta = Time.DeltaTime; Unscaled = Time.UnscaledDeltaTime; }
    }

    [Fact]
    public void Handlers_read_scaled_real_and_fixed_time()
    {
        ClockReader reader = null!;
        var host = TestScene.Host(s => reader = TestScene.Add<ClockReader>(s, "R"), frameTime: 0.04f);
        host.World.Time.TimeScale = 0.5f;
        host.World.Time.FixedDeltaTime = 0.01f;
        host.Step(10);
        Assert.Equal(0.02f, reader.FrameDelta, 6);
        Assert.Equal(0.04f, reader.Unscaled, 6);
        Assert.Equal(0.01f, reader.FixedDelta, 6);
        // Ten frames of 0.04 s are 0.4 s of real time and, at half scale, 0.2 s of game time.
        Assert.Equal(0.2, host.World.Time.TimeSinceStart, 5);
        Assert.Equal(0.4, host.World.Time.UnscaledTime, 5);
    }
}
