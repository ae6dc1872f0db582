namespace Ringside.Net;

/// <summary>Settings of a room server; the defaults suit the game's two-player rooms.</summary>
public sealed class RoomServerOptions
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

    /// <summary>Address the socket binds to; loopback unless the host is meant to be reachable from elsewhere.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    public int MaxPeers { get; init; } = 4096;
    public int MaxRooms { get; init; } = 4096;
    public int MaxViewsPerRoom { get; init; } = 256;
    public int MaxBufferedRpcsPerRoom { get; init; } = 4096;

    /// <summary>Rejected messages a peer may send before it is disconnected.</summary>
    public int ViolationLimit { get; init; } = 10;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>How often a relay with a room directory tells it that it is alive, with its load and rooms.</summary>
    public TimeSpan DirectoryHeartbeat { get; init; } = TimeSpan.FromSeconds(1);
    public int PingIntervalMs { get; init; } = 1000;
}
