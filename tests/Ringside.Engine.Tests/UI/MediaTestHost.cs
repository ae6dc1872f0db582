using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

/// <summary>Device state a test sets between frames; copied into the engine at the start of each frame.</summary>
sealed class TestInput : IInputSource
{
    public InputState State { get; } = new();

    public void Sample(InputState state, double realTime) => state.CopyFrom(State);

    public void Touch(int finger, Vector2 position, TouchPhase phase)
    {
        var touches = State.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId != finger) continue;
            touches[i] = new Touch(finger, position, phase);
            return;
        }
        touches.Add(new Touch(finger, position, phase));
    }

    public void Mouse(Vector2 position, bool held)
    {
        State.Pointer = position;
        State.PointerButtons[0] = held;
    }
}

/// <summary>A headless world with the media layers, one scene built by the test, a recording audio output and scripted devices.</summary>
sealed class MediaTestHost
{
    public MediaTestHost(Action<Scene> build, int seed = 1, AudioMixdown? mixdown = null)
    {
        Audio = new RecordingAudioOutput(mixdown);
        Host = new HeadlessHost([new SceneEntry("Test", build), new SceneEntry("Other", _ => { })], seed: seed);
        MediaLayers.Install(World, Audio);
        World.Input.Source = Input;
        Host.Load("Test");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Scene Scene => World.Scene!;
    public RecordingAudioOutput Audio { get; }
    public TestInput Input { get; } = new();
    public UISystem UI => World.GetSystem<UISystem>()!;

    public MediaTestHost Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public IEnumerable<LogEntry> Errors => Host.Memory.Entries.Where(e => e.Level == LogLevel.Error);

    /// <summary>Presses and releases the mouse at a reference point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.Mouse(at, true);
        Step();
        Input.Mouse(at, false);
        Step();
    }

    public void Tap(Key key)
    {
        Input.State.Keys[(int)key] = true;
        Step();
        Input.State.Keys[(int)key] = false;
        Step();
    }
}

/// <summary>Records the calls that interface events make into game code.</summary>
sealed class UiReceiver : Behaviour
{
    public readonly List<string> Calls = new();
    public readonly List<Vector2> Positions = new();

    public void Clicked() => Calls.Add("Clicked");
    public void TakeInt(int value) => Calls.Add($"int {value}");
    public void TakeString(string value) => Calls.Add($"string {value}");
    public void Throw() => throw new InvalidOperationException("broken handler");
    public void Down(PointerEventData e) { Calls.Add("down"); Positions.Add(e.Position); }
    public void Dragged(PointerEventData e) { Calls.Add("drag"); Positions.Add(e.Position); }
    public void Up(PointerEventData e) { Calls.Add("up"); Positions.Add(e.Position); }
}

/// <summary>Counts interface calls without allocating, for the allocation test.</summary>
sealed class UiCounter : Behaviour
{
    public int Count;
    public void Hit(int value) => Count++;
    public void Pointer(PointerEventData e) => Count++;
}

static class UiBuild
{
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>A button with an image, anchored at the canvas's top-left corner.</summary>
    public static Button Button(Scene scene, GameObject parent, string name, float x, float y, float w = 100f, float h = 40f)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        go.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return button;
    }
}
