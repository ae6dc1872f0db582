using Ringside.Engine;
using Ringside.Game.Content;

namespace Ringside.Game.Tests.Content;

/// <summary>The synthesised sounds: the set asked for, clean mono PCM, no clicks at the ends, seamless loops, the same every time.</summary>
public class SoundTests
{
    static readonly GameSounds sounds = GameSounds.Shared;

    [Fact]
    public void The_set_has_every_sound_the_fight_and_the_menus_use()
    {
        Assert.Equal(3, sounds.Hits.Length);
        Assert.Equal(2, sounds.Blocks.Length);
        Assert.Equal(3, sounds.Pains.Length);
        Assert.Equal(2, sounds.MenuMusic.Length);
        Assert.Equal(sounds.All.Count(), sounds.All.Select(c => c.Name).Distinct().Count());
        foreach (var clip in sounds.All)
        {
            Assert.Equal(1, clip.Channels);
            Assert.Equal(22050, clip.SampleRate);
            Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f, $"{clip.Name} is nearly silent");
        }
    }

    [Fact]
    public void One_shots_fade_in_and_out_and_loops_join_without_a_jump()
    {
        var loops = new HashSet<AudioClip>([sounds.CrowdBed, .. sounds.MenuMusic]);
        foreach (var clip in sounds.All)
        {
            var s = clip.Samples;
            if (loops.Contains(clip))
            {
                Assert.InRange(clip.Length, 4f, 12f);
                Assert.True(MathF.Abs(s[0] - s[^1]) <= LargestStep(s.AsSpan()), $"{clip.Name} clicks where it loops");
            }
            else
            {
                Assert.InRange(clip.Length, 0.1f, 2.5f);
                Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{clip.Name} starts or ends with a click");
            }
        }
    }

    static float LargestStep(ReadOnlySpan<float> s)
    {
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        return largest;
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        var again = new GameSounds();
        foreach (var (a, b) in sounds.All.Zip(again.All)) Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
    }
}
