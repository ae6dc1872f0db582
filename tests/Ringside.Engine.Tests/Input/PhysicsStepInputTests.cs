namespace Ringside.Engine.Tests.Input;

/// <summary>What the physics steps see of presses and releases, whatever the frame rate and wherever a press falls against the steps.</summary>
public sealed class PhysicsStepInputTests
{
    /// <summary>A device held down on the frames the test picks, counted in frames sampled.</summary>
    sealed class FrameTaps(Action<InputState, bool> press, Func<int, bool> heldOn) : IInputSource
    {
        int frame = -1;

        public void Sample(InputState state, double realTime)
        {
            frame++;
            press(state, heldOn(frame));
        }
    }

    /// <summary>Writes down, per physics step, the frame it ran in and whether it saw the device go down, up or held.</summary>
    sealed class StepReader : Behaviour
    {
        public Func<InputSystem, (bool Down, bool Up, bool Held)> Read = _ => default;
        public readonly List<long> Downs = new();
        public readonly List<long> Ups = new();
        public int StepsHeld;

        protected internal override void FixedUpdate()
        {
            var (down, up, held) = Read(Input);
            if (down) Downs.Add(Time.FrameCount);
            if (up) Ups.Add(Time.FrameCount);
            if (held) StepsHeld++;
        }
    }

    public static TheoryData<string> Devices => ["key", "button by key", "button by pad", "mouse"];

    static Action<InputState, bool> Press(string device) => device switch
    {
        "key" or "button by key" => (s, on) => s.Keys[(int)Key.J] = on,
        "button by pad" => (s, on) => s.PadButtons[(int)PadButton.FaceLeft] = on,
        _ => (s, on) => s.PointerButtons[0] = on,
    };

    static Func<InputSystem, (bool, bool, bool)> Read(string device) => device switch
    {
        "key" => i => (i.GetKeyDown(Key.J), i.GetKeyUp(Key.J), i.GetKey(Key.J)),
        "mouse" => i => (i.GetMouseButtonDown(0), i.GetMouseButtonUp(0), i.GetMouseButton(0)),
        _ => i => (i.GetButtonDown("Punch"), i.GetButtonUp("Punch"), i.GetButton("Punch")),
    };

    static (HeadlessHost Host, StepReader Reader) Start(string device, float fps, Func<int, bool> heldOn)
    {
        StepReader reader = null!;
        var host = TestScene.Host(s => reader = TestScene.Add<StepReader>(s, "Reader"), frameTime: 1f / fps);
        reader.Read = Read(device);
        host.Script(new FrameTaps(Press(device), heldOn));
        return (host, reader);
    }

    public static TheoryData<string, float> DevicesAndRates()
    {
        var data = new TheoryData<string, float>();
        foreach (var device in Devices) foreach (var fps in new[] { 30f, 60f, 144f }) data.Add(device, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(DevicesAndRates))]
    public void One_frame_taps_at_every_phase_of_the_step_are_each_seen_once_going_down_and_once_going_up(string device, float fps)
    {
        // 120 one-frame taps, 7 frames apart: 7 is prime to the frame-to-step ratio of every rate, so the taps fall on every phase.
        const int Taps = 120, Spacing = 7, First = 5;
        bool Tapped(int frame) => frame >= First && (frame - First) % Spacing == 0 && (frame - First) / Spacing < Taps;
        var (host, reader) = Start(device, fps, Tapped);
        host.Step(First + Taps * Spacing + 5);

        // Each tap's down and up land in its own window of frames, one of each.
        for (int tap = 0; tap < Taps; tap++)
        {
            long from = First + tap * Spacing, to = from + Spacing;
            Assert.Single(reader.Downs, f => f >= from && f < to);
            Assert.Single(reader.Ups, f => f >= from && f < to);
        }
        Assert.Equal(Taps, reader.Downs.Count);
        Assert.Equal(Taps, reader.Ups.Count);
        Assert.True(reader.StepsHeld >= Taps);
    }

    [Theory]
    [MemberData(nameof(DevicesAndRates))]
    public void A_held_press_goes_down_once_and_is_held_on_every_step(string device, float fps)
    {
        var (host, reader) = Start(device, fps, frame => frame is >= 3 and < 3 + 200);
        host.Step(3);
        int before = reader.StepsHeld;
        host.Step(200 + 5);

        Assert.Single(reader.Downs);
        Assert.Single(reader.Ups);
        // Every step from the press to the release sees it held: 200 frames of steps, give or take the step at each end.
        int steps = (int)(200 / fps / 0.02f);
        Assert.InRange(reader.StepsHeld - before, steps - 1, steps + 1);
    }

    [Fact]
    public void Frame_handlers_keep_the_edges_of_their_own_frame()
    {
        // Frames of 0.05 s run two or three steps each; the frame handler still sees the press on its frame only.
        var frames = new List<bool>();
        StepReader reader = null!;
        var host = TestScene.Host(s =>
        {
            reader = TestScene.Add<StepReader>(s, "Reader");
            s.CreateObject("Frame Reader").AddComponent<FrameReader>().Seen = frames;
        }, frameTime: 0.05f);
        reader.Read = Read("key");
        host.Script(new FrameTaps(Press("key"), frame => frame == 2));
        host.Step(5);

        Assert.Equal([false, false, true, false, false], frames);
        Assert.Equal([2L], reader.Downs);
    }

    sealed class FrameReader : Behaviour
    {
        public List<bool> Seen = new();
        protected internal override void Update() => Seen.Add(Input.GetKeyDown(Key.J));
    }

    /// <summary>Takes what is held from the game in its frame handler, as a full-screen overlay does when it opens.</summary>
    sealed class Taker : Behaviour
    {
        public bool Take;
        protected internal override void Update()
        {
            if (Take) Input.TakeHeld();
            Take = false;
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_press_the_interface_takes_on_a_frame_without_a_step_never_reaches_the_next_step(bool taken, int downs)
    {
        // Frames of 0.01 s: the second, fourth, sixth... run a 0.02 s step; the fifth, where the key goes down, runs none.
        StepReader reader = null!;
        Taker taker = null!;
        var host = TestScene.Host(s =>
        {
            reader = TestScene.Add<StepReader>(s, "Reader");
            taker = TestScene.Add<Taker>(s, "Taker");
        }, frameTime: 0.01f);
        reader.Read = Read("key");
        host.Script(new FrameTaps(Press("key"), frame => frame >= 4));
        host.Step(4);
        taker.Take = taken;
        host.Step(6);

        Assert.Equal(downs, reader.Downs.Count);
    }
}
