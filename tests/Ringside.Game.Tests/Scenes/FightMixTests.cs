/*
 * Plays Level 1 with both fighters driven by AI and judges the sound from two records of the same
 * run. The AudioMixdown gives peak and loudness over time, while the recording output lists which
 * clips were played and with what settings. SceneHost joins the two, so the match must finish
 * before either is measured.
 */
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Scenes;

/// <summary>A whole self-played match of a real fight scene, heard through the recording output's mixdown as a player would hear it.</summary>
public class FightMixTests
{
    [Fact]
    public void A_recorded_fight_never_goes_over_full_scale_never_falls_silent_and_no_two_blows_running_sound_the_same()
    {
        var mix = new AudioMixdown();
        var h = new SceneHost(new SceneOptions(Autoplay: true), seed: 1, mixdown: mix);
        h.Load("Level 1");
        double endAt = double.PositiveInfinity;
        Assert.True(h.Host.RunUntil(() =>
        {
            // The end time is taken once, on the first frame that shows the screen; the run then
            // goes on for three more seconds of sound.
            if (double.IsPositiveInfinity(endAt) && h.Director.Screen.Showing) endAt = mix.Seconds;
            return mix.Seconds > endAt + 3;
        }, maxSeconds: 400), "the end screen never showed");

        var (_, peak) = mix.Measure(0, mix.Seconds);
        Assert.True(peak < 1f, $"the mix reached {peak}");
        // The cast drops the last partial second, so each window measured is a full one.
        for (int second = 0; second < (int)mix.Seconds; second++)
            Assert.True(mix.Measure(second, 1).Rms > 0.001f, $"second {second} is silent");

        var blows = GameSounds.For().Blows;
        var blowClips = new HashSet<AudioClip>(blows.All.Except([.. blows.Steps, .. blows.GloveTaps]));
        var heard = h.Audio.Played.Where(p => blowClips.Contains(p.Clip)).ToList();
        Assert.True(heard.Select(p => p.Clip).Distinct().Count() >= 8, $"only {heard.Select(p => p.Clip).Distinct().Count()} different blows");
        // Pairs each blow with the next one played. The same clip twice is allowed as long as its
        // pitch changed.
        foreach (var (before, after) in heard.Zip(heard.Skip(1)))
            Assert.False(before.Clip == after.Clip && before.Settings.Pitch == after.Settings.Pitch, $"{after.Clip.Name} twice running at the same pitch");

        var calls = GameSounds.For().Calls;
        Assert.Contains(h.Audio.Played, p => p.Clip == calls.Rounds[0]);
        Assert.Contains(h.Audio.Played, p => p.Clip == calls.YouWin || p.Clip == calls.YouLose);
        Assert.Empty(h.Faults());
    }
}
