/*
 * Defines the requests and notices that client and server exchange on the reliable channel, and
 * turns them into bytes and back. A sender builds a record and passes it to Encode, which writes
 * the protocol version, the message code and then the fields; the receiver's TryDecode reads them
 * in that same order and returns a record or false. ClientCodec handles requests and ServerCodec
 * notices, with value lists left to ValueCodec and the view id check shared between them. The
 * codecs keep no state between calls. A changed field therefore has to change in the record, in
 * Encode and in TryDecode together, or the two ends stop agreeing.
 */
namespace Ringside.Net.Wire;

/// <summary>A decoded request from a client to the server (reliable channel).</summary>
public abstract record ClientMessage;
/// <summary>
/// A record without fields takes two bytes on the wire, version and code, so the code alone is
/// enough to rebuild it.
/// </summary>
public sealed record JoinLobbyMsg : ClientMessage;
public sealed record JoinRandomMsg : ClientMessage;
/// <summary>
/// Decoding demands a name of 1 to 64 bytes but passes MaxPlayers on as it came, so a handler can
/// receive 0 there.
/// </summary>
public sealed record CreateRoomMsg(string Name, byte MaxPlayers, int PlayerTtl, bool IsOpen, bool IsVisible) : ClientMessage;
public sealed record LeaveRoomMsg : ClientMessage;
public sealed record SetNicknameMsg(string Nickname) : ClientMessage;
public sealed record SetRoomFlagsMsg(bool IsOpen, bool IsVisible) : ClientMessage;
public sealed record RequestOwnershipMsg(int ViewId) : ClientMessage;
public sealed record TransferOwnershipMsg(int ViewId, int Actor) : ClientMessage;
public sealed record ClaimViewMsg(int ViewId) : ClientMessage;
/// <summary>
/// Args compares by reference in the generated equality, so two messages decoded from the same
/// bytes are not equal to each other.
/// </summary>
public sealed record RpcMsg(int ViewId, string Method, bool Buffered, IReadOnlyList<NetValue> Args) : ClientMessage;
/// <summary>Takes the seat the directory holds in a room of this server, after a redirect from another one.</summary>
public sealed record JoinRoomMsg(string Name, string Ticket) : ClientMessage;

/// <summary>A decoded notice from the server to a client (reliable channel).</summary>
public abstract record ServerMessage;
public sealed record JoinedLobbyMsg : ServerMessage;
public sealed record JoinRandomFailedMsg(byte Code, string Reason) : ServerMessage;
public sealed record CreateRoomFailedMsg(byte Code, string Reason) : ServerMessage;
/// <summary>
/// Not a ServerMessage, so it cannot be sent alone; it travels inside the player list of
/// JoinedRoomMsg.
/// </summary>
public sealed record PlayerEntry(int Actor, string Nickname);
/// <summary>
/// Owner may be 0, the value ViewTable uses for a view that nobody owns.
/// </summary>
public sealed record ViewEntry(int ViewId, int Owner);
/// <summary>
/// The room as a newcomer finds it, in one message. LocalActor has to be above 0 to decode, while
/// MasterActor may also be 0. The lists may hold at most 255 players and 1024 views; one entry more
/// and the receiver refuses the whole message.
/// </summary>
public sealed record JoinedRoomMsg(string Name, byte MaxPlayers, int PlayerTtl, bool IsOpen, bool IsVisible, int LocalActor,
    int MasterActor, IReadOnlyList<PlayerEntry> Players, IReadOnlyList<ViewEntry> Views) : ServerMessage;
public sealed record LeftRoomMsg : ServerMessage;
public sealed record PlayerEnteredMsg(int Actor, string Nickname) : ServerMessage;
public sealed record PlayerLeftMsg(int Actor) : ServerMessage;
public sealed record MasterChangedMsg(int Actor) : ServerMessage;
public sealed record NicknameChangedMsg(int Actor, string Nickname) : ServerMessage;
public sealed record RoomFlagsChangedMsg(bool IsOpen, bool IsVisible) : ServerMessage;
public sealed record OwnershipChangedMsg(int ViewId, int Owner) : ServerMessage;
/// <summary>
/// Owner can be 0 here: ViewTable also refuses a request for an unowned view, for instance when the
/// asker is at its limit or another player is already waiting for it.
/// </summary>
public sealed record OwnershipRefusedMsg(int ViewId, int Owner) : ServerMessage;
/// <summary>
/// Unlike RpcMsg it names the sender and drops the Buffered flag, so the two layouts are not
/// interchangeable.
/// </summary>
public sealed record RpcEventMsg(int Sender, int ViewId, string Method, IReadOnlyList<NetValue> Args) : ServerMessage;
public sealed record OperationFailedMsg(string Reason) : ServerMessage;
/// <summary>The random join found a room on another server: connect there and join it with the ticket.</summary>
public sealed record RedirectMsg(string Host, int Port, string Room, string Ticket) : ServerMessage;

