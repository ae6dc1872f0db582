using Orleans.Concurrency;

namespace Ringside.RoomDirectory.Grains;

/// <summary>The relays of the cluster, kept by their heartbeats; a relay that falls silent is dropped and its rooms closed.</summary>
[Alias("ringside.relays")]
public interface IRelayRegistryGrain : IGrainWithIntegerKey
{
    /// <summary>Registers or refreshes a relay; false, once, when the relay had been dropped meanwhile.</summary>
    [Alias("heartbeat")] Task<bool> Heartbeat(RelayEndpoint relay, int peers, string[] rooms, string[] waitingRooms);

    [Alias("leave")] Task Leave(string relayId);

    [OneWay, Alias("room-opened")] Task RoomOpened(string relayId, string room);

    [OneWay, Alias("room-closed")] Task RoomClosed(string relayId, string room);

    [Alias("relays")] Task<RelayStatus[]> Relays();
}
