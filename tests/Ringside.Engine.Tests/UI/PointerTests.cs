/*
 * Checks how mouse and touch input become clicks, hover and pressed states, and event-trigger
 * calls. A test builds a small scene inside the MediaTestHost callback, feeds input, steps the
 * host and compares what a UiReceiver recorded, in order, with the expected texts. Tests on
 * overlapping buttons share the Stack scene, while the others build their own. Where raw mouse or
 * touch states are set, a step follows each phase, because the press, the drag and the release
 * must be seen in separate frames.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class PointerTests
{
    /// <summary>Two canvases: the front one (higher sort order) is created first; each holds overlapping buttons.</summary>
    sealed class Stack
    {
        /// <summary>
        /// Filled in by the scene callback in the constructor, which is why they can start as null
        /// and still be used freely by the tests.
        /// </summary>
        public Button Back = null!, Front = null!, FrontSibling = null!;
        public UiReceiver UiReceiver = null!;
        public MediaTestHost Host;

        public Stack()
        {
            Host = new MediaTestHost(scene =>
            {
                UiReceiver = scene.CreateObject("Game").AddComponent<UiReceiver>();
                var front = UiBuild.Canvas(scene, "Front", sortOrder: 5);
                var back = UiBuild.Canvas(scene, "Back", sortOrder: 0);
                Back = UiBuild.Button(scene, back, "BackButton", 0f, 0f, 400f, 400f);
                Front = UiBuild.Button(scene, front, "FrontButton", 100f, 100f);
                FrontSibling = UiBuild.Button(scene, front, "FrontSibling", 150f, 100f);
                // Each button sends its own name, so the recorded text tells which of the
                // overlapping buttons took a click.
                foreach (var b in new[] { Back, Front, FrontSibling }) b.OnClick.Add(UiReceiver, "TakeString", b.Name);
            });
            // One frame runs before a test looks at anything; the draw-order test reads DrawList
            // without stepping again.
            Host.Step();
        }
    }

    /// <summary>
    /// The points are chosen by overlap: x 160 lies in both front buttons, x 110 lies left of the
    /// sibling that starts at 150, and (300, 300) lies only in the back button, which spans 0 to
    /// 400 both ways.
    /// </summary>
    [Fact]
    public void The_top_most_element_takes_the_click_and_inactive_ones_are_not_hit()
    {
        var s = new Stack();

        s.Host.Click(new Vector2(160f, 120f)); // front canvas, later sibling on top
        s.Host.Click(new Vector2(110f, 120f)); // front canvas, first sibling only
        s.Host.Click(new Vector2(300f, 300f)); // back canvas only
        // With the sibling gone, the click that it took at (160, 120) falls to FrontButton beneath
        // it.
        s.FrontSibling.GameObject.SetActive(false);
        s.Host.Click(new Vector2(160f, 120f));
        // The parent is the front canvas object, so switching it off also takes out its children
        // and the same point now reaches BackButton.
        s.Front.Transform.Parent!.GameObject.SetActive(false);
        s.Host.Click(new Vector2(110f, 120f));

        Assert.Equal(["string FrontSibling", "string FrontButton", "string BackButton", "string FrontButton", "string BackButton"], s.UiReceiver.Calls);
        Assert.DoesNotContain(s.Host.UI.DrawList, g => !g.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_canvas_and_a_disabled_graphic_are_not_drawn_and_let_the_pointer_through()
    {
        var s = new Stack();
        // Here only components are switched off and the objects stay active, unlike the test
        // above, which deactivates whole objects.
        s.FrontSibling.Image!.Enabled = false;
        s.Front.Transform.Parent!.GameObject.GetComponent<Canvas>()!.Enabled = false;
        s.Host.Step();
        Assert.Equal(["BackButton"], s.Host.UI.DrawList.Select(g => g.Name));

        // This point lies in all three buttons, so BackButton can answer only if both front ones
        // let the pointer through.
        s.Host.Click(new Vector2(160f, 120f));

        Assert.Equal(["string BackButton"], s.UiReceiver.Calls);
    }

    [Fact]
    public void Draw_order_is_sort_order_then_hierarchy()
    {
        var s = new Stack();
        var names = s.Host.UI.DrawList.Select(g => g.Name);
        // The front canvas was created first but has sort order 5 against 0, so its buttons are
        // drawn last. Between the two of them, creation order decides, and the later sibling ends
        // up on top.
        Assert.Equal(["BackButton", "FrontButton", "FrontSibling"], names);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_and_shows_the_disabled_tint()
    {
        var s = new Stack();
        s.Front.Interactable = false;

        // BackButton also covers this point, yet no call is expected: a non-interactable button
        // still stops the pointer rather than passing the click to what lies beneath.
        s.Host.Click(new Vector2(110f, 120f));

        Assert.Empty(s.UiReceiver.Calls);
        Assert.Equal(SelectionState.Disabled, s.Front.State);
        Assert.Equal(ColorBlock.Default.Disabled, s.Front.Image!.DrawColor);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_button()
    {
        var s = new Stack();
        // Press and release are fed by hand in two frames, since Click would do both at one point
        // and leave no moment to look at the pressed state.
        s.Host.Input.Mouse(new Vector2(110f, 120f), true);
        s.Host.Step();
        Assert.True(s.Front.IsPressed);
        Assert.Equal(SelectionState.Pressed, s.Front.State);
        Assert.Equal(ColorBlock.Default.Pressed, s.Front.Image!.DrawColor);
        // The release lands on BackButton, which becomes hovered and highlighted but is not
        // clicked, because the press began on another button.
        s.Host.Input.Mouse(new Vector2(300f, 300f), false);
        s.Host.Step();

        Assert.Empty(s.UiReceiver.Calls);
        Assert.False(s.Front.IsPressed);
        Assert.True(s.Back.IsHovered);
        Assert.Equal(SelectionState.Highlighted, s.Back.State);
    }

    [Fact]
    public void Bound_calls_run_in_order_with_their_arguments_and_a_failing_call_does_not_stop_the_next()
    {
        Button button = null!;
        UiReceiver receiver = null!;
        var host = new MediaTestHost(scene =>
        {
            receiver = scene.CreateObject("Game").AddComponent<UiReceiver>();
            button = UiBuild.Button(scene, UiBuild.Canvas(scene, "Canvas"), "Punch", 0f, 0f);
            // Two of the five calls fail, one by throwing and one because no method fits its name
            // and argument type. The calls after them must still run, and the failures must be
            // logged in binding order.
            button.OnClick
                .Add(receiver, "TakeInt", 1)
                .Add(receiver, "Throw")
                .Add(receiver, "NoSuchMethod", 3)
                .Add(receiver, "TakeString", "Level 2")
                .Add(receiver, "Clicked");
        });
        host.Step();

        host.Click(new Vector2(50f, 20f));

        Assert.Equal(["int 1", "string Level 2", "Clicked"], receiver.Calls);
        var errors = host.Errors.Select(e => e.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("InvalidOperationException in Game/UiReceiver.Throw: broken handler", errors[0]);
        Assert.Contains("UiReceiver.NoSuchMethod", errors[1]);
        Assert.Contains("has no method NoSuchMethod(int)", errors[1]);
    }

    [Fact]
    public void Event_trigger_gets_down_drag_and_up_with_reference_positions_for_the_finger_that_pressed_it()
    {
        UiReceiver receiver = null!;
        var host = new MediaTestHost(scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas");
            var area = scene.CreateObject("StickArea", canvas);
            // A clear image shows nothing but the area still takes the finger, as the expected
            // "down" proves.
            area.AddComponent<Image>().Color = Colors.Clear;
            area.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 400f));
            receiver = area.AddComponent<UiReceiver>();
            var trigger = area.AddComponent<EventTrigger>();
            trigger.PointerDown.AddPointer(receiver, "Down");
            trigger.Drag.AddPointer(receiver, "Dragged");
            trigger.PointerUp.AddPointer(receiver, "Up");
        });
        // The window is twice the reference size.
        host.UI.ScreenToReference = p => p * 0.5f;
        // From here touch positions are in window units and the receiver gets them halved: (200,
        // 1000) arrives as (100, 500).
        host.Step();

        host.Input.Touch(3, new Vector2(200f, 1000f), TouchPhase.Began);
        host.Step();
        // A resting finger raises no drag, which is why five steps with finger 3 give only four
        // calls.
        host.Input.Touch(3, new Vector2(200f, 1000f), TouchPhase.Stationary);
        host.Step();
        host.Input.Touch(3, new Vector2(260f, 960f), TouchPhase.Moved);
        host.Step();
        // At (800, 100) in reference units the finger is well away from the 400 by 400 area, but
        // the drag and the later release still go to the trigger that it pressed.
        host.Input.Touch(3, new Vector2(1600f, 200f), TouchPhase.Moved); // dragged far outside the area
        host.Step();
        host.Input.Touch(3, new Vector2(1600f, 200f), TouchPhase.Ended);
        host.Step();
        // Removes the ended finger 3, so that finger 4 alone is down in the next frame. Its press
        // halves to (1000, 50), outside the area, and must add no call.
        host.Input.State.Touches.Clear();
        host.Input.Touch(4, new Vector2(2000f, 100f), TouchPhase.Began); // outside: not ours
        host.Step();

        Assert.Equal(["down", "drag", "drag", "up"], receiver.Calls);
        Assert.Equal([new Vector2(100f, 500f), new Vector2(130f, 480f), new Vector2(800f, 100f), new Vector2(800f, 100f)], receiver.Positions);
    }

    [Fact]
    public void A_held_action_button_calls_once_on_press_and_once_on_release()
    {
        UiReceiver receiver = null!;
        var host = new MediaTestHost(scene =>
        {
            receiver = scene.CreateObject("Director").AddComponent<UiReceiver>();
            var punch = UiBuild.Button(scene, UiBuild.Canvas(scene, "Controls"), "Punch", 1100f, 500f);
            var trigger = punch.GameObject.AddComponent<EventTrigger>();
            // The argument tells the two events apart in the log: 1 for the press, 0 for the
            // release.
            trigger.PointerDown.Add(receiver, "TakeInt", 1);
            trigger.PointerUp.Add(receiver, "TakeInt", 0);
        });
        host.Input.Touch(0, new Vector2(1120f, 510f), TouchPhase.Began);
        host.Step();
        host.Input.Touch(0, new Vector2(1120f, 510f), TouchPhase.Stationary);
        // Ten frames of holding must not repeat the press call, so the list is checked before the
        // finger lifts as well as after.
        host.Step(10);
        Assert.Equal(["int 1"], receiver.Calls);
        host.Input.Touch(0, new Vector2(1120f, 510f), TouchPhase.Ended);
        host.Step();

        Assert.Equal(["int 1", "int 0"], receiver.Calls);
    }

    [Fact]
    public void A_finger_that_vanishes_releases_what_it_pressed()
    {
        UiReceiver receiver = null!;
        var host = new MediaTestHost(scene =>
        {
            var area = scene.CreateObject("Area", UiBuild.Canvas(scene, "Canvas"));
            area.AddComponent<Image>();
            area.GetComponent<RectTransform>()!.Stretch();
            receiver = area.AddComponent<UiReceiver>();
            area.AddComponent<EventTrigger>().PointerUp.AddPointer(receiver, "Up");
        });
        host.Input.Touch(0, new Vector2(10f, 10f), TouchPhase.Began);
        host.Step();
        // The touch disappears without an Ended phase, so the release has to come from noticing
        // that the finger is missing. Otherwise a held control would stay down.
        host.Input.State.Touches.Clear();
        host.Step();

        Assert.Equal(["up"], receiver.Calls);
    }
}
