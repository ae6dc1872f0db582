using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Ringside.Net.Transport;
using Ringside.Net.Wire;

namespace Ringside.Net;

/// <summary>Counters of a running server, for logs and the bench.</summary>
public readonly record struct RoomServerStats(int Peers, int Rooms, long MessagesIn, long MessagesOut, long Dropped, long Kicked);

/// <summary>The relay: lobby, rooms, actors, master client, view ownership, checked remote calls and streams.</summary>
/// <remarks>
/// All state is touched on one thread only: either the caller's, through <see cref="PollEvents"/>, or the
/// server's own thread started by <see cref="StartPollingThread"/>. Do not mix the two. The transport works on that
/// thread too (it has none of its own), so one server is one core; a <see cref="RelayGroup"/> spreads rooms over several.
/// With a room directory, random joins and room names are settled there, across every relay of the cluster; its
/// answers are applied on the polling thread too.
/// </remarks>
public sealed partial class RoomServer : IDisposable, ITransportListener
{
    private sealed class Session(ITransportPeer peer, IPAddress origin)
    {
        public readonly ITransportPeer Peer = peer;
        public readonly IPAddress Origin = origin;
        public int Index;
        public string Nickname = "";
        public bool InLobby;
        public Room? Room;
        public int Actor;
        public int Violations;
        public bool Kicked;

        // Messages in the current second, and the transport's packet count when the last second began.
        public long Second = -1;
        public int Messages;
        public long PacketsMark;

        // The player's matchmaking ticket with the directory, then its seat ticket in the room.
        public string Ticket = "";
        public bool AwaitingDirectory;
        public bool Gone;
    }

    private sealed class Room(string name, byte maxPlayers, bool isOpen, bool isVisible, int viewsPerPlayer)
    {
        public readonly string Name = name;
        public readonly byte MaxPlayers = maxPlayers;
        public bool IsOpen = isOpen;
        public bool IsVisible = isVisible;
        public int NextActor = 1;
        public int Master;
        public readonly List<Session> Players = [];
        public readonly ViewTable Views = new(viewsPerPlayer);
        public readonly List<(int Sender, byte[] Bytes)> Buffer = [];
        public bool IsFull => Players.Count >= MaxPlayers;
        public bool IsWaiting => IsOpen && IsVisible && !IsFull;
    }

    // How the throttled lines sum up a window: {0} the count, {1} whom it is about, {2} the window in seconds.
    private const string MalformedSummary = "[server] dropped {0:N0} malformed datagrams from {1} in the last {2} s";
    private const string RefusedSummary = "[server] refused {0:N0} connections from {1} in the last {2} s";
    private const string ConnectedSummary = "[server] {0:N0} connections from {1} in the last {2} s";
    private const string DisconnectedSummary = "[server] {0:N0} disconnections from {1} in the last {2} s";
    private const string RejectedSummary = "[server] dropped {0:N0} rejected messages from {1} in the last {2} s";
    private const string KickedSummary = "[server] disconnected {0:N0} peers from {1} in the last {2} s";
    private const string StreamSummary = "[server] dropped {0:N0} stream sections from {1} in the last {2} s: not the owner";
    private const string BufferSummary = "[server] buffer of '{1}' is full: {0:N0} remote calls relayed but not kept in the last {2} s";

    private readonly RoomServerOptions _options;
    private readonly Action<string> _log;
    private readonly HashSet<string> _allowedRpcs;
    private readonly ITransport _transport;
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<Room> _roomOrder = [];
    private readonly WireWriter _writer = new(512);
    private readonly WireWriter _streamWriter = new(Protocol.MaxStreamMessageBytes + 16);
    private readonly StreamSection[] _sections = new StreamSection[Protocol.MaxStreamSections];
    private readonly IRoomDirectory? _directory;
    private readonly List<Session> _sessions = [];
    private readonly Dictionary<string, (Room Room, string Ticket, long Deadline)> _awaitingCreators = new(StringComparer.Ordinal);
    private readonly AddressCounts _addresses = new();
    private readonly LogThrottle _throttle;
    private readonly TimeProvider _clock;
    private readonly long _started;
    private long _second;
    private long _secondStarted;

    private readonly ConcurrentQueue<Action> _directoryAnswers = new();
    private readonly Stopwatch _sinceHeartbeat = new();
    private bool _heartbeatOut;
    private Thread? _thread;
    private volatile bool _stopRequested;
    private bool _sentSomething;
    private int _peers;
    private long _messagesIn, _messagesOut, _dropped, _kicked;