/// <summary>Codes carried by join and create failures.</summary>
public static class FailureCode
{
    /// <summary>
    /// These numbers go over the wire as a plain byte, so changing one alters its meaning for peers
    /// built with the old value. The decoder does not compare the byte with this list, so a reader
    /// should cope with a code it does not know.
    /// </summary>
    public const byte NoMatchFound = 1;
    public const byte NameInUse = 2;
    public const byte InvalidOptions = 3;
    public const byte WrongState = 4;
    public const byte TooManyRooms = 5;
}

/// <summary>Encoder and strict decoder of client requests; decoding never throws and refuses trailing bytes.</summary>
public static class ClientCodec
{
    /// <summary>
    /// Appends to the writer without resetting it, unlike the Begin methods of StreamCodec, so
    /// bytes already in it stay in front of the message. None of the Protocol limits are tested
    /// here: the caller has to keep names, arguments and ids within what TryDecode accepts.
    /// </summary>
    public static void Encode(WireWriter w, ClientMessage message)
    {
        w.WriteByte(Protocol.Version);
        switch (message)
        {
            case JoinLobbyMsg: w.WriteByte((byte)OpCode.JoinLobby); break;
            case JoinRandomMsg: w.WriteByte((byte)OpCode.JoinRandom); break;
            case CreateRoomMsg m:
                w.WriteByte((byte)OpCode.CreateRoom);
                w.WriteString(m.Name);
                w.WriteByte(m.MaxPlayers);
                w.WriteVarInt(m.PlayerTtl);
                w.WriteBool(m.IsOpen);
                w.WriteBool(m.IsVisible);
                break;
            case LeaveRoomMsg: w.WriteByte((byte)OpCode.LeaveRoom); break;
            case SetNicknameMsg m: w.WriteByte((byte)OpCode.SetNickname); w.WriteString(m.Nickname); break;
            case SetRoomFlagsMsg m: w.WriteByte((byte)OpCode.SetRoomFlags); w.WriteBool(m.IsOpen); w.WriteBool(m.IsVisible); break;
            case RequestOwnershipMsg m: w.WriteByte((byte)OpCode.RequestOwnership); w.WriteVarInt(m.ViewId); break;
            case TransferOwnershipMsg m: w.WriteByte((byte)OpCode.TransferOwnership); w.WriteVarInt(m.ViewId); w.WriteVarInt(m.Actor); break;
            case ClaimViewMsg m: w.WriteByte((byte)OpCode.ClaimView); w.WriteVarInt(m.ViewId); break;
            case RpcMsg m:
                w.WriteByte((byte)OpCode.Rpc);
                w.WriteVarInt(m.ViewId);
                w.WriteString(m.Method);
                w.WriteBool(m.Buffered);
                // ValueCodec.Write takes a span, to which an array converts directly; another kind
                // of list, such as the one TryDecode builds, is copied first. Write throws above
                // 255 values, but the receiver already refuses more than 8 arguments.
                ValueCodec.Write(w, m.Args is NetValue[] a ? a : m.Args.ToArray());
                break;
            case JoinRoomMsg m: w.WriteByte((byte)OpCode.JoinRoom); w.WriteString(m.Name); w.WriteString(m.Ticket); break;
            // A null message ends up here too, as does a record type without a case. The version
            // byte has been written by then, so the writer's content is not a usable message after
            // the throw.
            default: throw new ArgumentException("unknown message", nameof(message));
        }
    }

