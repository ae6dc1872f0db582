using Microsoft.Extensions.Options;

namespace Ringside.RoomDirectory.Grains;

internal sealed class MatchmakerGrain(IOptions<DirectoryOptions> options) : Grain, IMatchmakerGrain
{
    // A player told to create a room, and the one seeker allowed to wait for it.
    private sealed class Reservation(string creator, DateTime until)
    {
        public readonly string Creator = creator;
        public readonly DateTime Until = until;
        public string? Waiter;
    }

    private readonly DirectoryOptions _options = options.Value;

    // Rooms that may have a free seat, oldest first, so waiting players are paired before newer rooms fill.
    private readonly LinkedList<string> _open = new();
    private readonly Dictionary<string, LinkedListNode<string>> _openNodes = new(StringComparer.Ordinal);
    private readonly List<Reservation> _reservations = [];
    private readonly Dictionary<string, (MatchReply Reply, DateTime Until)> _ready = new(StringComparer.Ordinal);

    public override Task OnActivateAsync(CancellationToken cancel)
    {
        this.RegisterGrainTimer(_ => { Expire(DateTime.UtcNow); return Task.CompletedTask; },
            new GrainTimerCreationOptions(_options.Heartbeat, _options.Heartbeat) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public async Task<MatchReply> JoinRandom(string ticket)
    {
        var now = DateTime.UtcNow;
        Expire(now);
        if (_ready.Remove(ticket, out var ready)) return ready.Reply;
        var mine = _reservations.Find(r => r.Waiter == ticket);
        if (mine != null) return MatchReply.Wait;
        _reservations.RemoveAll(r => r.Creator == ticket);

        var seated = await SeatInOpenRoom(ticket);
        if (seated != null) return seated;

        var pending = _reservations.Find(r => r.Waiter == null);
        if (pending != null)
        {
            pending.Waiter = ticket;
            return MatchReply.Wait;
        }
        _reservations.Add(new Reservation(ticket, now + _options.Reservation));
        return MatchReply.NoMatch;
    }

    public async Task RoomOpened(string room, RoomSpec spec, RelayEndpoint relay, string creator)
    {
        var reservation = _reservations.Find(r => r.Creator == creator);
        if (reservation != null) _reservations.Remove(reservation);
        bool free = spec is { IsOpen: true, IsVisible: true } && spec.MaxPlayers != 1;
        if (free && reservation?.Waiter is { } waiter)
        {
            var seat = await GrainFactory.Room(room).TrySeat(waiter);
            if (seat.Seated) _ready[waiter] = (new MatchReply(MatchKind.Seated, room, relay), DateTime.UtcNow + _options.SeatHold);
            free = seat.SeatsLeft;
        }
        if (free) AddOpen(room);
    }

    public Task CreationFailed(string creator)
    {
        _reservations.RemoveAll(r => r.Creator == creator);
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

    private void AddOpen(string room)
    {
        if (!_openNodes.ContainsKey(room)) _openNodes[room] = _open.AddLast(room);
    }

    private void RemoveOpen(string room)
    {
        if (_openNodes.Remove(room, out var node)) _open.Remove(node);
    }

    private async Task<MatchReply?> SeatInOpenRoom(string ticket)
    {
        while (_open.First is { } node)
        {
            string room = node.Value;
            var seat = await GrainFactory.Room(room).TrySeat(ticket);
            // Gone, full or closed: a stale entry. Rooms announce themselves again when a seat frees up.
            if (!seat.Seated || !seat.SeatsLeft) RemoveOpen(room);
            if (seat.Seated) return new MatchReply(MatchKind.Seated, room, seat.Relay);
        }
        return null;
    }

    private void Expire(DateTime now)
    {
        _reservations.RemoveAll(r => r.Until < now);
        List<string>? lapsed = null;
        foreach (var (ticket, ready) in _ready)
            if (ready.Until < now) (lapsed ??= []).Add(ticket);
        if (lapsed != null) foreach (var ticket in lapsed) _ready.Remove(ticket);
    }
}
