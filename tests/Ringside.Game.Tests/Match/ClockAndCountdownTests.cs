using Ringside.Engine;
using Ringside.Game.Match;

namespace Ringside.Game.Tests.Match;

/// <summary>The round clock and the countdown on their own, without a scene: the edges a whole round only passes once.</summary>
public class ClockAndCountdownTests
{
    [Theory]
    // A full clock turns over at once, and minutes wrap to 59.
    [InlineData(3f, 0f, 0.1f, 2f, 59f, false)]
    [InlineData(2f, 0.05f, 0.1f, 1f, 59f, false)]
    // The frame that reaches the last minute takes its time off twice.
    [InlineData(1f, 0.05f, 0.1f, 0f, 58.9f, false)]
    [InlineData(0f, 0.1f, 0.1f, 0f, 0f, true)]
    [InlineData(0f, 0.2f, 0.1f, 0f, 0.1f, false)]
    // No minutes: out on the first running frame; negative minutes never run out and never count.
    // Run out, the clock stands at 0:0 rather than going on below zero.
    [InlineData(0f, 0f, 0.1f, 0f, 0f, true)]
    [InlineData(0f, 0.05f, 0.1f, 0f, 0f, true)]
    [InlineData(-1f, 0f, 0.1f, -1f, 0f, false)]
    public void One_frame_of_the_clock(float minutes, float seconds, float dt, float minutesAfter, float secondsAfter, bool timedOut)
    {
        var clock = new RoundClock { minutes = minutes, seconds = seconds };

        Assert.Equal(timedOut, clock.Run(dt));
        Assert.Equal(minutesAfter, clock.minutes);
        Assert.Equal(secondsAfter, clock.seconds, 4);
    }

    [Theory]
    [InlineData(3, 0f, "3:0")]
    [InlineData(2, 5f, "2:5")]
    [InlineData(2, 2.5f, "2:2")]
    [InlineData(2, 3.5f, "2:4")]
    [InlineData(0, 0f, "0:0")]
    public void The_text_rounds_halves_to_even_and_has_no_leading_zeros(int minutes, float seconds, string text)
    {
        var clock = new RoundClock { Timer = new Text(), minutes = minutes, seconds = seconds };
        clock.Show();
        Assert.Equal(text, clock.Timer.Content);
    }

    [Fact]
    public void The_text_is_kept_while_the_shown_numbers_stay_the_same()
    {
        var clock = new RoundClock { Timer = new Text(), PerRoundTime = 1 };
        clock.Reset();
        clock.Run(0.2f);
        clock.Show();
        var shown = clock.Timer.Content;

        clock.Run(0.2f);
        clock.Show();

        Assert.Equal("0:59", shown);
        Assert.Same(shown, clock.Timer.Content);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    [InlineData(1, 3)]
    [InlineData(5, null)] // a count the round labels have no name for is not called either
    public void The_round_is_called_once_as_the_countdown_reaches_its_last_seconds(int roundsLeft, int? called)
    {
        var stage = new MatchStage(director: null);
        var round = new RoundFlow(stage) { NumberOfRounds = roundsLeft };
        var calls = new List<(int Round, float Left)>();
        stage.Moments.RoundCalled += r => calls.Add((r, round.WaitTimer));
        for (int i = 0; i < 40; i++) round.MatchSetup(0.25f);

        Assert.Equal(called is { } r ? [(r, RoundFlow.RoundCallLead)] : [], calls);
    }

    [Fact]
    public void No_round_is_called_under_the_end_screen()
    {
        var stage = new MatchStage(director: null);
        var round = new RoundFlow(stage) { NumberOfRounds = 3, isfinishRound = true };
        int calls = 0;
        stage.Moments.RoundCalled += _ => calls++;
        for (int i = 0; i < 40; i++) round.MatchSetup(0.25f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_countdown_stops_exactly_at_0_and_starts_the_round_on_the_next_frame()
    {
        var round = new RoundFlow(new MatchStage(director: null)) { NumberOfRounds = 3 };
        var seen = new List<(float, bool)>();
        for (int i = 0; i < 4; i++)
        {
            Assert.False(round.MatchSetup(2f));
            seen.Add((round.WaitTimer, round.RoundStarted));
        }
        Assert.Equal([(3f, false), (1f, false), (0f, false), (0f, true)], seen);
    }

    [Fact]
    public void Without_counted_rounds_the_countdown_never_runs()
    {
        var round = new RoundFlow(stage: null) { NumberOfRounds = 0 };
        for (int i = 0; i < 5; i++) Assert.False(round.MatchSetup(2f));
        Assert.Equal((5f, false), (round.WaitTimer, round.RoundStarted));
    }

    [Theory]
    // With rounds left a fighter down only restarts the countdown, whose next frame finds the fighter down again.
    [InlineData(2, false, false)]
    // With none left, or once the match has ended (the end routines put the count back to 3), the match end takes the frame.
    [InlineData(0, false, true)]
    [InlineData(3, true, true)]
    public void A_fighter_down_restarts_the_countdown_or_hands_the_frame_to_the_match_end(int rounds, bool matchEnded, bool matchEnd)
    {
        var round = new RoundFlow(stage: null) { NumberOfRounds = rounds, MatchEnded = matchEnded, RoundEnded = true, WaitTimer = 0f };

        Assert.Equal(matchEnd, round.MatchSetup(0.5f));
        Assert.Equal(matchEnd, round.RoundEnded);
        Assert.Equal(matchEnd ? 0f : 5f, round.WaitTimer);
    }
}
