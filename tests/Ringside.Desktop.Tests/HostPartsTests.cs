/*
 * Checks the pieces that stand between the window and the game: fitting the reference layout,
 * cutting filled images, merging input, keeping frame times, and turning real time into game
 * frames. The first class calls these parts directly and compares results worked out by hand. The
 * second feeds FrameSteps a run of drawing durations and looks at how many game frames fall due,
 * both per drawing and in total. FrameSteps carries time over between calls, so the order of the
 * durations matters.
 */
using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Input;
using Ringside.Desktop.Interface;
using Ringside.Engine;

namespace Ringside.Desktop.Tests;

public class HostPartsTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the leftover space is split in half.
    /// For 1920 x 1200 that is min(1.5, 1.667) = 1.5, so the picture is 1080 high and 60 is left
    /// above and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1920, 1200, 1.5f, 0f, 60f)]
    [InlineData(1000, 300, 300f / 720f, (1000f - 1280f * 300f / 720f) / 2f, 0f)]
    public void The_reference_layout_scales_evenly_and_centres_with_bars(int w, int h, float scale, float x, float y)
    {
        var layout = ReferenceLayout.For(w, h);
        Assert.Equal(scale, layout.Scale, 4);
        Assert.Equal(x, layout.Offset.X, 2);
        Assert.Equal(y, layout.Offset.Y, 2);
        var p = new Vector2(1000f, 700f);
        var back = layout.ToReference(layout.ToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }

    /// <summary>
    /// With a quarter filled, the 100 x 40 image keeps 25 of its width or 10 of its height. Origin
    /// 0 is the left or the bottom edge, so the vertical case starts at y = 40 - 10 = 30 and v =
    /// 0.75, because y grows downwards.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 40f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 25f, 40f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 30f, 100f, 10f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 100f, 10f, 0f, 0f, 1f, 0.25f)]
    public void A_filled_image_shows_the_part_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var (rect, uv) = InterfacePainter.Cut(new Rectangle(0f, 0f, 100f, 40f), method, origin, 0.25f);
        Assert.Equal(new Rectangle(x, y, w, h), rect);
        Assert.Equal(new Ringside.Engine.Rect(u, v, uw, vh), uv);
    }

    [Fact]
    public void Script_and_devices_combine_so_either_holds_a_key()
    {
        var devices = new ScriptedInput().Press(0, Key.J);
        var script = ScriptedInput.Parse("0:Space,1:Space:up");
        var input = new CombinedInput(devices, script);
        var state = new InputState();
        input.Sample(state, 0.5);
        Assert.True(state.Keys[(int)Key.J]);
        Assert.True(state.Keys[(int)Key.Space]);
        // The same state object is sampled again, so Space has to be cleared, not merely left
        // unset, once the script's release at 1 has passed.
        input.Sample(state, 1.5);
        Assert.False(state.Keys[(int)Key.Space]);
    }

    [Fact]
    public void Start_also_presses_escape_and_the_d_pad_and_face_buttons_press_no_keys_that_a_remap_would_not_undo()
    {
        var state = new InputState();
        state.PadButtons[(int)PadButton.DpadLeft] = true;
        state.PadButtons[(int)PadButton.FaceDown] = true;
        state.PadButtons[(int)PadButton.Start] = true;
        RaylibInput.MenuKeys(state);
        Assert.True(state.Keys[(int)Key.Escape]);
        // Exactly one key may be down: Escape, from Start. The other two buttons must add none.
        Assert.Equal(1, state.Keys.Count(k => k));
    }

    [Fact]
    public void Frame_stats_keep_the_latest_frames_oldest_first()
    {
        // Room for three, so the fourth time pushes out 10 and index 0 becomes 20. The average
        // covers only what is kept: 90 / 3 = 30, where all four would give 25.
        var stats = new FrameStats(3);
        foreach (var ms in new[] { 10f, 20f, 30f, 40f }) stats.Add(ms);
        Assert.Equal(3, stats.Count);
        Assert.Equal([20f, 30f, 40f], Enumerable.Range(0, 3).Select(i => stats[i]));
        Assert.Equal(30f, stats.Average);
    }
}

/// <summary>The window's frames: whole 1/60 s game frames as real time calls for them.</summary>
public class FrameStepsTests
{
    /// <summary>
    /// A row holds the name, the seconds per drawing, the number of drawings and the game frames
    /// expected. A duration of 0 asks for the jittered clock. Every row spans ten seconds, hence
    /// 600 frames.
    /// </summary>
    public static TheoryData<string, float, int, int> Screens() => new()
    {
        // A steady 60 Hz with the jitter of a real clock is one step every drawing, never none or two.
        { "60 Hz with jitter", 0f, 600, 600 },
        { "30 Hz", 1f / 30f, 300, 600 },
        { "144 Hz", 1f / 144f, 1440, 600 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Real_time_becomes_whole_frames_at_60_a_second(string screen, float frame, int drawings, int steps)
    {
        var frames = new FrameSteps(DesktopHost.GameFrame, 0.1f);
        var counts = new List<int>();
        // The jitter runs 3 ms short, exact, 3 ms long, which evens out every three drawings. The
        // very first drawing is a short one and must still give a frame.
        for (int i = 0; i < drawings; i++)
            counts.Add(frames.Due(frame > 0f ? frame : DesktopHost.GameFrame + (i % 3 - 1) * 0.003f));
        Assert.Equal(steps, counts.Sum());
        // The name's prefix picks the check, so renaming a row in Screens would silently drop it.
        // At 144 Hz only the total is checked, since many drawings there have no frame due.
        if (screen.StartsWith("60")) Assert.All(counts, n => Assert.Equal(1, n));
        if (screen.StartsWith("30")) Assert.All(counts, n => Assert.Equal(2, n));
    }

    [Fact]
    public void A_stall_is_not_made_up_past_a_tenth_of_a_second()
    {
        var frames = new FrameSteps(DesktopHost.GameFrame, 0.1f);
        // Two seconds are cut to the 0.1 limit, which is six frames. The ordinary drawing after it
        // gives one, so the rest of the stall is dropped and not owed.
        Assert.Equal(6, frames.Due(2f));
        Assert.Equal(1, frames.Due(DesktopHost.GameFrame));
    }
}
