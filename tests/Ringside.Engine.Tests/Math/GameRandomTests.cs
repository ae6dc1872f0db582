// Not "...Tests.Math": that namespace would hide System.Math from every other test namespace.
namespace Ringside.Engine.Tests.Maths;

public class GameRandomTests
{
    [Fact]
    public void OneSeedGivesOneStream()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var draws = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(draws, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(draws, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
        a.Reseed(42);
        Assert.Equal(draws[0], a.Range(0, 1000));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void AnIntegerDrawIncludesTheLowEndAndExcludesTheHighEnd(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).Distinct().Order();
        Assert.Equal(Enumerable.Range(min, max - min), seen);
    }

    [Fact]
    public void AnEmptyIntegerRangeGivesItsLowEnd() => Assert.Equal(4, new GameRandom(1).Range(4, 4));

    [Fact]
    public void FloatDrawsStayWithinBothEndsAndPointsWithinTheCircle()
    {
        var r = new GameRandom(9);
        for (int i = 0; i < 5000; i++)
        {
            float f = r.Range(-1f, 2f);
            Assert.InRange(f, -1f, 2f);
            Assert.InRange(r.Value, 0f, 1f);
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f + 1e-6f);
        }
    }
}
