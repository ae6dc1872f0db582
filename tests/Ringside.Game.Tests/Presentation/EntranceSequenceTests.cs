/*
 * Plays the entrance of "Level 1" in a headless host and checks what is on, off, walking or
 * playing at chosen times. Level1 stores the fighter and an optional marker before loading, and
 * Take flattens the scene into a Snapshot that compares by value. Without a marker the routine
 * runs about 19 seconds and then enables the director; with marker 2, or after a skipping press,
 * the director takes over early. The remaining tests check the camera's glide by its frame factor.
 * Times are simulated seconds, so results depend on the frame time given to the host.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Frontend;
using Ringside.Game.Tests.Scenes;

namespace Ringside.Game.Tests.Presentation;

/// <summary>The first round's walk-in in the real "Level 1" scene: its twelve steps at their times, the hand-over, and the skip in later rounds.</summary>
public class EntranceSequenceTests
{
    /// <summary>
    /// Stored as the selected fighter and also used as the index into Players, so the tests look at
    /// the same figure the entrance moves.
    /// </summary>
    const int Fighter = 4;

    /// <summary>
    /// Sets everything up before Load, because the scene reads the stored values as it starts. The
    /// delta-time cap is raised to 1 s so that a test's 0.75 s frames can count in full. A null
    /// marker leaves the key unset, and the walk-in then plays.
    /// </summary>
    static SceneHost Level1(int? marker = null, float frameTime = 1f / 60f)
    {
        var h = new SceneHost();
        h.Host.FrameTime = frameTime;
        h.World.Time.MaximumDeltaTime = 1f;
        h.World.Prefs.SetInt(StoredKeys.SelectedFighter.Name, Fighter);
        if (marker is { } m) h.World.Prefs.SetInt(StoredKeys.Entrancenumber.Name, m);
        return h.Load("Level 1");
    }

    /// <summary>
    /// Being a record, it compares all its values in one assert and prints them on failure. The
    /// values are positional and nearly all bool, so a change of order compiles but silently
    /// misreads the timeline's columns.
    /// </summary>
    sealed record Snapshot(
        bool GameUI, bool Director, bool FightCam, bool EntranceCam, bool Player, bool Enemy, bool MainEnemy, bool Screen, bool Playing,
        bool Kick, bool PlayerWalk, bool WarmUp, bool EnemyWalk, bool PlayerAgent, bool EnemyAgent, bool Fading, int Completed);

    /// <summary>
    /// Reads the state through fixed child positions: the player's animated body is child 2 of its
    /// root, the opponent's is child 1. The agents differ too, as the player's sits on the root and
    /// the opponent's on the body. Reordering children in the scene breaks these lookups.
    /// </summary>
    static Snapshot Take(SceneHost h, EntranceAnimation e)
    {
        var player = e.Players[Fighter];
        var body = player.Transform.GetChild(2).GameObject.GetComponent<Animator>();
        var enemyBody = e.Enemy.Transform.GetChild(1).GameObject;
        var enemy = enemyBody.GetComponent<Animator>();
        // Completed counts log lines instead of testing for one, so a routine that finished twice
        // would show 2 and fail.
        return new Snapshot(
            e.GameUI.ActiveSelf, e.fkmanage.Enabled, e.FightCam.ActiveSelf, e.EntranceCam.ActiveSelf, player.ActiveSelf, e.Enemy.ActiveSelf,
            e.MainEnemy.ActiveSelf, e.videoScreen.ActiveSelf, e.videoplayer.IsPlaying,
            body.GetBool("isKick"), body.GetBool("isWalk"), enemy.GetBool("isWarmUp"), enemy.GetBool("isWalk"),
            player.GetComponent<NavMeshAgent>().Enabled, enemyBody.GetComponent<NavMeshAgent>().Enabled,
            e.fadeanim.GetComponent<Animator>().GetCurrentStateInfo(0).IsName("FadeOut"),
            h.GameLines().Count(l => l == "coroutine is completed"));
    }

    [Fact]
    public void The_twelve_steps_run_at_their_times_and_hand_over_to_the_director_at_19_seconds()
    {
        var h = Level1();
        var e = h.Entrance;
        Assert.Equal(Fighter, e.SelectedFighter);
        Assert.True(e.isActivated);
        // Sample half-way between steps, in seconds since the routine started on the first frame.
        (double At, Snapshot Expected)[] timeline =
        [
            //                 UI     dir    fight  ent    player enemy  main   screen play   kick   pWalk  warm   eWalk  pAgent eAgent fade   done
            (1.0, new Snapshot(false, false, false, true, true, false, false, false, false, false, false, false, false, true, true, false, 0)),
            (3.0, new Snapshot(false, false, false, true, true, false, false, false, false, true, false, false, false, true, true, false, 0)),
            (5.0, new Snapshot(false, false, false, true, true, false, false, false, false, false, true, false, false, true, true, false, 0)),
            (6.5, new Snapshot(false, false, false, true, true, false, false, false, false, false, false, false, false, false, true, false, 0)),
            (8.0, new Snapshot(false, false, false, true, true, false, false, true, true, false, false, false, false, false, true, false, 0)),
            (9.0, new Snapshot(false, false, false, true, false, false, false, true, true, false, false, false, false, false, true, false, 0)),
            (10.0, new Snapshot(false, false, false, true, false, true, false, false, false, false, false, true, false, false, true, true, 0)),
            (12.5, new Snapshot(false, false, false, true, false, true, false, false, false, false, false, false, true, false, true, false, 0)),
            (14.5, new Snapshot(false, false, false, true, false, true, false, false, false, false, false, false, false, false, false, false, 0)),
            (17.0, new Snapshot(false, false, false, true, false, true, false, true, true, false, false, false, false, false, false, false, 0)),
            (18.9, new Snapshot(false, false, false, true, false, false, false, true, true, false, false, false, false, false, false, false, 0)),
            (19.2, new Snapshot(true, true, true, false, false, false, true, false, false, false, false, false, false, false, false, true, 1)),
        ];
        // One frame has already passed when the sampling starts, so the first run is 1.0 minus
        // 1/60 s. Each later run is the gap between two samples, such as 3.0 - 1.0 = 2 s.
        double now = h.Host.FrameTime;
        foreach (var (at, expected) in timeline)
        {
            h.Host.Run(at - now);
            now = at;
            Assert.Equal(expected with { }, Take(h, e));
        }
        Assert.False(e.isActivated);
        // The player's walker was sent to the walk-in point and lets its body go free.
        Assert.Equal(e.waypointtarget.Transform.Position, e.Players[Fighter].GetComponent<NavMeshAgent>().Destination);
        // Read after the hand-over, when the player's root is already inactive: the components
        // keep their last destination and body state.
        Assert.False(e.Players[Fighter].Transform.GetChild(2).GameObject.GetComponent<Rigidbody>().IsKinematic);
        // The opponent walks to the same point; the second point is only kept.
        Assert.Equal(e.waypointtarget.Transform.Position, e.Enemy.Transform.GetChild(1).GameObject.GetComponent<NavMeshAgent>().Destination);
        Assert.Equal(e.waypointtarget2.Transform.Position, e.destination2);
        Assert.Empty(h.Faults());
    }

    [Fact]
    public void The_director_stays_idle_through_the_entrance_so_the_clock_and_camera_rig_wait()
    {
        var h = Level1();
        var d = h.Director;
        // Stops 0.2 s short of the hand-over at 19 s; the further 0.4 s below ends 0.2 s past it,
        // so the two samples bracket the switch.
        h.Host.Run(18.8);
        Assert.False(d.Enabled);
        Assert.Null(d.LocalPlayer);
        Assert.False(d.Round.RoundStarted);
        // Still the full 5 s, which shows that no part of the countdown ran behind the entrance.
        Assert.Equal(5f, d.Round.WaitTimer);
        h.Host.Run(0.4);
        Assert.True(d.Enabled);
        Assert.NotNull(d.LocalPlayer);
    }

    [Fact]
    public void A_stored_marker_other_than_3_skips_the_entrance_at_once_and_removes_it()
    {
        // The test runs no frames of its own before the next asserts, so the skip has to be
        // finished when the load returns.
        var h = Level1(marker: 2);
        var e = h.Entrance;
        Assert.Equal(2, e.entrancenumber);
        Assert.True(e.fkmanage.Enabled);
        Assert.True(e.FightCam.ActiveSelf);
        Assert.False(e.EntranceCam.IsAlive);
        Assert.True(e.MainEnemy.ActiveSelf);
        Assert.False(e.Players[Fighter].ActiveSelf);
        // Fetched while the entrance is still alive, since its object is gone after the run below
        // and the screen must be checked by its own reference.
        var screen = e.videoScreen;
        h.Host.Run(2.1);
        Assert.False(e.GameObject.IsAlive);
        Assert.False(screen.ActiveInHierarchy);
        Assert.DoesNotContain("coroutine is completed", h.GameLines());
        Assert.Empty(h.Faults());
    }

    [Fact]
    public void A_frame_long_enough_puts_the_gliding_camera_on_its_point_and_never_past_it()
    {
        // Frames of 0.75 s: step 1 switches the first glide on, and the next frame's factor 1.5 x 0.75 is capped at 1.
        var h = Level1(frameTime: 0.75f);
        var e = h.Entrance;
        var start = e.EntranceCam.Transform.Position;
        // Stops on the first frame in which the camera moved, so the equality below is about that
        // single step. Uncapped, the factor would be 1.125 and the camera would land an eighth of
        // the way beyond its point.
        Assert.True(h.Host.RunUntil(() => e.EntranceCam.Transform.Position != start, 10));
        Assert.Equal(e.Glide.target.Transform.Position, e.EntranceCam.Transform.Position);
    }

    [Fact]
    public void At_sixty_frames_a_second_each_glide_frame_closes_two_and_a_half_percent_of_the_way()
    {
        var h = Level1();
        var e = h.Entrance;
        // By 2.5 s the first glide is running and the camera still has some way to go, so a single
        // step makes a measurable move.
        h.Host.Run(2.5);
        var cam = e.EntranceCam.Transform;
        var target = e.Glide.target.Transform.Position;
        var before = cam.Position;
        h.Host.Step();
        // The factor is 1.5 x 1/60 = 0.025 of the distance that remains, not of the whole glide.
        // Each frame therefore moves less than the one before, and the position must be read just
        // before the step.
        var expected = before + (target - before) * 0.025f;
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-4f, $"{cam.Position} is not {expected}");
    }

    [Theory]
    [MemberData(nameof(SplashAndLoaderTests.SkipPresses), MemberType = typeof(SplashAndLoaderTests))]
    public void A_skipping_press_hands_over_at_once_with_the_fighters_on_their_marks(string press)
    {
        var h = Level1();
        var e = h.Entrance;
        var d = h.Director;
        // The press comes at 5.0 s, in the middle of the walk-in. The director is checked at 4.9 s
        // and again at 5.1 s, so only the press can account for the change.
        h.Host.Script(new ScriptedInput().At(5.0, s => SplashAndLoaderTests.Press(s, press, true)));
        h.Host.Run(4.9);
        Assert.False(d.Enabled);
        h.Host.Run(0.2);

        // As a later round starts: the director and the fight camera on, the entrance camera gone; the walk-in's figures gone too.
        Assert.True(d.Enabled);
        Assert.True(e.FightCam.ActiveSelf);
        Assert.False(e.EntranceCam.IsAlive);
        Assert.False(e.isActivated);
        Assert.True(e.GameUI.ActiveSelf);
        Assert.True(e.MainEnemy.ActiveSelf);
        Assert.False(e.Players[Fighter].ActiveSelf || e.Enemy.ActiveSelf || e.videoScreen.ActiveSelf || e.videoplayer.IsPlaying);
        // LocalPlayer is null while the director is idle, so the fighters are looked up only after
        // the director has had frames to run in.
        h.Host.Step(2);
        Assert.Equal(FightScene.OpponentSpot, d.Enemy.Transform.Position);
        Assert.Equal(FightScene.PlayerSpot, d.LocalPlayer.Transform.Position);
        // The countdown has only just begun.
        Assert.True(d.Round.WaitTimer > 4.5f);
        // The entrance object outlives the hand-over for a while and is gone by now. The missing
        // completion line shows that its routine was stopped and did not run on to its end.
        h.Host.Run(2.1);
        Assert.False(e.GameObject.IsAlive);
        Assert.DoesNotContain("coroutine is completed", h.GameLines());
        Assert.Empty(h.Faults());
    }
}
