/*
 * Keeps a list of calls waiting for their time and runs them when the world's clock reaches it.
 * Scheduling binds the method name to a delegate at once, so a missing method is logged then and
 * leaves no entry. Running repeatedly picks the earliest due entry from the unsorted list, with
 * the scheduling order breaking ties.
 */
namespace Ringside.Engine;

/// <summary>Methods called by name after a delay of scaled game time; each schedule adds one pending call.</summary>
public sealed class DelayedCalls
{
    struct Pending
    {
        public Behaviour Owner;
        public string Name;
        public Action<Component> Call;
        public double Due;
        public long Order;
    }

    readonly World world;
    readonly List<Pending> pending = new();
    /// <summary>
    /// Only ever grows, even across Clear, so an entry's Order also tells whether it was added
    /// before a given moment.
    /// </summary>
    long nextOrder;

    internal DelayedCalls(World world) => this.world = world;

    public int Count => pending.Count;

    internal void Schedule(Behaviour owner, string methodName, float seconds)
    {
        var call = MethodBinder.Action(owner.GetType(), methodName);
        if (call == null)
        {
            world.Log.EngineError($"Trying to call method {owner.GetType().Name}.{methodName} later, but it does not exist.");
            return;
        }
        pending.Add(new Pending
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = world.Time.TimeSinceStart + Math.Max(0f, seconds),
            Order = nextOrder++,
        });
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        // Goes backwards so that a removal does not shift entries still to be checked; a null name
        // matches all of the owner's calls.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Owner == owner && (methodName == null || pending[i].Name == methodName)) pending.RemoveAt(i);
    }

    internal void CancelAll(Behaviour owner) => Cancel(owner, null);

    internal bool IsPending(Behaviour owner, string methodName)
    {
        foreach (var p in pending) if (p.Owner == owner && p.Name == methodName) return true;
        return false;
    }

    internal void Clear() => pending.Clear();

    /// <summary>Runs the calls that are due, earliest first; a call scheduled by a call runs no sooner than the next frame.</summary>
    internal void Run()
    {
        double now = world.Time.ScaledTime;
        // If nextOrder is 5 here, calls added during this run get 5 or more and are passed over.
        long limit = nextOrder;
        while (true)
        {
            // Searches afresh on each pass, because the call just made may have added or cancelled
            // entries.
            int best = -1;
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.Due > now + GameTime.Tolerance || p.Order >= limit) continue;
                if (best < 0 || p.Due < pending[best].Due || (p.Due == pending[best].Due && p.Order < pending[best].Order)) best = i;
            }
            if (best < 0) return;
            var due = pending[best];
            // Removed before the call, so the method can schedule itself again or cancel by name
            // without touching the entry being run. An entry whose owner is dead is dropped
            // uncalled.
            pending.RemoveAt(best);
            if (due.Owner.IsAlive) world.Call(due.Owner, due.Name, due.Call);
        }
    }
}
