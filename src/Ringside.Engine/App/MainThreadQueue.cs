using System.Collections.Concurrent;

namespace Ringside.Engine;

/// <summary>Work handed over from other threads (ad callbacks, network) and run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public bool IsEmpty => queue.IsEmpty;

    internal void Drain(World world)
    {
        // Only what was queued before the frame began; posts made while draining wait a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++) world.Guard("main-thread action", a);
    }
}
