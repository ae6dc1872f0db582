/*
 * Checks the fight camera twice: in simulated fights on nine levels and as bare geometry. The
 * fight test lets two automatic fighters play, samples the scene four times a second, and projects
 * chosen bones to the screen to measure each fighter's height and edges. The geometry tests call
 * FightFraming directly with made-up pivots and facings, without a scene. Both insist that the
 * camera stays within the ropes.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Presentation;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Scenes;

namespace Ringside.Game.Tests.Presentation;

/// <summary>How the fight camera frames a real fight on every level: both fighters big, in view and with no rope in front of them.</summary>
public class FramingTests
{
    /// <summary>
    /// The screen size handed to the projection; Share and InView are judged against the same
    /// numbers, so the three must change together.
    /// </summary>
    const float Width = 1280f, Height = 720f;

    /// <summary>A fighter's top and bottom on screen, in pixels from the top, and its left and right.</summary>
    sealed record OnScreen(float Top, float Bottom, float Left, float Right)
    {
        /// <summary>
        /// A fraction of the screen's height: the 45 percent asked for below is 324 of the 720
        /// pixels.
        /// </summary>
        public float Share => (Bottom - Top) / Height;
        public bool InView => Top >= 0f && Bottom <= Height && Left >= 0f && Right <= Width;
    }

    /// <summary>
    /// Estimates a fighter's outline from five bones. Starting from the largest and smallest floats
    /// makes the first bone set all four edges, and each later one can only widen them. Elbows,
    /// knees and the mesh itself are not measured.
    /// </summary>
    static OnScreen Project(Camera camera, GameObject body)
    {
        float top = float.MaxValue, bottom = float.MinValue, left = float.MaxValue, right = float.MinValue;
        float scale = body.Transform.LocalScale.Y;
        // Each pad is a height in metres at scale 1, added to the bone's own position: the top is
        // taken 0.13 above the head bone and the bottom 0.08 below the foot bones.
        foreach (var (bone, pad) in new[] { (FighterSkeleton.Head, 0.13f), (FighterSkeleton.LeftFoot, -0.08f), (FighterSkeleton.RightFoot, -0.08f),
                     (FighterSkeleton.LeftHand, 0f), (FighterSkeleton.RightHand, 0f) })
        {
            var at = body.Transform.FindPath(FighterSkeleton.Paths[bone]).Position + Vector3.UnitY * pad * scale;
            // A raised foot is brought down to the floor, so a kick does not make the fighter look
            // shorter. A foot point at 0.5 becomes 0, while one at -0.06 stays there.
            if (bone is FighterSkeleton.LeftFoot or FighterSkeleton.RightFoot) at.Y = MathF.Min(at.Y, 0f);
            var p = camera.WorldToScreenPoint(at, Width, Height);
            // Screen points count up from the bottom edge and OnScreen counts down from the top,
            // so a point at 700 becomes 20.
            float y = Height - p.Y;
            (top, bottom) = (MathF.Min(top, y), MathF.Max(bottom, y));
            (left, right) = (MathF.Min(left, p.X), MathF.Max(right, p.X));
        }
        return new OnScreen(top, bottom, left, right);
    }

    public static TheoryData<int> Levels => [1, 2, 3, 4, 5, 6, 7, 8, 9];

    /// <summary>
    /// Looks only at the animator's current state on its first layer. Falling, both ways of getting
    /// up and dodging are ruled out; every other state, blows included, counts as standing.
    /// </summary>
    static bool Standing(GameObject body)
    {
        var state = body.GetComponent<Animator>().GetCurrentStateInfo(0);
        return !(state.IsName(FighterAnimator.FallState) || state.IsName(FighterAnimator.GetUpSupineState) || state.IsName(FighterAnimator.GetUpProneState)
            || state.IsName(FighterAnimator.DodgeState));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Both_fighters_stand_at_least_45_percent_of_the_screen_tall_in_view_and_the_camera_stays_inside_the_ropes(int level)
    {
        // The level doubles as the seed, giving each level its own fight that can be repeated when
        // a case fails.
        var h = new SceneHost(new SceneOptions(Autoplay: true), seed: level);
        // Shifts the chosen fighter with the level and wraps round the roster, so the levels are
        // not all framed with the same body. The marker of 2 skips the walk-in.
        h.World.Prefs.SetInt(StoredKeys.SelectedFighter.Name, (level + 4) % Roster.Count);
        h.World.Prefs.SetInt(StoredKeys.Entrancenumber.Name, 2);
        h.Load(FightScene.SceneName(level));
        var d = h.Director;
        h.Host.Run(12);

        int close = 0;
        // Up to 60 samples a quarter of a second apart, so 15 s of fighting.
        for (int sample = 0; sample < 60; sample++)
        {
            h.Host.Run(0.25);
            // A knock-out hands the camera to the close-up on the winner.
            if (d.Stage.FighterDown()) break;
            var camera = Camera.MainIn(h.Scene);
            var at = camera.Transform.Position;
            // Checked on every sample, before the distance and standing filter, as is the
            // fighters' visibility: these two rules hold even with a fighter on the floor.
            Assert.True(MathF.Abs(at.X) < Arena.RopeLine && MathF.Abs(at.Z) < Arena.RopeLine, $"camera outside the ropes at {at}");
            var player = Project(camera, d.LocalPlayer);
            var enemy = Project(camera, d.Enemy);
            Assert.True(player.InView && enemy.InView, $"out of view: {player} {enemy}");
            // Their usual distance, both on their feet: a fighter on the floor or getting up is not half the screen tall.
            if (Vector3.Distance(d.LocalPlayer.Transform.Position, d.Enemy.Transform.Position) > 1.6f || !Standing(d.LocalPlayer) || !Standing(d.Enemy)) continue;
            close++;
            Assert.True(player.Share >= 0.45f && enemy.Share >= 0.45f, $"{player.Share:P0} and {enemy.Share:P0} of the screen");
        }
        // Guards against an empty pass: without it, a fight whose samples were all filtered out,
        // or that ended early, would never have tested the height.
        Assert.True(close > 8, $"{close} samples at their usual distance");
    }
}

/// <summary>The framing's turn on its own: fighters by the ropes and in the corners, seen from every side.</summary>
public class FightFramingTests
{
    const float Ring = 3.5f;
    /// <summary>
    /// The camera's place relative to the pivot before turning: 1.4 up and 2.45 behind.
    /// </summary>
    static readonly Vector3 Offset = new(0f, 1.4f, -2.45f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.3f, 0f)]
    [InlineData(-3.3f, 2f)]
    [InlineData(3.3f, 3.3f)]
    [InlineData(-3.4f, -3.4f)]
    [InlineData(0f, 3.4f)]
    public void The_camera_comes_inside_the_ropes_from_any_side_and_turns_no_more_than_it_must(float x, float z)
    {
        var pivot = new Vector3(x, 0f, z);
        for (float yaw = 0f; yaw < 360f; yaw += 30f)
        {
            // A new framing for each yaw, because the eased turn is carried from frame to frame
            // and would leak from one direction into the next.
            var framing = new FightFraming { RingHalf = Ring };
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            Quaternion turned = facing;
            // Long enough for the easing to get there.
            for (int frame = 0; frame < 120; frame++) turned = framing.Turn(facing, pivot, Offset, 1f / 60f);
            var camera = pivot + Vector3.Transform(Offset, turned);
            Assert.True(MathF.Abs(camera.X) <= Ring + 1e-3f && MathF.Abs(camera.Z) <= Ring + 1e-3f, $"pivot {pivot} yaw {yaw}: camera at {camera}");
            var untouched = pivot + Vector3.Transform(Offset, facing);
            // Where the unturned camera already fits, the rotation must be left alone. From pivot
            // (3.3, 0), yaw 90 puts the camera at x = 0.85 and nothing may turn; yaw 270 would put
            // it at 5.75, outside the 3.5 limit, so a turn is needed.
            if (MathF.Abs(untouched.X) <= Ring && MathF.Abs(untouched.Z) <= Ring) Assert.True(Quaternion.Dot(facing, turned) > 0.99999f);
        }
    }

    /// <summary>
    /// The pull-back is zero at 1.2 and still zero at 3 apart, so the usual fighting distance keeps
    /// its framing; at 6 it is 1.73, compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 2.45f, 0f)]
    [InlineData(3f, 2.45f, 0f)]
    [InlineData(6f, 2.45f, 1.73f)]
    public void The_camera_stands_back_only_as_far_as_fighters_far_apart_need(float apart, float pose, float back) =>
        Assert.Equal(back, FightFraming.PullBack(apart, pose), 2);
}
