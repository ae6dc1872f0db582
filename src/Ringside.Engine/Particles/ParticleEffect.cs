namespace Ringside.Engine;

/// <summary>A particle effect made of emitters; playing it plays the effects on its children too unless asked not to.</summary>
/// <remarks>Simulated in game time (a zero time scale freezes it), in world space, after the late handlers.</remarks>
public sealed class ParticleEffect : Behaviour
{
    public List<ParticleEmitter> Emitters { get; } = new();

    /// <summary>Plays when the effect becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Any emitter still emitting.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var e in Emitters) if (e.IsEmitting) return true;
            return false;
        }
    }

    /// <summary>Emitting, or particles still alive, here and (unless <paramref name="withChildren"/> is false) in the active effects below.</summary>
    public bool IsLive(bool withChildren = true) => IsPlaying || ParticleCount > 0 || withChildren && AnyLiveBelow(Transform);

    static bool AnyLiveBelow(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            var components = child.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is ParticleEffect { IsAlive: true } effect && effect.IsLive(false)) return true;
            if (AnyLiveBelow(child)) return true;
        }
        return false;
    }

    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (var e in Emitters) n += e.ParticleCount;
            return n;
        }
    }

    /// <summary>Starts every emitter's cycle again; with children, also every active effect below this object.</summary>
    public void Play(bool withChildren = true) => Each(withChildren, static e => e.PlayOwn());

    /// <summary>Stops starting particles; the live ones finish their lives.</summary>
    public void Stop(bool withChildren = true) => Each(withChildren, static e => e.StopOwn());

    /// <summary>Removes the live particles at once.</summary>
    public void Clear(bool withChildren = true) => Each(withChildren, static e => e.ClearOwn());

    void PlayOwn() { foreach (var e in Emitters) e.Play(); }
    void StopOwn() { foreach (var e in Emitters) e.StopEmitting(); }
    void ClearOwn() { foreach (var e in Emitters) e.Clear(); }

    void Each(bool withChildren, Action<ParticleEffect> action)
    {
        action(this);
        if (withChildren) EachBelow(Transform, action);
    }

    static void EachBelow(Transform t, Action<ParticleEffect> action)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            var components = child.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is ParticleEffect { IsAlive: true } effect) action(effect);
            EachBelow(child, action);
        }
    }

    // Room for the particles is made here, so an effect that first plays in the middle of a fight allocates nothing then.
    protected internal override void OnEnable()
    {
        foreach (var e in Emitters) e.Reserve();
        if (PlayOnAwake) Play(withChildren: false);
    }

    internal void Simulate(float dt)
    {
        foreach (var e in Emitters) e.Simulate(dt, Transform, Random);
    }
}
