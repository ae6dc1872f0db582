using System.Net;
using Ringside.Net.Transport;
using Ringside.Net.Wire;

namespace Ringside.Net;

/// <summary>Settings of a room client.</summary>
public sealed class RoomClientOptions
{
    public int PingIntervalMs { get; init; } = 1000;
    /// <summary>Silence after which the server counts as gone; four seconds, so players of a relay that died hear of it within five.</summary>
    public int DisconnectTimeoutMs { get; init; } = 4000;
    public int MaxConnectAttempts { get; init; } = 10;
    public int ReconnectDelayMs { get; init; } = 500;

    /// <summary>Undecodable server messages tolerated before the client gives up on the server.</summary>
    public int ViolationLimit { get; init; } = 10;

    /// <summary>Count bytes and packets on the transport (see <see cref="RoomClient.BytesSent"/>).</summary>
    public bool EnableStatistics { get; init; }

    /// <summary>The transport runs no threads of its own and does all its work inside <see cref="RoomClient.Service"/>, for a process that drives thousands of clients.</summary>
    public bool WithoutTransportThreads { get; init; }
}

/// <summary>Client of the room service, driven from the game loop.</summary>
/// <remarks>
/// Network I/O happens on the transport's threads, but every state change and every callback happens inside
/// <see cref="Service"/>, on the thread that calls it; the client is not meant to be used from two threads.
/// </remarks>
public sealed class RoomClient : IDisposable, ITransportListener
{
    private readonly RoomClientOptions _options;
    private readonly Action<string> _log;
    private readonly ITransport _transport;
    private readonly WireWriter _writer = new(256);
    private readonly WireWriter _streamOut = new(Protocol.MaxStreamMessageBytes + 16);
    private readonly WireWriter _section = new(256);
    private readonly NetStream _stream = new();
    private readonly StreamSection[] _sections = new StreamSection[Protocol.MaxStreamSections];
    private readonly Dictionary<int, NetView> _views = [];
    private readonly List<NetView> _viewOrder = [];
    private readonly Dictionary<int, int> _owners = [];
    private readonly List<RoomPlayer> _players = [];
    private readonly TimeProvider _clock;
    private readonly long _started;
    private ITransportPeer? _server;
    private string _appVersion = "";
    private RedirectMsg? _redirect;
    private RoomPlayer _local = new(0, "", isLocal: true);
    private ClientState _stateBeforeJoin;
    private bool _inLobby;
    private bool _stopAfterPoll;
    private bool _sent;
    private int _streamSections;
    private int _allocated;
    private int _violations;
    private bool _protocolError;
    private double _nextSerialize, _nextSend;
    private int _sendRate = 30, _serializationRate = 10;

    /// <param name="network">Where the client connects: UDP unless told otherwise (tests run on a <see cref="MemoryNetwork"/>).</param>
    public RoomClient(Action<string>? log = null, RoomClientOptions? options = null, INetwork? network = null)
    {
        _options = options ?? new RoomClientOptions();
        _log = log ?? (_ => { });
        _transport = (network ?? UdpNetwork.Instance).Open(this, new TransportSettings
        {
            PingIntervalMs = _options.PingIntervalMs,
            DisconnectTimeoutMs = _options.DisconnectTimeoutMs,
            MaxConnectAttempts = _options.MaxConnectAttempts,
            ReconnectDelayMs = _options.ReconnectDelayMs,
            EnableStatistics = _options.EnableStatistics,
            WithoutThreads = _options.WithoutTransportThreads,
        });
        // Streams keep the transport's time, so on a simulated network they follow its clock.
        _clock = _transport.Clock;
        _started = _clock.GetTimestamp();
    }

    // ---- state -------------------------------------------------------------------------------------------------

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Detailed state name for status displays.</summary>
    public string StateName => State.ToString();

    public bool IsConnected => State is >= ClientState.ConnectedToMaster and <= ClientState.Leaving;
    public bool InRoom => State is ClientState.Joined or ClientState.Leaving;
    public bool InLobby => _inLobby && State == ClientState.JoinedLobby;

    /// <summary>Join the lobby by itself after connecting, as the game expects.</summary>
    public bool AutoJoinLobby { get; set; } = true;

    /// <summary>Stream packets sent per second.</summary>
    public int SendRate { get => _sendRate; set => _sendRate = Math.Clamp(value, 1, 240); }

    /// <summary>How often per second the owned views' observers write their streams.</summary>
    public int SerializationRate { get => _serializationRate; set => _serializationRate = Math.Clamp(value, 1, 240); }