    /// <summary>
    /// Reads stop at the first field that is missing or out of range, and message is then null. A
    /// true result speaks only for the form of the request; whether the player may do it is decided
    /// later, for views by ViewTable.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out ClientMessage? message)
    {
        message = null;
        var r = new WireReader(data);
        if (!r.TryReadByte(out byte version) || version != Protocol.Version) return false;
        if (!r.TryReadByte(out byte op)) return false;
        switch ((OpCode)op)
        {
            case OpCode.JoinLobby: message = new JoinLobbyMsg(); break;
            case OpCode.JoinRandom: message = new JoinRandomMsg(); break;
            case OpCode.CreateRoom:
                // The name must not be empty, and the && and || chains stop at the first failed
                // read, so later fields are not read from a wrong position.
                if (!r.TryReadString(Protocol.MaxRoomNameBytes, out string name) || name.Length == 0
                    || !r.TryReadByte(out byte max) || !r.TryReadVarInt(out int ttl)
                    || !r.TryReadBool(out bool open) || !r.TryReadBool(out bool visible)) return false;
                message = new CreateRoomMsg(name, max, ttl, open, visible);
                break;
            case OpCode.LeaveRoom: message = new LeaveRoomMsg(); break;
            case OpCode.SetNickname:
                // An empty nickname is accepted here, unlike an empty room name.
                if (!r.TryReadString(Protocol.MaxNicknameBytes, out string nick)) return false;
                message = new SetNicknameMsg(nick);
                break;
            case OpCode.SetRoomFlags:
                if (!r.TryReadBool(out bool o) || !r.TryReadBool(out bool v)) return false;
                message = new SetRoomFlagsMsg(o, v);
                break;
            case OpCode.RequestOwnership:
                // The switch block is a single scope, which is why the view id has a different
                // variable name in each case.
                if (!TryReadViewId(ref r, out int rid)) return false;
                message = new RequestOwnershipMsg(rid);
                break;
            case OpCode.TransferOwnership:
                // Actor 0 is refused because ViewTable reads owner 0 as nobody; a transfer to it
                // would record an owner that looks like none.
                if (!TryReadViewId(ref r, out int tid) || !r.TryReadVarInt(out int actor) || actor <= 0) return false;
                message = new TransferOwnershipMsg(tid, actor);
                break;
            case OpCode.ClaimView:
                if (!TryReadViewId(ref r, out int cid)) return false;
                message = new ClaimViewMsg(cid);
                break;
            case OpCode.Rpc:
                // TryRead may have added some values before it fails. The partly filled list is
                // simply dropped, because the message is built only after the whole read succeeds.
                var args = new List<NetValue>();
                if (!TryReadViewId(ref r, out int vid) || !r.TryReadString(Protocol.MaxMethodBytes, out string method)
                    || method.Length == 0 || !r.TryReadBool(out bool buffered)
                    || !ValueCodec.TryRead(ref r, Protocol.MaxRpcArgs, args)) return false;
                message = new RpcMsg(vid, method, buffered, args);
                break;
            case OpCode.JoinRoom:
                if (!r.TryReadString(Protocol.MaxRoomNameBytes, out string room) || room.Length == 0
                    || !r.TryReadString(Protocol.MaxTicketBytes, out string ticket) || ticket.Length == 0) return false;
                message = new JoinRoomMsg(room, ticket);
                break;
            // Codes meant for clients end here, and so does Stream (20), whose messages
            // StreamCodec reads instead.
            default: return false;
        }
        // The message is already set at this point, so it has to be cleared to keep it null on
        // failure. For example, the bytes 1, 4 decode as LeaveRoomMsg, but 1, 4, 0 are refused for
        // the byte left over.
        if (!r.AtEnd) { message = null; return false; }
        return true;
    }

    /// <summary>
    /// Also used by ServerCodec and StreamCodec, so a change here alters what both directions
    /// accept. It only demands an id above 0: 5 (a scene view), 2003 (range of actor 2) and 2000
    /// all pass, though ViewTable.InRangeOf later rejects 2000 because its remainder is 0. On false
    /// viewId may still hold the value read.
    /// </summary>
    internal static bool TryReadViewId(ref WireReader r, out int viewId) => r.TryReadVarInt(out viewId) && viewId > 0;
}

