/*
 * Checks the fist bump through the hand targets on both fighters' Ik, and the intro shots through
 * the game camera's place in its holder. The bump tests first run to the start of the round, then
 * step a few frames and read the targets. The shot tests share ShotTimes, which steps the match
 * itself and returns the times at which the camera jumped. Those times are unscaled, so a pause
 * shows up as a delay.
 */
using System.Numerics;
using Ringside.Game.Match;

namespace Ringside.Game.Tests.Match;

/// <summary>What opens a round: the fist bump and the three timed intro shots.</summary>
public class RoundOpeningTests
{
    [Fact]
    public void Fist_bump_reaches_for_the_targets_until_an_attack_then_releases_the_hands()
    {
        var f = new MatchFixture { Scheme = FKManage.ControlSetUp.Mobile, Distance = 8f }.Start();
        Assert.True(f.RunUntil(() => f.Director.Round.RoundStarted, 6));
        f.Step(3);
        var d = f.Director;
        Assert.Same(d.Bump.fistTarget1, f.Player.Ik.leftHandObj);
        Assert.Same(d.Bump.fistTarget2, f.Enemy.Ik.leftHandObj);

        d.PunchFunc(1);
        f.Step(2);
        d.PunchFunc(0);
        f.Step(30);

        Assert.Null(f.Player.Ik.leftHandObj);
        Assert.Null(f.Enemy.Ik.leftHandObj);
    }

    [Fact]
    public void Fist_bump_within_the_bump_distance_ends_at_once()
    {
        var f = new MatchFixture { Tweak = m => m.Director.Bump.BumpDistance = 3f }.Start();
        Assert.True(f.RunUntil(() => f.Director.Round.RoundStarted, 6));
        // Looks on each of the thirty frames, so even a one-frame reach for the targets would
        // fail.
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            Assert.Null(f.Player.Ik.leftHandObj);
            Assert.Null(f.Enemy.Ik.leftHandObj);
        }
    }

    // The rig carries the game camera about, but only the shots move it inside its holder, so its jumps there are the shots.
    static List<double> ShotTimes(MatchFixture f, double seconds, Action<double> atTime = null)
    {
        var times = new List<double>();
        var camera = f.Director.Stage.CameraScript.GameCamera;
        // Starts from the camera's present place, so a shot already taken before the call is not
        // counted.
        var last = camera.LocalPosition;
        double end = f.World.Time.UnscaledTime + seconds;
        while (f.World.Time.UnscaledTime < end)
        {
            f.Step();
            // Runs after the step, so a time scale set here first acts on the next frame.
            atTime?.Invoke(f.World.Time.UnscaledTime);
            if (camera.LocalPosition == last) continue;
            last = camera.LocalPosition;
            times.Add(f.World.Time.UnscaledTime);
        }
        return times;
    }

    [Fact]
    public void Intro_shots_come_at_about_0_3_and_6_seconds_with_the_close_view_and_no_interface_until_the_round()
    {
        var f = new MatchFixture { Cinematic = true }.Start();
        f.Step();
        Assert.Equal(35f, f.MainCamera.FieldOfView);
        var screen = f.Director.Stage.GameScreenUI;
        Assert.False(screen.ActiveSelf);
        // Placed on the player's close-up, which the rig has carried no further than a frame's move.
        var player = f.Player.Stats.CineTracker;
        var camera = f.Director.Stage.CameraScript.GameCamera;
        Assert.True(Vector3.Distance(player.Position, camera.Position) < 0.05f, $"{player.Position} {camera.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(player.Rotation, camera.Rotation)) > 0.999f);

        var times = ShotTimes(f, 8, t =>
        {
            // The time between 4.9 and 5.1 is left unchecked, since the interface comes on at
            // about 5 seconds, when the countdown ends, and the exact frame may vary.
            if (t < 4.9) Assert.False(screen.ActiveSelf);
            if (t > 5.1) Assert.True(screen.ActiveSelf);
        });

        // Two jumps for three shots: the first was placed by the step above, before ShotTimes
        // began to watch.
        Assert.Equal(2, times.Count);
        Assert.InRange(times[0], 3.0, 3.05);
        Assert.InRange(times[1], 6.0, 6.1);
        Assert.Equal(60f, f.MainCamera.FieldOfView);
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void Pausing_holds_the_intro_shots()
    {
        var f = new MatchFixture { Cinematic = true }.Start();
        var time = f.World.Time;
        f.Step();

        // Stops time from about 2 to 5 seconds. The shots due at 3 and 6 then come three seconds
        // late, at 6 and 9.
        var times = ShotTimes(f, 10, t => time.TimeScale = t is >= 2 and < 5 ? 0f : 1f);

        Assert.InRange(times[0], 6.0, 6.05);
        Assert.InRange(times[1], 9.0, 9.1);
    }

    [Fact]
    public void Without_the_match_start_no_shot_is_shown()
    {
        // A field of view of the scene's own shows that no shot has set one.
        var f = new MatchFixture
        {
            Cinematic = true,
            MatchStarted = false,
            Tweak = m => m.Rig.GameCamera.GameObject.GetComponent<Ringside.Engine.Camera>().FieldOfView = 50f,
        }.Start();
        f.Step();

        Assert.Equal(50f, f.MainCamera.FieldOfView);
        Assert.True(f.Director.Stage.GameScreenUI.ActiveSelf);
        // Seven seconds reach past the last shot's time of about 6, so an empty list rules out the
        // later shots too.
        Assert.Empty(ShotTimes(f, 7));
    }
}
