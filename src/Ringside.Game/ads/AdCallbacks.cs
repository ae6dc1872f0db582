using Ringside.Engine;

namespace Ringside.Game.Ads;

/// <summary>
/// The ad service's callbacks, each due at a moment of the service's clock and delivered on a worker thread of its own,
/// as network ad services deliver theirs.
/// </summary>
/// <remarks>
/// Due callbacks are handed to the worker at one point of the frame and the main thread waits for them, so the same
/// frames deliver the same callbacks in the same order, and whatever they hand back to the main thread lands on the
/// same next frame: with one seed, one log.
/// </remarks>
sealed class AdCallbacks(Log log) : IDisposable
{
    readonly List<(DateTimeOffset Due, Action Callback)> schedule = [];
    readonly SemaphoreSlim start = new(0);
    readonly SemaphoreSlim done = new(0);
    Thread? worker;
    DateTimeOffset deliverUntil;
    volatile bool stopped;

    /// <summary>Schedules <paramref name="callback"/> for <paramref name="due"/>; callbacks due together keep the order they were added in.</summary>
    public void Add(Action callback, DateTimeOffset due)
    {
        lock (schedule)
        {
            int i = schedule.Count;
            while (i > 0 && schedule[i - 1].Due > due) i--;
            schedule.Insert(i, (due, callback));
        }
    }

    /// <summary>Delivers on the worker every callback due by <paramref name="now"/>, and those they schedule that are due by then too; returns once all have run.</summary>
    public void DeliverDue(DateTimeOffset now)
    {
        if (stopped || !AnyDue(now)) return;
        worker ??= StartWorker();
        deliverUntil = now;
        start.Release();
        done.Wait();
    }

    bool AnyDue(DateTimeOffset now)
    {
        lock (schedule) return schedule.Count > 0 && schedule[0].Due <= now;
    }

    bool TakeDue(out Action callback)
    {
        lock (schedule)
        {
            callback = null!;
            if (schedule.Count == 0 || schedule[0].Due > deliverUntil) return false;
            callback = schedule[0].Callback;
            schedule.RemoveAt(0);
            return true;
        }
    }

    Thread StartWorker()
    {
        var thread = new Thread(Work) { IsBackground = true, Name = "Ad service callbacks" };
        thread.Start();
        return thread;
    }

    void Work()
    {
        while (true)
        {
            start.Wait();
            if (stopped) return;
            while (TakeDue(out var callback)) Run(callback);
            done.Release();
        }
    }

    void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // The fault is reported like any engine fault; the worker goes on with the next callback.
            log.Platform(LogLevel.Error, $"{e.GetType().Name} in an ad callback: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>The worker thread is running: started by the first delivery, ended by disposal.</summary>
    public bool WorkerRunning => worker is { IsAlive: true };

    /// <summary>Stops the worker; callbacks still scheduled are dropped.</summary>
    public void Dispose()
    {
        if (stopped) return;
        stopped = true;
        if (worker == null) return;
        start.Release();
        worker.Join();
    }
}
