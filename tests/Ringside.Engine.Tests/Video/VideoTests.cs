/*
 * Checks video playback against game time, using a generated clip whose pictures carry their own
 * frame number. Splash builds a player that draws into a RawImage, and the tests then count host
 * steps. The expected frames rest on two steps for each video frame, plus one step after every
 * Play that holds the picture.
 */
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class VideoTests
{
    // Ten frames at 30 per second; each frame paints its index into the red channel.
    static VideoClip Clip() => new("splash", new ProceduralVideoSource(4, 2, 30f, 10, (frame, rgba, w, h) =>
    {
        // Four bytes make a pixel: red takes the frame index and alpha is full, so Pixels[0] tells
        // which frame was painted.
        for (int i = 0; i < w * h; i++) { rgba[i * 4] = (byte)frame; rgba[i * 4 + 3] = 255; }
    }));

    static (MediaTestHost Host, VideoPlayer Player, RawImage Screen) Splash(bool loop = false)
    {
        VideoPlayer player = null!;
        RawImage screen = null!;
        var host = new MediaTestHost(scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas");
            var raw = scene.CreateObject("Video", canvas);
            screen = raw.AddComponent<RawImage>();
            player = raw.AddComponent<VideoPlayer>();
            player.Clip = Clip();
            player.Loop = loop;
            player.TargetRawImage = screen;
        });
        // The locals are already set here, because the host's constructor runs the scene callback
        // before it returns.
        return (host, player, screen);
    }

    [Fact]
    public void Does_not_start_on_its_own()
    {
        var (host, player, screen) = Splash();
        host.Step(30);
        Assert.False(player.IsPlaying);
        // Before the first Play there is no current frame, shown as -1, and the screen has no
        // texture.
        Assert.Equal(-1, player.Frame);
        Assert.Null(screen.Texture);
    }

    [Fact]
    public void Frames_advance_with_game_time_and_it_stops_on_the_last_frame()
    {
        var (host, player, screen) = Splash();
        int ends = 0;
        player.LoopPointReached += _ => ends++;

        player.Play();
        var texture = screen.Texture!;
        Assert.Same(player.TargetTexture, texture);
        Assert.Equal(0, player.Frame);
        host.Step(); // the frame it started in keeps the first picture
        Assert.Equal(0, player.Frame);
        // Eight steps at two a frame lead to frame 4.
        host.Step(8);
        Assert.Equal(4, player.Frame);
        Assert.Equal(4, texture.Pixels[0]);

        int version = texture.Version;
        // With time stopped, neither the frame nor the texture version may change, so the picture
        // is not painted again either.
        host.World.Time.TimeScale = 0f;
        host.Step(20);
        Assert.Equal(4, player.Frame);
        Assert.Equal(version, texture.Version);
        host.World.Time.TimeScale = 1f;

        // That makes 19 counted steps, or 9.5 frames: still on frame 9 and playing. The next step
        // reaches 10 frames, the clip's length, and ends it.
        host.Step(11);
        Assert.True(player.IsPlaying);
        Assert.Equal(9, player.Frame);
        host.Step();
        Assert.False(player.IsPlaying);
        Assert.True(player.ReachedEnd);
        Assert.Equal(9, player.Frame);
        Assert.Equal(9, texture.Pixels[0]);
        host.Step(30);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_looping_player_wraps_and_reports_each_end()
    {
        var (host, player, _) = Splash(loop: true);
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        // One step holds the first picture, two rounds of 20 steps end the clip twice, and 6 more
        // reach frame 3.
        host.Step(1 + 20 + 20 + 6);
        Assert.True(player.IsPlaying);
        Assert.Equal(2, ends);
        Assert.Equal(3, player.Frame);
    }

    [Fact]
    public void Stop_rewinds_and_a_faulty_end_handler_is_logged()
    {
        var (host, player, _) = Splash();
        player.LoopPointReached += _ => throw new InvalidOperationException("bad listener");
        player.Play();
        // The end comes after 1 + 20 steps, so 22 is enough for the handler to throw; the
        // exception must land in the log and not in the test.
        host.Step(22);
        Assert.Contains(host.Errors, e => e.Text.Contains("VideoPlayer.LoopPointReached: bad listener"));

        // Play after the end starts over: one held step and four counted ones give frame 2.
        player.Play();
        host.Step(5);
        player.Pause();
        host.Step(30);
        Assert.Equal(2, player.Frame);
        player.Play(); // goes on from the pause
        Assert.Equal(2, player.Frame);
        host.Step(5); // the frame it resumes in holds, as with a fresh play
        Assert.Equal(4, player.Frame);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0.0, player.Time);
    }
}
