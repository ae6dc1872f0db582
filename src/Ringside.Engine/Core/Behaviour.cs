using System.Collections;
using System.Collections.Concurrent;

namespace Ringside.Engine;

/// <summary>A component with an enabled flag that the engine calls at start-up, every frame, every physics step and on events.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal HandlerMask Handlers;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAlive) World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && GameObject.ActiveInHierarchy;

    internal override void OnAttached() => Handlers = HandlerMaskCache.Get(GetType());

    // The handlers. Override only those needed: the engine calls a handler only on types that override it.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    // Routines and delayed calls.

    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named method after <paramref name="seconds"/> of game time; each call adds one pending call.</summary>
    public void Invoke(string methodName, float seconds) => World.DelayedCalls.Schedule(this, methodName, seconds);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => World.DelayedCalls.CancelAll(this);
    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);
}

/// <summary>Which handlers a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum HandlerMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    AnimatorIK = 8,
    Gui = 16,
    Contact = 32,
    Quit = 64,

}

internal static class HandlerMaskCache
{
    // Which handlers a type overrides never changes, so one memo serves every world; concurrent, as worlds may run on several threads.
    static readonly ConcurrentDictionary<Type, HandlerMask> Cache = new();

    internal static HandlerMask Get(Type type) => Cache.GetOrAdd(type, Compute);

    static HandlerMask Compute(Type type)
    {
        var mask = HandlerMask.None;
        if (Overrides(type, "FixedUpdate")) mask |= HandlerMask.FixedUpdate;
        if (Overrides(type, "Update")) mask |= HandlerMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= HandlerMask.LateUpdate;
        if (Overrides(type, "OnAnimatorIK")) mask |= HandlerMask.AnimatorIK;
        if (Overrides(type, "OnGUI")) mask |= HandlerMask.Gui;
        if (Overrides(type, "OnContactBegin")) mask |= HandlerMask.Contact;
        if (Overrides(type, "OnApplicationQuit")) mask |= HandlerMask.Quit;
        return mask;
    }

    static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

internal static class HandlerMaskExtensions
{
    internal static bool Has(this HandlerMask mask, HandlerMask flag) => (mask & flag) != 0;
}
