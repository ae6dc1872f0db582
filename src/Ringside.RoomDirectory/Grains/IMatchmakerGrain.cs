using Orleans.Concurrency;

namespace Ringside.RoomDirectory.Grains;

/// <summary>
/// Answers random joins and room creations one at a time, so two players asking at the same moment meet: the first is
/// told to create a room, the second waits for that room and is seated in it.
/// </summary>
[Alias("ringside.matchmaker")]
public interface IMatchmakerGrain : IGrainWithIntegerKey
{
    [Alias("join-random")] Task<MatchReply> JoinRandom(string ticket);

    /// <summary>A room was opened by its creator: seats the player waiting for that creator, and lists the room if seats are left.</summary>
    [Alias("opened")] Task RoomOpened(string room, RoomTerms terms, RelayEndpoint relay, string creator);

    /// <summary>The creator's room name was taken: whoever waited for it looks again on its own.</summary>
    [OneWay, Alias("creation-failed")] Task CreationFailed(string creator);

    /// <summary>A room has a free seat again (or a heartbeat says so).</summary>
    [OneWay, Alias("offer")] Task Offer(string room);

    [OneWay, Alias("withdraw")] Task Withdraw(string room);
}
