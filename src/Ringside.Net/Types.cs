namespace Ringside.Net;

/// <summary>Where a client is in its connection and room life cycle.</summary>
public enum ClientState
{
    Disconnected,
    ConnectingToServer,
    ConnectedToMaster,
    JoiningLobby,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
}

/// <summary>Why a client lost (or never got) its connection.</summary>
public enum DisconnectCause
{
    None,
    ClientDisconnect,
    ServerUnreachable,
    Timeout,
    ServerClosed,
    Refused,
    Kicked,
    ProtocolError,
    Other,
}

/// <summary>Who receives a remote call: every player in the room (the sender too), optionally kept for later joiners.</summary>
public enum RpcTarget
{
    All,
    AllBuffered,
}

/// <summary>Settings of a room to be created.</summary>
public sealed class RoomOptions
{
    /// <summary>From 2 up to the server's limit (4 unless it is set otherwise); the server refuses a room of any other size.</summary>
    public byte MaxPlayers { get; init; } = 2;

    /// <summary>How long a departed player's slot is kept; only 0 (removed at once) is supported.</summary>
    public int PlayerTtl { get; init; }

    public bool IsOpen { get; init; } = true;
    public bool IsVisible { get; init; } = true;
}

/// <summary>A player of the current room as this client knows it.</summary>
public sealed class RoomPlayer
{
    internal RoomPlayer(int actorNumber, string nickname, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickname;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; internal set; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    public bool IsMasterClient { get; internal set; }

    public override string ToString() => $"#{ActorNumber} '{NickName}'{(IsMasterClient ? " (master)" : "")}";
}

/// <summary>The room this client is in.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(string name, byte maxPlayers, bool isOpen, bool isVisible)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
    }

    public string Name { get; }
    public byte MaxPlayers { get; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public int PlayerCount { get; internal set; }
    public int MasterActor { get; internal set; }
}

/// <summary>A received remote call; <see cref="Sender"/> is the actor the server saw send it, for the game to check.</summary>
public sealed record RpcCall(int Sender, int ViewId, string Method, IReadOnlyList<NetValue> Args);

/// <summary>Context of one stream read or write.</summary>
public readonly record struct StreamInfo(NetView View, int SenderActor);

/// <summary>A component that writes its state into a view's stream on the owner and reads it back elsewhere.</summary>
public interface IStreamObserver
{
    void OnSerializeView(NetStream stream, StreamInfo info);
}
