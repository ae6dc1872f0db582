/*
 * Checks that LogThrottle lets one line per subject through at once and folds the repeats into one
 * summary per window. Time comes from a MemoryNetwork's clock, so the ten-second window passes
 * without waiting.
 */
using Ringside.Net;
using Ringside.Net.Transport;

namespace Ringside.Net.Tests;

public sealed class LogThrottleTests
{
    const string Summary = "dropped {0:N0} datagrams from {1} in the last {2} s";

    [Fact]
    public void The_first_line_of_a_kind_goes_out_and_the_rest_are_summed_up_when_the_window_ends()
    {
        var clock = new MemoryNetwork();
        var lines = new List<string>();
        var throttle = new LogThrottle(lines.Add, clock.Clock, TimeSpan.FromSeconds(10));

        Assert.True(throttle.First(Summary, "10.0.0.1"));
        Assert.True(throttle.First(Summary, "10.0.0.2"));
        // The summary counts the line already let through as well: 1 + 9,511 gives the 9,512
        // expected below.
        for (int i = 0; i < 9_511; i++) Assert.False(throttle.First(Summary, "10.0.0.1"));
        clock.Advance(TimeSpan.FromSeconds(9.9));
        throttle.Flush();
        Assert.Empty(lines);

        // 9.9 s + 0.1 s reaches the window's full length.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        throttle.Flush();
        // The quiet subject had nothing beyond its first line to report.
        Assert.Equal(["dropped 9,512 datagrams from 10.0.0.1 in the last 10 s"], lines);
        Assert.False(throttle.Counting);
        Assert.True(throttle.First(Summary, "10.0.0.1", count: 3));
    }
}
