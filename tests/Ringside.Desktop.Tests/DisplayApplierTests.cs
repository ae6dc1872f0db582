/*
 * Drives a DisplayApplier with changing DisplaySettings and checks which orders reach the window.
 * Each call of the Apply helper stands for one frame and returns just the calls recorded in that
 * frame, so an empty list means the applier left the window alone.
 */
using Ringside.Engine;

namespace Ringside.Desktop.Tests;

public class DisplayApplierTests
{
    /// <summary>A window that does what it is told and writes it down.</summary>
    sealed class RecordingWindow : IWindowControl
    {
        public readonly List<string> Calls = new();
        public bool Fullscreen { get; private set; }
        public WindowSize Screen { get; set; } = new(1920, 1080);

        /// <summary>
        /// The state flips first, so the entry names the mode the window has now entered.
        /// </summary>
        public void ToggleFullscreen()
        {
            Fullscreen = !Fullscreen;
            Calls.Add(Fullscreen ? "full screen" : "windowed");
        }

        public void Resize(WindowSize size) => Calls.Add($"size {size}");
        public void SetVSync(bool on) => Calls.Add($"vsync {(on ? "on" : "off")}");
        public void SetFrameRateCap(int framesPerSecond) => Calls.Add($"cap {framesPerSecond}");
    }

    readonly DisplaySettings settings = new();
    readonly RecordingWindow window = new();
    readonly DisplayApplier applier;

    /// <summary>
    /// Describes the window as opened: reference size, vertical sync off, no frame cap. The first
    /// Apply works from the difference between this and the settings.
    /// </summary>
    public DisplayApplierTests() => applier = new DisplayApplier(settings, window, WindowSize.Reference, vsync: false, cap: 0);

    List<string> Apply()
    {
        window.Calls.Clear();
        applier.Apply();
        // A copy, since Calls is cleared again on the next use.
        return [.. window.Calls];
    }

    [Fact]
    public void The_first_frame_brings_the_opened_window_in_line_and_later_frames_change_only_what_changed()
    {
        // No size appears here because the settings begin at the size the window was opened with;
        // sync and cap differ, so both are sent.
        Assert.Equal(["vsync on", "cap 60"], Apply());
        Assert.Empty(Apply());
        settings.FrameRateCap = 120;
        Assert.Equal(["cap 120"], Apply());
        settings.VSync = false;
        settings.FrameRateCap = 0;
        Assert.Equal(["vsync off", "cap 0"], Apply());
    }

    [Fact]
    public void A_size_chosen_in_full_screen_waits_for_the_window_and_leaving_full_screen_restores_the_chosen_size()
    {
        Apply();
        settings.Fullscreen = true;
        Assert.Equal(["full screen"], Apply());
        settings.WindowSize = new WindowSize(1600, 900);
        // The new size is held back while in full screen and goes out right after the switch to
        // windowed.
        Assert.Empty(Apply());
        settings.Fullscreen = false;
        Assert.Equal(["windowed", "size 1600x900"], Apply());
        settings.Fullscreen = true;
        Apply();
        // Back out with the same size: the window's own memory of its size may be older, so the size is set again.
        settings.Fullscreen = false;
        Assert.Equal(["windowed", "size 1600x900"], Apply());
    }

    [Fact]
    public void A_window_resized_by_hand_keeps_its_size_until_the_settings_change()
    {
        Apply();
        // Nothing is sent while the settings stand still, so a size dragged by hand is not
        // overwritten.
        for (int i = 0; i < 3; i++) Assert.Empty(Apply());
        settings.WindowSize = new WindowSize(960, 540);
        Assert.Equal(["size 960x540"], Apply());
    }

    [Fact]
    public void The_settings_learn_the_screen_every_frame_so_the_menus_offer_what_fits()
    {
        // Changed after the applier was built, so the value has to be read during Apply.
        window.Screen = new WindowSize(1366, 768);
        Apply();
        Assert.Equal(new WindowSize(1366, 768), settings.Screen);
        Assert.Equal("960x540 1280x720", string.Join(" ", settings.FittingSizes()));
    }
}
