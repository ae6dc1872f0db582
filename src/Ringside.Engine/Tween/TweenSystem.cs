namespace Ringside.Engine;

/// <summary>Runs the issued tweens every frame on scaled game time; a tween whose object is gone ends without a word.</summary>
public sealed class TweenSystem : WorldSystem
{
    readonly List<Entry> running = new();

    internal readonly record struct Entry(Transform Target, int Axis, float From, float To, float Duration, float Delay, Ease Ease)
    {
        public float Elapsed { get; init; }
    }

    /// <summary>Tweens still running.</summary>
    public int Count => running.Count;

    /// <summary>Adds the layer once; later calls return the installed one.</summary>
    public static TweenSystem Install(World world)
    {
        var existing = world.GetSystem<TweenSystem>();
        if (existing != null) return existing;
        var system = new TweenSystem();
        world.AddSystem(system);
        return system;
    }

    internal void Add(in Entry entry) => running.Add(entry);

    public override void Animate(World world, Scene scene, float dt)
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var e = running[i] with { Elapsed = running[i].Elapsed + dt };
            if (!e.Target.GameObject.IsAlive) continue;
            float t = e.Duration > 0f ? (e.Elapsed - e.Delay) / e.Duration : e.Elapsed >= e.Delay ? 1f : 0f;
            bool done = t >= 1f;
            // The last frame writes the original coordinate itself, not an eased approximation of it.
            float value = done ? e.To : Mathx.LerpUnclamped(e.From, e.To, Tween.Evaluate(e.Ease, t));
            if (t > 0f) Tween.SetAxis(e.Target, e.Axis, value);
            if (!done) running[kept++] = e;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    public override void SceneUnloading(World world, Scene scene) => running.Clear();
}
