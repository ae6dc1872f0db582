namespace Ringside.Net.Wire;

/// <summary>Protocol constants and limits shared by both ends of the room service.</summary>
public static class Protocol
{
    /// <summary>First byte of every message and of the connect request; bumped on any incompatible change.</summary>
    public const byte Version = 1;

    /// <summary>Sent at connect so that unrelated programs talking UDP to the port are refused early.</summary>
    public const string ConnectionKey = "ringside-rooms";

    public const int MaxRoomNameBytes = 64;
    public const int MaxNicknameBytes = 32;
    public const int MaxMethodBytes = 32;
    public const int MaxAppVersionBytes = 64;
    public const int MaxReasonBytes = 200;
    public const int MaxHostBytes = 253;
    public const int MaxTicketBytes = 64;
    public const int MaxRpcArgs = 8;
    public const int MaxStreamValues = 32;
    public const int MaxStreamSections = 16;
    public const int MaxPlayersInSnapshot = 255;
    public const int MaxViewsInSnapshot = 1024;
    public const int MaxReliableMessageBytes = 8192;
    public const int MaxStreamMessageBytes = 1200;

    /// <summary>View ids below this are scene views shared by every device; above it, actor * ViewsPerActor + n.</summary>
    public const int ViewsPerActor = 1000;
}

/// <summary>Why the server refused a connection.</summary>
public enum RejectReason : byte
{
    Unknown = 0,
    ProtocolMismatch = 1,
    BadConnectionKey = 2,
    AppVersionMismatch = 3,
    ServerFull = 4,
    Kicked = 5,
    ServerStopping = 6,
    TooManyFromAddress = 7,
}

/// <summary>Message codes; client-to-server codes are below 100, server-to-client codes 100 and above.</summary>
public enum OpCode : byte
{
    JoinLobby = 1,
    JoinRandom = 2,
    CreateRoom = 3,
    LeaveRoom = 4,
    SetNickname = 5,
    SetRoomFlags = 6,
    RequestOwnership = 7,
    TransferOwnership = 8,
    ClaimView = 9,
    Rpc = 10,
    JoinRoom = 11,
    Stream = 20,

    JoinedLobby = 101,
    JoinRandomFailed = 102,
    CreateRoomFailed = 103,
    JoinedRoom = 104,
    LeftRoom = 105,
    PlayerEntered = 106,
    PlayerLeft = 107,
    MasterChanged = 108,
    NicknameChanged = 109,
    RoomFlagsChanged = 110,
    OwnershipChanged = 111,
    OwnershipRefused = 112,
    RpcEvent = 113,
    OperationFailed = 114,
    Redirect = 115,
    StreamEvent = 120,
}
