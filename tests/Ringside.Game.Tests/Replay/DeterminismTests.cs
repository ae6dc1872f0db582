/*
 * Puts scenarios from DeterminismCheck.Standard through DeterminismCheck.Run and reads the report
 * it returns. The first theory takes each scene by name and expects no difference. The other tests
 * hand Run a callback that alters the world at one chosen frame, then expect the report to name
 * that same frame and the altered value.
 */
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Replay;

namespace Ringside.Game.Tests.Replay;

/// <summary>The determinism check: it passes on the real game's scenes and finds a difference put into one of two plays.</summary>
public class DeterminismTests
{
    public static TheoryData<string> Scenes() => [.. DeterminismCheck.Standard().Select(s => s.Scene)];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_level_and_the_practice_arena_play_the_same_twice(string scene)
    {
        var report = DeterminismCheck.Run(DeterminismCheck.Standard().Single(s => s.Scene == scene));
        Assert.True(report.Same, report.ToString());
    }

    [Theory]
    [InlineData(200, "health")]
    [InlineData(450, "stamina")]
    public void A_difference_put_into_the_second_play_is_found_at_its_frame_and_field(int frame, string field)
    {
        var scenario = DeterminismCheck.Standard(seconds: 10)[0];
        var report = DeterminismCheck.Run(scenario, (world, at) =>
        {
            // Acting on one frame only makes the expected answer exact: a report of any later
            // frame would mean the check noticed the change late.
            if (at != frame) return;
            var fighter = world.Scene.All<User_Stats>().Single(s => s.idtype == User_Stats.ID.enemy);
            if (field == "health") fighter.Health -= 0.001f;
            else fighter.Stamina += 0.001f;
        });
        Assert.Equal(frame, report.Frame);
        Assert.Contains($"opponent {field}:", report.Field);
    }

    [Fact]
    public void A_draw_from_the_random_stream_is_found_even_when_nothing_else_has_moved_yet()
    {
        var scenario = DeterminismCheck.Standard(seconds: 2)[0];
        var report = DeterminismCheck.Run(scenario, (world, at) =>
        {
            // The drawn number is thrown away, so only the stream's own state moves.
            if (at == 30) world.Random.NextUInt();
        });
        Assert.Equal(30, report.Frame);
        Assert.StartsWith("random s", report.Field);
    }
}
