/*
 * Checks the display settings object and the parsing of window sizes. Setters compare with the
 * current value, raise Changed and count up Version only for a real difference, and throw on a
 * value out of range. The screen's size is kept apart as a fact that limits which window sizes are
 * offered.
 */
namespace Ringside.Engine.Tests.App;

public class DisplaySettingsTests
{
    [Theory]
    [InlineData(0, 0, "960x540 1280x720 1600x900 1920x1080 2560x1440 3840x2160")]
    [InlineData(1280, 720, "960x540 1280x720")]
    [InlineData(1920, 1200, "960x540 1280x720 1600x900 1920x1080")]
    [InlineData(800, 600, "960x540")]
    public void The_sizes_offered_are_the_common_ones_that_fit_the_screen_and_never_none(int width, int height, string offered)
    {
        // A 0x0 screen filters nothing out, and one too small for every size, such as 800x600,
        // still gets the smallest.
        var display = new DisplaySettings { Screen = new WindowSize(width, height) };
        Assert.Equal(offered, string.Join(" ", display.FittingSizes()));
    }

    [Fact]
    public void Only_a_new_value_counts_as_a_change_and_the_screen_is_not_a_setting()
    {
        var display = new DisplaySettings();
        int changes = 0;
        display.Changed += () => changes++;
        // These three assignments repeat the defaults, so none may count.
        display.VSync = true;
        display.FrameRateCap = 60;
        display.WindowSize = WindowSize.Reference;
        display.Screen = new WindowSize(1920, 1080);
        Assert.Equal((0, 0), (changes, display.Version));
        display.Fullscreen = true;
        display.FrameRateCap = 0;
        Assert.Equal((2, 2), (changes, display.Version));
    }

    [Fact]
    public void A_cap_that_is_not_offered_and_a_window_below_the_smallest_are_refused()
    {
        var display = new DisplaySettings();
        Assert.Throws<ArgumentOutOfRangeException>(() => display.FrameRateCap = 45);
        Assert.Throws<ArgumentOutOfRangeException>(() => display.WindowSize = new WindowSize(100, 100));
        // The setters throw before storing, so the defaults survive.
        Assert.Equal((60, WindowSize.Reference), (display.FrameRateCap, display.WindowSize));
    }

    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("1600X900", true, 1600, 900)]
    [InlineData("160x120", true, 160, 120)]
    [InlineData("159x120", false, 0, 0)]
    [InlineData("1280x", false, 0, 0)]
    [InlineData("-1280x720", false, 0, 0)]
    [InlineData("1280x720x1", false, 0, 0)]
    [InlineData(" 1280x720", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    public void Window_sizes_read_as_WxH_within_what_a_window_can_be(string? text, bool ok, int width, int height)
    {
        // The separator may be x or X and 160x120 is the lower limit. A failed parse leaves the
        // size at 0x0.
        Assert.Equal(ok, WindowSize.TryParse(text, out var size));
        Assert.Equal(new WindowSize(width, height), size);
    }
}
