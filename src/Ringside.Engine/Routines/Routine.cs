using System.Collections;

namespace Ringside.Engine;

/// <summary>A resumable routine run by the engine between frames; ends with its behaviour's object or its scene.</summary>
public sealed class Routine
{
    internal Behaviour Owner = null!;
    internal IEnumerator Body = null!;
    internal WaitKind Wait;
    internal double Until;
    internal Routine? Inner;
    internal Routine? Waiter;
    internal SceneLoadOperation? Load;
    internal Func<bool>? Condition;
    internal long ResumeFrame;

    string? name;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The method that made the routine, for fault lines; worked out only when first asked.</summary>
    public string Name => name ??= MethodName(Body.GetType().Name);

    // The compiler names iterator classes "<Method>d__N", and those of local functions "<<Outer>g__Method|N_M>d".
    internal static string MethodName(string typeName)
    {
        int local = typeName.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int bar = typeName.IndexOf('|', local);
            return bar > local + 3 ? typeName[(local + 3)..bar] : typeName;
        }
        int close = typeName.IndexOf('>');
        return typeName.StartsWith('<') && close > 1 ? typeName[1..close] : typeName;
    }

    internal enum WaitKind { None, Frame, Scaled, Real, Routine, Load, Condition }
}

/// <summary>Runs every routine of the scene; waits use scaled or real time, nested routines and background loads.</summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Routine> running = new();
    int finished;

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, Body = body };
        running.Add(r);
        // Like a call, a routine runs at once up to its first wait.
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => Finish(r);

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running) if (r.Owner == owner) Finish(r);
    }

    internal void Clear()
    {
        foreach (var r in running) r.IsDone = true;
        finished = 0;
        running.Clear();
    }

    void Finish(Routine r)
    {
        if (!r.IsDone) finished++;
        r.IsDone = true;
        if (r.Inner != null) Finish(r.Inner);
    }

    /// <summary>Resumes every routine whose wait is over, then drops finished ones without reallocating.</summary>
    internal void Run()
    {
        var time = world.Time;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (!OwnerRunning(r)) { Finish(r); continue; }
            if (Ready(r, time)) Advance(r);
        }
        // Most frames end no routine: skip the sweep then.
        if (finished == 0) return;
        finished = 0;
        running.RemoveAll(static r => r.IsDone);
    }

    static bool OwnerRunning(Routine r) => r.Owner.IsAlive && r.Owner.GameObject.ActiveInHierarchy;

    bool Ready(Routine r, GameTime time) => r.Wait switch
    {
        Routine.WaitKind.None => true,
        Routine.WaitKind.Frame => time.StepNumber >= r.ResumeFrame,
        Routine.WaitKind.Scaled => time.ScaledTime >= r.Until - GameTime.Tolerance,
        Routine.WaitKind.Real => time.UnscaledTime >= r.Until - GameTime.Tolerance,
        Routine.WaitKind.Routine => r.Inner!.IsDone,
        Routine.WaitKind.Load => r.Load!.IsDone,
        Routine.WaitKind.Condition => ConditionHolds(r),
        _ => true,
    };

    bool ConditionHolds(Routine r)
    {
        bool holds = world.TestCondition(r, out bool faulted);
        if (faulted) Finish(r);
        return holds;
    }

    void Advance(Routine r)
    {
        while (true)
        {
            if (!world.Resume(r))
            {
                Finish(r);
                ResumeWaiter(r);
                return;
            }
            SetWait(r, r.Body.Current);
            // A nested routine that ended within its first segment holds nothing up.
            if (r.Wait != Routine.WaitKind.Routine || !r.Inner!.IsDone) return;
        }
    }

    // The routine waiting on one that just ran to its end goes on in the same frame, as one call would return to its caller.
    void ResumeWaiter(Routine ended)
    {
        var w = ended.Waiter;
        if (w != null && !w.IsDone && w.Inner == ended && OwnerRunning(w)) Advance(w);
    }

    void SetWait(Routine r, object? yielded)
    {
        var time = world.Time;
        r.Inner = null; r.Load = null; r.Condition = null;
        switch (yielded)
        {
            case null:
                r.Wait = Routine.WaitKind.Frame;
                r.ResumeFrame = time.StepNumber + 1;
                break;
            case WaitForSeconds w:
                r.Wait = Routine.WaitKind.Scaled;
                r.Until = time.ScaledTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = Routine.WaitKind.Real;
                r.Until = time.UnscaledTime + w.Seconds;
                break;
            case IEnumerator nested:
                r.Wait = Routine.WaitKind.Routine;
                r.Inner = Start(r.Owner, nested);
                r.Inner.Waiter = r;
                break;
            case Routine other:
                r.Wait = Routine.WaitKind.Routine;
                r.Inner = other;
                other.Waiter = r;
                break;
            case SceneLoadOperation op:
                r.Wait = Routine.WaitKind.Load;
                r.Load = op;
                break;
            case WaitUntil until:
                r.Wait = Routine.WaitKind.Condition;
                r.Condition = until.Condition;
                break;
            default:
                // Any other value waits one frame.
                r.Wait = Routine.WaitKind.Frame;
                r.ResumeFrame = time.StepNumber + 1;
                break;
        }
    }
}
