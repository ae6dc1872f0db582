/*
 * Checks that a GUI label lives for one frame only and must be drawn again in each OnGUI.
 */
namespace Ringside.Engine.Tests.Core;

public class ImmediateGuiTests
{
    /// <summary>Shows the frame number for the first two frames only.</summary>
    sealed class FrameLabel : Behaviour
    {
        protected internal override void OnGUI()
        {
            if (Time.FrameCount < 2) World.Gui.Label(10, 20, 200, 30, $"frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void Labels_last_one_frame()
    {
        var host = TestScene.Host(s => TestScene.Add<FrameLabel>(s, "L"));
        host.Step();
        Assert.Equal("frame 0", Assert.Single(host.World.Gui.Labels).Text);
        host.Step();
        Assert.Equal("frame 1", Assert.Single(host.World.Gui.Labels).Text);
        // Frame count is now 2, so nothing is drawn and the list must be empty rather than still
        // holding "frame 1".
        host.Step();
        Assert.Empty(host.World.Gui.Labels);
    }
}
