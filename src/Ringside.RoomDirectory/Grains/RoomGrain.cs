using Microsoft.Extensions.Options;
using Orleans.Placement;

namespace Ringside.RoomDirectory.Grains;

// Placed beside the relay that opens it, so a relay's rooms live and die with its silo.
[PreferLocalPlacement]
internal sealed class RoomGrain(IOptions<DirectoryOptions> options) : Grain, IRoomGrain
{
    private sealed record Seat(string Ticket, DateTime HeldUntil)
    {
        public bool Present => HeldUntil == DateTime.MaxValue;
    }

    private readonly DirectoryOptions _options = options.Value;
    private readonly List<Seat> _seats = [];
    private RoomSpec? _spec;
    private RelayEndpoint? _relay;
    private string _master = "";
    private IGrainTimer? _sweep;

    private string Name => this.GetPrimaryKeyString();
    private bool Full => _spec!.MaxPlayers != 0 && _seats.Count >= _spec.MaxPlayers;
    private bool Findable => _spec is { IsOpen: true, IsVisible: true } && !Full;

    public Task<bool> Open(RoomSpec spec, RelayEndpoint relay, string creator)
    {
        if (_spec != null) return Task.FromResult(false);
        _spec = spec;
        _relay = relay;
        _seats.Add(new Seat(creator, DateTime.MaxValue));
        _master = creator;
        // The sweep also keeps the room in memory through a long match without directory traffic.
        _sweep = this.RegisterGrainTimer(DropLapsedSeats, new GrainTimerCreationOptions(_options.Heartbeat, _options.Heartbeat) { KeepAlive = true });
        GrainFactory.Registry().RoomOpened(relay.Id, Name);
        return Task.FromResult(true);
    }

    public Task<SeatReply> TrySeat(string ticket)
    {
        if (_spec == null)
        {
            DeactivateOnIdle();
            return Task.FromResult(SeatReply.Refused);
        }
        if (!Findable || _seats.Exists(s => s.Ticket == ticket)) return Task.FromResult(SeatReply.Refused);
        _seats.Add(new Seat(ticket, DateTime.UtcNow + _options.SeatHold));
        return Task.FromResult(new SeatReply(true, _relay, !Full));
    }

    public Task<bool> Claim(string ticket, string relayId)
    {
        int i = _seats.FindIndex(s => s.Ticket == ticket && !s.Present);
        if (_spec == null || i < 0 || _relay!.Id != relayId) return Task.FromResult(false);
        _seats[i] = _seats[i] with { HeldUntil = DateTime.MaxValue };
        return Task.FromResult(true);
    }

    public Task Release(string ticket)
    {
        if (_spec == null || _seats.RemoveAll(s => s.Ticket == ticket) == 0) return Task.CompletedTask;
        if (_seats.Count == 0) return Close();
        OfferIfFindable();
        return Task.CompletedTask;
    }

    public Task Update(bool isOpen, bool isVisible, string master)
    {
        if (_spec == null) return Task.CompletedTask;
        _spec = _spec with { IsOpen = isOpen, IsVisible = isVisible };
        _master = master;
        if (Findable) OfferIfFindable();
        else GrainFactory.Matchmaker().Withdraw(Name);
        return Task.CompletedTask;
    }

    public Task Close()
    {
        if (_spec == null) return Task.CompletedTask;
        GrainFactory.Registry().RoomClosed(_relay!.Id, Name);
        GrainFactory.Matchmaker().Withdraw(Name);
        _spec = null;
        _relay = null;
        _seats.Clear();
        _sweep?.Dispose();
        _sweep = null;
        DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public Task<RoomSnapshot?> Get()
    {
        if (_spec == null) return Task.FromResult<RoomSnapshot?>(null);
        var present = _seats.Where(s => s.Present).Select(s => s.Ticket).ToArray();
        var pending = _seats.Where(s => !s.Present).Select(s => s.Ticket).ToArray();
        return Task.FromResult<RoomSnapshot?>(new RoomSnapshot(Name, _relay!, _spec, present, pending, _master));
    }

    private Task DropLapsedSeats(CancellationToken cancel)
    {
        var now = DateTime.UtcNow;
        if (_spec == null || _seats.RemoveAll(s => s.HeldUntil < now) == 0) return Task.CompletedTask;
        if (_seats.Count == 0) return Close();
        OfferIfFindable();
        return Task.CompletedTask;
    }

    private void OfferIfFindable()
    {
        if (Findable) GrainFactory.Matchmaker().Offer(Name);
    }
}
