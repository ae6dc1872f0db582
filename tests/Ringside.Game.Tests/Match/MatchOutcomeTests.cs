/*
 * Drives matches through MatchFixture and checks how they end: by knock-out, by the clock or by
 * leaving. StartRound loads the scene and waits out the countdown, KnockOut empties a fighter's
 * health so that the following frames settle the rest, and Ended goes on to the end screen for the
 * tests of its buttons. Sturdy builds fights that only the clock should end. Results are read from
 * the director, the preference store and the fixture's record of scene loads. A rebuilt fight
 * scene replaces the fixture's director and fighters, so they must be read again after a reload.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Ads;

namespace Ringside.Game.Tests.Match;

/// <summary>Knock-outs, time-outs, the end routines and the end-screen buttons, through real frames.</summary>
public class MatchOutcomeTests
{
    /// <summary>
    /// Height and rotation are locked while X and Z stay free. The tests compare the whole mask as
    /// an int, so an extra flag fails too.
    /// </summary>
    const int Frozen = (int)(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation);

    static MatchFixture Sturdy(int perRoundTime = 1) => new()
    {
        PerRoundTime = perRoundTime,
        Tweak = m =>
        {
            // Tweak runs after each build, so the huge health and the idle opponent also hold in
            // the reloaded rounds, and no knock-out cuts one short.
            m.Player.Stats.Health = m.Enemy.Stats.Health = 1e9f;
            m.Enemy.Ai.isdeactive = true;
        },
    };

    static double Now(MatchFixture f) => f.World.Time.TimeSinceStart;

    // The store lists its keys in ordinal order.
    static string[] Sorted(params string[] lines) => lines.Order(StringComparer.Ordinal).ToArray();

    static MatchFixture StartRound(MatchFixture f)
    {
        f.Start();
        // Six seconds cover the 5 s countdown but not a walk-in, so the caller must leave the
        // entrance off or store a later round's marker.
        Assert.True(f.RunUntil(() => f.Director.Round.RoundStarted, 6));
        return f;
    }

    // Down by health, as a last hit leaves a fighter; the fighter's own hit resolution turns it over.
    static void KnockOut(Fixtures.FixtureFighter fighter) => fighter.Stats.Health = 0f;

    [Fact]
    public void Three_timed_out_rounds_reload_the_scene_with_the_round_count_and_entrance_marker_lowered_each_time()
    {
        var f = Sturdy();
        f.PlayEntrance = true;
        f.Start().Step();
        var seen = new List<(string Label, bool Entrance, int Rounds, int Marker)>();
        // A value of -1 stands for a key that is not stored, as in the first round.
        void See() => seen.Add((f.RoundNumber.Content, f.EntrancePlayed, f.Prefs.GetInt("Rounds", -1), f.Prefs.GetInt("Entrancenumber", -1)));
        See();

        // The first round has the walk-in before its countdown.
        Assert.True(f.RunUntil(() => f.Builds == 2, 90));
        f.Step();
        See();
        // The store is compared as the second build saw it: one round fewer, and the marker of a
        // round without a walk-in.
        Assert.Equal(Sorted("enemykicknumber=0", "enemypunchnumber=0", "Entrancenumber=2", "playerkicknumber=0", "playerpunchnumber=0", "Rounds=2"),
            f.Loads[^1].Store);
        // The limit leaves room for the 5 s countdown, the one-minute clock and the break before
        // the reload.
        Assert.True(f.RunUntil(() => f.Builds == 3, 70));
        f.Step();
        See();
        // The third time-out loads nothing. It raises isfinishRound in the same scene, and the
        // marker still holds 1 at that moment; 2.1 s later it is back at 3.
        Assert.True(f.RunUntil(() => f.Director.Round.isfinishRound, 70));
        double decided = Now(f);
        Assert.True(f.Director.Screen.GameOverUI.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("Entrancenumber"));
        f.Run(2.1);
        double storedAfter = Now(f) - decided;

        Assert.Equal(
        [
            ("1", true, -1, -1),
            ("2", false, 2, 2),
            ("3", false, 1, 1),
        ], seen);
        Assert.Equal(3, f.Prefs.GetInt("Entrancenumber"));
        Assert.InRange(storedAfter, 2.0, 2.2);
        // Equal punch counts lose: no progress is stored.
        Assert.False(f.Prefs.HasKey("level"));
        Assert.False(f.Prefs.HasKey("LevelPassed"));
        Assert.Equal(1, f.Prefs.GetInt("Rounds"));
        Assert.Equal(1f, f.World.Time.TimeScale);

        // The match is over: the clock stands at 0:0 and no round starts again under the end screen.
        var d = f.Director;
        // Checked frame by frame, since a round that restarted for a moment could be gone again by
        // the last frame.
        for (int frame = 0; frame < 600; frame++)
        {
            f.Step();
            Assert.Equal("0:0", f.Timer.Content);
            Assert.False(d.Round.RoundStarted);
            Assert.False(d.Stage.GameScreenUI.ActiveSelf || d.KnockOut.EndScreenUI.ActiveSelf || d.Controls.ControlSchemeOBJ.ActiveSelf || d.Controls.PauseButton.ActiveSelf);
            Assert.False(f.Enemy.Ai.Enabled);
        }
        Assert.Equal(3, f.Builds);
        Assert.True(d.Screen.Showing);
        Assert.Equal(("YOU LOSE", "TIME"), (d.Screen.ResultText.Content, d.Screen.MethodText.Content));
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void Opponent_knocked_out_on_level_1_writes_the_progress_at_once_stops_the_winner_and_ends_with_an_ad_and_the_end_screen()
    {
        var f = StartRound(new MatchFixture());
        // Lets the ad that has come due arrive, so that an interstitial is ready when the end
        // screen opens.
        f.Ads.DeliverDue();
        f.Player.Stats.PlayerPunchNumber = 4;
        KnockOut(f.Enemy);
        Assert.True(f.RunUntil(() => f.Director.Outcome.iscompleted, 1));
        // The frame that records the win is the zero point for the times measured below.
        double down = Now(f);
        var d = f.Director;

        // Progress is already stored when the win is recorded, ahead of the timed steps, while the
        // entrance marker is not yet written.
        Assert.Equal(2, f.Prefs.GetInt("level"));
        Assert.Equal(1, f.Prefs.GetInt("LevelPassed"));
        Assert.False(f.Prefs.HasKey("Entrancenumber"));
        Assert.True(d.Finish.playerwon);
        Assert.True(f.Director.KnockOut.EndScreenUI.ActiveSelf);
        Assert.False(f.Director.Stage.GameScreenUI.ActiveSelf);
        Assert.Equal(40f, f.MainCamera.FieldOfView);
        Assert.Equal(Frozen, (int)f.Player.Body.GetComponent<Rigidbody>().Constraints);
        // Placed through the camera's holders, so to within their rounding.
        Assert.True(Vector3.Distance(f.Player.Stats.CineTracker.Position, d.Stage.CameraScript.GameCamera.Position) < 1e-4f);
        Assert.Equal("4", f.Director.Screen.PlayerPunchText.Content);
        Assert.True(f.Enemy.Ai.isdeactive);

        // The end routine runs in steps counted from the win: the camera rig stops at 0.5 s, the
        // winner's Stats component at 1.5 s, and the end screen opens at 4 s. Each window is 0.02
        // s wide, a little over one frame at 60 frames a second.
        Assert.True(f.RunUntil(() => !f.Rig.Enabled, 1));
        Assert.InRange(Now(f) - down, 0.5, 0.52);
        Assert.True(f.RunUntil(() => !f.Player.Stats.Enabled, 2));
        Assert.InRange(Now(f) - down, 1.5, 1.52);
        Assert.False(f.Director.Screen.GameOverUI.ActiveSelf);
        Assert.True(f.RunUntil(() => f.Director.Screen.GameOverUI.ActiveSelf, 3));
        Assert.InRange(Now(f) - down, 4.0, 4.02);
        Assert.Equal(AdKind.Interstitial, f.Ads.ActiveOverlay?.Kind);
        Assert.True(d.Round.isfinishRound);
        // The round count and the entrance marker are back at 3 in the same scene, without a
        // reload.
        Assert.Equal(3, d.Round.NumberOfRounds);
        Assert.Equal(3, f.Entrance.entrancenumber);

        // Ten more seconds show that nothing later in the routine reloads the scene or raises the
        // level a second time.
        f.Run(10);
        Assert.Equal(1, f.Builds);
        Assert.Equal(2, f.Prefs.GetInt("level"));
        Assert.Empty(f.Faults());
    }

    /// <summary>
    /// The player leads, trails and ties on punches. On a time-out 3 against 2 would win, so the
    /// first row shows the knock-out overruling the count.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(0, 5)]
    [InlineData(4, 4)]
    public void The_player_knocked_out_loses_whatever_the_punch_counts(int playerPunches, int enemyPunches)
    {
        var f = StartRound(new MatchFixture());
        f.Enemy.Ai.isdeactive = true;
        f.Enemy.Ai.EnemyPunchNumber = enemyPunches;
        f.Player.Stats.PlayerPunchNumber = playerPunches;
        KnockOut(f.Player);
        // 1 s of game time, in the knock-out's slow motion.
        Assert.True(f.RunUntil(() => f.Director.Screen.Showing, 2.5));

        Assert.False(f.Prefs.HasKey("level"));
        Assert.False(f.Director.Outcome.iscompleted);
        Assert.Equal(("YOU LOSE", "K.O."), (f.Director.Screen.ResultText.Content, f.Director.Screen.MethodText.Content));
        Assert.Equal(Frozen, (int)f.Enemy.Body.GetComponent<Rigidbody>().Constraints);
        // The opponent may still step after the camera was placed in the frame.
        Assert.True(Vector3.Distance(f.Enemy.Stats.CineTracker.Position, f.Director.Stage.CameraScript.GameCamera.Position) < 0.05f,
            $"{f.Enemy.Stats.CineTracker.Position} {f.Director.Stage.CameraScript.GameCamera.Position}");
        Assert.False(f.Director.Finish.playerwon);
        Assert.True(f.RunUntil(() => f.Prefs.HasKey("Entrancenumber"), 6));
        Assert.Equal(3, f.Prefs.GetInt("Entrancenumber"));
        // Leaving by the ladder counts it as the loss it is: the match keys go.
        f.Director.ReturnToSelect();
        f.Step();
        Assert.False(f.Prefs.HasKey("level"));
        Assert.Empty(f.Faults());
    }

    /// <summary>
    /// On a time-out both rows would be losses, 0 against 9 and the tie at 4, so a win here can
    /// only come from the knock-out.
    /// </summary>
    [Theory]
    [InlineData(0, 9)]
    [InlineData(4, 4)]
    public void The_opponent_knocked_out_is_a_win_whatever_the_punch_counts(int playerPunches, int enemyPunches)
    {
        var f = StartRound(new MatchFixture());
        f.Enemy.Ai.EnemyPunchNumber = enemyPunches;
        f.Player.Stats.PlayerPunchNumber = playerPunches;
        KnockOut(f.Enemy);
        // A win opens its screen about 4 s after the knock-out, where a loss takes about 1 s,
        // hence the longer limit.
        Assert.True(f.RunUntil(() => f.Director.Screen.Showing, 7));

        Assert.Equal(2, f.Prefs.GetInt("level"));
        Assert.Equal(("YOU WIN", "K.O."), (f.Director.Screen.ResultText.Content, f.Director.Screen.MethodText.Content));
    }

    /// <summary>
    /// A win on time needs strictly more punches: 5 against 4 wins, 4 against 4 loses.
    /// </summary>
    [Theory]
    [InlineData(5, 4, "YOU WIN")]
    [InlineData(4, 4, "YOU LOSE")]
    public void The_last_round_timed_out_is_decided_on_punches_and_says_time(int playerPunches, int enemyPunches, string result)
    {
        var f = Sturdy();
        // Set before StartRound, because the fixture copies the count into the director as the
        // scene is built. With one round left, the first time-out decides the match.
        f.NumberOfRounds = 1;
        StartRound(f);
        f.Enemy.Ai.EnemyPunchNumber = enemyPunches;
        f.Player.Stats.PlayerPunchNumber = playerPunches;
        Assert.True(f.RunUntil(() => f.Director.Screen.Showing, 70));
        Assert.Equal((result, "TIME"), (f.Director.Screen.ResultText.Content, f.Director.Screen.MethodText.Content));
    }

    [Fact]
    public void A_time_out_after_a_knock_out_only_stops_the_clock()
    {
        var f = StartRound(new MatchFixture());
        KnockOut(f.Enemy);
        Assert.True(f.RunUntil(() => f.Director.Round.RoundEnded, 1));
        // Half a second is left, so the clock runs out while the knock-out's end routine is still
        // going.
        f.Director.Clock.minutes = 0f;
        f.Director.Clock.seconds = 0.5f;
        f.Run(8);

        // A time-out that was acted on would store Rounds and reload the scene for the next round;
        // neither may happen here.
        Assert.Equal(1, f.Builds);
        Assert.False(f.Prefs.HasKey("Rounds"));
        Assert.True(f.Director.Screen.GameOverUI.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    // Won: the opponent knocked out in the last of three rounds. Lost: the player knocked out with equal counts.
    static MatchFixture Ended(bool won, bool playEntrance = false)
    {
        var f = new MatchFixture { PlayEntrance = playEntrance };
        // One round left makes this the last one. The stored marker 1 also keeps the walk-in from
        // playing when playEntrance is set, which StartRound's time limit depends on.
        f.Prefs.SetInt("Rounds", 1);
        f.Prefs.SetInt("Entrancenumber", 1);
        f.Prefs.SetInt("playerpunchnumber", 7);
        StartRound(f);
        f.Enemy.Ai.isdeactive = true;
        KnockOut(won ? f.Enemy : f.Player);
        Assert.True(f.RunUntil(() => f.Director.Screen.GameOverUI.ActiveSelf, 6));
        f.Step();
        Assert.Equal(won, f.Director.Outcome.iscompleted);
        return f;
    }

    // The quit button asks for "MainMenu", the main menu's other name.
    public static TheoryData<string, bool, string, string[], string[]> Buttons => new()
    {
        {
            "ReturnToSelect", true, "LevelSelect",
            ["LevelPassed=1", "level=2", "playerpunchnumber=7"],
            ["LevelPassed=1", "level=2", "playerpunchnumber=7"]
        },
        {
            "QuitGame", true, "Main Menu",
            ["LevelPassed=1", "level=2", "playerpunchnumber=7"],
            ["LevelPassed=1", "level=2", "playerpunchnumber=7"]
        },
        {
            "RestartLevel", true, "Level 1",
            ["Entrancenumber=1", "LevelPassed=1", "level=2", "playerpunchnumber=7", "Rounds=1"],
            []
        },
        {
            "ReturnToSelect", false, "LevelSelect",
            ["Entrancenumber=3", "playerpunchnumber=7", "Rounds=1"],
            []
        },
        {
            "QuitGame", false, "Main Menu",
            ["Entrancenumber=3", "playerpunchnumber=7", "Rounds=1"],
            []
        },
        {
            "RestartLevel", false, "Level 1",
            ["Entrancenumber=3", "playerpunchnumber=7", "Rounds=1"],
            []
        },
    };

    /// <summary>
    /// storeAtRequest is the store seen while the requested scene is built, and storeAfter is the
    /// store once the button's method has returned. A key in the first but not in the second was
    /// deleted after the load. Only leaving after a win keeps the progress and the punch count; a
    /// restart or a loss empties the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void End_screen_buttons_write_delete_and_request_their_scene_in_order(
        string button, bool won, string scene, string[] storeAtRequest, string[] storeAfter)
    {
        var f = Ended(won);
        // After a loss the end routine still has to store Entrancenumber=3, which the rows for a
        // lost match expect.
        if (!won) f.Run(3);
        int loads = f.Loads.Count;
        var director = f.Director;

        // Pressed between frames, the request loads the scene at once, so the store is seen as it stood at the request.
        typeof(Ringside.Game.Match.FKManage).GetMethod(button)!.Invoke(director, null);

        Assert.Equal(loads + 1, f.Loads.Count);
        Assert.Equal(scene, f.Loads[^1].Scene);
        Assert.Equal(Sorted(storeAtRequest), f.Loads[^1].Store);
        // storeAfter is not sorted here, so its rows must already stand in ordinal order, capitals
        // first: LevelPassed before level.
        Assert.Equal(storeAfter, f.Prefs.Dump());
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void A_restarted_level_starts_a_fresh_match_with_three_rounds_and_the_entrance()
    {
        var f = Ended(won: true, playEntrance: true);
        f.Director.RestartLevel();
        f.Step();
        // The restart deleted the stored marker, so the scene's own value applies again and the
        // walk-in plays.
        Assert.True(f.EntrancePlayed);
        // The walk-in holds the director for 19 s, so a limit of 20 s leaves little to spare.
        Assert.True(f.RunUntil(() => f.Director.Enabled, 20));
        f.Step();

        Assert.Equal(3, f.Director.Round.NumberOfRounds);
        Assert.Equal("1", f.RoundNumber.Content);
        // This test never calls DeliverDue, so asking for an ad comes down to this log line.
        Assert.Contains("Interstitial ad is not ready yet.", f.Host.Memory.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Quitting_the_application_in_a_fight_deletes_the_match_keys_and_offers_an_ad()
    {
        var f = Ended(won: true);
        // Sound is not a match key and has to survive, while the progress stored by the win goes
        // with the rest.
        f.Prefs.SetInt("Sound", 1);
        f.World.Application.Quit();
        f.Step();

        Assert.Equal(["Sound=1"], f.Prefs.Dump());
        Assert.Contains("Interstitial ad is not ready yet.", f.Host.Memory.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Round_break_pressed_in_a_round_freezes_for_three_real_seconds_and_replays_the_same_round()
    {
        // Three minutes on the clock rule out a time-out, so the reload can only come from the
        // break.
        var f = StartRound(Sturdy(perRoundTime: 3));
        f.Director.RoundBreak();
        Assert.True(f.Director.Round.RoundUI.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        // The time scale is 0 during the break, so its length can only be measured on the unscaled
        // clock.
        double real = f.World.Time.UnscaledTime;
        Assert.True(f.RunUntil(() => f.Builds == 2, 4));

        Assert.InRange(f.World.Time.UnscaledTime - real, 3.0, 3.04);
        Assert.Equal(1f, f.World.Time.TimeScale);
        // Without a stored Rounds key the reload starts from the scene's own count, so the label
        // reads 1 again. The punch count is stored all the same.
        Assert.False(f.Prefs.HasKey("Rounds"));
        Assert.True(f.Prefs.HasKey("playerpunchnumber"));
        f.Step();
        Assert.Equal("1", f.RoundNumber.Content);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void A_won_match_with_no_counted_rounds_rings_the_reward_once_per_reward_switch_and_stays_in_the_scene(
        bool offline, bool online, int bells)
    {
        // With no counted rounds the countdown never runs, and the knock-out is handed straight to
        // the match end.
        var f = new MatchFixture
        {
            NumberOfRounds = 0,
            Tweak = m =>
            {
                m.Director.OfflineReward = offline;
                m.Director.OnlineReward = online;
            },
        };
        f.Start().Run(1);
        Assert.False(f.Director.Round.RoundStarted);
        if (online) Assert.Equal("O P P O N E N T (AI)", f.Names.Player2NameUI.Content);

        KnockOut(f.Enemy);
        Assert.True(f.RunUntil(() => f.Director.Round.MatchEnded, 1));
        // Eight seconds give a repeated reward time to ring, so the count shows one bell per
        // switch: 1 for either alone, 2 for both.
        f.Run(8);

        Assert.Equal(bells, f.BellsRung);
        // Leaving an online room is the online end's business, after its rematch offer.
        Assert.False(f.Director.Finish.exiting);
    }

    // Nearest bone of a fighter to a point.
    static float Clearance(Fixtures.FixtureFighter fighter, Vector3 at)
    {
        // Starts at the largest float so that the first bone replaces it. Distances run to bone
        // positions, not to the surface of the body, so a caller's limit has to allow for that.
        float nearest = float.MaxValue;
        foreach (var path in Ringside.Game.Content.FighterSkeleton.Paths)
            nearest = MathF.Min(nearest, Vector3.Distance(at, fighter.Body.Transform.FindPath(path).Position));
        return nearest;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void From_the_knock_out_to_the_end_screen_the_camera_stays_clear_of_both_bodies(bool playerDown)
    {
        var f = StartRound(new MatchFixture());
        f.Run(3);
        KnockOut(playerDown ? f.Player : f.Enemy);
        // At most 480 frames, 8 s at 60 a second. The check after the loop tells an opened end
        // screen from a loop that ran out.
        for (int frame = 0; frame < 60 * 8 && !f.Director.Screen.Showing; frame++)
        {
            f.Step();
            var at = f.MainCamera.Transform.Position;
            // Both bodies are checked on each frame, because a moving camera can pass through one
            // between two clear positions.
            Assert.True(Clearance(f.Player, at) > 0.3f && Clearance(f.Enemy, at) > 0.3f, $"camera at {at} on frame {frame}");
        }
        Assert.True(f.Director.Screen.Showing);
    }
}
