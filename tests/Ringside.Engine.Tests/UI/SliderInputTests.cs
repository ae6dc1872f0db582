/*
 * Checks how arrow keys and the pointer drive a slider, and how the keyboard focus moves between
 * controls. The Page scene puts a slider between two buttons and gives it the focus, so a key
 * either changes its value or moves the selection up or down. A UiReceiver counts value changes,
 * which lets the tests see that a press without effect raises no event. The last test builds its
 * own three buttons to try the navigation modes.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class SliderInputTests
{
    //   [Above           ]
    //   [Slider 200..600 ]   value 0.5
    //   [Below           ]
    sealed class Page
    {
        public Button Above = null!, Below = null!;
        public SliderInput Input = null!;
        public EventSystem Events = null!;
        public UiReceiver Receiver = null!;
        public MediaTestHost Host;

        public Page(SliderDirection direction = SliderDirection.LeftToRight)
        {
            Host = new MediaTestHost(scene =>
            {
                Receiver = scene.CreateObject("Game").AddComponent<UiReceiver>();
                var canvas = UiBuild.Canvas(scene, "Canvas");
                Above = UiBuild.Button(scene, canvas, "Above", 200f, 100f, 400f, 40f);
                Below = UiBuild.Button(scene, canvas, "Below", 200f, 300f, 400f, 40f);
                var go = scene.CreateObject("Slider", canvas);
                go.AddComponent<Image>();
                // The slider covers x 200 to 600 and y 200 to 240, so a pointer at x stands for (x
                // - 200) / 400.
                go.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(200f, 200f), new Vector2(400f, 40f));
                var slider = go.AddComponent<Slider>();
                slider.Direction = direction;
                slider.Value = 0.5f;
                Input = go.AddComponent<SliderInput>();
                Input.Step = 0.1f;
                Input.OnValueChanged.Add(Receiver, "Clicked");
                Events = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
                // Arrow keys act on the selected object, so the slider has to hold the focus
                // before the first key is tapped.
                Events.FirstSelected = go;
            });
            Host.Step();
        }

        public float Value => Input.Slider.Value;
    }

    /// <summary>
    /// Arrows along the slider change the value by one step and keep the focus; arrows across it
    /// leave the value at 0.5 and select the neighbour.
    /// </summary>
    [Theory]
    [InlineData(Key.RightArrow, 0.6f, "Slider")]
    [InlineData(Key.LeftArrow, 0.4f, "Slider")]
    [InlineData(Key.UpArrow, 0.5f, "Above")]
    [InlineData(Key.DownArrow, 0.5f, "Below")]
    public void Left_and_right_step_the_selected_slider_and_up_and_down_move_on(Key key, float value, string selected)
    {
        var p = new Page();
        p.Host.Tap(key);
        Assert.Equal(value, p.Value, 4);
        Assert.Equal(selected, p.Events.CurrentSelected!.Name);
        // One call is expected if the value moved and none if only the focus did. Comparing with
        // 0.5f is exact here, as the float comes straight from the test data.
        Assert.Equal(value == 0.5f ? 0 : 1, p.Receiver.Calls.Count);
    }

    [Fact]
    public void Steps_stop_at_the_ends_and_land_on_whole_steps_from_an_odd_value()
    {
        var p = new Page();
        // A step from 0.93 would pass the end at 1.03, so it stops at 1. The second tap changes
        // nothing and must not raise the event; setting Slider.Value directly does not raise it
        // either, hence the single call below.
        p.Input.Slider.Value = 0.93f;
        p.Host.Tap(Key.RightArrow);
        Assert.Equal(1f, p.Value, 4);
        p.Host.Tap(Key.RightArrow);
        Assert.Equal(1f, p.Value, 4);
        Assert.Single(p.Receiver.Calls);
        p.Input.Slider.Value = 0.37f;
        p.Host.Tap(Key.LeftArrow);
        // One step down from 0.37 gives 0.3 and not 0.27, because the result is brought onto a
        // multiple of Step.
        Assert.Equal(0.3f, p.Value, 4);
    }

    [Fact]
    public void A_right_to_left_slider_grows_to_the_left()
    {
        var p = new Page(SliderDirection.RightToLeft);
        p.Host.Tap(Key.LeftArrow);
        Assert.Equal(0.6f, p.Value, 4);
    }

    [Fact]
    public void A_press_puts_the_value_under_the_pointer_and_a_drag_follows_it_beyond_the_ends()
    {
        var p = new Page();
        // x 300 gives (300 - 200) / 400 = 0.25.
        p.Host.Input.Mouse(new Vector2(300f, 220f), held: true);
        p.Host.Step();
        Assert.Equal(0.25f, p.Value, 3);
        Assert.Equal("Slider", p.Events.CurrentSelected!.Name);
        // y 260 is below the slider's lower edge at 240, but the drag goes on because the press
        // began on it; x 500 gives 0.75.
        p.Host.Input.Mouse(new Vector2(500f, 260f), held: true);
        p.Host.Step();
        Assert.Equal(0.75f, p.Value, 3);
        // x 900 would give 1.75 and is held at 1.
        p.Host.Input.Mouse(new Vector2(900f, 260f), held: true);
        p.Host.Step();
        Assert.Equal(1f, p.Value, 3);
        p.Host.Input.Mouse(new Vector2(900f, 260f), held: false);
        p.Host.Step();
        // One call for each of the three values; the release changes nothing and adds none.
        Assert.Equal(3, p.Receiver.Calls.Count);
    }

    /// <summary>
    /// Right lies beside Middle and Bottom lies below it, so an expected "Middle" means that the
    /// mode blocked the move and the focus stayed.
    /// </summary>
    [Theory]
    [InlineData(NavigationMode.Vertical, Key.RightArrow, "Middle")]
    [InlineData(NavigationMode.Vertical, Key.DownArrow, "Bottom")]
    [InlineData(NavigationMode.Horizontal, Key.DownArrow, "Middle")]
    [InlineData(NavigationMode.Horizontal, Key.RightArrow, "Right")]
    [InlineData(NavigationMode.None, Key.RightArrow, "Middle")]
    public void A_button_lets_the_focus_move_on_only_the_ways_its_navigation_allows(NavigationMode mode, Key key, string selected)
    {
        EventSystem events = null!;
        var host = new MediaTestHost(scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas");
            var middle = UiBuild.Button(scene, canvas, "Middle", 300f, 100f);
            middle.Navigation = mode;
            UiBuild.Button(scene, canvas, "Right", 500f, 100f);
            UiBuild.Button(scene, canvas, "Bottom", 300f, 300f);
            events = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
            events.FirstSelected = middle.GameObject;
        });
        host.Step();
        host.Tap(key);
        Assert.Equal(selected, events.CurrentSelected!.Name);
    }
}
