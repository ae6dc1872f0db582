namespace Ringside.Engine;

/// <summary>One entry of the build list: a scene's index, its names and the builder that creates its objects.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build, params string[] Aliases)
{
    public bool Answers(string name) => Name == name || Array.IndexOf(Aliases, name) >= 0;
}

/// <summary>A scene loading in the background: progress climbs to 0.9 over several frames, then the scene switches at the end of a frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => Index = index;

    internal int Index { get; }
    internal int FramesLoaded;

    /// <summary>0 to 0.9 while loading, 1 once the new scene is in place.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load waits at 0.9 until allowed.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>The build list and the loading of scenes by name or index, now or in the background.</summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<SceneEntry> buildList = new();
    readonly List<SceneLoadOperation> background = new();
    int pendingIndex = -1;
    bool switching;
    const float ReadyProgress = 0.9f;

    internal SceneManager(World world) => this.world = world;

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public int BackgroundLoadFrames { get; set; } = 10;

    public IReadOnlyList<SceneEntry> BuildList => buildList;
    public Scene? Current { get; private set; }
    public string CurrentName => Current?.Name ?? "";
    public int CurrentIndex => Current?.BuildIndex ?? -1;

    public void Add(SceneEntry entry) => buildList.Add(entry);

    public void AddRange(IEnumerable<SceneEntry> entries) => buildList.AddRange(entries);

    /// <summary>The build index of the scene with this name or alias, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++) if (buildList[i].Answers(name)) return i;
        return -1;
    }

    /// <summary>Replaces the scene at the end of this frame (at once when called outside a frame).</summary>
    public bool Load(string name) => Load(Resolve(name), name);

    public bool Load(int index) => Load(index, $"#{index}");

    public SceneLoadOperation? LoadAsync(string name) => LoadAsync(Resolve(name), name);

    public SceneLoadOperation? LoadAsync(int index) => LoadAsync(index, $"#{index}");

    int Resolve(string name) => IndexOf(name);

    bool Load(int index, string asked)
    {
        if (!Known(index, asked)) return false;
        pendingIndex = index;
        // A load asked for while a scene is being switched (from a wake-up handler) waits for the end of the next frame.
        if (!world.InStep && !switching) ApplyPending();
        return true;
    }

    SceneLoadOperation? LoadAsync(int index, string asked)
    {
        if (!Known(index, asked)) return null;
        var op = new SceneLoadOperation(index);
        background.Add(op);
        return op;
    }

    bool Known(int index, string asked)
    {
        if (index >= 0 && index < buildList.Count) return true;
        world.Log.EngineError($"Scene '{asked}' couldn't be loaded because it is not in the build list.");
        return false;
    }

    /// <summary>End of frame: advance the background load, then switch if a scene is due.</summary>
    internal void EndOfFrame()
    {
        if (pendingIndex < 0 && background.Count > 0)
        {
            var op = background[0];
            // The switch comes a frame after 0.9 is reached, so a watcher sees the whole climb.
            int frames = Math.Max(1, BackgroundLoadFrames);
            bool ready = op.FramesLoaded >= frames;
            if (!ready) op.Progress = ReadyProgress * ++op.FramesLoaded / frames;
            if (ready && op.AllowSceneActivation)
            {
                background.RemoveAt(0);
                pendingIndex = op.Index;
                ApplyPending();
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        ApplyPending();
    }

    void ApplyPending()
    {
        if (pendingIndex < 0 || switching) return;
        int index = pendingIndex;
        pendingIndex = -1;
        switching = true;
        try
        {
            if (Current != null) world.Unload(Current);
            var entry = buildList[index];
            var scene = new Scene(world, entry.Name, index);
            Current = scene;
            world.Build(scene, entry.Build);
            world.Loaded(scene);
        }
        finally
        {
            switching = false;
        }
    }
}