    /// <param name="network">Where the server listens: UDP unless told otherwise (tests run on a <see cref="MemoryNetwork"/>).</param>
    public RoomServer(RoomServerOptions? options = null, Action<string>? log = null, IRoomDirectory? directory = null, INetwork? network = null)
    {
        _options = options ?? new RoomServerOptions();
        _log = log ?? (_ => { });
        _directory = directory;
        _allowedRpcs = new HashSet<string>(_options.AllowedRpcs, StringComparer.Ordinal);
        _transport = (network ?? UdpNetwork.Instance).Open(this, new TransportSettings
        {
            DisconnectTimeoutMs = _options.DisconnectTimeoutMs,
            PingIntervalMs = _options.PingIntervalMs,
            MaxMessageBytes = _options.MaxMessageBytes,
            // Each peer's packets are counted, to catch a flood that never makes a message.
            EnableStatistics = true,
            // The transport's work happens inside PollEvents. With a receiving thread of its own, LiteNetLib sends a
            // connection's acceptance before it files the connection, and an answer that came back in between was told
            // "peer not found", which dropped the new client.
            WithoutThreads = true,
        });
        _clock = _transport.Clock;
        _started = _secondStarted = _clock.GetTimestamp();
        _throttle = new LogThrottle(_log, _clock);
    }

    public int Port => _transport.LocalPort;
    public bool IsRunning => _transport.IsRunning;

    public RoomServerStats Stats => new(Volatile.Read(ref _peers), Volatile.Read(ref _roomCount),
        Interlocked.Read(ref _messagesIn), Interlocked.Read(ref _messagesOut), Interlocked.Read(ref _dropped), Interlocked.Read(ref _kicked));

    private int _roomCount;

    /// <summary>The relays of this process that share its rooms, when it is one of several.</summary>
    internal RelayGroup? Group { get; set; }

    /// <summary>Rooms open here, for placing new ones; safe to read from any thread.</summary>
    internal int RoomCount => Volatile.Read(ref _roomCount);

    /// <summary>Rooms the group is placing here that are not open yet; kept by the group, under its lock.</summary>
    internal int Placing;

    /// <summary>Binds the socket; port 0 picks a free port (read it back from <see cref="Port"/>).</summary>
    public void Start(int port)
    {
        var address = IPAddress.Parse(_options.BindAddress);
        if (!_transport.Listen(address, port, out string? problem))
            throw new InvalidOperationException($"room server could not bind {new IPEndPoint(address, port)}: {problem}");
        _log($"[server] listening on {new IPEndPoint(address, _transport.LocalPort)} (protocol {Protocol.Version}, app version {_options.AppVersion ?? "any"})");
    }

