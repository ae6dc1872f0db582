namespace Ringside.Engine;

/// <summary>Runs the engine without a window: fixed frame time, scripted or no input, the log kept in memory.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(IEnumerable<SceneEntry> buildList, string? preferencesPath = null, int seed = 0,
        float frameTime = 1f / 60f, Log? log = null)
        : this(new WorldOptions { PreferencesPath = preferencesPath, Seed = seed, Log = log }, frameTime)
    {
        World.Scenes.AddRange(buildList);
    }

    /// <summary>A world made from <paramref name="options"/> with an empty build list; the log is captured from the world's first line.</summary>
    public HeadlessHost(WorldOptions options, float frameTime = 1f / 60f)
    {
        Log = options.Log ?? new Log();
        Log.AddSink(Memory);
        World = new World(options with { Log = Log });
        FrameTime = frameTime;
    }

    public World World { get; }
    public Log Log { get; }
    public MemoryLogSink Memory { get; } = new();
    public float FrameTime { get; set; }

    public HeadlessHost Load(string sceneName) { World.Scenes.Load(sceneName); return this; }
    public HeadlessHost Load(int index) { World.Scenes.Load(index); return this; }

    public HeadlessHost Script(IInputSource input) { World.Input.Source = input; return this; }

    /// <summary>Steps <paramref name="frames"/> frames; once the game has asked to quit, the quit handlers run and stepping stops.</summary>
    public HeadlessHost Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Quitting(); i++) World.Step(FrameTime);
        Quitting();
        return this;
    }

    // The host side of a quit: the quit handlers run once, then no more frames.
    bool Quitting()
    {
        if (!World.Application.QuitRequested) return false;
        World.Shutdown();
        return true;
    }

    /// <summary>The lines logged so far, as they would be printed.</summary>
    public IEnumerable<string> LogLines => Memory.Lines;

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessHost Run(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-6));

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of real time pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int max = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            if (Quitting()) return false;
            World.Step(FrameTime);
        }
        return condition();
    }
}
