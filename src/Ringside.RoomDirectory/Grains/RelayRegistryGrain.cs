/*
 * Tracks which relays are alive and which rooms each one hosts. Heartbeats create or refresh an
 * entry, rooms add and remove themselves through RoomOpened and RoomClosed, and a timer drops
 * relays that have been silent too long. Dropping awaits the closing of the relay's rooms, while
 * rooms call back here without awaiting; if both sides waited, each grain could block the other.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ringside.RoomDirectory.Grains;

internal sealed partial class RelayRegistryGrain(IOptions<DirectoryOptions> options, ILogger<RelayRegistryGrain> log) : Grain, IRelayRegistryGrain
{
    sealed class Relay(RelayEndpoint endpoint)
    {
        public RelayEndpoint Endpoint = endpoint;
        public int Peers;
        /// <summary>
        /// Starts at now, so a relay known only through a room's announcement gets a full
        /// RelayTimeout to send its first heartbeat.
        /// </summary>
        public DateTime LastSeen = DateTime.UtcNow;
        public readonly HashSet<string> Rooms = new(StringComparer.Ordinal);
    }

    readonly DirectoryOptions options = options.Value;
    readonly Dictionary<string, Relay> relays = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids dropped for silence that have not sent a heartbeat since; relays that leave on their own
    /// are not added.
    /// </summary>
    readonly HashSet<string> dropped = new(StringComparer.Ordinal);

    public override Task OnActivateAsync(CancellationToken cancel)
    {
        this.RegisterGrainTimer(DropSilentRelays, new GrainTimerCreationOptions(options.Heartbeat, options.Heartbeat) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public Task<bool> Heartbeat(RelayEndpoint endpoint, int peers, string[] rooms, string[] waitingRooms)
    {
        // The relay hears false once, and nothing from this beat is recorded. Its next beat
        // registers it as new.
        if (dropped.Remove(endpoint.Id)) return Task.FromResult(false);
        var relay = Known(endpoint.Id, endpoint);
        // Replaces the placeholder with an empty address that Known may have stored.
        relay.Endpoint = endpoint;
        relay.Peers = peers;
        relay.LastSeen = DateTime.UtcNow;
        // Heartbeats rebuild what a directory that lost its memory (a silo gone) no longer knows.
        relay.Rooms.UnionWith(rooms);
        var matchmaker = GrainFactory.Matchmaker();
        // Not awaited, so a busy matchmaker does not hold up the heartbeat.
        foreach (var room in waitingRooms) matchmaker.Offer(room);
        return Task.FromResult(true);
    }

    public Task Leave(string relayId) => Drop(relayId, "left");

    public Task RoomOpened(string relayId, string room)
    {
        // The relay's other rooms were closed when it was dropped, so a room announced late is
        // closed too.
        if (dropped.Contains(relayId)) return GrainFactory.Room(room).Close();
        Known(relayId, null).Rooms.Add(room);
        return Task.CompletedTask;
    }

    public Task RoomClosed(string relayId, string room)
    {
        if (relays.TryGetValue(relayId, out var relay)) relay.Rooms.Remove(room);
        return Task.CompletedTask;
    }

    public Task<RelayStatus[]> Relays() =>
        Task.FromResult(relays.Values.Select(r => new RelayStatus(r.Endpoint, r.Peers, r.Rooms.ToArray(), r.LastSeen)).ToArray());

    // A room may be announced before its relay's first heartbeat; the relay is then known by id until it beats.
    Relay Known(string relayId, RelayEndpoint? endpoint)
    {
        if (!relays.TryGetValue(relayId, out var relay))
            relays[relayId] = relay = new Relay(endpoint ?? new RelayEndpoint(relayId, ""));
        return relay;
    }

    async Task DropSilentRelays(CancellationToken cancel)
    {
        var cutoff = DateTime.UtcNow - options.RelayTimeout;
        // Copied to an array first because Drop removes entries from relays. With a timeout of 3
        // seconds and a tick each second, a relay last heard at second 10 goes at the first tick
        // past second 13.
        foreach (var id in relays.Values.Where(r => r.LastSeen < cutoff).Select(r => r.Endpoint.Id).ToArray())
        {
            dropped.Add(id);
            await Drop(id, "stopped sending heartbeats");
        }
    }

    async Task Drop(string relayId, string why)
    {
        // With the entry removed first, a RoomClosed sent back by a closing room finds nothing to
        // change, and a second drop of the same id does nothing.
        if (!relays.Remove(relayId, out var relay)) return;
        LogClosing(log, relayId, why, relay.Rooms.Count);
        await Task.WhenAll(relay.Rooms.Select(room => GrainFactory.Room(room).Close()));
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "relay {Relay} {Why}; closing its {Rooms} rooms")]
    private static partial void LogClosing(ILogger logger, string relay, string why, int rooms);
}
