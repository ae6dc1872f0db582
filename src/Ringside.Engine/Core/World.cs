namespace Ringside.Engine;

/// <summary>The engine runtime: one scene at a time, the frame loop, time, routines, input, preferences, log and services.</summary>
public sealed class World
{
    readonly List<WorldSystem> systems = new();
    readonly List<(GameObject Target, double Due)> delayedDestroys = new();

    public World(WorldOptions options)
    {
        Log = options.Log ?? new Log();
        Unseen = options.Unseen;
        Prefs = new PreferenceStore(options.PreferencesPath, Log);
        Cache = new ContentCache(options.CacheFolder, Log);
        Input = new InputSystem(InputBindings.Load(ConfigFile.Beside(options.PreferencesPath, InputBindings.FileName), Log), Time);
        Random = new GameRandom(options.Seed);
        LooksRandom = new GameRandom(~options.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Application = new ApplicationServices(this);
    }

    public GameTime Time { get; } = new();
    public Log Log { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Where content made from code is kept between runs; keeps nothing unless the world was given a folder.</summary>
    public ContentCache Cache { get; }
    public InputSystem Input { get; }
    public GameRandom Random { get; }

    /// <summary>
    /// Random numbers for what is only seen and heard (a camera's shake, which sound plays): drawing from it never moves
    /// <see cref="Random"/>, so a host that skips presentation plays the same match.
    /// </summary>
    public GameRandom LooksRandom { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public ApplicationServices Application { get; }
    public MainThreadQueue MainThread { get; } = new();
    public ImmediateGui Gui { get; } = new();

    /// <summary>Nothing of this world is drawn: poses nobody sees and video pictures are not worked out; the game's logic and log are the same.</summary>
    public bool Unseen { get; }

    /// <summary>True while a frame is being stepped; scene loads then wait for its end.</summary>
    public bool InStep { get; private set; }

    public Scene? Scene => Scenes.Current;

    public IReadOnlyList<WorldSystem> Systems => systems;

    public void AddSystem(WorldSystem system) => systems.Add(system);

    /// <summary>The system of type <typeparamref name="T"/>, added first if the world has none; lets each layer install itself once.</summary>
    public T GetOrAddSystem<T>() where T : WorldSystem, new()
    {
        var existing = GetSystem<T>();
        if (existing != null) return existing;
        var created = new T();
        systems.Add(created);
        return created;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public GameObject? FindWithTag(string tag) => Scene?.FindWithTag(tag);

    /// <summary>One engine step: input, start-up, physics steps, frame handlers, routines and delayed calls, animators, late handlers, interface pass, scene switch.</summary>
    public void Step(float realDeltaTime)
    {
        InStep = true;
        try
        {
            Time.BeginFrame(realDeltaTime);
            MainThread.Drain(this);
            Input.BeginFrame(Time.UnscaledTime);
            var scene = Scene;
            if (scene != null)
            {
                foreach (var s in systems) s.BeginFrame(this, scene);
                RunStarts(scene);
                RunPhysics(scene);
                RunStarts(scene);
                RunHandlers<UpdateHandler>(scene.Updates);
                DelayedCalls.Run();
                Routines.Run();
                RunDelayedDestroys();
                foreach (var s in systems) s.Animate(this, scene, Time.FrameDeltaTime);
                RunHandlers<LateUpdateHandler>(scene.LateUpdates);
                Gui.BeginPass();
                RunHandlers<GuiHandler>(scene.Guis);
                foreach (var s in systems) s.EndFrame(this, scene, Time.FrameDeltaTime);
                scene.Compact();
            }
        }
        finally
        {
            InStep = false;
        }
        Scenes.EndOfFrame();
        Time.EndFrame();
    }

    void RunPhysics(Scene scene)
    {
        float step = Time.FixedDeltaTime;
        while (Time.FixedTime + step <= Time.ScaledTime + GameTime.Tolerance)
        {
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                RunHandlers<FixedUpdateHandler>(scene.FixedUpdates);
                Input.EndPhysicsStep();
                foreach (var s in systems) s.PhysicsStep(this, scene, step);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    // The per-frame handler passes: generic over the handler so each pass calls its method directly, no delegate per call.
    void RunHandlers<THandler>(List<Behaviour> list) where THandler : IFrameHandler
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                THandler.Run(b);
            }
            catch (Exception e)
            {
                Fault(b, THandler.Name, e);
            }
        }
    }

    interface IFrameHandler
    {
        static abstract string Name { get; }
        static abstract void Run(Behaviour b);
    }

    readonly struct FixedUpdateHandler : IFrameHandler
    {
        public static string Name => "FixedUpdate";
        public static void Run(Behaviour b) => b.FixedUpdate();
    }

    readonly struct UpdateHandler : IFrameHandler
    {
        public static string Name => "Update";
        public static void Run(Behaviour b) => b.Update();
    }

    readonly struct LateUpdateHandler : IFrameHandler
    {
        public static string Name => "LateUpdate";
        public static void Run(Behaviour b) => b.LateUpdate();
    }

    readonly struct GuiHandler : IFrameHandler
    {
        public static string Name => "OnGUI";
        public static void Run(Behaviour b) => b.OnGUI();
    }

    readonly List<Behaviour> pendingStarts = new();
    readonly List<Behaviour> startBatch = new();

    void RunStarts(Scene scene)
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var b in startBatch)
            {
                if (b.Started || !b.IsActiveAndEnabled || b.GameObject.Scene != scene) continue;
                b.Started = true;
                Call(b, "Start", static c => ((Behaviour)c).Start());
            }
        }
    }