/// <summary>Encoder and strict decoder of server notices; decoding never throws and refuses trailing bytes.</summary>
public static class ServerCodec
{
    /// <summary>
    /// Follows the same rules as ClientCodec.Encode: it appends without a reset and leaves the
    /// limits to the caller.
    /// </summary>
    public static void Encode(WireWriter w, ServerMessage message)
    {
        w.WriteByte(Protocol.Version);
        switch (message)
        {
            case JoinedLobbyMsg: w.WriteByte((byte)OpCode.JoinedLobby); break;
            case JoinRandomFailedMsg m: w.WriteByte((byte)OpCode.JoinRandomFailed); w.WriteByte(m.Code); w.WriteString(m.Reason); break;
            case CreateRoomFailedMsg m: w.WriteByte((byte)OpCode.CreateRoomFailed); w.WriteByte(m.Code); w.WriteString(m.Reason); break;
            case JoinedRoomMsg m:
                w.WriteByte((byte)OpCode.JoinedRoom);
                w.WriteString(m.Name);
                w.WriteByte(m.MaxPlayers);
                w.WriteVarInt(m.PlayerTtl);
                w.WriteBool(m.IsOpen);
                w.WriteBool(m.IsVisible);
                w.WriteVarInt(m.LocalActor);
                w.WriteVarInt(m.MasterActor);
                // The count goes ahead of the entries because the decoder has no end mark and
                // loops exactly that many times; the same holds for the views below.
                w.WriteVarInt(m.Players.Count);
                foreach (var p in m.Players) { w.WriteVarInt(p.Actor); w.WriteString(p.Nickname); }
                w.WriteVarInt(m.Views.Count);
                foreach (var v in m.Views) { w.WriteVarInt(v.ViewId); w.WriteVarInt(v.Owner); }
                break;
            case LeftRoomMsg: w.WriteByte((byte)OpCode.LeftRoom); break;
            case PlayerEnteredMsg m: w.WriteByte((byte)OpCode.PlayerEntered); w.WriteVarInt(m.Actor); w.WriteString(m.Nickname); break;
            case PlayerLeftMsg m: w.WriteByte((byte)OpCode.PlayerLeft); w.WriteVarInt(m.Actor); break;
            case MasterChangedMsg m: w.WriteByte((byte)OpCode.MasterChanged); w.WriteVarInt(m.Actor); break;
            case NicknameChangedMsg m: w.WriteByte((byte)OpCode.NicknameChanged); w.WriteVarInt(m.Actor); w.WriteString(m.Nickname); break;
            case RoomFlagsChangedMsg m: w.WriteByte((byte)OpCode.RoomFlagsChanged); w.WriteBool(m.IsOpen); w.WriteBool(m.IsVisible); break;
            case OwnershipChangedMsg m: w.WriteByte((byte)OpCode.OwnershipChanged); w.WriteVarInt(m.ViewId); w.WriteVarInt(m.Owner); break;
            case OwnershipRefusedMsg m: w.WriteByte((byte)OpCode.OwnershipRefused); w.WriteVarInt(m.ViewId); w.WriteVarInt(m.Owner); break;
            case RpcEventMsg m:
                w.WriteByte((byte)OpCode.RpcEvent);
                w.WriteVarInt(m.Sender);
                w.WriteVarInt(m.ViewId);
                w.WriteString(m.Method);
                // Written without a Buffered flag before it, as the decoder goes straight from the
                // method name to the values.
                ValueCodec.Write(w, m.Args is NetValue[] a ? a : m.Args.ToArray());
                break;
            case OperationFailedMsg m: w.WriteByte((byte)OpCode.OperationFailed); w.WriteString(m.Reason); break;
            case RedirectMsg m:
                w.WriteByte((byte)OpCode.Redirect);
                w.WriteString(m.Host);
                w.WriteVarInt(m.Port);
                w.WriteString(m.Room);
                w.WriteString(m.Ticket);
                break;
            default: throw new ArgumentException("unknown message", nameof(message));
        }
    }

