/*
 * Runs a match on the fixture's stepped frames and reads the director's round state, the timer
 * text, the bell count, the fight banner and the camera holder. Most tests start from Sturdy,
 * whose fighters have too much health to fall, then use RunUntil to reach the start of the round
 * before measuring. The order matters: RunUntil stops on the frame that sets RoundStarted, and
 * what the round sets off is looked for on the steps after it. Each test builds its own fixture,
 * so no state passes between them.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;

namespace Ringside.Game.Tests.Match;

/// <summary>The countdown, the round clock and its text, the bell and the camera holder, through real frames.</summary>
public class RoundClockTests
{
    // Fighters that cannot be knocked out in a round, so the clock decides it.
    static MatchFixture Sturdy(int perRoundTime = 3, Action<MatchFixture> also = null) => new()
    {
        PerRoundTime = perRoundTime,
        Tweak = m =>
        {
            // The extra tweak runs after this line, so a test can still override the health.
            m.Player.Stats.Health = m.Enemy.Stats.Health = 1e9f;
            also?.Invoke(m);
        },
    };

    [Fact]
    public void A_three_minute_round_shows_3_0_in_the_countdown_2_59_at_the_start_and_lasts_about_177_seconds()
    {
        var f = Sturdy().Start();
        var texts = new List<string>();
        void Watch()
        {
            // Adds a text only when it differs from the last one, so the list holds the sequence
            // of changes and not one entry a frame.
            if (texts.Count == 0 || texts[^1] != f.Timer.Content) texts.Add(f.Timer.Content);
        }

        f.Step();
        Watch();
        // Sampling inside the condition records the text each time RunUntil checks it, so the list
        // carries on unbroken from the countdown into the round.
        Assert.True(f.RunUntil(() => { Watch(); return f.Director.Round.RoundStarted; }, 6));
        double start = f.World.Time.TimeSinceStart;
        Assert.InRange(start, 5.0, 5.05);
        // The countdown, long over, sets the round flag again each frame; the round break's flag marks the time-out.
        Assert.True(f.RunUntil(() => { Watch(); return f.Director.Round.isfinishRound; }, 200));
        double length = f.World.Time.TimeSinceStart - start;

        Assert.InRange(length, 176.9, 177.1);
        Assert.Equal(["3:0", "2:59", "2:58"], texts.Take(3));
        // Matches a whole entry, not a part of "2:59": below ten, the seconds are written without
        // a leading zero.
        Assert.Contains("2:5", texts);
        Assert.Contains("1:59", texts);
        Assert.Contains("0:59", texts);
        Assert.DoesNotContain("2:60", texts);
        Assert.Equal("0:0", texts[^1]);
        Assert.Equal(1, f.BellsRung);
    }

    [Fact]
    public void A_round_of_no_minutes_times_out_on_its_first_running_frame()
    {
        var f = Sturdy(perRoundTime: 0).Start();
        Assert.True(f.RunUntil(() => f.Director.Round.RoundStarted, 6));

        // RoundStarted is already set here, so this one step is the clock's first in the round,
        // and with no minutes it must end the round at once.
        f.Step();

        Assert.Equal("0:0", f.Timer.Content);
        Assert.True(f.Director.Round.isfinishRound);
        // The stored number goes down from break to break: the whole-match test finds 2 at its
        // second load and 1 at its third.
        Assert.Equal(2, f.Prefs.GetInt("Rounds"));
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Pausing_stops_the_countdown_and_the_clock()
    {
        var f = Sturdy().Start();
        f.Run(2);
        float countdown = f.Director.Round.WaitTimer;
        f.World.Time.TimeScale = 0f;
        // About three of the five countdown seconds are left, so ten seconds of frames at scale 0
        // would use them up if the countdown ignored the time scale.
        f.Run(10);
        Assert.Equal(countdown, f.Director.Round.WaitTimer);

        f.World.Time.TimeScale = 1f;
        Assert.True(f.RunUntil(() => f.Director.Round.RoundStarted, 4));
        f.Run(10);
        float seconds = f.Director.Clock.seconds;
        string shown = f.Timer.Content;
        f.World.Time.TimeScale = 0f;
        f.Run(30);

        Assert.Equal(seconds, f.Director.Clock.seconds);
        Assert.Equal(shown, f.Timer.Content);
        // The round opens on 2:59, and the ten seconds run before the pause bring it to 2:49; the
        // thirty paused seconds take nothing off.
        Assert.Equal("2:49", shown);
    }

    [Fact]
    public void Before_the_round_the_opponent_ai_is_off_and_the_holder_eases_one_percent_a_frame_towards_the_start_pose()
    {
        // The scene puts the holder on its start pose; off it, the easing shows.
        var f = Sturdy(also: m => m.Director.Opening.CamStore.LocalPosition = Vector3.Zero).Start();
        f.Step();
        var d = f.Director;
        Assert.False(f.Enemy.Ai.Enabled);
        Assert.Equal(d.Opening.StartUp.Z * 0.01f, d.Opening.CamStore.LocalPosition.Z, 5);
        f.Step();
        // Each frame covers one percent of what is left, so after two frames 0.99 * 0.99 = 0.9801
        // of the way remains and 0.0199 is done, not 0.02.
        Assert.Equal(d.Opening.StartUp.Z * (1f - 0.99f * 0.99f), d.Opening.CamStore.LocalPosition.Z, 5);
        Assert.Equal(0, f.BellsRung);

        Assert.True(f.RunUntil(() => d.Round.RoundStarted, 6));
        f.Step(2);
        Assert.True(f.Enemy.Ai.Enabled);
        Assert.Equal(1, f.BellsRung);
        // Taken afresh because the target is now GamePos: the next step must cover one percent of
        // the way from here.
        var before = d.Opening.CamStore.LocalPosition;
        f.Step();
        var expected = before + (d.Opening.GamePos - before) * 0.01f;
        Assert.Equal(expected.Y, d.Opening.CamStore.LocalPosition.Y, 5);
        Assert.True(Quaternion.Dot(d.Opening.CamStore.LocalRotation, d.Opening.GameRot.LocalRotation) > 0.8f);
        f.Run(3);
        Assert.Equal(1, f.BellsRung);
    }

    [Fact]
    public void The_round_opens_with_the_fight_banner_and_call_once_as_the_bell_rings()
    {
        var f = Sturdy().Start();
        var d = f.Director;
        int calls = 0;
        // Subscribed before the round starts, so a call made too early or twice would be counted
        // as well.
        d.Stage.Moments.FightCalled += () => calls++;
        var banner = d.Opening.FightBanner;
        Assert.True(f.RunUntil(() => d.Round.RoundStarted, 6));
        Assert.False(banner.ActiveSelf);
        f.Step();

        Assert.True(banner.ActiveSelf);
        Assert.Equal("FIGHT!", banner.GetComponentInChildren<Text>().Content);
        Assert.Equal(1, f.Audio.Played.Count(p => p.Clip == GameSounds.For().Calls.Fight && p.Settings.Bus == AudioBus.Voice));
        Assert.Equal(1, f.BellsRung);
        // With the 0.2 seconds below, this brackets the banner's life: still up 1.3 seconds after
        // it was seen, gone by 1.5.
        f.Run(1.3);
        Assert.True(banner.ActiveSelf);
        f.Run(0.2);
        Assert.False(banner.ActiveSelf);
        f.Run(5);
        Assert.Equal(1, calls);
        // Leaves out the bus, unlike the count above, so a repeat of the clip on another bus would
        // also fail.
        Assert.Equal(1, f.Audio.Played.Count(p => p.Clip == GameSounds.For().Calls.Fight));
    }
}
