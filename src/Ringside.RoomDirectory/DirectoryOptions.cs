namespace Ringside.RoomDirectory;

/// <summary>Timings of the directory; the defaults suit players on the internet, tests shorten them.</summary>
public sealed class DirectoryOptions
{
    /// <summary>How long a seat waits for a redirected player to reach the hosting relay.</summary>
    public TimeSpan SeatHold { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a player told to create a room keeps the next seeker waiting for it.</summary>
    public TimeSpan Reservation { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>A relay silent for this long is dropped and its rooms closed.</summary>
    public TimeSpan RelayTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How often relays send heartbeats and the directory looks for silent relays and lapsed seats.</summary>
    public TimeSpan Heartbeat { get; set; } = TimeSpan.FromSeconds(1);
}