    /// <summary>
    /// Checks notices as strictly as the server checks requests, so a notice outside the limits is
    /// refused whole and never delivered in part.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out ServerMessage? message)
    {
        message = null;
        var r = new WireReader(data);
        if (!r.TryReadByte(out byte version) || version != Protocol.Version) return false;
        if (!r.TryReadByte(out byte op)) return false;
        switch ((OpCode)op)
        {
            case OpCode.JoinedLobby: message = new JoinedLobbyMsg(); break;
            case OpCode.JoinRandomFailed:
            case OpCode.CreateRoomFailed:
                if (!r.TryReadByte(out byte code) || !r.TryReadString(Protocol.MaxReasonBytes, out string reason)) return false;
                // Both failures share one layout, so one read serves them and the message code
                // picks the record.
                message = (OpCode)op == OpCode.JoinRandomFailed ? new JoinRandomFailedMsg(code, reason) : new CreateRoomFailedMsg(code, reason);
                break;
            case OpCode.JoinedRoom:
            {
                // The master is read as a plain number and so may be 0, whereas the local actor
                // must be above 0. The player count is checked last, before anything is sized by
                // it.
                if (!r.TryReadString(Protocol.MaxRoomNameBytes, out string name) || !r.TryReadByte(out byte max)
                    || !r.TryReadVarInt(out int ttl) || !r.TryReadBool(out bool open) || !r.TryReadBool(out bool visible)
                    || !TryReadActor(ref r, out int local) || !r.TryReadVarInt(out int master)
                    || !r.TryReadVarInt(out int playerCount) || playerCount > Protocol.MaxPlayersInSnapshot) return false;
                // The capacity comes from the wire; the check above has capped it at 255.
                var players = new List<PlayerEntry>(playerCount);
                for (int i = 0; i < playerCount; i++)
                {
                    if (!TryReadActor(ref r, out int actor) || !r.TryReadString(Protocol.MaxNicknameBytes, out string nick)) return false;
                    players.Add(new PlayerEntry(actor, nick));
                }
                // The same cap before sizing, here 1024 views. A message with no views carries a
                // count of 0 and gives an empty list, not null.
                if (!r.TryReadVarInt(out int viewCount) || viewCount > Protocol.MaxViewsInSnapshot) return false;
                var views = new List<ViewEntry>(viewCount);
                for (int i = 0; i < viewCount; i++)
                {
                    // The owner may be 0, so it is not read with TryReadActor.
                    if (!ClientCodec.TryReadViewId(ref r, out int id) || !r.TryReadVarInt(out int owner)) return false;
                    views.Add(new ViewEntry(id, owner));
                }
                message = new JoinedRoomMsg(name, max, ttl, open, visible, local, master, players, views);
                break;
            }
            case OpCode.LeftRoom: message = new LeftRoomMsg(); break;
            case OpCode.PlayerEntered:
                if (!TryReadActor(ref r, out int ea) || !r.TryReadString(Protocol.MaxNicknameBytes, out string en)) return false;
                message = new PlayerEnteredMsg(ea, en);
                break;
            case OpCode.PlayerLeft:
                if (!TryReadActor(ref r, out int la)) return false;
                message = new PlayerLeftMsg(la);
                break;
            case OpCode.MasterChanged:
                if (!TryReadActor(ref r, out int ma)) return false;
                message = new MasterChangedMsg(ma);
                break;
            case OpCode.NicknameChanged:
                if (!TryReadActor(ref r, out int na) || !r.TryReadString(Protocol.MaxNicknameBytes, out string nn)) return false;
                message = new NicknameChangedMsg(na, nn);
                break;
            case OpCode.RoomFlagsChanged:
                if (!r.TryReadBool(out bool fo) || !r.TryReadBool(out bool fv)) return false;
                message = new RoomFlagsChangedMsg(fo, fv);
                break;
            case OpCode.OwnershipChanged:
            case OpCode.OwnershipRefused:
                // One layout for both notices. The owner is not required to be above 0, since a
                // refusal can concern a view without an owner.
                if (!ClientCodec.TryReadViewId(ref r, out int ov) || !r.TryReadVarInt(out int oo)) return false;
                message = (OpCode)op == OpCode.OwnershipChanged ? new OwnershipChangedMsg(ov, oo) : new OwnershipRefusedMsg(ov, oo);
                break;
            case OpCode.RpcEvent:
                var args = new List<NetValue>();
                // The sender comes first and must be a real actor number; the method name must not
                // be empty, and at most 8 values may follow.
                if (!TryReadActor(ref r, out int sender) || !ClientCodec.TryReadViewId(ref r, out int vid)
                    || !r.TryReadString(Protocol.MaxMethodBytes, out string method) || method.Length == 0
                    || !ValueCodec.TryRead(ref r, Protocol.MaxRpcArgs, args)) return false;
                message = new RpcEventMsg(sender, vid, method, args);
                break;
            case OpCode.OperationFailed:
                if (!r.TryReadString(Protocol.MaxReasonBytes, out string why)) return false;
                message = new OperationFailedMsg(why);
                break;
            case OpCode.Redirect:
                // A redirect is of use only when complete, so an empty host, room or ticket fails,
                // as does a port outside 1 to 65535.
                if (!r.TryReadString(Protocol.MaxHostBytes, out string host) || host.Length == 0
                    || !r.TryReadVarInt(out int port) || port is < 1 or > 65535
                    || !r.TryReadString(Protocol.MaxRoomNameBytes, out string room) || room.Length == 0
                    || !r.TryReadString(Protocol.MaxTicketBytes, out string ticket) || ticket.Length == 0) return false;
                message = new RedirectMsg(host, port, room, ticket);
                break;
            // Client request codes are refused here, and StreamEvent (120) as well, which belongs
            // to StreamCodec.
            default: return false;
        }
        // Clears the record built above when bytes are left over, as in ClientCodec.TryDecode.
        if (!r.AtEnd) { message = null; return false; }
        return true;
    }

    /// <summary>
    /// For fields that must name a player. Where 0 is a valid answer, as with a view's owner or the
    /// master in JoinedRoom, the cases call TryReadVarInt instead.
    /// </summary>
    static bool TryReadActor(ref WireReader r, out int actor) => r.TryReadVarInt(out actor) && actor > 0;
}
