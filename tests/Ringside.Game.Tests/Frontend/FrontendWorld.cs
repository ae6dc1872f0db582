using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Tests.Fixtures;

namespace Ringside.Game.Tests.Frontend;

/// <summary>A booted headless game with a build list of the scenes under test, and helpers to step by seconds and find objects.</summary>
public sealed class FrontendWorld
{
    public const float Frame = 1f / 60f;

    public FrontendWorld(params SceneEntry[] scenes) : this(new GameOptions { Scenes = scenes })
    {
    }

    /// <summary>A game booted with <paramref name="options"/> (the game's own build list unless they name scenes), sound recorded.</summary>
    public FrontendWorld(GameOptions options)
    {
        Game = Booted.Game(options with { Audio = Audio });
    }

    public HeadlessGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Host.World;
    public RecordingAudioOutput Audio { get; } = new();
    public Scene Scene => World.Scene;
    public string SceneName => World.Scenes.CurrentName;
    public PreferenceStore Prefs => World.Prefs;

    public FrontendWorld Load(string name)
    {
        Host.Load(name);
        return this;
    }

    public FrontendWorld Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of game time since now have run.</summary>
    public FrontendWorld Seconds(double seconds)
    {
        Host.Step((int)Math.Round(seconds / Frame));
        return this;
    }

    public T Get<T>() where T : Component => Scene.All<T>()[0];

    /// <summary>The object of the current scene with this name, shown or hidden.</summary>
    public GameObject Object(string name) => Scene.Objects.First(o => o.IsAlive && o.Name == name);

    public Button Button(string name) => Object(name).GetComponent<Button>();

    /// <summary>Presses a button as its click would, inside a frame's worth of engine time.</summary>
    public void Click(string name) => Button(name).OnClick.Invoke(World);

    /// <summary>An empty scene that only records that it was built.</summary>
    public static SceneEntry Marker(string name, Action built = null) => new(name, _ => built?.Invoke());
}

/// <summary>Remembers every address handed to the browser.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}