    // Lifecycle of components.

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.Scene.IsBuilding) { c.GameObject.Scene.PendingWake.Add(c); return; }
        Wake(c);
    }

    void Wake(Component c)
    {
        if (c is not Behaviour b) return;
        if (!b.IsAlive || !b.GameObject.ActiveInHierarchy) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, "Awake", static x => ((Behaviour)x).Awake());
        }
        if (b.IsAlive && b.Enabled && b.GameObject.ActiveInHierarchy) EnableCalls(b);
    }

    void EnableCalls(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        Call(b, "OnEnable", static x => ((Behaviour)x).OnEnable());
        if (!b.Started) pendingStarts.Add(b);
    }

    void DisableCalls(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Call(b, "OnDisable", static x => ((Behaviour)x).OnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.GameObject.Scene.IsBuilding) return;
        if (b.Enabled) Wake(b);
        else DisableCalls(b);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (go.Scene.IsBuilding) return;
        var components = go.ComponentList;
        // Indexed: a handler may add components to the object while it is being walked.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            if (active) Wake(b);
            else DisableCalls(b);
        }
    }

    internal void Build(Scene scene, Action<Scene> builder)
    {
        scene.IsBuilding = true;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.EngineError($"Building scene '{scene.Name}' failed: {e}");
        }
        finally
        {
            scene.IsBuilding = false;
        }
        var woken = scene.PendingWake.ToArray();
        scene.PendingWake.Clear();
        foreach (var c in woken) Wake(c);
    }

    internal void Loaded(Scene scene)
    {
        foreach (var s in systems) s.SceneLoaded(this, scene);
    }

    internal void Unload(Scene scene)
    {
        foreach (var s in systems) s.SceneUnloading(this, scene);
        scene.Ending = true;
        foreach (var go in scene.Objects.ToArray())
            if (go.IsAlive && go.Transform.Parent == null) DestroyNow(go);
        Routines.Clear();
        DelayedCalls.Clear();
        delayedDestroys.Clear();
        pendingStarts.Clear();
    }

    // Destruction.

    public void Destroy(GameObject target)
    {
        if (target.IsAlive && !target.Destroying) DestroyNow(target);
    }

    public void Destroy(GameObject target, float delaySeconds)
    {
        if (delaySeconds <= 0f) Destroy(target);
        else delayedDestroys.Add((target, Time.TimeSinceStart + delaySeconds));
    }

    public void Destroy(Component target)
    {
        if (!target.IsAlive || target.Destroying) return;
        DestroyComponent(target);
        target.GameObject.RemoveComponent(target);
    }

    // Destroy handlers may destroy their own object or component again; the flags make that a no-op.
    void DestroyNow(GameObject go)
    {
        go.Destroying = true;
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyNow(child.GameObject);
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++) if (components[i].IsAlive) DestroyComponent(components[i]);
        go.MarkDestroyed();
        go.Transform.DetachForDestroy();
        go.Scene.NeedsCompaction = true;
    }

    void DestroyComponent(Component c)
    {
        if (c.Destroying) return;
        c.Destroying = true;
        if (c is Behaviour b)
        {
            DisableCalls(b);
            if (b.Awoken) Call(b, "OnDestroy", static x => ((Behaviour)x).OnDestroy());
            // A scene that ends drops all routines at once afterwards.
            if (!b.GameObject.Scene.Ending) Routines.StopAll(b);
        }
        c.OnDetached();
        c.MarkDestroyed();
        c.GameObject.Scene.Unregister(c);
    }

    void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = Time.ScaledTime;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Due > now + GameTime.Tolerance) continue;
            var target = delayedDestroys[i].Target;
            delayedDestroys.RemoveAt(i);
            Destroy(target);
        }
    }

    /// <summary>The IK pass of one animator: calls the IK handler of every running behaviour on <paramref name="target"/>.</summary>
    public void SendAnimatorIK(GameObject target, int layerIndex)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.Handlers.Has(HandlerMask.AnimatorIK) && b.Started && b.IsActiveAndEnabled)
                Call(b, "OnAnimatorIK", static (c, layer) => ((Behaviour)c).OnAnimatorIK(layer), layerIndex);
        }
    }

    /// <summary>Reports a contact that began: calls the contact-begin handler of every running behaviour on <paramref name="target"/>.</summary>
    public void SendContactBegin(GameObject target, Contact contact)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.Handlers.Has(HandlerMask.Contact) && b.Started && b.IsActiveAndEnabled)
                Call(b, "OnContactBegin", static (c, contact) => ((Behaviour)c).OnContactBegin(contact), contact);
        }
    }

    /// <summary>Runs the quit handlers once, then shuts the systems down; the host calls this when the game quits or the window closes.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        if (Scene is { } scene)
            foreach (var b in scene.QuitHandlers.ToArray())
                if (b.IsAlive && b.Awoken) Call(b, "OnApplicationQuit", static x => ((Behaviour)x).OnApplicationQuit());
        foreach (var s in systems) Guard($"{s.GetType().Name}.Shutdown", () => s.Shutdown(this));
    }

    bool shutDown;

    // Fault isolation: every call into game code goes through these.

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/>; an exception is logged with object, component and method, and stops only this call.</summary>
    public bool Call(Component target, string method, Action<Component> call)
    {
        try
        {
            call(target);
            return true;
        }
        catch (Exception e)
        {
            Fault(target, method, e);
            return false;
        }
    }

    public bool Call<TArg>(Component target, string method, Action<Component, TArg> call, TArg arg)
    {
        try
        {
            call(target, arg);
            return true;
        }
        catch (Exception e)
        {
            Fault(target, method, e);
            return false;
        }
    }

    /// <summary>Resumes a routine up to its next wait; false when it ended or faulted.</summary>
    internal bool Resume(Routine routine)
    {
        try
        {
            return routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            Fault(routine.Owner, routine.Name, e);
            return false;
        }
    }

    /// <summary>Tests a routine's wait condition; a faulting condition ends the routine.</summary>
    internal bool TestCondition(Routine routine, out bool faulted)
    {
        faulted = false;
        try
        {
            return routine.Condition!();
        }
        catch (Exception e)
        {
            Fault(routine.Owner, routine.Name, e);
            faulted = true;
            return false;
        }
    }

    internal void Guard(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.EngineError($"{e.GetType().Name} in {what}: {e.Message}\n{e.StackTrace}");
        }
    }

    void Fault(Component target, string method, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        string obj = SafeName(target);
        Log.EngineError($"{inner.GetType().Name} in {obj}/{target.GetType().Name}.{method}: {inner.Message}\n{inner.StackTrace}");
    }

    static string SafeName(Component c)
    {
        try { return c.GameObject.Name; }
        catch (InvalidOperationException) { return "?"; }
    }
}

/// <summary>How a world is set up: where preferences live, the random seed, and an optional shared log.</summary>
public sealed record WorldOptions
{
    public string? PreferencesPath { get; init; }

    /// <summary>The content cache's folder (<see cref="UserFolders.Cache"/> for the game); null keeps nothing between runs.</summary>
    public string? CacheFolder { get; init; }
    public int Seed { get; init; }
    public Log? Log { get; init; }

    /// <summary>Nothing of this world is ever drawn (a headless run): work whose only result is a picture is skipped.</summary>
    public bool Unseen { get; init; }
}