    /// <summary>Runs <see cref="PollEvents"/> on a background thread of the server's own until <see cref="Stop"/>.</summary>
    public void StartPollingThread()
    {
        if (_thread != null) throw new InvalidOperationException("polling thread already running");
        _stopRequested = false;
        _thread = new Thread(() =>
        {
            while (!_stopRequested)
            {
                PollEvents();
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "RoomServer" };
        _thread.Start();
    }

    /// <summary>Handles every pending network event on the calling thread and flushes replies.</summary>
    public void PollEvents()
    {
        StartSecond();
        // Work posted here goes first: a creator sent by another relay of the group finds its room open by then.
        if (_directory != null) ServiceDirectory();
        _transport.Poll();
        _throttle.Flush();
        if (_sentSomething)
        {
            _sentSomething = false;
            _transport.Flush();
        }
    }

    public void Stop()
    {
        _stopRequested = true;
        if (_thread != null && _thread != Thread.CurrentThread) _thread.Join(TimeSpan.FromSeconds(5));
        _thread = null;
        if (_transport.IsRunning)
        {
            // Leaving first closes this relay's rooms in the directory, so nobody is sent here any more.
            if (_directory != null && !_directory.LeaveAsync().Wait(TimeSpan.FromSeconds(2)))
                _log("[server] the room directory did not answer the leave; it drops this relay when the heartbeats stop");
            _transport.Stop();
            _log("[server] stopped");
        }
    }

    public void Dispose() => Stop();

    void ITransportListener.OnConnectionRequest(IConnectionRequest request)
    {
        var r = new WireReader(request.Data);
        if (!r.TryReadByte(out byte version) || version != Protocol.Version)
        {
            Refuse(request, RejectReason.ProtocolMismatch, $"protocol mismatch: server speaks {Protocol.Version}, client sent {version}");
            return;
        }
        if (!r.TryReadString(Protocol.MaxAppVersionBytes, out string key) || key != Protocol.ConnectionKey
            || !r.TryReadString(Protocol.MaxAppVersionBytes, out string appVersion) || !r.AtEnd)
        {
            Refuse(request, RejectReason.BadConnectionKey, "bad connection key");
            return;
        }
        if (_options.AppVersion != null && appVersion != _options.AppVersion)
        {
            Refuse(request, RejectReason.AppVersionMismatch, $"app version mismatch: server '{_options.AppVersion}', client '{appVersion}'");
            return;
        }
        // Counted as they are let in, not once connected, so a burst of requests in one poll cannot overshoot.
        var origin = AddressCounts.Origin(request.Address.Address);
        if (_sessions.Count >= _options.MaxPeers)
        {
            Refuse(request, RejectReason.ServerFull, "server full");
            return;
        }
        if (_addresses.Of(origin) >= _options.MaxPeersPerAddress)
        {
            Refuse(request, RejectReason.TooManyFromAddress, $"too many connections from {origin}");
            return;
        }
        var peer = request.Accept();
        var s = new Session(peer, origin) { Index = _sessions.Count, PacketsMark = peer.PacketsReceived };
        peer.Tag = s;
        _sessions.Add(s);
        _addresses.Add(origin);
        _peers = _sessions.Count;
    }

    private void Refuse(IConnectionRequest request, RejectReason reason, string message)
    {
        if (_throttle.First(RefusedSummary, AddressCounts.Origin(request.Address.Address))) _log($"[server] refused {request.Address}: {message}");
        var w = new WireWriter(64);
        WriteReject(w, reason, message);
        request.Reject(w.Span);
    }

    internal static void WriteReject(WireWriter w, RejectReason reason, string message)
    {
        w.WriteByte(Protocol.Version);
        w.WriteByte((byte)reason);
        w.WriteString(message.Length > Protocol.MaxReasonBytes ? message[..Protocol.MaxReasonBytes] : message);
    }

    void ITransportListener.OnConnected(ITransportPeer peer)
    {
        if (peer.Tag is Session s && _throttle.First(ConnectedSummary, s.Origin)) _log($"[server] peer {peer.Id} connected from {peer.Address}");
    }

    void ITransportListener.OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data)
    {
        if (peer.Tag is not Session s) return;
        peer.Tag = null;
        var last = _sessions[^1];
        _sessions[s.Index] = last;
        last.Index = s.Index;
        _sessions.RemoveAt(_sessions.Count - 1);
        _addresses.Remove(s.Origin);
        _peers = _sessions.Count;
        s.Gone = true;
        if (s.Room != null) Leave(s, notify: false);
        if (_throttle.First(DisconnectedSummary, s.Origin)) _log($"[server] peer {peer.Id} disconnected ({(loss == LinkLoss.Other ? detail : loss)})");
    }

    void ITransportListener.OnLatency(ITransportPeer peer, int roundTripMs) { }

    void ITransportListener.OnNetworkError(IPEndPoint from, string error) => _log($"[server] socket error {error} from {from}");

    void ITransportListener.OnMalformedDatagrams(IPAddress from, int count)
    {
        _dropped += count;
        if (_throttle.First(MalformedSummary, AddressCounts.Origin(from), count))
            _log($"[server] dropped {count:N0} malformed datagram(s) from {from}");
    }

    void ITransportListener.OnReceive(ITransportPeer peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (peer.Tag is not Session s || s.Kicked) return;
        _messagesIn++;
        if (s.Second != _second)
        {
            s.Second = _second;
            s.Messages = 0;
        }
        if (++s.Messages > _options.MaxMessagesPerSecond)
        {
            Kick(s, $"more than {_options.MaxMessagesPerSecond} messages a second");
            return;
        }
        switch (delivery)
        {
            case Delivery.Sequenced:
                HandleStream(s, data);
                break;
            case Delivery.ReliableOrdered:
                if (data.Length > _options.MaxMessageBytes) Violation(s, $"oversized request of {data.Length} bytes");
                else if (!ClientCodec.TryDecode(data, out var msg) || msg == null) Violation(s, $"malformed request of {data.Length} bytes");
                else HandleRequest(s, msg);
                break;
            default:
                Violation(s, $"message on unexpected delivery {delivery}");
                break;
        }
    }

    private void Violation(Session s, string reason)
    {
        _dropped++;
        s.Violations++;
        if (_throttle.First(RejectedSummary, s.Origin)) _log($"[server] dropped message from peer {s.Peer.Id} (actor {s.Actor}): {reason}");
        if (s.Violations > _options.ViolationLimit) Kick(s, $"{s.Violations} rejected messages");
    }

    private void Kick(Session s, string why)
    {
        if (s.Kicked) return;
        s.Kicked = true;
        _kicked++;
        if (_throttle.First(KickedSummary, s.Origin)) _log($"[server] disconnecting peer {s.Peer.Id} from {s.Peer.Address}: {why}");
        var w = new WireWriter(64);
        WriteReject(w, RejectReason.Kicked, why);
        if (s.Room != null) Leave(s, notify: false);
        _transport.Disconnect(s.Peer, w.Span);
    }

    /// <summary>Moves the clock's second on; once a second, checks every peer's packet rate and what it leaves unacknowledged.</summary>
    private void StartSecond()
    {
        long now = _clock.GetTimestamp();
        long second = (now - _started) / _clock.TimestampFrequency;
        if (second == _second) return;
        double elapsed = (double)(now - _secondStarted) / _clock.TimestampFrequency;
        _second = second;
        _secondStarted = now;
        CloseForsakenRooms();
        // A stalled poll makes the window longer, not the peers guilty.
        long allowed = (long)(_options.MaxPacketsPerSecond * Math.Max(1.0, elapsed));
        // Backwards: a kick may end the connection at once, which moves the last session into its place.
        for (int i = _sessions.Count - 1; i >= 0; i--)
        {
            var s = _sessions[i];
            long packets = s.Peer.PacketsReceived;
            if (!s.Kicked && packets - s.PacketsMark > allowed) Kick(s, $"more than {_options.MaxPacketsPerSecond} packets a second");
            s.PacketsMark = packets;
            if (!s.Kicked && s.Peer.UnacknowledgedReliable > _options.MaxUnacknowledgedReliable)
                Kick(s, $"more than {_options.MaxUnacknowledgedReliable} reliable packets left unacknowledged");
        }
    }

    private void HandleRequest(Session s, ClientMessage msg)
    {
        switch (msg)
        {
            case JoinLobbyMsg:
                if (s.Room != null) { Send(s, new OperationFailedMsg("cannot join the lobby from inside a room")); return; }
                s.InLobby = true;
                Send(s, new JoinedLobbyMsg());
                break;
            case JoinRandomMsg:
                JoinRandom(s);
                break;
            case CreateRoomMsg m:
                CreateRoom(s, m);
                break;
            case LeaveRoomMsg:
                if (s.Room == null) { Send(s, new OperationFailedMsg("not in a room")); return; }
                Leave(s, notify: true);
                break;
            case SetNicknameMsg m:
                s.Nickname = m.Nickname;
                if (s.Room != null) Broadcast(s.Room, new NicknameChangedMsg(s.Actor, m.Nickname), except: null);
                break;
            case SetRoomFlagsMsg m:
                if (s.Room == null) { Violation(s, "room flags outside a room"); return; }
                if (s.Room.Master != s.Actor) { Send(s, new OperationFailedMsg("only the master client may change the room")); return; }
                s.Room.IsOpen = m.IsOpen;
                s.Room.IsVisible = m.IsVisible;
                Broadcast(s.Room, new RoomFlagsChangedMsg(m.IsOpen, m.IsVisible), except: null);
                TellDirectory(s.Room);
                break;
            case RequestOwnershipMsg m:
                RequestOwnership(s, m.ViewId);
                break;
            case TransferOwnershipMsg m:
                TransferOwnership(s, m.ViewId, m.Actor);
                break;
            case ClaimViewMsg m:
                ClaimView(s, m.ViewId);
                break;
            case RpcMsg m:
                Rpc(s, m);
                break;
            case JoinRoomMsg m:
                JoinSeat(s, m.Name, m.Ticket);
                break;
        }
    }

    private void JoinRandom(Session s)
    {
        if (s.Room != null || s.AwaitingDirectory) { Send(s, new JoinRandomFailedMsg(FailureCode.WrongState, "already in a room")); return; }
        if (_directory != null)
        {
            JoinRandomAnywhere(s);
            return;
        }
        // Oldest room first, so waiting players are paired before new rooms fill.
        foreach (var room in _roomOrder)
        {
            if (room.IsOpen && room.IsVisible && !room.IsFull)
            {
                Join(s, room);
                return;
            }
        }
        Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, "no open room"));
    }

    private void CreateRoom(Session s, CreateRoomMsg m)
    {
        if (s.Room != null) { Send(s, new CreateRoomFailedMsg(FailureCode.WrongState, "already in a room")); return; }
        if (m.PlayerTtl != 0) { Send(s, new CreateRoomFailedMsg(FailureCode.InvalidOptions, "only player time-to-live 0 is supported")); return; }
        if (m.MaxPlayers < 2 || m.MaxPlayers > _options.MaxRoomSize)
        {
            Send(s, new CreateRoomFailedMsg(FailureCode.InvalidOptions, $"a room takes 2 to {_options.MaxRoomSize} players"));
            return;
        }
        if (_rooms.ContainsKey(m.Name)) { Send(s, new CreateRoomFailedMsg(FailureCode.NameInUse, $"room '{m.Name}' exists")); return; }
        if (_rooms.Count >= _options.MaxRooms) { Send(s, new CreateRoomFailedMsg(FailureCode.TooManyRooms, "too many rooms")); return; }
        if (s.AwaitingDirectory) { Send(s, new CreateRoomFailedMsg(FailureCode.WrongState, "a room request is under way")); return; }
        if (_directory != null)
        {
            CreateRoomInDirectory(s, m);
            return;
        }
        Join(s, OpenRoom(m));
    }

    private Room OpenRoom(CreateRoomMsg m)
    {
        var room = new Room(m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible, _options.MaxViewsPerPlayer);
        _rooms.Add(room.Name, room);
        _roomOrder.Add(room);
        _roomCount = _rooms.Count;
        _log($"[server] room '{room.Name}' created (max {room.MaxPlayers})");
        return room;
    }

    private void CloseRoom(Room room)
    {
        _rooms.Remove(room.Name);
        _roomOrder.Remove(room);
        _roomCount = _rooms.Count;
        _directory?.RoomClosed(room.Name);
        _log($"[server] room '{room.Name}' closed");
    }

    private void Join(Session s, Room room)
    {
        s.Room = room;
        s.Actor = room.NextActor++;
        if (room.Master == 0) room.Master = s.Actor;
        room.Players.Add(s);
        var players = new List<PlayerEntry>(room.Players.Count);
        foreach (var p in room.Players) players.Add(new PlayerEntry(p.Actor, p.Nickname));
        var views = new List<ViewEntry>(room.Views.Owners.Count);
        foreach (var (id, owner) in room.Views.Owners) views.Add(new ViewEntry(id, owner));
        Send(s, new JoinedRoomMsg(room.Name, room.MaxPlayers, 0, room.IsOpen, room.IsVisible, s.Actor, room.Master, players, views));
        foreach (var (_, bytes) in room.Buffer) SendRaw(s, bytes, Delivery.ReliableOrdered);
        Broadcast(room, new PlayerEnteredMsg(s.Actor, s.Nickname), except: s);
        _log($"[server] peer {s.Peer.Id} joined '{room.Name}' as actor {s.Actor}");
    }

    private void Leave(Session s, bool notify)
    {
        var room = s.Room!;
        int actor = s.Actor;
        string ticket = s.Ticket;
        room.Players.Remove(s);
        s.Room = null;
        s.Actor = 0;
        s.Ticket = "";
        if (notify) Send(s, new LeftRoomMsg());
        _log($"[server] actor {actor} left '{room.Name}'");
        if (room.Players.Count == 0)
        {
            CloseRoom(room);
            return;
        }
        _directory?.SeatReleased(room.Name, ticket);
        room.Buffer.RemoveAll(e => e.Sender == actor);
        Broadcast(room, new PlayerLeftMsg(actor), except: null);
        foreach (int id in room.Views.Release(actor)) Broadcast(room, new OwnershipChangedMsg(id, 0), except: null);
        if (room.Master == actor)
        {
            int next = int.MaxValue;
            foreach (var p in room.Players) next = Math.Min(next, p.Actor);
            room.Master = next;
            Broadcast(room, new MasterChangedMsg(next), except: null);
            TellDirectory(room);
        }
    }

    private void RequestOwnership(Session s, int viewId)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "ownership request outside a room"); return; }
        Answer(s, room, viewId, room.Views.Request(s.Actor, viewId, room.Master == s.Actor));
    }

    private void TransferOwnership(Session s, int viewId, int target)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "ownership transfer outside a room"); return; }
        var answer = room.Players.Exists(p => p.Actor == target)
            ? room.Views.Transfer(s.Actor, viewId, target, room.Master == s.Actor)
            : ViewAnswer.Refused;
        Answer(s, room, viewId, answer);
    }

    private void ClaimView(Session s, int viewId)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "view claim outside a room"); return; }
        var answer = room.Views.Claim(s.Actor, viewId);
        if (answer == ViewAnswer.Invalid) Violation(s, $"claim of view {viewId} outside actor {s.Actor}'s range or already in use");
        else Answer(s, room, viewId, answer);
    }

    private void Answer(Session s, Room room, int viewId, ViewAnswer answer)
    {
        int owner = room.Views.OwnerOf(viewId);
        switch (answer)
        {
            case ViewAnswer.Granted:
                Broadcast(room, new OwnershipChangedMsg(viewId, owner), except: null);
                // A player waiting for the master to assign this view hears that it went elsewhere.
                var outbid = room.Players.Find(p => p.Actor == room.Views.Outbid);
                if (outbid != null) Send(outbid, new OwnershipRefusedMsg(viewId, owner));
                break;
            case ViewAnswer.Kept:
                Send(s, new OwnershipChangedMsg(viewId, owner));
                break;
            case ViewAnswer.Refused:
                Send(s, new OwnershipRefusedMsg(viewId, owner));
                break;
        }
    }

    private void Rpc(Session s, RpcMsg m)
    {
        var room = s.Room;
        if (room == null) { Violation(s, $"remote call '{m.Method}' outside a room"); return; }
        if (!_allowedRpcs.Contains(m.Method)) { Violation(s, $"remote call '{m.Method}' is not allowed"); return; }
        _writer.Reset();
        ServerCodec.Encode(_writer, new RpcEventMsg(s.Actor, m.ViewId, m.Method, m.Args));
        if (m.Buffered)
        {
            if (room.Buffer.Count < _options.MaxBufferedRpcsPerRoom) room.Buffer.Add((s.Actor, _writer.Span.ToArray()));
            else if (_throttle.First(BufferSummary, room.Name)) _log($"[server] buffer of '{room.Name}' is full; '{m.Method}' from actor {s.Actor} relayed but not kept");
        }
        // The sender gets its own call back too, so every device applies calls in the server's order.
        foreach (var p in room.Players) SendRaw(p, _writer.Span, Delivery.ReliableOrdered);
    }

    private void HandleStream(Session s, ReadOnlySpan<byte> data)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "stream outside a room"); return; }
        if (!StreamCodec.TryScan(data, fromServer: false, out _, _sections, out int count))
        {
            Violation(s, $"malformed stream of {data.Length} bytes");
            return;
        }
        StreamCodec.BeginServer(_streamWriter, s.Actor);
        int countAt = _streamWriter.ReserveByte();
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var section = _sections[i];
            if (room.Views.OwnerOf(section.ViewId) == s.Actor)
            {
                _streamWriter.WriteBytes(data.Slice(section.Start, section.Length));
                kept++;
            }
            else
            {
                _dropped++;
                // A transfer can race a few frames already in flight, so this is not held against the peer.
                if (_throttle.First(StreamSummary, s.Origin))
                    _log($"[server] dropped stream for view {section.ViewId} from actor {s.Actor}: not its owner");
            }
        }
        if (kept == 0) return;
        _streamWriter.PatchByte(countAt, (byte)kept);
        foreach (var p in room.Players)
            if (p != s) SendRaw(p, _streamWriter.Span, Delivery.Sequenced);
    }

    private void Send(Session s, ServerMessage msg)
    {
        _writer.Reset();
        ServerCodec.Encode(_writer, msg);
        SendRaw(s, _writer.Span, Delivery.ReliableOrdered);
    }

    private void Broadcast(Room room, ServerMessage msg, Session? except)
    {
        _writer.Reset();
        ServerCodec.Encode(_writer, msg);
        foreach (var p in room.Players)
            if (p != except) SendRaw(p, _writer.Span, Delivery.ReliableOrdered);
    }

    private void SendRaw(Session s, ReadOnlySpan<byte> bytes, Delivery delivery)
    {
        s.Peer.Send(bytes, delivery);
        _messagesOut++;
        _sentSomething = true;
    }
}
