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
/// server's own thread started by <see cref="StartPollingThread"/>. Do not mix the two.
/// With a room directory, random joins and room names are settled there, across every relay of the cluster; its
/// answers are applied on the polling thread too.
/// </remarks>
public sealed class RoomServer : IDisposable, ITransportListener
{
    private sealed class Session(ITransportPeer peer)
    {
        public readonly ITransportPeer Peer = peer;
        public string Nickname = "";
        public bool InLobby;
        public Room? Room;
        public int Actor;
        public int Violations;
        public long StreamDrops;
        public bool Kicked;

        // The player's matchmaking ticket with the directory, then its seat ticket in the room.
        public string Ticket = "";
        public bool AwaitingDirectory;
        public bool Gone;
    }

    private sealed class Room(string name, byte maxPlayers, bool isOpen, bool isVisible)
    {
        public readonly string Name = name;
        public readonly byte MaxPlayers = maxPlayers;
        public bool IsOpen = isOpen;
        public bool IsVisible = isVisible;
        public int NextActor = 1;
        public int Master;
        public readonly List<Session> Players = [];
        public readonly Dictionary<int, int> ViewOwners = [];
        public readonly List<(int Sender, byte[] Bytes)> Buffer = [];
        public bool IsFull => MaxPlayers != 0 && Players.Count >= MaxPlayers;
        public bool IsWaiting => IsOpen && IsVisible && !IsFull;
    }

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
        });
    }

    public int Port => _transport.LocalPort;
    public bool IsRunning => _transport.IsRunning;

    public RoomServerStats Stats => new(Volatile.Read(ref _peers), Volatile.Read(ref _roomCount),
        Interlocked.Read(ref _messagesIn), Interlocked.Read(ref _messagesOut), Interlocked.Read(ref _dropped), Interlocked.Read(ref _kicked));

    private int _roomCount;

    /// <summary>Binds the socket; port 0 picks a free port (read it back from <see cref="Port"/>).</summary>
    public void Start(int port)
    {
        var address = IPAddress.Parse(_options.BindAddress);
        if (!_transport.Listen(address, port))
            throw new InvalidOperationException($"room server could not bind {address}:{port}");
        _log($"[server] listening on {address}:{_transport.LocalPort} (protocol {Protocol.Version}, app version {_options.AppVersion ?? "any"})");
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
        _transport.Poll();
        if (_directory != null) ServiceDirectory();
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
        if (_peers >= _options.MaxPeers)
        {
            Refuse(request, RejectReason.ServerFull, "server full");
            return;
        }
        request.Accept();
    }

    private void Refuse(IConnectionRequest request, RejectReason reason, string message)
    {
        _log($"[server] refused {request.Address}: {message}");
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
        peer.Tag = new Session(peer);
        _peers++;
        _log($"[server] peer {peer.Id} connected from {peer.Address}");
    }

    void ITransportListener.OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data)
    {
        if (peer.Tag is not Session s) return;
        peer.Tag = null;
        _peers--;
        s.Gone = true;
        if (s.Room != null) Leave(s, notify: false);
        _log($"[server] peer {peer.Id} disconnected ({(loss == LinkLoss.Other ? detail : loss)})");
    }

    void ITransportListener.OnLatency(ITransportPeer peer, int roundTripMs) { }

    void ITransportListener.OnNetworkError(IPEndPoint from, string error) => _log($"[server] socket error {error} from {from}");

    void ITransportListener.OnReceive(ITransportPeer peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (peer.Tag is not Session s || s.Kicked) return;
        _messagesIn++;
        switch (delivery)
        {
            case Delivery.Sequenced:
                HandleStream(s, data);
                break;
            case Delivery.ReliableOrdered:
                if (data.Length > Protocol.MaxReliableMessageBytes) Violation(s, $"oversized request of {data.Length} bytes");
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
        _log($"[server] dropped message from peer {s.Peer.Id} (actor {s.Actor}): {reason}");
        if (s.Violations > _options.ViolationLimit && !s.Kicked)
        {
            s.Kicked = true;
            _kicked++;
            _log($"[server] disconnecting peer {s.Peer.Id}: {s.Violations} rejected messages");
            var w = new WireWriter(64);
            WriteReject(w, RejectReason.Kicked, "too many invalid messages");
            if (s.Room != null) Leave(s, notify: false);
            _transport.Disconnect(s.Peer, w.Span);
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
        var room = new Room(m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible);
        _rooms.Add(room.Name, room);
        _roomOrder.Add(room);
        _roomCount = _rooms.Count;
        _log($"[server] room '{room.Name}' created (max {room.MaxPlayers})");
        return room;
    }

    private void Join(Session s, Room room)
    {
        s.Room = room;
        s.Actor = room.NextActor++;
        if (room.Master == 0) room.Master = s.Actor;
        room.Players.Add(s);
        var players = new List<PlayerEntry>(room.Players.Count);
        foreach (var p in room.Players) players.Add(new PlayerEntry(p.Actor, p.Nickname));
        var views = new List<ViewEntry>(room.ViewOwners.Count);
        foreach (var (id, owner) in room.ViewOwners) views.Add(new ViewEntry(id, owner));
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
            _rooms.Remove(room.Name);
            _roomOrder.Remove(room);
            _roomCount = _rooms.Count;
            _directory?.RoomClosed(room.Name);
            _log($"[server] room '{room.Name}' closed");
            return;
        }
        _directory?.SeatReleased(room.Name, ticket);
        room.Buffer.RemoveAll(e => e.Sender == actor);
        Broadcast(room, new PlayerLeftMsg(actor), except: null);
        List<int>? released = null;
        foreach (var (id, owner) in room.ViewOwners)
            if (owner == actor) (released ??= []).Add(id);
        if (released != null)
        {
            foreach (int id in released)
            {
                room.ViewOwners[id] = 0;
                Broadcast(room, new OwnershipChangedMsg(id, 0), except: null);
            }
        }
        if (room.Master == actor)
        {
            int next = int.MaxValue;
            foreach (var p in room.Players) next = Math.Min(next, p.Actor);
            room.Master = next;
            Broadcast(room, new MasterChangedMsg(next), except: null);
            TellDirectory(room);
        }
    }

    // ---- the room directory ----------------------------------------------------------------------------------------

    private void JoinRandomAnywhere(Session s)
    {
        s.Ticket = NewTicket();
        string ticket = s.Ticket;
        Ask(s, _directory!.JoinRandomAsync(ticket), new DirectorySeat(SeatOutcome.Unavailable, "", "", ""), seat =>
        {
            if (seat.Outcome != SeatOutcome.Seated)
            {
                string why = seat.Outcome == SeatOutcome.NoMatch ? "no open room" : "room directory unavailable";
                Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, why));
            }
            else if (seat.RelayId == _directory.RelayId) JoinSeat(s, seat.Room, ticket);
            else Redirect(s, seat);
        }, gone: seat =>
        {
            if (seat.Outcome == SeatOutcome.Seated) _directory.SeatReleased(seat.Room, ticket);
        });
    }

    private void Redirect(Session s, DirectorySeat seat)
    {
        int colon = seat.Address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(seat.Address.AsSpan(colon + 1), out int port))
        {
            _log($"[server] directory gave relay {seat.RelayId} the unusable address '{seat.Address}'");
            _directory!.SeatReleased(seat.Room, s.Ticket);
            Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, "no open room"));
            return;
        }
        // The seat is the other relay's business now: leaving here must not give it up.
        Send(s, new RedirectMsg(seat.Address[..colon], port, seat.Room, s.Ticket));
        s.Ticket = "";
        _log($"[server] peer {s.Peer.Id} sent to {seat.Address} for '{seat.Room}'");
    }

    /// <summary>Seats a player the directory placed in a room of this relay, locally or by a redirect from another.</summary>
    private void JoinSeat(Session s, string name, string ticket)
    {
        if (_directory == null) { Violation(s, "room join by ticket without a room directory"); return; }
        if (s.Room != null || s.AwaitingDirectory) { Send(s, new JoinRandomFailedMsg(FailureCode.WrongState, "already in a room")); return; }
        Ask(s, _directory.ClaimSeatAsync(name, ticket), false, claimed =>
        {
            if (claimed && _rooms.TryGetValue(name, out var room) && !room.IsFull)
            {
                s.Ticket = ticket;
                Join(s, room);
                return;
            }
            if (claimed) _directory.SeatReleased(name, ticket);
            Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, $"room '{name}' is gone"));
        }, gone: claimed =>
        {
            if (claimed) _directory.SeatReleased(name, ticket);
        });
    }

    private void CreateRoomInDirectory(Session s, CreateRoomMsg m)
    {
        // The ticket of a random join that just failed, so that the player paired with this creator lands here.
        if (s.Ticket.Length == 0) s.Ticket = NewTicket();
        Ask(s, _directory!.CreateRoomAsync(m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible, s.Ticket), CreateOutcome.Unavailable, outcome =>
        {
            if (outcome == CreateOutcome.Created && !_rooms.ContainsKey(m.Name)) Join(s, OpenRoom(m));
            else if (outcome == CreateOutcome.Created) _directory.RoomClosed(m.Name);
            else if (outcome == CreateOutcome.NameInUse) Send(s, new CreateRoomFailedMsg(FailureCode.NameInUse, $"room '{m.Name}' exists"));
            else Send(s, new CreateRoomFailedMsg(FailureCode.TooManyRooms, "room directory unavailable"));
        }, gone: outcome =>
        {
            if (outcome == CreateOutcome.Created) _directory.RoomClosed(m.Name);
        });
    }

    /// <summary>
    /// Runs the answer on the polling thread (<paramref name="failed"/> if the request faulted), or <paramref name="gone"/>
    /// when the player disconnected meanwhile, so that nothing is held for nobody.
    /// </summary>
    private void Ask<T>(Session s, Task<T> request, T failed, Action<T> answer, Action<T> gone)
    {
        s.AwaitingDirectory = true;
        request.ContinueWith(t => _directoryAnswers.Enqueue(() =>
        {
            s.AwaitingDirectory = false;
            var result = failed;
            if (t.IsCompletedSuccessfully) result = t.Result;
            else _log($"[server] room directory failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            if (s.Gone || s.Kicked) gone(result);
            else answer(result);
        }), TaskScheduler.Default);
    }

    private void ServiceDirectory()
    {
        while (_directoryAnswers.TryDequeue(out var answer)) answer();
        if (_heartbeatOut || (_sinceHeartbeat.IsRunning && _sinceHeartbeat.Elapsed < _options.DirectoryHeartbeat)) return;
        _sinceHeartbeat.Restart();
        _heartbeatOut = true;
        var rooms = new List<string>(_roomOrder.Count);
        var waiting = new List<string>();
        foreach (var room in _roomOrder)
        {
            rooms.Add(room.Name);
            if (room.IsWaiting) waiting.Add(room.Name);
        }
        _directory!.HeartbeatAsync(new RelayReport(_peers, rooms, waiting)).ContinueWith(t => _directoryAnswers.Enqueue(() =>
        {
            _heartbeatOut = false;
            if (t.IsCompletedSuccessfully && !t.Result) CloseAllRooms();
        }), TaskScheduler.Default);
    }

    /// <summary>The directory dropped this relay and closed its rooms there; their players are told by being disconnected.</summary>
    private void CloseAllRooms()
    {
        _log($"[server] the room directory dropped this relay; closing its {_roomOrder.Count} rooms");
        var w = new WireWriter(64);
        WriteReject(w, RejectReason.ServerStopping, "the room was closed: this server lost its place in the room directory");
        foreach (var room in _roomOrder.ToArray())
        {
            foreach (var p in room.Players.ToArray())
            {
                Leave(p, notify: false);
                _transport.Disconnect(p.Peer, w.Span);
            }
        }
    }

    private void TellDirectory(Room room)
    {
        if (_directory == null) return;
        var master = room.Players.Find(p => p.Actor == room.Master);
        _directory.RoomChanged(room.Name, room.IsOpen, room.IsVisible, master?.Ticket ?? "");
    }

    private static string NewTicket() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    private void RequestOwnership(Session s, int viewId)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "ownership request outside a room"); return; }
        room.ViewOwners.TryGetValue(viewId, out int owner);
        if (owner == s.Actor) { Send(s, new OwnershipChangedMsg(viewId, owner)); return; }
        if (owner != 0 || (!room.ViewOwners.ContainsKey(viewId) && room.ViewOwners.Count >= _options.MaxViewsPerRoom))
        {
            Send(s, new OwnershipRefusedMsg(viewId, owner));
            return;
        }
        room.ViewOwners[viewId] = s.Actor;
        Broadcast(room, new OwnershipChangedMsg(viewId, s.Actor), except: null);
    }

    private void TransferOwnership(Session s, int viewId, int target)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "ownership transfer outside a room"); return; }
        room.ViewOwners.TryGetValue(viewId, out int owner);
        bool mayGive = owner == s.Actor || (owner == 0 && room.Master == s.Actor);
        if (!mayGive || !room.Players.Exists(p => p.Actor == target)
            || (!room.ViewOwners.ContainsKey(viewId) && room.ViewOwners.Count >= _options.MaxViewsPerRoom))
        {
            Send(s, new OwnershipRefusedMsg(viewId, owner));
            return;
        }
        room.ViewOwners[viewId] = target;
        Broadcast(room, new OwnershipChangedMsg(viewId, target), except: null);
    }

    private void ClaimView(Session s, int viewId)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "view claim outside a room"); return; }
        if (viewId / Protocol.ViewsPerActor != s.Actor || viewId % Protocol.ViewsPerActor == 0
            || room.ViewOwners.ContainsKey(viewId) || room.ViewOwners.Count >= _options.MaxViewsPerRoom)
        {
            Violation(s, $"claim of view {viewId} outside actor {s.Actor}'s range or already in use");
            return;
        }
        room.ViewOwners[viewId] = s.Actor;
        Broadcast(room, new OwnershipChangedMsg(viewId, s.Actor), except: null);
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
            else _log($"[server] buffer of '{room.Name}' is full; '{m.Method}' from actor {s.Actor} relayed but not kept");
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
            if (room.ViewOwners.TryGetValue(section.ViewId, out int owner) && owner == s.Actor)
            {
                _streamWriter.WriteBytes(data.Slice(section.Start, section.Length));
                kept++;
            }
            else
            {
                _dropped++;
                // A transfer can race a few frames already in flight, so this is not held against the peer; logged sparsely.
                if (s.StreamDrops++ % 600 == 0)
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
