/*
 * Steps a one-second looping idle clip through the fixture and reads its normalised time, to show
 * that the animator system is installed once and advances with game time.
 */
using Ringside.Engine;

namespace Ringside.Engine.Tests.Animation;

public class AnimatorSystemTests
{
    static AnimatorFixture Looping()
    {
        var c = AnimatorFixture.Controller(out var m);
        m.AddState("Idle", AnimatorFixture.Pose("idle", 0f, 1f));
        return new AnimatorFixture(c);
    }

    [Fact]
    public void Install_adds_the_system_once()
    {
        var f = Looping();
        var first = f.Host.World.GetSystem<AnimatorSystem>();
        Assert.Same(first, AnimatorSystem.Install(f.Host.World));
        Assert.Single(f.Host.World.Systems, s => s is AnimatorSystem);
    }

    [Fact]
    public void Animators_run_on_scaled_game_time_and_only_while_active_and_enabled()
    {
        var f = Looping().Step(30);
        Assert.Equal(0.5f, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);

        // Thirty frames are half a second, but at half scale they add only 0.25 to the 0.5 already
        // played.
        f.Host.World.Time.TimeScale = 0.5f;
        f.Step(30);
        Assert.Equal(0.75f, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);

        f.Animator.Enabled = false;
        f.Step(30);
        f.Animator.Enabled = true;
        // The animator is enabled again first, so this stretch tests the inactive object alone.
        f.Body.SetActive(false);
        f.Step(30);
        Assert.Equal(0.75f, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);
    }
}
