/*
 * Tests three camera behaviours in small scenes built for each: the fight rig that follows two
 * fighters and shakes on hits, the rotator turned by dragging, and the opening shot that closes in
 * on a target. BuildRig, Rotator and StartShot each build a scene in a callback and hand back the
 * objects to watch. The tests then step frames and compare positions with values worked out by
 * hand, so frame counts and start positions matter throughout.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Presentation;

/// <summary>The fight camera rig, the drag rotator and the opening shot, through real frames.</summary>
public class CameraTests
{
    /// <summary>
    /// Filled in by the scene callback in BuildRig, so that a test can move the fighters and read
    /// the rig after the scene has loaded.
    /// </summary>
    sealed class RigScene
    {
        public HeadlessHost Host;
        public FKManage Director;
        public CameraRig Rig;
        public Transform Player, Enemy, Tracker;
    }

    // The game's director (in no mode) and fight camera rig, with two bare fighter objects whose state components do nothing.
    static RigScene BuildRig(float moveSpeed = 0.2f, bool tagged = true)
    {
        var r = new RigScene();
        r.Host = Booted.With(new SceneEntry("Rig", s =>
        {
            r.Director = FightScene.Director(s, FKManage.StateType.None, SceneOptions.Default);
            // Without its tag the director cannot be found by the rig, which is the case the last
            // rig test needs.
            if (!tagged) r.Director.GameObject.Tag = "Untagged";
            var player = s.CreateObject("Player");
            player.Transform.Position = new Vector3(1f, 0f, 0f);
            var stats = s.CreateObject("Body", player).AddComponent<User_Stats>();
            stats.Enabled = false;
            r.Tracker = stats.CameraTracker = s.CreateObject("CameraTracker", player).Transform;
            r.Tracker.Rotation = Mathx.Euler(0f, 30f, 0f);
            var enemy = s.CreateObject("Enemy");
            enemy.Transform.Position = new Vector3(1f, 0f, 10f);
            r.Director.LocalPlayer = player;
            r.Director.Enemy = enemy;
            (r.Player, r.Enemy) = (player.Transform, enemy.Transform);
            r.Rig = FightScene.CameraRig(s, r.Director);
            r.Rig.MoveSpeed = moveSpeed;
            // No ring here for the camera to keep inside.
            r.Rig.Framing.RingHalf = 0f;
        })).Host;
        r.Host.Load("Rig");
        return r;
    }

    /// <summary>
    /// The fighters stand at z 0 and z 10, so the expected z is ten times the share, held between 0
    /// and 1: 0.2 gives 2, -1 gives 0 and 3 gives 10. Despite its name, MoveSpeed sets a place and
    /// not a rate.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void Rig_sits_a_fixed_share_of_the_way_from_the_local_fighter_and_turns_with_its_tracker(float moveSpeed, float z)
    {
        var r = BuildRig(moveSpeed);
        r.Host.Step();
        // The rig does not move on its first frame; it takes its full place at once on the second.
        Assert.Equal(Vector3.Zero, r.Rig.Transform.Position);

        r.Host.Step();
        Assert.Equal(new Vector3(1f, 0f, z), r.Rig.Transform.Position);
        Assert.True(Quaternion.Dot(r.Tracker.Rotation, r.Rig.camerarig.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_shake_jitters_the_holder_about_its_rest_in_the_cameras_plane_fading_over_its_duration_then_eases_back()
    {
        var r = BuildRig();
        // Lets the holder settle first, since every offset below is measured from this rest
        // position.
        r.Host.Step(120);
        var holder = r.Rig.MainCamHolder;
        // The fighters stand far apart here, so the rest is pulled back along the view.
        var rest = holder.LocalPosition;
        Assert.True(rest.Z < 0f && rest.X == 0f && rest.Y == 0f);

        r.Rig.ShakeCamera(0.03f, 0.7f);
        Assert.Equal((0.03f, 0.7f), (r.Rig.ShakeAmount, r.Rig.ShakeTimer));
        var early = new List<float>();
        var late = new List<float>();
        int frames = 0;
        while (r.Rig.ShakeTimer >= 0f)
        {
            r.Host.Step();
            var offset = holder.LocalPosition - rest;
            // Local Z runs along the view, so a shake may shift the picture but not push the
            // camera nearer or farther.
            Assert.Equal(0f, offset.Z, 5);
            Assert.True(offset.Length() <= 0.03f + 1e-6f);
            (frames < 10 ? early : late).Add(offset.Length());
            frames++;
        }
        // 0.7 s at 60 frames a second is 42 frames, and one more may pass before the timer falls
        // below zero.
        Assert.InRange(frames, 42, 43);
        // Strong at first, nearly still at the end.
        Assert.True(early.Max() > 0.015f);
        Assert.True(late.TakeLast(5).Max() < 0.005f);

        var last = holder.LocalPosition - rest;
        r.Host.Step();
        // Once the shake is over, each frame removes a fifth of the offset left. After the 120
        // frames that follow, practically nothing remains of it.
        Assert.True(Vector3.Distance(last * 0.8f, holder.LocalPosition - rest) < 1e-5f);
        r.Host.Step(120);
        Assert.True(Vector3.Distance(rest, holder.LocalPosition) < 1e-4f);
    }

    [Theory]
    [InlineData(0.03f, 0.7f, 4f)]
    [InlineData(0.02f, 0.6f, 2.5f)]
    public void A_hits_shake_moves_the_fighters_on_screen_by_several_pixels_at_1280x720(float power, float duration, float pixels)
    {
        var r = BuildRig();
        // Squared up, as they usually stand.
        r.Enemy.Position = r.Player.Position + new Vector3(0f, 0f, 1.2f);
        r.Host.Step(120);
        var camera = r.Rig.GameCamera.GameObject.GetComponent<Camera>();
        // A point where the fighters stand, as far from the camera as they are in the fight.
        var target = camera.Transform.Position + camera.Transform.Forward * 2.8f;
        // The target is a fixed point in the world, projected before the shake, so any later shift
        // on screen comes from the camera alone.
        var rest = camera.WorldToScreenPoint(target, 1280f, 720f);

        r.Rig.ShakeCamera(power, duration);
        float most = 0f;
        // Only the first 0.2 s are watched, when the shake is strongest. The largest shift counts,
        // as a single jittered frame may happen to land near the rest.
        for (int i = 0; i < 12; i++)
        {
            r.Host.Step();
            var now = camera.WorldToScreenPoint(target, 1280f, 720f);
            most = MathF.Max(most, new Vector2(now.X - rest.X, now.Y - rest.Y).Length());
        }
        Assert.True(most >= pixels, $"{most} px");
    }

    [Fact]
    public void Rig_rests_while_the_director_is_disabled_and_without_a_director()
    {
        var r = BuildRig();
        // Switched off before the first frame, so the rig has had no chance to take its place.
        r.Director.Enabled = false;
        r.Host.Step(3);
        Assert.Equal(Vector3.Zero, r.Rig.Transform.Position);

        var untagged = BuildRig(tagged: false);
        untagged.Host.Step(3);
        Assert.Equal(Vector3.Zero, untagged.Rig.Transform.Position);
        // The missing director shows up as an engine log entry naming the rig's Start, and the
        // frames still run on.
        Assert.Contains(untagged.Host.Memory.Entries, e => e.FromEngine && e.Text.Contains("CameraRig.Start"));
    }

    static (HeadlessHost Host, Transform Spun) Rotator(ScriptedInput input)
    {
        Transform spun = null;
        var host = Booted.With(new SceneEntry("Menu", s =>
        {
            var go = s.CreateObject("Selection View");
            go.AddComponent<CameraRotator>();
            spun = go.Transform;
        })).Host;
        // The input script is attached before the scene loads, so its times cover the scene's
        // first frames too.
        host.Script(input).Load("Menu");
        return (host, spun);
    }

    [Fact]
    public void Rotator_spins_at_a_rate_set_by_the_drag_distance_and_stops_on_release()
    {
        // A tenth of the screen to the right: 18 degrees a second, from the second dragging frame on.
        var input = new ScriptedInput()
            .At(0.1, s => { s.Pointer = new Vector2(640f, 300f); s.PointerButtons[0] = true; })
            .At(0.2, s => s.Pointer = new Vector2(768f, 300f))
            .At(1.2, s => s.PointerButtons[0] = false);
        var (host, spun) = Rotator(input);
        host.Run(1.21);
        float angle = Mathx.ToEuler(spun.Rotation).Y;
        host.Run(1);

        // The drag lasts from 0.2 s to 1.2 s, one second at 18 degrees. A frame is worth 0.3
        // degrees, so the margin allows for just over two frames lost at the ends.
        Assert.InRange(angle, 18f - 0.7f, 18f);
        Assert.Equal(angle, Mathx.ToEuler(spun.Rotation).Y, 4);
    }

    [Fact]
    public void Rotator_held_still_at_its_press_point_never_turns()
    {
        // The button stays down to the end, so only the missing distance keeps the view from
        // turning.
        var input = new ScriptedInput().At(0.1, s => { s.Pointer = new Vector2(300f, 300f); s.PointerButtons[0] = true; });
        var (host, spun) = Rotator(input);
        host.Run(2);

        Assert.Equal(Quaternion.Identity, spun.Rotation);
    }

    [Fact]
    public void Opening_shot_plays_a_random_attack_for_two_seconds_while_the_camera_closes_in()
    {
        var (host, anim, cam) = StartShot(duration: 2f, firstFrameTime: 1f / 60f);

        Assert.True(anim.GetCurrentStateInfo(0).IsName("AttackNo"));
        Assert.InRange(anim.GetInteger("AttackNo"), 0, 2);
        // StartShot has already run one frame, which covers a sixtieth of the ten units, about
        // 0.167.
        Assert.Equal(10f * (1f / 60f), cam.Position.Z, 4);
        // Another 126 frames go past the two seconds, so the attack number has been cleared. The
        // camera keeps closing in after that, to about z 8.8, without reaching the target.
        host.Run(2.1);
        Assert.Equal(0, anim.GetInteger("AttackNo"));
        // A sixtieth of the remaining way each frame, for 1 + 126 frames.
        Assert.Equal(10f * (1f - MathF.Pow(59f / 60f, 127)), cam.Position.Z, 3);
    }

    [Fact]
    public void Opening_shot_of_zero_duration_waits_out_a_frame_without_time_then_cuts_to_the_target()
    {
        var (host, _, cam) = StartShot(duration: 0f, firstFrameTime: 0f);
        // A frame that lasts no time must leave the camera where it is, even though a shot of zero
        // duration is due to end at once.
        Assert.Equal(Vector3.Zero, cam.Position);

        host.FrameTime = 1f / 60f;
        host.Step();
        Assert.Equal(new Vector3(0f, 0f, 10f), cam.Position);
    }

    // The opening shot's scene after its first frame.
    static (HeadlessHost, Animator, Transform) StartShot(float duration, float firstFrameTime)
    {
        Animator anim = null;
        Transform cam = null;
        var host = Booted.With(new SceneEntry("Intro", s =>
        {
            var fighter = s.CreateObject("Fighter");
            anim = fighter.AddComponent<Animator>();
            var controller = new AnimatorController { Name = "Shot" };
            // The name serves both an integer parameter and a state. No transition joins the two
            // states, so the move out of Idle has to come from the component under test.
            controller.AddParameter("AttackNo", AnimatorParameterType.Int);
            var layer = controller.AddLayer("Base");
            layer.DefaultState = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
            layer.AddState("AttackNo", new AnimationClip("AttackNo", 1f, loop: true));
            anim.Controller = controller;
            var shot = fighter.AddComponent<StartShot>();
            shot.EntranceCam = s.CreateObject("EntranceCam");
            cam = shot.EntranceCam.Transform;
            shot.target2 = s.CreateObject("Target").Transform;
            shot.target2.Position = new Vector3(0f, 0f, 10f);
            shot.duration = duration;
        }), seed: 3).Host;
        // Set before loading, so that the very first frame already has the length the test asked
        // for.
        host.FrameTime = firstFrameTime;
        host.Load("Intro").Step();
        return (host, anim, cam);
    }
}
