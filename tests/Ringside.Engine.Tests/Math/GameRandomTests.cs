// Not "...Tests.Math": that namespace would hide System.Math from every other test namespace.
namespace Ringside.Engine.Tests.Maths;

public class GameRandomTests
{
    [Fact]
    public void One_seed_gives_one_stream()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var draws = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(draws, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(draws, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
        // The generator is 20 draws in by now, so matching the first draw shows that reseeding
        // restarts the stream.
        a.Reseed(42);
        Assert.Equal(draws[0], a.Range(0, 1000));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void An_integer_draw_includes_the_low_end_and_excludes_the_high_end(int min, int max)
    {
        var r = new GameRandom(7);
        // With at most four possible values, 2000 draws leave practically no chance of missing
        // one. The range -2 to 2 must yield exactly -2, -1, 0 and 1.
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).Distinct().Order();
        Assert.Equal(Enumerable.Range(min, max - min), seen);
    }

    /// <summary>
    /// Equal ends leave no value to draw, and the call returns the low end instead of throwing.
    /// </summary>
    [Fact]
    public void An_empty_integer_range_gives_its_low_end() => Assert.Equal(4, new GameRandom(1).Range(4, 4));

    [Fact]
    public void Float_draws_stay_within_both_ends_and_points_within_the_circle()
    {
        var r = new GameRandom(9);
        for (int i = 0; i < 5000; i++)
        {
            float f = r.Range(-1f, 2f);
            Assert.InRange(f, -1f, 2f);
            Assert.InRange(r.Value, 0f, 1f);
            // The small allowance covers float rounding for points on the rim.
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f + 1e-6f);
        }
    }
}
