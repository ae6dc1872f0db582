/*
 * Plays a warmed-up scene for just under a second and bounds the bytes its frames allocate, in
 * fight and practice mode and under both control schemes.
 */
using Ringside.Game.Match;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Match;

/// <summary>The running round costs no garbage per frame once warmed up.</summary>
public class DirectorAllocationTests
{
    [Theory]
    [InlineData(FKManage.StateType.Fight, FKManage.ControlSetUp.Keyboard)]
    [InlineData(FKManage.StateType.Fight, FKManage.ControlSetUp.Mobile)]
    [InlineData(FKManage.StateType.Practise, FKManage.ControlSetUp.Keyboard)]
    [InlineData(FKManage.StateType.Practise, FKManage.ControlSetUp.Mobile)]
    public void A_running_round_allocates_nothing_per_frame_apart_from_the_clock_text_once_a_second(
        FKManage.StateType mode, FKManage.ControlSetUp scheme)
    {
        // Health of a billion keeps either fighter from going down and ending the round inside the
        // measurement.
        var f = new MatchFixture
        {
            Mode = mode,
            Scheme = scheme,
            Cinematic = true,
            Tweak = m => m.Player.Stats.Health = m.Enemy.Stats.Health = 1e9f,
        }.Start();
        f.Run(12);
        Assert.Empty(f.Faults());
        Assert.Equal(mode == FKManage.StateType.Fight, f.Director.Round.RoundStarted);

        // Fifty-nine frames stay just short of a second, so the clock text changes at most once.
        long spent = FrameGarbage.Steady(59, () => f.Step());

        Assert.True(spent < 512, $"{spent} bytes over 59 frames");
    }
}
