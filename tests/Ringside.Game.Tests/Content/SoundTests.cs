/*
 * Checks the generated sound set as data: how many clips each group holds, their format and
 * loudness, how they begin and end, and whether making them again gives the same samples. The
 * tests share one set and only read it.
 */
using Ringside.Engine;
using Ringside.Game.Content;

namespace Ringside.Game.Tests.Content;

/// <summary>The game's sounds: the set asked for, clean mono PCM, no clicks at the ends, seamless loops, the same every time.</summary>
public class SoundTests
{
    static readonly GameSounds Sounds = GameSounds.For();

    [Fact]
    public void The_set_has_every_sound_the_fight_and_the_menus_use()
    {
        var blows = Sounds.Blows;
        // The three choices combine to 8 landed sets. The 2 blocked sets make 10, and at 3 clips
        // each that is the 30 distinct clips expected below.
        var kinds = from kind in new[] { AttackKind.Punch, AttackKind.Kick }
                    from heavy in new[] { false, true }
                    from head in new[] { false, true }
                    select blows.Landed(kind, heavy, head);
        var sets = kinds.Concat([blows.Blocked(AttackKind.Punch), blows.Blocked(AttackKind.Kick)]).ToList();
        Assert.All(sets, set => Assert.Equal(3, set.Length));
        // Every kind of blow has clips of its own.
        Assert.Equal(30, sets.SelectMany(set => set).Distinct().Count());
        Assert.Equal((4, 3, 3, 8), (blows.Steps.Length, blows.GloveTaps.Length, Sounds.Pains.Length, Sounds.Calls.All.Count()));
        Assert.Equal(2, Sounds.MenuMusic.Length);
        Assert.Equal(MusicSounds.Levels, Enumerable.Range(1, MusicSounds.Levels).Select(Sounds.Music.EntranceTheme).Distinct().Count());
        Assert.Equal(Sounds.All.Count(), Sounds.All.Select(c => c.Name).Distinct().Count());
        foreach (var clip in Sounds.All)
        {
            Assert.Equal(1, clip.Channels);
            Assert.Equal(22050, clip.SampleRate);
            Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
            // The peak must pass 0.3 in either direction, which catches a clip that is valid but
            // hardly audible.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f, $"{clip.Name} is nearly silent");
        }
    }

    [Fact]
    public void One_shots_fade_in_and_out_and_loops_join_without_a_jump()
    {
        var music = Sounds.Music;
        // A clip not gathered here is judged as a one-shot, so a new loop has to be added or it
        // will be held to the fade rule.
        var loops = new HashSet<AudioClip>([.. Sounds.Crowd.Beds, .. music.Menu, music.FightLoop, .. Enumerable.Range(1, MusicSounds.Levels).Select(music.EntranceTheme)]);
        foreach (var clip in Sounds.All)
        {
            var s = clip.Samples;
            if (loops.Contains(clip))
            {
                Assert.InRange(clip.Length, 4f, 12f);
                // The jump from the last sample to the first may be no larger than the largest
                // step inside the clip. With an inner step of 0.2, a jump of 0.15 passes and one
                // of 0.25 fails.
                Assert.True(MathF.Abs(s[0] - s[^1]) <= LargestStep(s.AsSpan()), $"{clip.Name} clicks where it loops");
            }
            else
            {
                Assert.InRange(clip.Length, 0.1f, 6f);
                Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{clip.Name} starts or ends with a click");
            }
        }
    }

    /// <summary>
    /// Largest change between neighbouring samples; fewer than two samples give 0.
    /// </summary>
    static float LargestStep(ReadOnlySpan<float> s)
    {
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        return largest;
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Constructed directly, not asked of For, so that the samples are compared with a second
        // synthesis.
        var again = new GameSounds(SoundBank.Making);
        foreach (var (a, b) in Sounds.All.Zip(again.All)) Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
    }
}
