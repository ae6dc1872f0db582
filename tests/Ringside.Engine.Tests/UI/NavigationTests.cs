/*
 * Checks how the keyboard and mouse move the interface selection and click what is selected. Menu
 * builds five buttons and an EventSystem with Middle selected first, while the staggered page
 * builds its own layout and picks a start for each case. Tests send taps or clicks through
 * MediaTestHost, which steps one frame for the press and one for the release. They then read
 * CurrentSelected and the names that the click handlers recorded.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class NavigationTests
{
    //   [Left] [Middle] [Right]
    //          [Below ]          [Far, not interactable]
    sealed class Menu
    {
        /// <summary>
        /// Assigned inside the scene callback, which the host's constructor has run by the time
        /// Menu's own constructor ends.
        /// </summary>
        public Button Left = null!, Middle = null!, Right = null!, Below = null!, Far = null!;
        public EventSystem Events = null!;
        public UiReceiver UiReceiver = null!;
        public MediaTestHost Host;

        public Menu()
        {
            Host = new MediaTestHost(scene =>
            {
                UiReceiver = scene.CreateObject("Game").AddComponent<UiReceiver>();
                var canvas = UiBuild.Canvas(scene, "Canvas");
                Left = UiBuild.Button(scene, canvas, "Left", 100f, 100f);
                Middle = UiBuild.Button(scene, canvas, "Middle", 300f, 100f);
                Right = UiBuild.Button(scene, canvas, "Right", 500f, 100f);
                Below = UiBuild.Button(scene, canvas, "Below", 320f, 300f);
                Far = UiBuild.Button(scene, canvas, "Far", 900f, 100f);
                // Far lies in the same row, next after Right, so it would be the natural target if
                // the flag were ignored.
                Far.Interactable = false;
                // Passing the button's name lets one receiver show which buttons were clicked, and
                // in what order.
                foreach (var b in new[] { Left, Middle, Right, Below, Far }) b.OnClick.Add(UiReceiver, "TakeString", b.Name);
                Events = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
                Events.FirstSelected = Middle.GameObject;
            });
            // One frame lets the event system take up FirstSelected, which the tests expect to
            // find selected.
            Host.Step();
        }
    }

    /// <summary>
    /// Middle is the start for these cases. Nothing lies above it, so the up arrow must leave the
    /// selection where it is.
    /// </summary>
    [Theory]
    [InlineData(Key.RightArrow, "Right")]
    [InlineData(Key.LeftArrow, "Left")]
    [InlineData(Key.DownArrow, "Below")]
    [InlineData(Key.UpArrow, "Middle")]
    public void Arrows_move_to_the_nearest_interactable_neighbour(Key key, string expected)
    {
        var m = new Menu();
        Assert.Equal(m.Middle.GameObject, m.Events.CurrentSelected);

        m.Host.Tap(key);

        Assert.Equal(expected, m.Events.CurrentSelected!.Name);
    }

    // Two buttons side by side, a third centred under them, a narrower one further down:
    //   [Privacy] [Rate]
    //       [Choices]
    //        [Back]
    [Theory]
    [InlineData("Privacy", Key.DownArrow, "Choices")]
    [InlineData("Rate", Key.DownArrow, "Choices")]
    [InlineData("Choices", Key.DownArrow, "Back")]
    [InlineData("Back", Key.UpArrow, "Choices")]
    [InlineData("Choices", Key.UpArrow, "Privacy")]
    [InlineData("Privacy", Key.RightArrow, "Rate")]
    [InlineData("Rate", Key.LeftArrow, "Privacy")]
    public void Navigation_reaches_every_button_of_a_staggered_page_in_reading_order(string start, Key key, string expected)
    {
        var buttons = new Dictionary<string, Button>();
        EventSystem events = null!;
        var host = new MediaTestHost(scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas");
            buttons["Privacy"] = UiBuild.Button(scene, canvas, "Privacy", 380f, 330f, 260f, 56f);
            buttons["Rate"] = UiBuild.Button(scene, canvas, "Rate", 660f, 330f, 260f, 56f);
            // Its centre, x = 650, is 140 from both Privacy (510) and Rate (790). Going up is
            // therefore a tie, which must go to Privacy, the first in reading order.
            buttons["Choices"] = UiBuild.Button(scene, canvas, "Choices", 520f, 400f, 260f, 56f);
            buttons["Back"] = UiBuild.Button(scene, canvas, "Back", 560f, 510f, 180f, 56f);
            events = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        });
        host.Step();
        // No first selection is configured here, so the start is set by hand, after the first
        // frame and before the key.
        events.SetSelectedGameObject(buttons[start].GameObject);

        host.Tap(key);

        Assert.Equal(expected, events.CurrentSelected!.Name);
    }

    [Fact]
    public void Non_interactable_buttons_are_skipped_and_return_and_space_click_the_selection()
    {
        var m = new Menu();
        m.Host.Tap(Key.RightArrow);
        m.Host.Tap(Key.RightArrow); // Far is not interactable: stays on Right
        Assert.Equal(m.Right.GameObject, m.Events.CurrentSelected);
        Assert.True(m.Right.IsSelected);
        Assert.Equal(SelectionState.Selected, m.Right.State);

        // Return clicks Right, the down arrow then moves to Below, and Space clicks that; the two
        // recorded names prove both keys and the move between them.
        m.Host.Tap(Key.Return);
        m.Host.Tap(Key.DownArrow);
        m.Host.Tap(Key.Space);

        Assert.Equal(["string Right", "string Below"], m.UiReceiver.Calls);
    }

    [Fact]
    public void Clicking_empty_space_clears_the_selection_and_nothing_then_moves()
    {
        var m = new Menu();
        // The lowest button ends at y = 340, so this point hits none of them.
        m.Host.Click(new Vector2(700f, 600f));
        Assert.Null(m.Events.CurrentSelected);

        // With nothing selected, an arrow must not fall back to FirstSelected, and Return has
        // nothing to click.
        m.Host.Tap(Key.RightArrow);
        m.Host.Tap(Key.Return);

        Assert.Null(m.Events.CurrentSelected);
        Assert.Empty(m.UiReceiver.Calls);
    }

    [Fact]
    public void A_clicked_button_becomes_selected()
    {
        var m = new Menu();
        // Inside Left, which covers x 100 to 200 and y 100 to 140. The click must both move the
        // selection away from Middle and call the handler once.
        m.Host.Click(new Vector2(110f, 110f));
        Assert.Equal(m.Left.GameObject, m.Events.CurrentSelected);
        Assert.Equal(["string Left"], m.UiReceiver.Calls);
    }
}
