namespace Ringside.Net;

/// <summary>How the directory answered a random join.</summary>
public enum SeatOutcome
{
    /// <summary>A seat is held for the player in <see cref="DirectorySeat.Room"/>.</summary>
    Seated,

    /// <summary>No open room; the player is expected to create one, and the next seeker will be sent into it.</summary>
    NoMatch,

    /// <summary>The directory did not answer; nothing was reserved.</summary>
    Unavailable,
}

/// <summary>A seat the directory holds for a player, in a room hosted by the relay <see cref="RelayId"/> at <see cref="Address"/> (host:port).</summary>
public readonly record struct DirectorySeat(SeatOutcome Outcome, string Room, string RelayId, string Address);

/// <summary>How the directory answered a room creation.</summary>
public enum CreateOutcome
{
    Created,
    NameInUse,
    Unavailable,
}

/// <summary>What a relay tells the directory with each heartbeat: its load and its rooms, the ones with a free seat among them.</summary>
public sealed record RelayReport(int Peers, IReadOnlyList<string> Rooms, IReadOnlyList<string> WaitingRooms);

/// <summary>
/// The room directory shared by every relay: it places players in rooms across relays. A player is known to it by a ticket,
/// an unguessable string the relay makes for each matchmaking attempt, which also claims the seat on the hosting relay.
/// </summary>
/// <remarks>
/// Tasks complete on any thread. The notices without a result are sent without waiting; a lost one is repaired by the
/// room closing or the next heartbeat.
/// </remarks>
public interface IRoomDirectory
{
    /// <summary>This relay's id in the directory.</summary>
    string RelayId { get; }

    /// <summary>Where players reach this relay (host:port, an IPv6 host in brackets), as the directory gives it to others.</summary>
    string RelayAddress { get; }

    /// <summary>Seats the player in the oldest open room anywhere, or pairs it with a player who is creating one right now.</summary>
    Task<DirectorySeat> JoinRandomAsync(string ticket);

    /// <summary>Claims the room name for a new room on this relay, the creator seated in it.</summary>
    Task<CreateOutcome> CreateRoomAsync(string room, byte maxPlayers, bool isOpen, bool isVisible, string ticket);

    /// <summary>A player who was seated in a room of this relay has arrived; false when the seat is unknown, lapsed or elsewhere.</summary>
    Task<bool> ClaimSeatAsync(string room, string ticket);

    void SeatReleased(string room, string ticket);

    void RoomChanged(string room, bool isOpen, bool isVisible, string masterTicket);

    void RoomClosed(string room);

    /// <summary>Keeps this relay registered; false when the directory had dropped it (its rooms are closed there).</summary>
    Task<bool> HeartbeatAsync(RelayReport report);

    /// <summary>Drops this relay and closes its rooms in the directory, as it stops.</summary>
    Task LeaveAsync();
}
