namespace Ringside.Net;

/// <summary>
/// Several relays in one process, each with a socket, a port and a polling thread of its own, so that the process uses
/// a core per relay. Each is a relay of the room directory like any other, so random joins find rooms on all of them; a
/// new room goes to the one with the fewest, and its creator is sent there. A room's traffic stays on its relay's thread.
/// </summary>
public sealed class RelayGroup : IDisposable
{
    readonly RoomServer[] relays;

    /// <param name="directoryFor">The directory link of the relay with the given index, to be bound to the given port.</param>
    /// <param name="logFor">The log of the relay with the given index.</param>
    public RelayGroup(int count, int firstPort, RoomServerOptions options, Func<int, int, IRoomDirectory> directoryFor, Func<int, Action<string>> logFor)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        FirstPort = firstPort;
        relays = [.. Enumerable.Range(0, count).Select(i => new RoomServer(options, logFor(i), directoryFor(i, firstPort + i)) { Group = this })];
    }

    public int FirstPort { get; }

    public IReadOnlyList<RoomServer> Relays => relays;

    /// <summary>Binds every relay to its port (the first port, then the ones after it) and starts their polling threads.</summary>
    public void Start()
    {
        for (int i = 0; i < relays.Length; i++) relays[i].Start(FirstPort + i);
        foreach (var relay in relays) relay.StartPollingThread();
    }

    /// <summary>
    /// The relay with the fewest rooms, counting those on their way to it (<paramref name="asking"/> itself when none
    /// has fewer), which takes the new room on its count until <see cref="Placed"/>.
    /// </summary>
    internal RoomServer Place(RoomServer asking)
    {
        lock (relays)
        {
            var best = asking;
            foreach (var relay in relays)
                if (relay.RoomCount + relay.Placing < best.RoomCount + best.Placing) best = relay;
            best.Placing++;
            return best;
        }
    }

    /// <summary>The room placed on <paramref name="relay"/> is open there, or will not be.</summary>
    internal void Placed(RoomServer relay)
    {
        lock (relays) relay.Placing--;
    }

    public void Stop()
    {
        foreach (var relay in relays) relay.Stop();
    }

    public void Dispose() => Stop();
}
