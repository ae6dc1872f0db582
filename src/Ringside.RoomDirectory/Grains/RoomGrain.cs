/*
 * Holds one room's seats and decides who gets one. The room is open exactly while terms is set:
 * Open sets it, Close clears it, and the other calls do nothing or refuse without it. A seat is
 * either held until a deadline or present, and both kinds count towards the limit. TrySeat holds a
 * seat, Claim makes it present, and Release or the timer frees it; losing the last seat closes the
 * room. Calls to the registry and the matchmaker are not awaited, because those grains await this
 * one.
 */
using Microsoft.Extensions.Options;
using Orleans.Placement;

namespace Ringside.RoomDirectory.Grains;

// Placed beside the relay that opens it, so a relay's rooms live and die with its silo.
[PreferLocalPlacement]
internal sealed class RoomGrain(IOptions<DirectoryOptions> options) : Grain, IRoomGrain
{
    sealed record Seat(string Ticket, DateTime HeldUntil)
    {
        /// <summary>
        /// MaxValue marks a player who has arrived; such a seat can never lapse.
        /// </summary>
        public bool Present => HeldUntil == DateTime.MaxValue;
    }

    readonly DirectoryOptions options = options.Value;
    readonly List<Seat> seats = [];
    RoomTerms? terms;
    RelayEndpoint? relay;
    string master = "";
    IGrainTimer? sweep;

    string Name => this.GetPrimaryKeyString();
    /// <summary>
    /// A maximum of 0 means no limit. With a maximum of 4, two present and two held make the room
    /// full. Needs terms to be set, which Findable checks first.
    /// </summary>
    bool Full => terms!.MaxPlayers != 0 && seats.Count >= terms.MaxPlayers;
    bool Findable => terms is { IsOpen: true, IsVisible: true } && !Full;

    public Task<bool> Open(RoomTerms terms, RelayEndpoint relay, string creator)
    {
        if (this.terms != null) return Task.FromResult(false);
        this.terms = terms;
        this.relay = relay;
        seats.Add(new Seat(creator, DateTime.MaxValue));
        master = creator;
        // The sweep also keeps the room in memory through a long match without directory traffic.
        sweep = this.RegisterGrainTimer(DropLapsedSeats, new GrainTimerCreationOptions(options.Heartbeat, options.Heartbeat) { KeepAlive = true });
        GrainFactory.Registry().RoomOpened(relay.Id, Name);
        return Task.FromResult(true);
    }

    public Task<SeatReply> TrySeat(string ticket)
    {
        if (terms == null)
        {
            // Asking for a room that is not open still activates a grain for its name, so it is
            // let go again.
            DeactivateOnIdle();
            return Task.FromResult(SeatReply.Refused);
        }
        // A ticket can hold only one seat here; asking twice is refused rather than answered with
        // the same seat.
        if (!Findable || seats.Exists(s => s.Ticket == ticket)) return Task.FromResult(SeatReply.Refused);
        seats.Add(new Seat(ticket, DateTime.UtcNow + options.SeatHold));
        // Full is read after the seat is added: in a room for two, the creator and this player
        // leave no seats.
        return Task.FromResult(new SeatReply(true, relay, !Full));
    }

    public Task<bool> Claim(string ticket, string relayId)
    {
        // Only a held seat can be claimed, so a second claim fails, as does one from a relay other
        // than the host.
        int i = seats.FindIndex(s => s.Ticket == ticket && !s.Present);
        if (terms == null || i < 0 || relay!.Id != relayId) return Task.FromResult(false);
        seats[i] = seats[i] with { HeldUntil = DateTime.MaxValue };
        return Task.FromResult(true);
    }

    public Task Release(string ticket)
    {
        if (terms == null || seats.RemoveAll(s => s.Ticket == ticket) == 0) return Task.CompletedTask;
        // Held seats count, so a room whose present players have left stays open until its last
        // held seat is released or lapses.
        if (seats.Count == 0) return Close();
        OfferIfFindable();
        return Task.CompletedTask;
    }

    public Task Update(bool isOpen, bool isVisible, string master)
    {
        if (terms == null) return Task.CompletedTask;
        terms = terms with { IsOpen = isOpen, IsVisible = isVisible };
        this.master = master;
        if (Findable) OfferIfFindable();
        else GrainFactory.Matchmaker().Withdraw(Name);
        return Task.CompletedTask;
    }

    public Task Close()
    {
        // Several paths can close the same room; those after the first stop here.
        if (terms == null) return Task.CompletedTask;
        // Sent before relay is cleared, since the registry needs its id.
        GrainFactory.Registry().RoomClosed(relay!.Id, Name);
        GrainFactory.Matchmaker().Withdraw(Name);
        terms = null;
        relay = null;
        seats.Clear();
        // Ends the timer that kept the grain in memory.
        sweep?.Dispose();
        sweep = null;
        DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public Task<RoomSnapshot?> Get()
    {
        if (terms == null) return Task.FromResult<RoomSnapshot?>(null);
        var present = seats.Where(s => s.Present).Select(s => s.Ticket).ToArray();
        var pending = seats.Where(s => !s.Present).Select(s => s.Ticket).ToArray();
        return Task.FromResult<RoomSnapshot?>(new RoomSnapshot(Name, relay!, terms, present, pending, master));
    }

    Task DropLapsedSeats(CancellationToken cancel)
    {
        var now = DateTime.UtcNow;
        if (terms == null || seats.RemoveAll(s => s.HeldUntil < now) == 0) return Task.CompletedTask;
        if (seats.Count == 0) return Close();
        OfferIfFindable();
        return Task.CompletedTask;
    }

    void OfferIfFindable()
    {
        if (Findable) GrainFactory.Matchmaker().Offer(Name);
    }
}