    /// <summary>Round-trip time to the server in milliseconds, 0 until measured.</summary>
    public int RoundTripTime => _server?.RoundTripTime ?? 0;

    /// <summary>True once the transport has measured the round trip at least once.</summary>
    public bool HasRoundTripTime { get; private set; }

    /// <summary>Transport bytes (headers, acks and pings included, UDP/IP headers not) since the last reset.</summary>
    public long BytesSent => _transport.Statistics.BytesSent;
    public long BytesReceived => _transport.Statistics.BytesReceived;
    public long PacketsSent => _transport.Statistics.PacketsSent;
    public long PacketsReceived => _transport.Statistics.PacketsReceived;
    public void ResetStatistics() => _transport.ResetStatistics();

    public RoomInfo? CurrentRoom { get; private set; }
    public RoomPlayer LocalPlayer => _local;
    public int LocalActorNumber => InRoom ? _local.ActorNumber : 0;
    public bool IsMasterClient => InRoom && CurrentRoom!.MasterActor == _local.ActorNumber;
    public string NickName => _local.NickName;

    /// <summary>Players of the current room by actor number; empty outside a room.</summary>
    public IReadOnlyList<RoomPlayer> PlayerList => _players;

    public DisconnectCause LastDisconnectCause { get; private set; }

    // ---- callbacks (all raised from Service) --------------------------------------------------------------------

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<byte, string>? JoinRandomFailed;
    public event Action<byte, string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<DisconnectCause, string>? Disconnected;
    public event Action<RpcCall>? RpcReceived;

    /// <summary>View id, new owner (0 = none), previous owner.</summary>
    public event Action<int, int, int>? OwnershipChanged;

    /// <summary>View id and its current owner, when this client's ownership request or transfer was turned down.</summary>
    public event Action<int, int>? OwnershipRefused;

    public event Action<string>? OperationFailed;

    // ---- operations ---------------------------------------------------------------------------------------------

