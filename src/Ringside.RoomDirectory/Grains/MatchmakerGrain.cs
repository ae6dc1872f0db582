/*
 * Pairs players who ask for a random room, using lists held only in memory. JoinRandom first tries
 * the listed rooms, then lets the player wait for a room someone else is creating, and otherwise
 * tells the player to create one and records a reservation. RoomOpened or CreationFailed ends that
 * reservation, and a timer clears out what has lapsed. Rooms come and go from the list through
 * Offer and Withdraw, but the room grain decides each seat, so a stale entry costs only a refused
 * request.
 */
using Microsoft.Extensions.Options;

namespace Ringside.RoomDirectory.Grains;

internal sealed class MatchmakerGrain(IOptions<DirectoryOptions> options) : Grain, IMatchmakerGrain
{
    // A player told to create a room, and the one seeker allowed to wait for it.
    sealed class Reservation(string creator, DateTime until)
    {
        public readonly string Creator = creator;
        public readonly DateTime Until = until;
        public string? Waiter;
    }

    readonly DirectoryOptions options = options.Value;

    // Rooms that may have a free seat, oldest first, so waiting players are paired before newer rooms fill.
    readonly LinkedList<string> open = new();
    readonly Dictionary<string, LinkedListNode<string>> openNodes = new(StringComparer.Ordinal);
    readonly List<Reservation> reservations = [];
    /// <summary>
    /// Seats already won for waiting players, by ticket, until the player asks again or the hold
    /// lapses.
    /// </summary>
    readonly Dictionary<string, (MatchReply Reply, DateTime Until)> ready = new(StringComparer.Ordinal);

    public override Task OnActivateAsync(CancellationToken cancel)
    {
        this.RegisterGrainTimer(_ => { Expire(DateTime.UtcNow); return Task.CompletedTask; },
            new GrainTimerCreationOptions(options.Heartbeat, options.Heartbeat) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public async Task<MatchReply> JoinRandom(string ticket)
    {
        var now = DateTime.UtcNow;
        Expire(now);
        // The waiting player's next poll collects its seat here, once.
        if (ready.Remove(ticket, out var held)) return held.Reply;
        var mine = reservations.Find(r => r.Waiter == ticket);
        if (mine != null) return MatchReply.Wait;
        // A creator who asks again has given up on its room. Its waiter goes with the reservation
        // and searches afresh on its next poll.
        reservations.RemoveAll(r => r.Creator == ticket);

        var seated = await SeatInOpenRoom(ticket);
        if (seated != null) return seated;

        // One waiter per reservation: if A is told to create, B waits for A, C is told to create
        // and D waits for C.
        var pending = reservations.Find(r => r.Waiter == null);
        if (pending != null)
        {
            pending.Waiter = ticket;
            return MatchReply.Wait;
        }
        reservations.Add(new Reservation(ticket, now + options.Reservation));
        return MatchReply.NoMatch;
    }

    public async Task RoomOpened(string room, RoomTerms terms, RelayEndpoint relay, string creator)
    {
        var reservation = reservations.Find(r => r.Creator == creator);
        if (reservation != null) reservations.Remove(reservation);
        // The creator already fills a room of one; a maximum of 0 means no limit, so it counts as
        // free.
        bool free = terms is { IsOpen: true, IsVisible: true } && terms.MaxPlayers != 1;
        if (free && reservation?.Waiter is { } waiter)
        {
            var seat = await GrainFactory.Room(room).TrySeat(waiter);
            if (seat.Seated) ready[waiter] = (new MatchReply(MatchKind.Seated, room, relay), DateTime.UtcNow + options.SeatHold);
            // A refused seat also reports no seats left, so the room then stays unlisted until it
            // is offered.
            free = seat.SeatsLeft;
        }
        if (free) AddOpen(room);
    }

    public Task CreationFailed(string creator)
    {
        reservations.RemoveAll(r => r.Creator == creator);
        return Task.CompletedTask;
    }

    public Task Offer(string room)
    {
        AddOpen(room);
        return Task.CompletedTask;
    }

    public Task Withdraw(string room)
    {
        RemoveOpen(room);
        return Task.CompletedTask;
    }

    void AddOpen(string room)
    {
        // A room offered again, as heartbeats do, keeps its place in the queue.
        if (!openNodes.ContainsKey(room)) openNodes[room] = open.AddLast(room);
    }

    void RemoveOpen(string room)
    {
        if (openNodes.Remove(room, out var node)) open.Remove(node);
    }

    async Task<MatchReply?> SeatInOpenRoom(string ticket)
    {
        // Each round either returns a seat or removes the first entry, so the loop ends.
        while (open.First is { } node)
        {
            string room = node.Value;
            var seat = await GrainFactory.Room(room).TrySeat(ticket);
            // Gone, full or closed: a stale entry. Rooms announce themselves again when a seat frees up.
            if (!seat.Seated || !seat.SeatsLeft) RemoveOpen(room);
            if (seat.Seated) return new MatchReply(MatchKind.Seated, room, seat.Relay);
        }
        return null;
    }

    void Expire(DateTime now)
    {
        // A waiter lost with its reservation is not told; its next JoinRandom simply starts over.
        reservations.RemoveAll(r => r.Until < now);
        List<string>? lapsed = null;
        foreach (var (ticket, held) in ready)
            if (held.Until < now) (lapsed ??= []).Add(ticket);
        if (lapsed != null) foreach (var ticket in lapsed) ready.Remove(ticket);
    }
}
