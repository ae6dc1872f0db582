using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Audio;
using Ringside.Desktop.Input;
using Ringside.Desktop.Interface;
using Ringside.Engine;

namespace Ringside.Desktop.Tests;

public class HostPartsTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1920, 1200, 1.5f, 0f, 60f)]
    [InlineData(1000, 300, 300f / 720f, (1000f - 1280f * 300f / 720f) / 2f, 0f)]
    public void The_reference_layout_scales_evenly_and_centres_with_bars(int w, int h, float scale, float x, float y)
    {
        var layout = ReferenceLayout.For(w, h);
        Assert.Equal(scale, layout.Scale, 4);
        Assert.Equal(x, layout.Offset.X, 2);
        Assert.Equal(y, layout.Offset.Y, 2);
        var p = new Vector2(1000f, 700f);
        var back = layout.ToReference(layout.ToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 40f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 25f, 40f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 30f, 100f, 10f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 100f, 10f, 0f, 0f, 1f, 0.25f)]
    public void A_filled_image_shows_the_part_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var (rect, uv) = InterfacePainter.Cut(new Rectangle(0f, 0f, 100f, 40f), method, origin, 0.25f);
        Assert.Equal(new Rectangle(x, y, w, h), rect);
        Assert.Equal(new Ringside.Engine.Rect(u, v, uw, vh), uv);
    }

    static AudioVoiceSettings Voice(Vector3 at, float blend = 1f, float volume = 1f) =>
        new(new AudioClip("c", new float[10], 1, 10), volume, 1f, false, blend, at);

    static readonly AudioListenerState Listener = new(Vector3.Zero, Quaternion.Identity, 1f);

    [Fact]
    public void Flat_voices_play_centred_at_their_volume_times_the_listener_volume()
    {
        var (gain, pan) = VoiceMix.For(Voice(new Vector3(50f, 0f, 0f), blend: 0f, volume: 0.8f), Listener with { Volume = 0.5f });
        Assert.Equal(0.4f, gain, 4);
        Assert.Equal(0f, pan);
    }

    [Fact]
    public void A_voice_is_mixed_at_its_bus_gain()
    {
        var gains = AudioBusGains.Full;
        gains[(int)AudioBus.Music] = 0.25f;
        var listener = Listener with { Buses = gains };
        Assert.Equal(0.2f, VoiceMix.For(Voice(Vector3.Zero, blend: 0f, volume: 0.8f) with { Bus = AudioBus.Music }, listener).Gain, 4);
        Assert.Equal(0.8f, VoiceMix.For(Voice(Vector3.Zero, blend: 0f, volume: 0.8f), listener).Gain, 4);
    }

    [Fact]
    public void Placed_voices_pan_towards_their_side_and_fade_with_distance()
    {
        var (nearGain, rightPan) = VoiceMix.For(Voice(new Vector3(1f, 0f, 0f)), Listener);
        var (farGain, _) = VoiceMix.For(Voice(new Vector3(0f, 0f, 20f)), Listener);
        var (_, leftPan) = VoiceMix.For(Voice(new Vector3(-3f, 0f, 1f)), Listener);
        Assert.Equal(1f, nearGain);
        Assert.True(rightPan > 0.9f);
        Assert.True(leftPan < -0.5f);
        Assert.Equal(VoiceMix.MinDistance / 20f, farGain, 4);
        // Turned round, the listener hears the same voice on the other side.
        var turned = Listener with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) };
        Assert.True(VoiceMix.For(Voice(new Vector3(1f, 0f, 0f)), turned).Pan < -0.9f);
    }

    [Fact]
    public void Script_and_devices_combine_so_either_holds_a_key()
    {
        var devices = new ScriptedInput().Press(0, Key.J);
        var script = ScriptedInput.Parse("0:Space,1:Space:up");
        var input = new CombinedInput(devices, script);
        var state = new InputState();
        input.Sample(state, 0.5);
        Assert.True(state.Keys[(int)Key.J]);
        Assert.True(state.Keys[(int)Key.Space]);
        input.Sample(state, 1.5);
        Assert.False(state.Keys[(int)Key.Space]);
    }

    [Fact]
    public void Start_also_presses_escape_and_the_d_pad_and_face_buttons_press_no_keys_that_a_remap_would_not_undo()
    {
        var state = new InputState();
        state.PadButtons[(int)PadButton.DpadLeft] = true;
        state.PadButtons[(int)PadButton.FaceDown] = true;
        state.PadButtons[(int)PadButton.Start] = true;
        RaylibInput.MenuKeys(state);
        Assert.True(state.Keys[(int)Key.Escape]);
        Assert.Equal(1, state.Keys.Count(k => k));
    }

    [Fact]
    public void Frame_stats_keep_the_latest_frames_oldest_first()
    {
        var stats = new FrameStats(3);
        foreach (var ms in new[] { 10f, 20f, 30f, 40f }) stats.Add(ms);
        Assert.Equal(3, stats.Count);
        Assert.Equal([20f, 30f, 40f], Enumerable.Range(0, 3).Select(i => stats[i]));
        Assert.Equal(30f, stats.Average);
    }
}
