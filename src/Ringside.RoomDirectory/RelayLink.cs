/*
 * Carries a relay's requests to the matchmaker, registry and room grains under the relay's own
 * endpoint. Calls that need an answer are awaited, and an exception becomes a logged line and a
 * fixed result; notices about rooms are started without waiting. A random join polls the
 * matchmaker while the answer is Wait, and creating a room involves first the room grain, then the
 * matchmaker.
 */
using Ringside.Net;
using Ringside.RoomDirectory.Grains;

namespace Ringside.RoomDirectory;

/// <summary>A relay's side of the directory: its requests turned into grain calls, failures into plain answers and log lines.</summary>
public sealed class RelayLink(IGrainFactory grains, RelayEndpoint self, Action<string>? log = null, DirectoryOptions? options = null) : IRoomDirectory
{
    // Seekers paired with a room still being created ask again this often.
    static readonly TimeSpan WaitPoll = TimeSpan.FromMilliseconds(20);

    readonly Action<string> log = log ?? (_ => { });
    /// <summary>
    /// One second longer than a reservation lasts, 4 seconds by default, so the reservation a
    /// seeker waits on ends before the seeker gives up.
    /// </summary>
    readonly TimeSpan longestWait = (options ?? new DirectoryOptions()).Reservation + TimeSpan.FromSeconds(1);

    public string RelayId => self.Id;

    public string RelayAddress => self.Address;

    public RelayEndpoint Endpoint => self;

    public async Task<DirectorySeat> JoinRandomAsync(string ticket)
    {
        try
        {
            var matchmaker = grains.Matchmaker();
            var deadline = DateTime.UtcNow + longestWait;
            var reply = await matchmaker.JoinRandom(ticket);
            while (reply.Kind == MatchKind.Wait && DateTime.UtcNow < deadline)
            {
                await Task.Delay(WaitPoll);
                // The ticket must stay the same, since the matchmaker finds the waiting player and
                // its seat by it.
                reply = await matchmaker.JoinRandom(ticket);
            }
            // A seeker still told to wait at the deadline gets NoMatch, like one told to create a
            // room.
            return reply.Kind == MatchKind.Seated
                ? new DirectorySeat(SeatOutcome.Seated, reply.Room, reply.Relay!.Id, reply.Relay.Address)
                : new DirectorySeat(SeatOutcome.NoMatch, "", "", "");
        }
        catch (Exception e)
        {
            Failed("random join", e);
            // Kept apart from NoMatch so the caller can tell a failed directory from an empty one.
            return new DirectorySeat(SeatOutcome.Unavailable, "", "", "");
        }
    }

    public async Task<CreateOutcome> CreateRoomAsync(string room, byte maxPlayers, bool isOpen, bool isVisible, string ticket)
    {
        try
        {
            // Opened from here, the room's grain lives in this relay's silo when the relay is one, and goes with it.
            var terms = new RoomTerms(maxPlayers, isOpen, isVisible);
            // The room must be open before the matchmaker hears of it, because RoomOpened at once
            // asks it for a seat for the waiting player, and an unopened room refuses.
            if (!await grains.Room(room).Open(terms, self, ticket))
            {
                // Frees the player waiting for this creator, who would otherwise wait until the
                // reservation lapsed.
                await grains.Matchmaker().CreationFailed(ticket);
                return CreateOutcome.NameInUse;
            }
            await grains.Matchmaker().RoomOpened(room, terms, self, ticket);
            return CreateOutcome.Created;
        }
        catch (Exception e)
        {
            Failed($"creation of '{room}'", e);
            return CreateOutcome.Unavailable;
        }
    }

    public async Task<bool> ClaimSeatAsync(string room, string ticket)
    {
        try
        {
            return await grains.Room(room).Claim(ticket, self.Id);
        }
        catch (Exception e)
        {
            Failed($"seat claim in '{room}'", e);
            // False covers both a refused claim and a call that failed; only the log tells them
            // apart.
            return false;
        }
    }

    /// <summary>
    /// Release and Update are one-way calls, so an error inside the grain does not come back here;
    /// Close does report one.
    /// </summary>
    public void SeatReleased(string room, string ticket) => Notice(grains.Room(room).Release(ticket), $"seat release in '{room}'");

    public void RoomChanged(string room, bool isOpen, bool isVisible, string masterTicket) =>
        Notice(grains.Room(room).Update(isOpen, isVisible, masterTicket), $"update of '{room}'");

    public void RoomClosed(string room) => Notice(grains.Room(room).Close(), $"closing of '{room}'");

    public async Task<bool> HeartbeatAsync(RelayReport report)
    {
        try
        {
            return await grains.Registry().Heartbeat(self, report.Peers, [.. report.Rooms], [.. report.WaitingRooms]);
        }
        catch (Exception e)
        {
            // A missed beat is not a drop: the directory decides that, and says so on the next beat that gets through.
            Failed("heartbeat", e);
            // False would tell the relay that it had been dropped.
            return true;
        }
    }

    public async Task LeaveAsync()
    {
        try
        {
            await grains.Registry().Leave(self.Id);
        }
        catch (Exception e)
        {
            Failed("leave", e);
        }
    }

    /// <summary>
    /// Returns to the caller at the first incomplete await. The catch is essential: nobody holds a
    /// task here, so an exception escaping an async void method would normally bring down the
    /// process.
    /// </summary>
    async void Notice(Task call, string what)
    {
        try
        {
            await call;
        }
        catch (Exception e)
        {
            Failed(what, e);
        }
    }

    void Failed(string what, Exception e) => log($"[directory] {what} failed: {e.GetType().Name}: {e.Message}");
}
