using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

/// <summary>A canvas that captures input is served before the game's handlers, and what it takes stays hidden from the game until let go.</summary>
public class CaptureTests
{
    /// <summary>What the game's handlers see of the devices, frame by frame.</summary>
    sealed class Probe : Behaviour
    {
        public int JDowns, EscapeDowns, PointerDowns, TouchFrames;
        public bool JHeld;

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.J)) JDowns++;
            if (Input.GetKeyDown(Key.Escape)) EscapeDowns++;
            if (Input.GetMouseButtonDown(0)) PointerDowns++;
            if (Input.TouchCount > 0) TouchFrames++;
            JHeld = Input.GetKey(Key.J);
        }
    }

    /// <summary>A game button under an overlay canvas: the overlay's card covers the screen and passes presses up to the canvas's trigger; its mark has a trigger of its own.</summary>
    sealed class Overlay
    {
        public readonly MediaTestHost Host;
        public Probe Probe = null!;
        public UiReceiver Calls = null!;
        public Canvas Canvas = null!;
        public GameObject Card = null!;

        public Overlay(InputCapture capture)
        {
            Host = new MediaTestHost(scene =>
            {
                Probe = scene.CreateObject("Game").AddComponent<Probe>();
                Calls = Probe.GameObject.AddComponent<UiReceiver>();
                var game = UiBuild.Canvas(scene, "Game Canvas");
                UiBuild.Button(scene, game, "Game Button", 0f, 0f, 400f, 400f).OnClick.Add(Calls, "TakeString", "game button");
                var overlay = UiBuild.Canvas(scene, "Overlay", sortOrder: 10);
                Canvas = overlay.GetComponent<Canvas>()!;
                Canvas.Capture = capture;
                var trigger = overlay.AddComponent<EventTrigger>();
                trigger.PointerDown.AddPointer(Calls, "Down");
                trigger.PointerUp.AddPointer(Calls, "Up");
                trigger.Cancel.Add(Calls, "TakeString", "cancel");
                Card = Element(scene, overlay, "Card", new Rect(0f, 0f, 1280f, 720f));
                var mark = Element(scene, overlay, "Mark", new Rect(1100f, 20f, 100f, 100f));
                mark.AddComponent<EventTrigger>().PointerDown.Add(Calls, "TakeString", "mark");
            });
            Host.Step();
        }

        static GameObject Element(Scene scene, GameObject parent, string name, Rect at)
        {
            var go = scene.CreateObject(name, parent);
            go.AddComponent<Image>().RectTransform.Place(Vector2.Zero, at.Min, at.Size);
            return go;
        }

        public void Key(Key key, bool held)
        {
            Host.Input.State.Keys[(int)key] = held;
            Host.Step();
        }

        /// <summary>The mouse, which is also finger 0, as a desktop reports it.</summary>
        public void Pointer(Vector2 at, bool held)
        {
            Host.Input.Mouse(at, held);
            Host.Input.State.Touches.Clear();
            if (held) Host.Input.Touch(0, at, TouchPhase.Stationary);
            Host.Step();
        }
    }

    [Fact]
    public void A_canvas_holding_all_input_gets_escape_and_every_press_first_and_the_game_sees_none_of_it_until_let_go()
    {
        var o = new Overlay(InputCapture.All);
        o.Key(Key.J, true);
        o.Key(Key.Escape, true);
        o.Key(Key.Escape, false);
        o.Pointer(new Vector2(200f, 200f), true);
        o.Pointer(new Vector2(200f, 200f), false);
        o.Pointer(new Vector2(1150f, 70f), true);
        Assert.Equal((0, 0, 0, 0, false), (o.Probe.JDowns, o.Probe.EscapeDowns, o.Probe.PointerDowns, o.Probe.TouchFrames, o.Probe.JHeld));

        // The overlay goes while J and the pointer are still held: neither reaches the game as a fresh press.
        o.Canvas.Capture = InputCapture.None;
        o.Key(Key.J, true);
        o.Pointer(new Vector2(1150f, 70f), false);
        Assert.Equal((0, false, 0), (o.Probe.JDowns, o.Probe.JHeld, o.Probe.PointerDowns));
        o.Key(Key.J, false);
        o.Key(Key.J, true);
        Assert.Equal((1, true), (o.Probe.JDowns, o.Probe.JHeld));

        Assert.Equal(["string cancel", "down", "up", "string mark"], o.Calls.Calls);
        Assert.Equal([new Vector2(200f, 200f), new Vector2(200f, 200f)], o.Calls.Positions);
    }

    [Fact]
    public void A_canvas_capturing_presses_takes_only_a_press_on_its_elements_and_leaves_keys_and_other_presses_to_the_game()
    {
        var o = new Overlay(InputCapture.Presses);
        o.Card.SetActive(false);
        o.Host.Step();

        o.Pointer(new Vector2(1150f, 70f), true);
        o.Pointer(new Vector2(200f, 200f), true);
        o.Pointer(new Vector2(200f, 200f), false);
        Assert.Equal((0, 0), (o.Probe.PointerDowns, o.Probe.TouchFrames));

        o.Pointer(new Vector2(200f, 200f), true);
        o.Pointer(new Vector2(200f, 200f), false);
        o.Key(Key.Escape, true);
        o.Key(Key.J, true);

        Assert.Equal((1, 1, 1, 1), (o.Probe.PointerDowns, o.Probe.TouchFrames, o.Probe.EscapeDowns, o.Probe.JDowns));
        Assert.Equal(["string mark", "string game button"], o.Calls.Calls);
    }

    [Theory]
    [InlineData(InputCapture.None)]
    [InlineData(InputCapture.Presses)]
    [InlineData(InputCapture.All)]
    public void Capturing_canvases_draw_over_the_immediate_mode_labels(InputCapture capture)
    {
        var o = new Overlay(capture);
        var list = o.Host.UI.DrawList.Select(g => g.Name).ToList();

        Assert.Equal(["Game Button", "Card", "Mark"], list);
        Assert.Equal(capture == InputCapture.None ? 3 : 1, o.Host.UI.OverlayStart);
    }

    [Fact]
    public void Right_after_a_scene_switch_the_host_paints_an_empty_list_with_nothing_past_its_end()
    {
        var o = new Overlay(InputCapture.None);
        Assert.Equal(3, o.Host.UI.OverlayStart);
        // A scene load asked for during a frame happens at its end, after the list was built, just before the host paints.
        o.Host.World.Scenes.Load("Other");
        Assert.Empty(o.Host.UI.DrawList);
        Assert.InRange(o.Host.UI.OverlayStart, 0, o.Host.UI.DrawList.Count);
    }
}
