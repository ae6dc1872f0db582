using Ringside.Engine;
using Ringside.Game.Fighter;

namespace Ringside.Game.Tests.Fighter;

/// <summary>How a fighter's blows are varied: never the same clip at the same pitch twice running, within the spreads, the same for the same seed.</summary>
public class BlowVarietyTests
{
    static AudioClip[] Set(int clips) => [.. Enumerable.Range(0, clips).Select(i => new AudioClip($"blow{i}", new float[10], 1, 22050))];

    static List<(AudioClip Clip, float Pitch, float Level)> Blows(AudioClip[] set, int seed, int count = 500)
    {
        var variety = new BlowVariety();
        var random = new GameRandom(seed);
        return [.. Enumerable.Range(0, count).Select(_ => variety.Next(set, random))];
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    public void No_two_blows_in_a_row_sound_the_same_and_each_stays_close_to_its_recipe(int clips, int seed)
    {
        var set = Set(clips);
        var blows = Blows(set, seed);

        foreach (var (before, after) in blows.Zip(blows.Skip(1)))
        {
            if (clips > 1) Assert.NotSame(before.Clip, after.Clip);
            Assert.NotEqual(before.Pitch, after.Pitch);
        }
        Assert.All(blows, b => Assert.InRange(b.Pitch, 1f - BlowVariety.PitchSpread - 0.01f, 1f + BlowVariety.PitchSpread + 0.01f));
        Assert.All(blows, b => Assert.InRange(b.Level, 1f - BlowVariety.LevelSpread, 1f));
        // Every clip of the set is heard, about as often as the others.
        Assert.All(set, clip => Assert.InRange(blows.Count(b => b.Clip == clip), 500 / clips / 2, 500 / clips * 2));
        // Ten in a row never repeat one another.
        Assert.Equal(10, blows.Take(10).Distinct().Count());
    }

    [Fact]
    public void The_same_seed_gives_the_same_blows()
    {
        var set = Set(3);
        Assert.Equal(Blows(set, 7), Blows(set, 7));
        Assert.NotEqual(Blows(set, 7), Blows(set, 8));
    }
}
