using System.Collections;

namespace Ringside.Engine;

/// <summary>One loaded scene: its objects in creation order, and every component by type for the engine's systems.</summary>
public sealed class Scene
{
    readonly List<GameObject> objects = new();
    readonly Dictionary<Type, IList> byType = new();
    internal readonly List<Behaviour> Behaviours = new();
    internal readonly List<Behaviour> FixedUpdates = new();
    internal readonly List<Behaviour> Updates = new();
    internal readonly List<Behaviour> LateUpdates = new();
    internal readonly List<Behaviour> Guis = new();
    internal readonly List<Behaviour> QuitHandlers = new();
    internal readonly List<Component> PendingWake = new();
    internal bool NeedsCompaction;

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>The scene's lighting environment, starting from the defaults.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>True while the builder runs: wake-up waits until every object and value is in place, as with a scene file.</summary>
    public bool IsBuilding { get; internal set; }

    public IReadOnlyList<GameObject> Objects => objects;

    public IEnumerable<GameObject> RootObjects => objects.Where(o => o.IsAlive && o.Transform.Parent == null);

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public GameObject CreateObject(string name, Transform? parent) => CreateObject(name, parent?.GameObject);

    /// <summary>Every live component of type <typeparamref name="T"/> (or derived) in the scene, in creation order. Do not modify.</summary>
    public List<T> All<T>() where T : Component
    {
        if (byType.TryGetValue(typeof(T), out var list)) return (List<T>)list;
        var created = new List<T>();
        byType[typeof(T)] = created;
        foreach (var go in objects)
            foreach (var c in go.Components)
                if (c is T t && c.IsAlive) created.Add(t);
        return created;
    }

    internal void Register(Component component)
    {
        for (var t = component.GetType(); t != null && t != typeof(object); t = t.BaseType)
            if (byType.TryGetValue(t, out var list)) list.Add(component);
        if (component is Behaviour b)
        {
            Behaviours.Add(b);
            if (b.Handlers.Has(HandlerMask.FixedUpdate)) FixedUpdates.Add(b);
            if (b.Handlers.Has(HandlerMask.Update)) Updates.Add(b);
            if (b.Handlers.Has(HandlerMask.LateUpdate)) LateUpdates.Add(b);
            if (b.Handlers.Has(HandlerMask.Gui)) Guis.Add(b);
            if (b.Handlers.Has(HandlerMask.Quit)) QuitHandlers.Add(b);
        }
    }

    /// <summary>Set while the scene is being torn down: nothing will read its lists again, so they are not kept up to date.</summary>
    internal bool Ending;

    internal void Unregister(Component component)
    {
        if (Ending) return;
        for (var t = component.GetType(); t != null && t != typeof(object); t = t.BaseType)
            if (byType.TryGetValue(t, out var list)) list.Remove(component);
        NeedsCompaction = true;
    }

    /// <summary>Drops destroyed entries from the handler lists, once per frame at most.</summary>
    internal void Compact()
    {
        if (!NeedsCompaction) return;
        NeedsCompaction = false;
        objects.RemoveAll(static o => !o.IsAlive);
        Behaviours.RemoveAll(static b => !b.IsAlive);
        FixedUpdates.RemoveAll(static b => !b.IsAlive);
        Updates.RemoveAll(static b => !b.IsAlive);
        LateUpdates.RemoveAll(static b => !b.IsAlive);
        Guis.RemoveAll(static b => !b.IsAlive);
        QuitHandlers.RemoveAll(static b => !b.IsAlive);
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.IsAlive && go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in objects)
            if (go.IsAlive && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
