namespace Ringside.RoomDirectory;

/// <summary>A relay as the directory knows it: its id and the address (host:port) players connect to.</summary>
[GenerateSerializer, Immutable, Alias("ringside.relay")]
public sealed record RelayEndpoint(string Id, string Address);

/// <summary>The settings of a room that matter to matchmaking.</summary>
[GenerateSerializer, Immutable, Alias("ringside.room-terms")]
public sealed record RoomTerms(byte MaxPlayers, bool IsOpen, bool IsVisible);

[GenerateSerializer, Alias("ringside.match-kind")]
public enum MatchKind
{
    Seated,
    NoMatch,

    /// <summary>Paired with a player whose room is being created; ask again shortly.</summary>
    Wait,
}

/// <summary>The matchmaker's answer to a random join; <see cref="Room"/> and <see cref="Relay"/> are set when seated.</summary>
[GenerateSerializer, Immutable, Alias("ringside.match-reply")]
public sealed record MatchReply(MatchKind Kind, string Room, RelayEndpoint? Relay)
{
    public static readonly MatchReply NoMatch = new(MatchKind.NoMatch, "", null);
    public static readonly MatchReply Wait = new(MatchKind.Wait, "", null);
}

/// <summary>A room's answer to a seat request: seated or not, and whether seats are left for others.</summary>
[GenerateSerializer, Immutable, Alias("ringside.seat-reply")]
public sealed record SeatReply(bool Seated, RelayEndpoint? Relay, bool SeatsLeft)
{
    public static readonly SeatReply Refused = new(false, null, false);
}

/// <summary>A room as the directory holds it: players present, seats held for players on their way, flags, master, host relay.</summary>
[GenerateSerializer, Immutable, Alias("ringside.room-snapshot")]
public sealed record RoomSnapshot(string Name, RelayEndpoint Relay, RoomTerms Terms, IReadOnlyList<string> Present, IReadOnlyList<string> Pending, string Master)
{
    public int Seats => Present.Count + Pending.Count;
}

/// <summary>A registered relay: where it is, its last reported load and the rooms it hosts.</summary>
[GenerateSerializer, Immutable, Alias("ringside.relay-status")]
public sealed record RelayStatus(RelayEndpoint Endpoint, int Peers, IReadOnlyList<string> Rooms, DateTime LastSeen);
