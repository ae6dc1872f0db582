/*
 * Checks the "move from" tweens, which put a transform at a given coordinate at once and ease it
 * back to where it stood. Menu builds a button under a canvas, a test starts a tween on it, and
 * the host is then run for a chosen time before positions are compared. The tests that end a tween
 * also look at the TweenSystem's count, which must fall back to zero.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class TweenTests
{
    static readonly Vector3 Home = new(3f, 4f, 5f);

    static HeadlessHost Menu(out Transform button)
    {
        // A lambda cannot capture an out parameter, so the transform goes through a local that is
        // copied out after the scene is built.
        Transform made = null!;
        var host = LayerHost.Start(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            // The parent is off the origin, so a tween that mixed up parent-relative and world
            // coordinates would miss Home.
            canvas.Transform.Position = new(0.5f, -2f, 0f);
            var go = scene.CreateObject("Button", canvas);
            go.Transform.Position = Home;
            made = go.Transform;
        });
        button = made;
        return host;
    }

    [Theory]
    [InlineData(1, Ease.InOutQuad, 0.3f)]
    [InlineData(0, Ease.Linear, 0f)]
    [InlineData(2, Ease.OutBack, 0.1f)]
    [InlineData(1, Ease.OutCubic, 0.2f)]
    public void Move_from_jumps_waits_for_the_delay_and_ends_exactly_where_it_was(int axis, Ease ease, float delay)
    {
        var host = Menu(out var button);
        var issue = axis switch { 0 => (Action)(() => Tween.MoveFromX(button, 3000f, 0.7f, ease, delay)), 1 => () => Tween.MoveFromY(button, 2000f, 0.7f, ease, delay), _ => () => Tween.MoveFromZ(button, -50f, 0.7f, ease, delay) };
        float from = axis switch { 0 => 3000f, 1 => 2000f, _ => -50f };
        issue();
        // No frame has run yet: the jump belongs to the call itself and does not wait for the
        // delay.
        Assert.Equal(from, button.Position[axis]);
        for (int other = 0; other < 3; other++) if (other != axis) Assert.Equal(Home[other], button.Position[other], 4);

        if (delay > 0f)
        {
            // Stops 0.02 s short of the delay, leaving room for frame rounding while the button
            // must still be at its start.
            host.Run(delay - 0.02f);
            Assert.Equal(from, button.Position[axis]);
        }
        // Now about 0.28 s into the 0.7 s move, or 0.3 s without a delay, so the button must be
        // strictly between jump and rest.
        host.Run(0.3f);
        Assert.NotEqual(from, button.Position[axis]);
        Assert.NotEqual(Home[axis], button.Position[axis]);
        // Brings the time since the delay to at least 0.98 s, well past the 0.7 s duration.
        host.Run(0.7f);
        Assert.Equal(Home, button.Position);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>()!.Count);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    public void Progress_follows_the_ease(Ease ease, float elapsed, float progress)
    {
        var host = Menu(out var button);
        Tween.MoveFromY(button, 1004f, 1f, ease, 0f);
        // Counts in frames of 1/60 s: 0.25 s becomes 15 frames.
        host.Step((int)MathF.Round(elapsed * 60f));
        // The move covers -1000, so InOutQuad at a quarter of the time, with progress 0.125, gives
        // 1004 - 125 = 879.
        Assert.Equal(1004f + (4f - 1004f) * progress, button.Position.Y, 1);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutBack)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Tween.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Tween.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Tweens_run_on_scaled_game_time()
    {
        var host = Menu(out var button);
        Tween.MoveFromX(button, 100f, 0.5f, Ease.Linear, 0f);
        host.World.Time.TimeScale = 0f;
        host.Run(2);
        Assert.Equal(100f, button.Position.X);
        host.World.Time.TimeScale = 0.5f;
        // Half a real second at half scale is 0.25 s of game time, the middle of the tween: x =
        // 51.5. The 0.6 s after it add 0.3 s and pass the end.
        host.Run(0.5);
        Assert.Equal(100f + (3f - 100f) * 0.5f, button.Position.X, 0.01f);
        host.Run(0.6);
        Assert.Equal(Home, button.Position);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_ends_quietly()
    {
        var host = Menu(out var button);
        Tween.MoveFromY(button, 2000f, 1f, Ease.InOutQuad, 0.1f);
        host.Run(0.3);
        // The tween is 0.2 s into its move here; the run that follows goes beyond the 1.1 s at
        // which it would have ended.
        host.World.Destroy(button.GameObject);
        host.Run(1.5);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>()!.Count);
        Assert.Equal("", LayerHost.Errors(host));
    }
}