    /// <summary>Starts connecting; the outcome arrives as <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/>.</summary>
    public bool Connect(string host, int port, string appVersion)
    {
        if (State != ClientState.Disconnected) return Refuse("connect", "already connected or connecting");
        if (System.Text.Encoding.UTF8.GetByteCount(appVersion) > Protocol.MaxAppVersionBytes) return Refuse("connect", "app version label too long");
        if (!_transport.Start()) return Refuse("connect", "could not open a socket");
        _appVersion = appVersion;
        _redirect = null;
        _violations = 0;
        _protocolError = false;
        HasRoundTripTime = false;
        State = ClientState.ConnectingToServer;
        _log($"[client] connecting to {host}:{port} as '{appVersion}'");
        _server = _transport.Connect(host, port, ConnectRequest());
        if (_server == null)
        {
            State = ClientState.Disconnected;
            return Refuse("connect", $"cannot reach {host}:{port}");
        }
        return true;
    }

    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster) return Refuse("join lobby", $"state is {State}");
        State = ClientState.JoiningLobby;
        Send(new JoinLobbyMsg());
        return true;
    }

    public bool JoinRandomRoom()
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return Refuse("join random room", $"state is {State}");
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        Send(new JoinRandomMsg());
        return true;
    }

    public bool CreateRoom(string name, RoomOptions options)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return Refuse("create room", $"state is {State}");
        if (name.Length == 0 || System.Text.Encoding.UTF8.GetByteCount(name) > Protocol.MaxRoomNameBytes) return Refuse("create room", "bad room name");
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        Send(new CreateRoomMsg(name, options.MaxPlayers, options.PlayerTtl, options.IsOpen, options.IsVisible));
        return true;
    }

    /// <summary>Sets the local nickname; kept across rooms and sent to the room at once when in one.</summary>
    public bool SetNickname(string nickname)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(nickname) > Protocol.MaxNicknameBytes || nickname.Any(char.IsControl))
            return Refuse("set nickname", "nickname too long or not printable");
        _local.NickName = nickname;
        if (IsConnected) Send(new SetNicknameMsg(nickname));
        return true;
    }

    public bool LeaveRoom()
    {
        if (State != ClientState.Joined) return Refuse("leave room", $"state is {State}");
        State = ClientState.Leaving;
        Send(new LeaveRoomMsg());
        return true;
    }

    /// <summary>Closed rooms take no new players; hidden rooms are skipped by random joins. Master client only.</summary>
    public bool SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (!InRoom) return Refuse("set room flags", "not in a room");
        if (!IsMasterClient) return Refuse("set room flags", "not the master client");
        Send(new SetRoomFlagsMsg(isOpen, isVisible));
        return true;
    }

    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        State = ClientState.Disconnecting;
        if (_server != null) _transport.Disconnect(_server);
        else _stopAfterPoll = true;
    }

    /// <summary>A view with a fixed id that every device creates itself (a scene object).</summary>
    public NetView RegisterView(int viewId)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(viewId);
        if (_views.TryGetValue(viewId, out var view)) return view;
        view = new NetView(this, viewId);
        _views.Add(viewId, view);
        _viewOrder.Add(view);
        return view;
    }

    public void UnregisterView(NetView view)
    {
        if (_views.Remove(view.ViewId)) _viewOrder.Remove(view);
    }

    /// <summary>A new view in this actor's id range, owned by this client; other devices register it by its id.</summary>
    public NetView? AllocateView()
    {
        if (State != ClientState.Joined) { Refuse("allocate view", "not in a room"); return null; }
        if (_allocated >= Protocol.ViewsPerActor - 1) { Refuse("allocate view", "no view ids left for this actor"); return null; }
        int id = _local.ActorNumber * Protocol.ViewsPerActor + ++_allocated;
        _owners[id] = _local.ActorNumber;
        Send(new ClaimViewMsg(id));
        return RegisterView(id);
    }

    /// <summary>Asks the server for the view; granted only when no other player owns it (see <see cref="OwnershipChanged"/>).</summary>
    public bool RequestOwnership(NetView view)
    {
        if (State != ClientState.Joined) return Refuse("request ownership", "not in a room");
        Send(new RequestOwnershipMsg(view.ViewId));
        return true;
    }

    /// <summary>Hands an owned view (or, as master, an unowned one) to another player of the room.</summary>
    public bool TransferOwnership(NetView view, int actor)
    {
        if (State != ClientState.Joined) return Refuse("transfer ownership", "not in a room");
        if (actor <= 0) return Refuse("transfer ownership", "bad actor number");
        Send(new TransferOwnershipMsg(view.ViewId, actor));
        return true;
    }

    /// <summary>Calls a method by name on the view on every device, this one included once the server echoes it.</summary>
    public bool Rpc(NetView view, string method, RpcTarget target, params NetValue[] args)
    {
        if (State != ClientState.Joined) return Refuse("rpc", "not in a room");
        if (method.Length == 0 || System.Text.Encoding.UTF8.GetByteCount(method) > Protocol.MaxMethodBytes) return Refuse("rpc", "bad method name");
        if (args.Length > Protocol.MaxRpcArgs) return Refuse("rpc", "too many arguments");
        foreach (var a in args)
            if (a.Kind == NetValueKind.None || !a.IsFinite) return Refuse("rpc", $"argument of '{method}' is empty or not finite");
        Send(new RpcMsg(view.ViewId, method, target == RpcTarget.AllBuffered, args));
        return true;
    }

    /// <summary>Processes network events, raises callbacks and writes and sends streams; call once per frame.</summary>
    public void Service()
    {
        _transport.Poll();
        if (_stopAfterPoll)
        {
            _stopAfterPoll = false;
            _transport.Stop(tellPeers: false);
            _server = null;
        }
        if (State == ClientState.Joined) ServiceStreams();
        if (_sent)
        {
            _sent = false;
            _transport.Flush();
        }
    }

    public void Dispose()
    {
        _transport.Stop();
        _server = null;
        State = ClientState.Disconnected;
    }

    // ---- internals ----------------------------------------------------------------------------------------------

    internal int OwnerOf(int viewId) => _owners.TryGetValue(viewId, out int owner) ? owner : 0;

    private ReadOnlySpan<byte> ConnectRequest()
    {
        var request = new WireWriter(64);
        request.WriteByte(Protocol.Version);
        request.WriteString(Protocol.ConnectionKey);
        request.WriteString(_appVersion);
        return request.Span;
    }

    /// <summary>Moves to the server that hosts the room a random join found, keeping the game's view of one join under way.</summary>
    private void Redirect(RedirectMsg m)
    {
        var next = _transport.Connect(m.Host, m.Port, ConnectRequest());
        if (next == null)
        {
            State = _stateBeforeJoin;
            var jf = JoinRandomFailed;
            if (jf != null) Invoke(() => jf(FailureCode.NoMatchFound, $"cannot reach {m.Host}:{m.Port}"), "join random failed callback");
            return;
        }
        _log($"[client] room '{m.Room}' is on {m.Host}:{m.Port}; moving there");
        var previous = _server;
        _server = next;
        _redirect = m;
        _violations = 0;
        HasRoundTripTime = false;
        if (previous != null) _transport.Disconnect(previous);
    }

    private bool Refuse(string operation, string why)
    {
        _log($"[client] {operation} refused: {why}");
        return false;
    }

    private void Send(ClientMessage msg)
    {
        if (_server == null) return;
        _writer.Reset();
        ClientCodec.Encode(_writer, msg);
        _server.Send(_writer.Span, Delivery.ReliableOrdered);
        _sent = true;
    }

    private void ServiceStreams()
    {
        double now = Now;
        if (now >= _nextSerialize)
        {
            _nextSerialize = Advance(_nextSerialize, now, 1.0 / _serializationRate);
            if (_players.Count > 1) SerializeOwnedViews();
        }
        if (now >= _nextSend)
        {
            _nextSend = Advance(_nextSend, now, 1.0 / _sendRate);
            FlushStream();
        }
    }

    /// <summary>Seconds since this client was made, on the clock its traffic keeps (real time, or a simulated network's).</summary>
    public double Now => _clock.GetElapsedTime(_started).TotalSeconds;

    private static double Advance(double next, double now, double interval)
    {
        next += interval;
        // After a long stall, start afresh instead of firing a burst of catch-up ticks.
        return next < now ? now + interval : next;
    }

    private void SerializeOwnedViews()
    {
        foreach (var view in _viewOrder)
        {
            if (view.Observers.Count == 0 || !view.IsMine) continue;
            _stream.BeginWrite();
            var info = new StreamInfo(view, _local.ActorNumber);
            var observers = view.Observers;
            for (int o = 0; o < observers.Count; o++)
                if (!Observe(observers[o], info, "stream writer")) break;
            var values = _stream.Values;
            if (values.Count == 0) continue;
            if (values.Count > Protocol.MaxStreamValues) { _log($"[client] view {view.ViewId} wrote {values.Count} values; at most {Protocol.MaxStreamValues} travel"); continue; }
            bool finite = true;
            for (int v = 0; v < values.Count; v++) finite &= values[v].IsFinite;
            if (!finite) { _log($"[client] view {view.ViewId} wrote a value that is not finite; frame not sent"); continue; }
            _section.Reset();
            _section.WriteVarInt(view.ViewId);
            ValueCodec.Write(_section, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values));
            if (_streamSections > 0 && (_streamOut.Length + _section.Length > Protocol.MaxStreamMessageBytes || _streamSections == Protocol.MaxStreamSections))
                FlushStream();
            if (_streamSections == 0)
            {
                StreamCodec.BeginClient(_streamOut);
                _streamOut.WriteByte(0);
            }
            _streamOut.WriteBytes(_section.Span);
            _streamSections++;
        }
    }

    private void FlushStream()
    {
        if (_streamSections == 0 || _server == null) return;
        _streamOut.PatchByte(2, (byte)_streamSections);
        _server.Send(_streamOut.Span, Delivery.Sequenced);
        _streamSections = 0;
        _sent = true;
    }

    private bool Invoke(Action action, string what)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            // A faulty game handler must not take the connection down with it; the fault is still reported.
            _log($"[client] {what} threw {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    // The stream's own form of Invoke: streams run many times a second, and a closure each time would be garbage.
    private bool Observe(IStreamObserver observer, StreamInfo info, string what)
    {
        try
        {
            observer.OnSerializeView(_stream, info);
            return true;
        }
        catch (Exception e)
        {
            _log($"[client] {what} threw {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    private void Raise(Action? handler, string name)
    {
        if (handler != null) Invoke(handler, name);
    }

    void ITransportListener.OnConnectionRequest(IConnectionRequest request) => request.Reject([]);

    void ITransportListener.OnLatency(ITransportPeer peer, int roundTripMs) => HasRoundTripTime = true;

    void ITransportListener.OnNetworkError(IPEndPoint from, string error) { }

    void ITransportListener.OnConnected(ITransportPeer peer)
    {
        _server = peer;
        _log($"[client] connected to {peer.Address}");
        if (_redirect is { } redirect)
        {
            _redirect = null;
            if (_local.NickName.Length > 0) Send(new SetNicknameMsg(_local.NickName));
            Send(new JoinRoomMsg(redirect.Room, redirect.Ticket));
            return;
        }
        State = ClientState.ConnectedToMaster;
        if (_local.NickName.Length > 0) Send(new SetNicknameMsg(_local.NickName));
        Raise(ConnectedToMaster, "connected callback");
        if (AutoJoinLobby && State == ClientState.ConnectedToMaster) JoinLobby();
    }

    void ITransportListener.OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data)
    {
        // The server left behind by a redirect.
        if (_server != null && peer != _server) return;
        _redirect = null;
        var (cause, message) = Classify(loss, detail, data);
        ClearRoom();
        _inLobby = false;
        _server = null;
        _streamSections = 0;
        State = ClientState.Disconnected;
        LastDisconnectCause = cause;
        _stopAfterPoll = true;
        _log($"[client] disconnected: {cause} {message}");
        var handler = Disconnected;
        if (handler != null) Invoke(() => handler(cause, message), "disconnected callback");
    }

    private (DisconnectCause, string) Classify(LinkLoss loss, string transportDetail, ReadOnlySpan<byte> data)
    {
        string detail = "";
        RejectReason reason = RejectReason.Unknown;
        var r = new WireReader(data);
        if (r.TryReadByte(out byte v) && v == Protocol.Version && r.TryReadByte(out byte code)
            && r.TryReadString(Protocol.MaxReasonBytes, out string text))
        {
            reason = (RejectReason)code;
            detail = text;
        }
        if (_protocolError) return (DisconnectCause.ProtocolError, "server sent invalid messages");
        return loss switch
        {
            LinkLoss.ConnectionRejected => (DisconnectCause.Refused, detail.Length > 0 ? detail : "connection refused"),
            LinkLoss.ConnectionFailed => (DisconnectCause.ServerUnreachable, "no answer from the server"),
            LinkLoss.Timeout => (DisconnectCause.Timeout, "server stopped answering"),
            LinkLoss.LocalClose => (DisconnectCause.ClientDisconnect, "disconnected by this client"),
            LinkLoss.RemoteClose when reason == RejectReason.Kicked => (DisconnectCause.Kicked, detail),
            LinkLoss.RemoteClose => (DisconnectCause.ServerClosed, detail.Length > 0 ? detail : "server closed the connection"),
            _ => (DisconnectCause.Other, transportDetail),
        };
    }

    private void ClearRoom()
    {
        CurrentRoom = null;
        _players.Clear();
        _owners.Clear();
        _local.ActorNumber = 0;
        _local.IsMasterClient = false;
        _allocated = 0;
        _streamSections = 0;
    }

    private void BadMessage(string what, int length)
    {
        _violations++;
        _log($"[client] dropped {what} of {length} bytes from the server");
        if (_violations > _options.ViolationLimit && !_protocolError && _server != null)
        {
            _protocolError = true;
            _transport.Disconnect(_server);
        }
    }

    void ITransportListener.OnReceive(ITransportPeer peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (peer != _server) return;
        if (delivery == Delivery.Sequenced)
        {
            ReceiveStream(data);
            return;
        }
        if (!ServerCodec.TryDecode(data, out var msg) || msg == null)
        {
            BadMessage("malformed message", data.Length);
            return;
        }
        Handle(msg);
    }

    private void ReceiveStream(ReadOnlySpan<byte> data)
    {
        if (!StreamCodec.TryScan(data, fromServer: true, out int sender, _sections, out int count))
        {
            BadMessage("malformed stream", data.Length);
            return;
        }
        if (State != ClientState.Joined) return;
        for (int i = 0; i < count; i++)
        {
            if (!_views.TryGetValue(_sections[i].ViewId, out var view) || view.Observers.Count == 0) continue;
            _stream.BeginWrite();
            StreamCodec.TryReadSection(data, _sections[i], _stream.Values);
            _stream.BeginRead();
            var info = new StreamInfo(view, sender);
            var observers = view.Observers;
            for (int o = 0; o < observers.Count; o++)
                if (!Observe(observers[o], info, "stream reader")) break;
        }
    }

    private RoomPlayer? FindPlayer(int actor) => _players.Find(p => p.ActorNumber == actor);

    private void Handle(ServerMessage msg)
    {
        switch (msg)
        {
            case JoinedLobbyMsg:
                _inLobby = true;
                if (State == ClientState.JoiningLobby) State = ClientState.JoinedLobby;
                Raise(JoinedLobby, "joined lobby callback");
                break;
            case JoinRandomFailedMsg m:
                if (State == ClientState.Joining) State = _stateBeforeJoin;
                var jf = JoinRandomFailed;
                if (jf != null) Invoke(() => jf(m.Code, m.Reason), "join random failed callback");
                break;
            case CreateRoomFailedMsg m:
                if (State == ClientState.Joining) State = _stateBeforeJoin;
                var cf = CreateRoomFailed;
                if (cf != null) Invoke(() => cf(m.Code, m.Reason), "create room failed callback");
                break;
            case JoinedRoomMsg m:
                ClearRoom();
                CurrentRoom = new RoomInfo(m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible) { MasterActor = m.MasterActor };
                _local.ActorNumber = m.LocalActor;
                foreach (var p in m.Players)
                {
                    var player = p.Actor == m.LocalActor ? _local : new RoomPlayer(p.Actor, p.Nickname, isLocal: false);
                    player.IsMasterClient = p.Actor == m.MasterActor;
                    _players.Add(player);
                }
                _players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
                CurrentRoom.PlayerCount = _players.Count;
                foreach (var v in m.Views) _owners[v.ViewId] = v.Owner;
                State = ClientState.Joined;
                _nextSerialize = _nextSend = Now;
                _log($"[client] joined '{m.Name}' as actor {m.LocalActor}");
                Raise(JoinedRoom, "joined room callback");
                break;
            case LeftRoomMsg:
                ClearRoom();
                State = _inLobby ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;
                Raise(LeftRoom, "left room callback");
                break;
            case PlayerEnteredMsg m:
                if (CurrentRoom == null || FindPlayer(m.Actor) != null) { BadMessage("player notice", 0); return; }
                var entered = new RoomPlayer(m.Actor, m.Nickname, isLocal: false);
                _players.Add(entered);
                _players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
                CurrentRoom.PlayerCount = _players.Count;
                var pe = PlayerEnteredRoom;
                if (pe != null) Invoke(() => pe(entered), "player entered callback");
                break;
            case PlayerLeftMsg m:
                var left = FindPlayer(m.Actor);
                if (CurrentRoom == null || left == null) return;
                _players.Remove(left);
                CurrentRoom.PlayerCount = _players.Count;
                var pl = PlayerLeftRoom;
                if (pl != null) Invoke(() => pl(left), "player left callback");
                break;
            case MasterChangedMsg m:
                if (CurrentRoom == null) return;
                CurrentRoom.MasterActor = m.Actor;
                foreach (var p in _players) p.IsMasterClient = p.ActorNumber == m.Actor;
                var master = FindPlayer(m.Actor);
                var ms = MasterClientSwitched;
                if (master != null && ms != null) Invoke(() => ms(master), "master switched callback");
                break;
            case NicknameChangedMsg m:
                var named = FindPlayer(m.Actor);
                if (named != null) named.NickName = m.Nickname;
                break;
            case RoomFlagsChangedMsg m:
                if (CurrentRoom == null) return;
                CurrentRoom.IsOpen = m.IsOpen;
                CurrentRoom.IsVisible = m.IsVisible;
                break;
            case OwnershipChangedMsg m:
                if (CurrentRoom == null) return;
                int previous = OwnerOf(m.ViewId);
                _owners[m.ViewId] = m.Owner;
                var oc = OwnershipChanged;
                if (oc != null) Invoke(() => oc(m.ViewId, m.Owner, previous), "ownership callback");
                break;
            case OwnershipRefusedMsg m:
                var ofr = OwnershipRefused;
                if (ofr != null) Invoke(() => ofr(m.ViewId, m.Owner), "ownership refused callback");
                break;
            case RpcEventMsg m:
                if (CurrentRoom == null) return;
                var call = new RpcCall(m.Sender, m.ViewId, m.Method, m.Args);
                if (_views.TryGetValue(m.ViewId, out var view)) Invoke(() => view.RaiseRpc(call), $"remote call '{m.Method}'");
                var rr = RpcReceived;
                if (rr != null) Invoke(() => rr(call), $"remote call '{m.Method}'");
                break;
            case RedirectMsg m:
                if (State != ClientState.Joining || _redirect != null) { BadMessage("redirect", 0); return; }
                Redirect(m);
                break;
            case OperationFailedMsg m:
                _log($"[client] server refused an operation: {m.Reason}");
                var of = OperationFailed;
                if (of != null) Invoke(() => of(m.Reason), "operation failed callback");
                break;
        }
    }
}
