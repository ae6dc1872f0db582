using Orleans.Concurrency;

namespace Ringside.RoomDirectory.Grains;

/// <summary>One room, keyed by its name: the only judge of who holds a seat in it, so a full room can never take another player.</summary>
[Alias("ringside.room")]
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Opens the room on a relay with its creator present; false when a room of this name is open already.</summary>
    [Alias("open")] Task<bool> Open(RoomTerms terms, RelayEndpoint relay, string creator);

    /// <summary>Holds a seat for a player on the way, if the room is open, visible and has one free.</summary>
    [Alias("seat")] Task<SeatReply> TrySeat(string ticket);

    /// <summary>The player holding the seat has reached the hosting relay.</summary>
    [Alias("claim")] Task<bool> Claim(string ticket, string relayId);

    [OneWay, Alias("release")] Task Release(string ticket);

    [OneWay, Alias("update")] Task Update(bool isOpen, bool isVisible, string master);

    [Alias("close")] Task Close();

    /// <summary>The room as it stands, or null when it is not open.</summary>
    [Alias("get")] Task<RoomSnapshot?> Get();
}
