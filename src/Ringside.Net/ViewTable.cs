using Ringside.Net.Wire;

namespace Ringside.Net;

/// <summary>What became of a player's ownership request, transfer or claim.</summary>
enum ViewAnswer
{
    /// <summary>The view changed hands; everyone in the room is told.</summary>
    Granted,

    /// <summary>Nothing changed: the view is the asker's already.</summary>
    Kept,

    /// <summary>Turned down; the asker is told who owns the view.</summary>
    Refused,

    /// <summary>A scene view the master has not given out: the request waits for the master to assign it.</summary>
    Waiting,

    /// <summary>Something no honest client sends.</summary>
    Invalid,
}

/// <summary>
/// Who owns which view in one room. A player owns views in its own id range (claimed or asked for), and a scene view
/// (an id below <see cref="Protocol.ViewsPerActor"/>) only by the master's say: the master takes one or assigns it to a
/// player, and another player's request for one waits until the master assigns it. Nobody owns more than a fixed number.
/// </summary>
sealed class ViewTable(int viewsPerPlayer)
{
    readonly Dictionary<int, int> owners = [];
    readonly Dictionary<int, int> counts = [];
    readonly Dictionary<int, int> waiting = [];

    /// <summary>Every owned view and its owner.</summary>
    public IReadOnlyDictionary<int, int> Owners => owners;

    public int OwnerOf(int view) => owners.GetValueOrDefault(view);

    /// <summary>The player whose waiting request lost to the last change, 0 when none did; it is to be told.</summary>
    public int Outbid { get; private set; }

    public static bool IsSceneView(int view) => view < Protocol.ViewsPerActor;

    public static bool InRangeOf(int view, int actor) => view / Protocol.ViewsPerActor == actor && view % Protocol.ViewsPerActor != 0;

    public ViewAnswer Request(int actor, int view, bool isMaster)
    {
        Outbid = 0;
        int owner = OwnerOf(view);
        if (owner == actor) return ViewAnswer.Kept;
        if (owner != 0 || AtLimit(actor)) return ViewAnswer.Refused;
        if (InRangeOf(view, actor) || (IsSceneView(view) && isMaster)) return Give(view, actor);
        if (!IsSceneView(view) || waiting.ContainsKey(view)) return ViewAnswer.Refused;
        waiting.Add(view, actor);
        return ViewAnswer.Waiting;
    }

    /// <summary>The owner hands its view on; the master assigns a scene view nobody owns. <paramref name="target"/> must be in the room.</summary>
    public ViewAnswer Transfer(int actor, int view, int target, bool isMaster)
    {
        Outbid = 0;
        int owner = OwnerOf(view);
        bool mayGive = owner == actor || (owner == 0 && isMaster && IsSceneView(view));
        if (!mayGive) return ViewAnswer.Refused;
        if (target == owner) return ViewAnswer.Kept;
        return AtLimit(target) ? ViewAnswer.Refused : Give(view, target);
    }

    /// <summary>A new view of the player's own range, as its client allocates them.</summary>
    public ViewAnswer Claim(int actor, int view)
    {
        Outbid = 0;
        if (!InRangeOf(view, actor) || owners.ContainsKey(view)) return ViewAnswer.Invalid;
        return AtLimit(actor) ? ViewAnswer.Refused : Give(view, actor);
    }

    /// <summary>Forgets a player who left: its views (returned, to tell the others) and its waiting requests.</summary>
    public List<int> Release(int actor)
    {
        var released = new List<int>();
        foreach (var (view, owner) in owners)
            if (owner == actor) released.Add(view);
        foreach (int view in released) owners.Remove(view);
        counts.Remove(actor);
        foreach (var (view, waiter) in waiting)
            if (waiter == actor) waiting.Remove(view);
        return released;
    }

    bool AtLimit(int actor) => counts.GetValueOrDefault(actor) >= viewsPerPlayer;

    ViewAnswer Give(int view, int to)
    {
        if (waiting.Remove(view, out int waiter) && waiter != to) Outbid = waiter;
        if (owners.TryGetValue(view, out int from)) counts[from]--;
        owners[view] = to;
        counts[to] = counts.GetValueOrDefault(to) + 1;
        return ViewAnswer.Granted;
    }
}
