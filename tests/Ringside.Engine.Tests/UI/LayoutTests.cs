/*
 * Checks where interface elements end up on a 1280 × 720 reference screen whose y axis points
 * down. Each layout test builds its elements in the host's scene callback, keeps the
 * RectTransforms and reads their Rect straight after construction, without stepping a frame.
 * Slider and Image are covered too, because the first turns a value into a rectangle and the
 * second limits its fill amount.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class LayoutTests
{
    [Fact]
    public void Canvas_covers_the_reference_screen_and_children_follow_anchors_and_pivots()
    {
        RectTransform stretched = null!, corner = null!, centred = null!, nested = null!;
        _ = new MediaTestHost(scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas");
            var panel = scene.CreateObject("Panel", canvas);
            panel.AddComponent<Image>();
            // An inset of 20 on four sides leaves 1280 - 40 by 720 - 40, that is 1240 × 680.
            stretched = panel.GetComponent<RectTransform>()!.Stretch(20f);

            var badge = scene.CreateObject("Badge", canvas);
            badge.AddComponent<Image>();
            // The first argument serves as anchor and pivot alike: the badge's bottom-right corner
            // lands at (1270, 710), so its top-left is (1170, 660).
            corner = badge.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 50f));

            var box = scene.CreateObject("Box", canvas);
            // Anchors and pivot keep their defaults, which centre the box: (640 + 40, 360) less
            // half its size gives (580, 310).
            centred = box.AddComponent<RectTransform>();
            centred.SizeDelta = new Vector2(200f, 100f);
            centred.AnchoredPosition = new Vector2(40f, 0f);

            var inner = scene.CreateObject("Inner", box);
            nested = inner.AddComponent<RectTransform>();
            nested.AnchorMin = new Vector2(0f, 0.5f);
            nested.AnchorMax = new Vector2(1f, 0.5f);
            nested.Pivot = new Vector2(0.5f, 0f);
            // With anchors apart, the size is added to the span between them: 200 - 20 = 180 wide.
            // With equal y anchors it is the height itself.
            nested.SizeDelta = new Vector2(-20f, 30f);
        });

        Assert.Equal(new Rect(20f, 20f, 1240f, 680f), stretched.Rect);
        Assert.Equal(new Rect(1170f, 660f, 100f, 50f), corner.Rect);
        Assert.Equal(new Rect(580f, 310f, 200f, 100f), centred.Rect);
        // Spans the box's width minus 20, its top edge (pivot y = 0) on the box's middle line.
        Assert.Equal(new Rect(590f, 360f, 180f, 30f), nested.Rect);
    }

    [Fact]
    public void Setting_the_position_moves_the_pivot_there_and_moving_the_transform_moves_the_element()
    {
        RectTransform knob = null!;
        _ = new MediaTestHost(scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas");
            var area = scene.CreateObject("Area", canvas);
            // Hangs from the bottom-left corner, so the area spans (50, 370) to (350, 670). The
            // knob's position below is nevertheless given in screen coordinates, not relative to
            // this area.
            area.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(50f, -50f), new Vector2(300f, 300f));
            var k = scene.CreateObject("Knob", area);
            knob = k.AddComponent<RectTransform>();
            knob.SizeDelta = new Vector2(60f, 60f);
        });

        knob.Position = new Vector2(200f, 500f);
        Assert.Equal(new Vector2(200f, 500f), knob.Position);
        // The pivot is the middle of the 60 × 60 knob, so the rectangle starts 30 before the
        // position on both axes.
        Assert.Equal(new Rect(170f, 470f, 60f, 60f), knob.Rect);

        knob.Transform.Position += new Vector3(0f, 1000f, 0f);
        Assert.Equal(1500f, knob.Position.Y, 3);
    }

    /// <summary>
    /// The fraction is (value - min) ÷ (max - min), held within 0 and 1. The last row has an empty
    /// range, where that division has no meaning, and expects 0.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f, 100f, 1f)]
    [InlineData(-20f, 0f, 100f, 0f)]
    [InlineData(25f, 0f, 100f, 0.25f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void Slider_keeps_its_value_and_the_fill_shows_the_clamped_fraction(float value, float min, float max, float fraction)
    {
        Slider slider = null!;
        RectTransform fill = null!;
        _ = new MediaTestHost(scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas");
            var bar = scene.CreateObject("Bar", canvas);
            slider = bar.AddComponent<Slider>();
            bar.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100f, 20f), new Vector2(400f, 30f));
            var f = scene.CreateObject("Fill", bar);
            f.AddComponent<Image>();
            fill = f.GetComponent<RectTransform>()!.Stretch();
            slider.FillRect = fill;
            slider.MinValue = min;
            slider.MaxValue = max;
        });

        slider.Value = value;

        // The value itself is not clamped: 150 stays 150 although the fraction stops at 1.
        Assert.Equal(value, slider.Value);
        Assert.Equal(fraction, slider.NormalizedValue, 4);
        // The fill keeps the bar's left edge and shrinks in width: a fraction of 0.25 gives 100 of
        // 400.
        Assert.Equal(new Rect(100f, 20f, 400f * fraction, 30f), fill.Rect);
    }

    [Fact]
    public void Image_fill_amount_is_clamped()
    {
        // Made without a scene or host, as the clamping happens in the property alone.
        var image = new Image();
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
    }
}
