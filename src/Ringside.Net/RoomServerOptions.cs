using Ringside.Net.Wire;

namespace Ringside.Net;

/// <summary>Settings of a room server; the defaults suit the game's two-player rooms and hold against a hostile peer.</summary>
public sealed record RoomServerOptions
{
    /// <summary>
    /// The remote calls the game uses: a fighter's name and hits, and the match's clock, result and rematch; every other
    /// method name is dropped by the relay.
    /// </summary>
    public static readonly IReadOnlyList<string> GameRpcs = ["SetName", "TakeDamage", "TakeStamina", "SyncClock", "MatchReport", "Rematch"];

    /// <summary>When set, clients whose application version label differs are refused at connect; null accepts any label.</summary>
    public string? AppVersion { get; init; }

    /// <summary>Method names that may be relayed as remote calls.</summary>
    public IReadOnlyCollection<string> AllowedRpcs { get; init; } = GameRpcs;

    /// <summary>Address the socket binds to (IPv4 or IPv6); loopback unless the host is meant to be reachable from elsewhere.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>Connections held at once, counted from the moment a request is let in.</summary>
    public int MaxPeers { get; init; } = 4096;

    /// <summary>Connections held at once from one address (an IPv6 address counts by its /64 network); a few players may share one behind a router.</summary>
    public int MaxPeersPerAddress { get; init; } = 16;

    public int MaxRooms { get; init; } = 4096;

    /// <summary>The most players a room may be created for; every room takes at least two.</summary>
    public int MaxRoomSize { get; init; } = 4;

    /// <summary>Views one player may own at once.</summary>
    public int MaxViewsPerPlayer { get; init; } = 16;

    public int MaxBufferedRpcsPerRoom { get; init; } = 4096;

    /// <summary>The longest request a peer may send; the pieces of a longer one are dropped as they arrive, never put together.</summary>
    public int MaxMessageBytes { get; init; } = Protocol.MaxReliableMessageBytes;

    /// <summary>Messages (requests and stream packets) a peer may send in one second; one more and it is disconnected.</summary>
    public int MaxMessagesPerSecond { get; init; } = 300;

    /// <summary>Transport packets a peer may send in a second, whether or not they make a message (pieces of an oversized one count); more and it is disconnected.</summary>
    public int MaxPacketsPerSecond { get; init; } = 1000;

    /// <summary>Reliable packets to a peer that it may leave unacknowledged; more and it is disconnected, so a peer that
    /// asks and never acknowledges the answers cannot pile up the server's memory. An honest client on a poor link stays
    /// far below it.</summary>
    public int MaxUnacknowledgedReliable { get; init; } = 512;

    /// <summary>Rejected messages a peer may send before it is disconnected.</summary>
    public int ViolationLimit { get; init; } = 10;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>How long a room that another relay of the group placed here waits for its creator before it is closed.</summary>
    public TimeSpan CreatorPatience { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How often a relay with a room directory tells it that it is alive, with its load and rooms.</summary>
    public TimeSpan DirectoryHeartbeat { get; init; } = TimeSpan.FromSeconds(1);
    public int PingIntervalMs { get; init; } = 1000;
}
