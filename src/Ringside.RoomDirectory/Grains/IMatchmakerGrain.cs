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

    /// <summary>Opens a room for its creator and seats the player waiting for it; false when the name is taken.</summary>
    [Alias("create")] Task<bool> CreateRoom(string room, RoomSpec spec, RelayEndpoint relay, string ticket);

    /// <summary>A room has a free seat again (or a heartbeat says so).</summary>
    [OneWay, Alias("offer")] Task Offer(string room);

    [OneWay, Alias("withdraw")] Task Withdraw(string room);
}
