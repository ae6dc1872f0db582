/*
 * Steps one match frame by frame, with the entrance played, and reads the pause button's active
 * state through the walk-in, the countdown, the round and a knock-out.
 */
namespace Ringside.Game.Tests.Match;

/// <summary>The pause button shows only while a round can be paused.</summary>
public class PauseAvailabilityTests
{
    [Fact]
    public void Hidden_in_the_entrance_shown_in_the_countdown_and_the_round_hidden_from_the_knock_out_on()
    {
        var f = new MatchFixture { PlayEntrance = true };
        f.Start();
        var pause = f.Director.Controls.PauseButton;
        int walkIn = 0;
        while (!f.Director.Enabled && walkIn < 60 * 25)
        {
            f.Step();
            walkIn++;
            // Checked after the step, so the button must still be hidden on the very frame that
            // enables the director; the next step shows it.
            Assert.False(pause.ActiveSelf, $"shown on frame {walkIn} of the walk-in");
        }
        var d = f.Director;
        f.Step();
        Assert.True(pause.ActiveSelf);
        Assert.False(d.Round.RoundStarted);
        Assert.True(f.RunUntil(() => d.Round.RoundStarted, 6));
        Assert.True(pause.ActiveSelf);

        f.Enemy.Stats.Health = 0f;
        f.Step(2);
        Assert.False(pause.ActiveSelf);
        Assert.True(f.RunUntil(() => d.Screen.Showing, 7));
        f.Step();
        Assert.False(pause.ActiveSelf);
    }
}
