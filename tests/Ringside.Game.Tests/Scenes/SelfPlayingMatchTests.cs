/*
 * Follows whole matches from load to end screen by sampling the director after each step. The
 * first test lets AI drive both fighters and checks the AI switching, the interface focus, the
 * final counts and the button selected at the end. The second makes each round run out of time, to
 * cover the path with no knock-out. Both collect the round numbers as they change and require the
 * end routine's log line exactly once. The limit of 400 seconds turns a stuck match into a failed
 * assertion.
 */
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Scenes;

/// <summary>Whole matches of the real fight scenes, headless, with the player's fighter driven by its own AI.</summary>
public class SelfPlayingMatchTests
{
    [Fact]
    public void A_self_playing_match_of_level_1_runs_from_the_entrance_to_the_end_screen()
    {
        var h = new SceneHost(new SceneOptions(Autoplay: true), seed: 3);
        h.Load("Level 1");
        var rounds = new List<string>();
        // Both flags are gathered with |=, so one sampled frame of each state is enough, and later
        // frames cannot take it back.
        bool countdownSeen = false, fightSeen = false;
        bool ended = h.Host.RunUntil(() =>
        {
            var d = h.Director;
            // Until the director is enabled and has picked the player's fighter, there is nothing
            // to sample.
            if (d.Enabled && d.LocalPlayer != null)
            {
                var own = d.LocalPlayer.GetComponent<AIControlInput>();
                // The player's AI goes on and off with the round, like the opponent's.
                if (!d.Round.RoundStarted && !d.Screen.GameOverUI.ActiveSelf && d.Round.WaitTimer > 0f) countdownSeen |= !own.Enabled && !d.Enemy.GetComponent<AIControlInput>().Enabled;
                if (d.Round.RoundStarted && d.KnockOut.EndScreenUI.ActiveSelf == false) fightSeen |= own.Enabled;
                // Space dodges in the fight, so nothing may hold the interface's focus until the end screen.
                if (!d.Screen.GameOverUI.ActiveSelf) Assert.Null(EventSystem.Find(h.World).CurrentSelected);
                // The text is compared with the last entry only, so many frames of one round add a
                // single item, while a return to an earlier number would show up as an extra one.
                if (rounds.Count == 0 || rounds[^1] != d.Round.RoundNumber.Content) rounds.Add(d.Round.RoundNumber.Content);
            }
            return d.Screen.GameOverUI.ActiveSelf;
        }, maxSeconds: 400);
        Assert.True(ended, "the end screen never showed");
        Assert.True(countdownSeen && fightSeen);

        var director = h.Director;
        var player = director.LocalPlayer.GetComponent<User_Stats>();
        var playerAi = director.LocalPlayer.GetComponent<AIControlInput>();
        var enemyAi = director.Enemy.GetComponent<AIControlInput>();
        Assert.False(player.SetInput);
        Assert.EndsWith("(AI)", director.Names.Player1NameUI.Content);
        Assert.True(player.PlayerPunchNumber > 0, "the self-playing fighter's punches count as the player's");
        // The player's blows are counted in User_Stats. Counts here would mean that its AI had
        // booked them as the opponent's.
        Assert.Equal((0, 0), (playerAi.EnemyPunchNumber, playerAi.EnemyKickNumber));
        Assert.True(playerAi.isdeactive && enemyAi.isdeactive);
        // The end screen's figures come from different places: the player's from User_Stats, the
        // opponent's from its AI.
        Assert.Equal(player.PlayerPunchNumber.ToString(CultureInfo.InvariantCulture), director.Screen.PlayerPunchText.Content);
        Assert.Equal(player.PlayerKickNumber.ToString(CultureInfo.InvariantCulture), director.Screen.PlayerKickText.Content);
        Assert.Equal(enemyAi.EnemyPunchNumber.ToString(CultureInfo.InvariantCulture), director.Screen.EnemyPunchText.Content);
        Assert.Equal(director.Names.Player1Name, director.Names.StatsPlayerText.Content);
        Assert.Equal("LAN", director.Names.StatsPlayer2Text.Content);
        // A knock-out may end the match early, so only the order is fixed: one round must give
        // "1", two must give "1", "2".
        Assert.Equal(new[] { "1", "2", "3" }.Take(rounds.Count), rounds);
        Assert.Equal("RESTART Button", EventSystem.Find(h.World).CurrentSelected.Name);
        Assert.Single(h.GameLines(), "coroutine is completed");
        Assert.Empty(h.Faults());
    }

    [Fact]
    public void Three_rounds_that_run_out_of_time_end_in_the_match_screen_after_the_third()
    {
        // Keyboard player who does nothing against an opponent whose AI never starts: every round times out.
        var h = new SceneHost(seed: 5);
        h.Load("Level 2");
        var rounds = new List<string>();
        bool ended = h.Host.RunUntil(() =>
        {
            var d = h.Director;
            var ai = d.Enemy.GetComponent<AIControlInput>();
            // Checked on each frame, so the zero is put back if the tuning is replaced during the
            // match.
            if (ai.Tuning.DistanceToKeep != 0f) ai.Tuning = ai.Tuning with { DistanceToKeep = 0f };
            if (d.Enabled && (rounds.Count == 0 || rounds[^1] != d.Round.RoundNumber.Content)) rounds.Add(d.Round.RoundNumber.Content);
            return d.Screen.GameOverUI.ActiveSelf;
        }, maxSeconds: 400);
        Assert.True(ended);
        // With no knock-out possible the full list is required, unlike in the test above.
        Assert.Equal(["1", "2", "3"], rounds);
        Assert.Equal(1, h.World.Prefs.GetInt(StoredKeys.Entrancenumber.Name));
        // The end routine marks the next match for a fresh entrance two seconds after the screen shows.
        h.Host.Run(2.1);
        // The value has gone from 1 to 3 because the extra 2.1 seconds outlast the routine's
        // two-second wait; checking sooner would still find 1.
        Assert.Equal(3, h.World.Prefs.GetInt(StoredKeys.Entrancenumber.Name));
        Assert.Single(h.GameLines(), "coroutine is completed");
        Assert.Empty(h.Faults());
    }
}
