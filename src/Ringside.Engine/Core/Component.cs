namespace Ringside.Engine;

/// <summary>A part attached to an object; reaches the world's services through its scene.</summary>
public abstract class Component
{
    GameObject? gameObject;
    // Kept from the attach: handlers reach for these every frame.
    Transform? transform;
    World? world;

    public GameObject GameObject => gameObject ?? NotAttached();

    // Kept out of the getter so the getter stays small enough to inline.
    GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => transform ?? NotAttached().Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; private set; }

    public World World => world ?? NotAttached().World;
    public GameTime Time => World.Time;
    public InputSystem Input => World.Input;
    public Log Log => World.Log;
    public PreferenceStore Prefs => World.Prefs;
    public GameRandom Random => World.Random;
    public GameRandom LooksRandom => World.LooksRandom;
    public ApplicationServices Application => World.Application;
    public SceneManager Scenes => World.Scenes;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        transform = owner.Transform;
        world = owner.World;
        IsAlive = true;
    }

    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>Set once destruction has begun, while its handlers still run.</summary>
    internal bool Destroying;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T GetRequiredComponent<T>() where T : class => GameObject.GetRequiredComponent<T>();
    public T GetRequiredComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetRequiredComponentInChildren<T>(includeInactive);
    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);

    /// <summary>The object tagged <paramref name="tag"/> that the scene is built with; without one the scene is at fault.</summary>
    public GameObject FindRequiredWithTag(string tag) =>
        FindWithTag(tag) ?? throw new InvalidOperationException($"The scene has no object tagged '{tag}'.");

    public void Destroy(GameObject target) => World.Destroy(target);
    public void Destroy(GameObject target, float delaySeconds) => World.Destroy(target, delaySeconds);
    public void Destroy(Component target) => World.Destroy(target);

    /// <summary>Called when the component joins the world, right after being added, before any other handler.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component leaves the world.</summary>
    internal virtual void OnDetached() { }

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
