using Ringside.Engine;
using Ringside.Game.Match;

namespace Ringside.Game.Tests.Match;

/// <summary>Whole matches, headless: a keyboard-scripted player against the AI from the countdown to the end screen and out.</summary>
public class WholeMatchTests
{
    // Jabs all along, with a guard held now and then, as the fighter tests script a player.
    static ScriptedInput KeyboardPlayer(double seconds)
    {
        var input = new ScriptedInput();
        for (double t = 0.5; t < seconds; t += 0.45) input.Tap(t, Key.J);
        for (double t = 2; t < seconds; t += 7) input.Press(t, Key.L).Release(t + 1, Key.L);
        return input;
    }

    /// <summary>The store at each scene load and at the end screen, and the game's log, as the match went.</summary>
    sealed class Timeline
    {
        public readonly List<string> Moments = new();
        public readonly List<string> Labels = new();
        public readonly List<bool> Entrances = new();

        /// <summary>The log as it stood at the end screen, the ad service's callbacks all in.</summary>
        public List<string> Log;
    }

    static Timeline Play(MatchFixture f, int fighter, double maxSeconds, Action<FKManage> button)
    {
        var timeline = new Timeline();
        f.PlayEntrance = true;
        f.Prefs.SetInt("SelectedFighter", fighter);
        f.Host.Script(KeyboardPlayer(maxSeconds));
        f.Start();
        int builds = 0;
        bool ended = false;
        bool done = f.RunUntil(() =>
        {
            // The player closes each ad as soon as it lets them.
            if (f.Ads.ActiveOverlay is { CanClose: true } ad) ad.Close();
            // Each load is seen once its round runs, when the director has labelled it.
            if (f.Builds != builds && f.Director.Round.RoundStarted)
            {
                builds = f.Builds;
                timeline.Labels.Add(f.RoundNumber.Content);
                timeline.Entrances.Add(f.EntrancePlayed);
                timeline.Moments.Add($"load {f.Loads[^1].Scene}: {string.Join(" ", f.Loads[^1].Store)}");
            }
            if (!ended && f.Director.Screen.GameOverUI.ActiveSelf && f.World.Time.TimeScale == 1f && f.Entrance.entrancenumber == 3)
            {
                ended = true;
                timeline.Moments.Add($"end screen: {string.Join(" ", f.Prefs.Dump())}");
            }
            return ended;
        }, maxSeconds);
        Assert.True(done, string.Join("\n", timeline.Moments) + $"\nbuilds {f.Builds} rounds {f.Director.Round.NumberOfRounds} {f.Timer.Content} over {f.Director.Screen.GameOverUI.ActiveSelf} scale {f.World.Time.TimeScale}\n" + string.Join("\n", f.Faults().Take(3)));
        // The end screen waits for the player, who first closes the match-end ad.
        Assert.True(f.RunUntil(() =>
        {
            if (f.Ads.ActiveOverlay is { CanClose: true } ad) ad.Close();
            return f.Ads.ActiveOverlay == null;
        }, 3));
        f.Ads.DeliverDue();
        timeline.Log = f.Host.Memory.Entries.Select(e => e.Text).ToList();
        // The scene left for has ads of its own.
        f.World.MainThread.Post(() => button(f.Director));
        f.Step(2);
        timeline.Moments.Add($"left for {f.World.Scenes.CurrentName}: {string.Join(" ", f.Prefs.Dump())}");
        return timeline;
    }

    [Fact]
    public void Three_rounds_on_their_feet_keep_the_keys_as_the_match_goes()
    {
        var f = new MatchFixture
        {
            // Every attack falls short, so both fighters finish every round on their feet.
            Tweak = m => m.Player.Hits.DistanceToReact = m.Enemy.Hits.DistanceToReact = 0f,
        };
        var timeline = Play(f, fighter: 2, 260, d => d.ReturnToSelect());

        // The player out-punches the AI in the last round, so the time-out is a win.
        Assert.Equal(
        [
            "load Level 1: SelectedFighter=2",
            "load Level 1: Entrancenumber=2 Rounds=2 SelectedFighter=2 enemykicknumber=1 enemypunchnumber=12 playerkicknumber=0 playerpunchnumber=79",
            "load Level 1: Entrancenumber=1 Rounds=1 SelectedFighter=2 enemykicknumber=0 enemypunchnumber=27 playerkicknumber=0 playerpunchnumber=71",
            "end screen: Entrancenumber=3 Rounds=1 SelectedFighter=2 enemykicknumber=0 enemypunchnumber=27 level=2 playerkicknumber=0 playerpunchnumber=71",
            "left for LevelSelect: LevelPassed=1 SelectedFighter=2 enemykicknumber=0 enemypunchnumber=27 level=2 playerkicknumber=0 playerpunchnumber=71",
        ], timeline.Moments);
        Assert.Equal(["1", "2", "3"], timeline.Labels);
        Assert.Equal([true, false, false], timeline.Entrances);
        AssertAdsPerLoad(timeline, loads: 3, shown: 3);
        // The fight's music player logs each clip it starts; the match itself says one thing.
        Assert.Equal(["coroutine is completed"], f.GameLines().Where(l => l != "clip is played"));
        Assert.Empty(f.Faults());
    }

    // Each load requests one interstitial; each round break and match end shows one, which the player closes.
    static void AssertAdsPerLoad(Timeline timeline, int loads, int shown)
    {
        int Count(string line) => timeline.Log.Count(l => l == line);
        Assert.Equal(loads, Count("Requesting Interstitial ad."));
        Assert.Equal(loads, Count("Interstitial ad loaded."));
        Assert.Equal(shown, Count("Interstitial ad opening."));
        Assert.Equal(shown, Count("Interstitial ad closed."));
        Assert.Equal(0, Count("Interstitial ad is not ready yet."));
        Assert.Equal(0, Count("Requesting Banner ad."));
    }

    [Fact]
    public void A_fight_to_a_knock_out_on_level_1_keeps_the_keys_as_the_match_goes()
    {
        var f = new MatchFixture { PerRoundTime = 3 };
        var timeline = Play(f, fighter: 7, 260, d => d.QuitGame());

        // The AI goes down in the first round: the win writes the progress at once; no round break, no stored marker.
        Assert.Equal(
        [
            "load Level 1: SelectedFighter=7",
            "end screen: LevelPassed=1 SelectedFighter=7 level=2",
            "left for Main Menu: LevelPassed=1 SelectedFighter=7 level=2",
        ], timeline.Moments);
        Assert.Equal(["1"], timeline.Labels);
        Assert.False(f.Enemy.Stats.Alive);
        // Landed hits shook the camera.
        Assert.Contains(f.Rig.ShakeAmount, new[] { 0.02f, 0.03f });
        Assert.True(f.Player.Stats.Alive);
        AssertAdsPerLoad(timeline, loads: 1, shown: 1);
        Assert.Empty(f.Faults());
    }
}
