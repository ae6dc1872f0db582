/*
 * Keeps one player's session with a room server: connecting, lobby, room membership, view
 * ownership, remote calls and streams. Operations check State, refuse locally with a log line or
 * send a message, and the server's answer later completes the change. Service drives the rest: it
 * polls the transport, whose listener callbacks feed Handle and ReceiveStream, then writes the
 * owned views' streams and flushes what was sent. The room data (CurrentRoom, players, owners, the
 * local actor number) is filled by the join message and emptied by ClearRoom. A redirect swaps the
 * server underneath while State stays Joining.
 */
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
    readonly RoomClientOptions options;
    readonly Action<string> log;
    readonly ITransport transport;
    /// <summary>
    /// Scratch buffer for control messages; Send resets it for each one, so its content is good
    /// only until the next Send.
    /// </summary>
    readonly WireWriter writer = new(256);
    /// <summary>
    /// The stream message being built. It outlives one Service call, since sections gather here
    /// until FlushStream sends them.
    /// </summary>
    readonly WireWriter streamOut = new(Protocol.MaxStreamMessageBytes + 16);
    /// <summary>
    /// One view's section, encoded apart first so that its length is known before deciding whether
    /// it still fits in streamOut.
    /// </summary>
    readonly WireWriter section = new(256);
    /// <summary>
    /// Shared by writing and reading: each view's turn clears it, so observers must not keep it
    /// beyond their call.
    /// </summary>
    readonly NetStream stream = new();
    readonly StreamSection[] sections = new StreamSection[Protocol.MaxStreamSections];
    readonly Dictionary<int, NetView> views = [];
    /// <summary>
    /// The same views as in the dictionary, in order of registration, which is the order their
    /// streams are written in. Add and remove in both together.
    /// </summary>
    readonly List<NetView> viewOrder = [];
    /// <summary>
    /// Owner by view id. It may hold ids with no registered view, because the join message lists
    /// owners before the game has registered its views.
    /// </summary>
    readonly Dictionary<int, int> owners = [];
    readonly List<RoomPlayer> players = [];
    readonly TimeProvider clock;
    readonly long started;
    ITransportPeer? server;
    string appVersion = "";
    RedirectMsg? redirect;
    /// <summary>
    /// One object for the client's whole life: the nickname stays on it across rooms, while the
    /// actor number goes back to 0 outside a room.
    /// </summary>
    RoomPlayer local = new(0, "", isLocal: true);
    /// <summary>
    /// Where a failed join returns to: ConnectedToMaster or JoinedLobby.
    /// </summary>
    ClientState stateBeforeJoin;
    /// <summary>
    /// Remembered while State moves on to a join or a room, so that leaving the room can lead back
    /// to the lobby.
    /// </summary>
    bool inLobby;
    /// <summary>
    /// Asks Service to stop the transport once Poll has returned, rather than from inside one of
    /// the transport's own callbacks.
    /// </summary>
    bool stopAfterPoll;
    /// <summary>
    /// Set by each send and cleared by Service, so that everything sent since the last frame leaves
    /// with one flush.
    /// </summary>
    bool sent;
    /// <summary>
    /// Sections now in streamOut. Zero means its bytes are stale or unset and a new header must be
    /// begun.
    /// </summary>
    int streamSections;
    int allocated;
    int violations;
    /// <summary>
    /// Set before this client closes the link over bad messages, so that Classify does not take it
    /// for an ordinary local close.
    /// </summary>
    bool protocolError;
    /// <summary>
    /// Due times in seconds on the scale of Now.
    /// </summary>
    double nextSerialize, nextSend;
    int sendRate = 30, serializationRate = 10;

    /// <param name="network">Where the client connects: UDP unless told otherwise (tests run on a <see cref="MemoryNetwork"/>).</param>
    public RoomClient(Action<string>? log = null, RoomClientOptions? options = null, INetwork? network = null)
    {
        this.options = options ?? new RoomClientOptions();
        this.log = log ?? (_ => { });
        transport = (network ?? UdpNetwork.Instance).Open(this, new TransportSettings
        {
            PingIntervalMs = this.options.PingIntervalMs,
            DisconnectTimeoutMs = this.options.DisconnectTimeoutMs,
            MaxConnectAttempts = this.options.MaxConnectAttempts,
            ReconnectDelayMs = this.options.ReconnectDelayMs,
            EnableStatistics = this.options.EnableStatistics,
            WithoutThreads = this.options.WithoutTransportThreads,
        });
        // Streams keep the transport's time, so on a simulated network they follow its clock.
        clock = transport.Clock;
        started = clock.GetTimestamp();
    }

    // ---- state -------------------------------------------------------------------------------------------------

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Detailed state name for status displays.</summary>
    public string StateName => State.ToString();

    /// <summary>
    /// Compares enum values, so it depends on the declaration order of ClientState: a state added
    /// between these two counts as connected.
    /// </summary>
    public bool IsConnected => State is >= ClientState.ConnectedToMaster and <= ClientState.Leaving;
    /// <summary>
    /// Leaving still counts: the room's data stays valid until the server confirms or the link is
    /// lost.
    /// </summary>
    public bool InRoom => State is ClientState.Joined or ClientState.Leaving;
    public bool InLobby => inLobby && State == ClientState.JoinedLobby;

    /// <summary>Join the lobby by itself after connecting, as the game expects.</summary>
    public bool AutoJoinLobby { get; set; } = true;

    /// <summary>Stream packets sent per second.</summary>
    public int SendRate { get => sendRate; set => sendRate = Math.Clamp(value, 1, 240); }

    /// <summary>How often per second the owned views' observers write their streams.</summary>
    public int SerializationRate { get => serializationRate; set => serializationRate = Math.Clamp(value, 1, 240); }

    /// <summary>Round-trip time to the server in milliseconds, 0 until measured.</summary>
    public int RoundTripTime => server?.RoundTripTime ?? 0;

    /// <summary>True once the transport has measured the round trip at least once.</summary>
    public bool HasRoundTripTime { get; private set; }

    /// <summary>Transport bytes (headers, acks and pings included, UDP/IP headers not) since the last reset.</summary>
    public long BytesSent => transport.Statistics.BytesSent;
    public long BytesReceived => transport.Statistics.BytesReceived;
    public long PacketsSent => transport.Statistics.PacketsSent;
    public long PacketsReceived => transport.Statistics.PacketsReceived;
    public void ResetStatistics() => transport.ResetStatistics();

    public RoomInfo? CurrentRoom { get; private set; }
    public RoomPlayer LocalPlayer => local;
    public int LocalActorNumber => InRoom ? local.ActorNumber : 0;
    /// <summary>
    /// CurrentRoom is not null here, because it is set before State becomes Joined and cleared only
    /// where State leaves the room as well.
    /// </summary>
    public bool IsMasterClient => InRoom && CurrentRoom!.MasterActor == local.ActorNumber;
    public string NickName => local.NickName;

    /// <summary>Players of the current room by actor number; empty outside a room.</summary>
    public IReadOnlyList<RoomPlayer> PlayerList => players;

    /// <summary>
    /// Written before Disconnected is raised. A Connect that returns false leaves the earlier cause
    /// in place.
    /// </summary>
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
        // The limit is in UTF-8 bytes, not characters: a label of ten 'é' counts as 20.
        if (System.Text.Encoding.UTF8.GetByteCount(appVersion) > Protocol.MaxAppVersionBytes) return Refuse("connect", "app version label too long");
        if (!transport.Start()) return Refuse("connect", "could not open a socket");
        // Stored before ConnectRequest reads it, and kept because a redirect has to present the
        // same label to the next server.
        this.appVersion = appVersion;
        redirect = null;
        violations = 0;
        protocolError = false;
        HasRoundTripTime = false;
        State = ClientState.ConnectingToServer;
        log($"[client] connecting to {host}:{port} as '{appVersion}'");
        server = transport.Connect(host, port, ConnectRequest());
        if (server == null)
        {
            // Back to Disconnected, or the next Connect would be refused as already under way.
            State = ClientState.Disconnected;
            return Refuse("connect", $"cannot reach {host}:{port}");
        }
        return true;
    }

    /// <summary>
    /// State moves on before the server answers, so a second call is refused; JoinedLobbyMsg
    /// completes the step.
    /// </summary>
    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster) return Refuse("join lobby", $"state is {State}");
        State = ClientState.JoiningLobby;
        Send(new JoinLobbyMsg());
        return true;
    }

    /// <summary>
    /// Ends in JoinedRoom or JoinRandomFailed. In between, the server may answer with a redirect,
    /// which the caller sees only as a longer Joining.
    /// </summary>
    public bool JoinRandomRoom()
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return Refuse("join random room", $"state is {State}");
        stateBeforeJoin = State;
        State = ClientState.Joining;
        Send(new JoinRandomMsg());
        return true;
    }

    public bool CreateRoom(string name, RoomOptions options)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return Refuse("create room", $"state is {State}");
        if (name.Length == 0 || System.Text.Encoding.UTF8.GetByteCount(name) > Protocol.MaxRoomNameBytes) return Refuse("create room", "bad room name");
        stateBeforeJoin = State;
        // Joining bars a second join or create until the answer arrives; a CreateRoomFailedMsg
        // puts the saved state back.
        State = ClientState.Joining;
        Send(new CreateRoomMsg(name, options.MaxPlayers, options.PlayerTtl, options.IsOpen, options.IsVisible));
        return true;
    }

    /// <summary>Sets the local nickname; kept across rooms and sent to the room at once when in one.</summary>
    public bool SetNickname(string nickname)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(nickname) > Protocol.MaxNicknameBytes || nickname.Any(char.IsControl))
            return Refuse("set nickname", "nickname too long or not printable");
        // Kept even when offline: OnConnected sends a nickname that is not empty after each new
        // connection. An empty one passes the check above and clears the name.
        local.NickName = nickname;
        if (IsConnected) Send(new SetNicknameMsg(nickname));
        return true;
    }

    public bool LeaveRoom()
    {
        if (State != ClientState.Joined) return Refuse("leave room", $"state is {State}");
        // Allocating views, remote calls and streams all require Joined, so they end here, while
        // PlayerList and CurrentRoom last until LeftRoomMsg.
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
        // Only a request: OnDisconnected does the clearing, sets the final state and raises
        // Disconnected.
        State = ClientState.Disconnecting;
        if (server != null) transport.Disconnect(server);
        else stopAfterPoll = true;
    }

    /// <summary>A view with a fixed id that every device creates itself (a scene object).</summary>
    public NetView RegisterView(int viewId)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(viewId);
        // Registering an id twice gives the same view back with its observers. Views do not belong
        // to a room and survive ClearRoom.
        if (views.TryGetValue(viewId, out var view)) return view;
        view = new NetView(this, viewId);
        views.Add(viewId, view);
        viewOrder.Add(view);
        return view;
    }

    public void UnregisterView(NetView view)
    {
        // The owner entry stays, so registering the id again in the same room finds its owner.
        if (views.Remove(view.ViewId)) viewOrder.Remove(view);
    }

    /// <summary>A new view in this actor's id range, owned by this client; other devices register it by its id.</summary>
    public NetView? AllocateView()
    {
        if (State != ClientState.Joined) { Refuse("allocate view", "not in a room"); return null; }
        if (allocated >= Protocol.ViewsPerActor - 1) { Refuse("allocate view", "no view ids left for this actor"); return null; }
        // Ids start at offset 1 in the actor's range: actor 3's first view is 3 * ViewsPerActor +
        // 1, and the check above keeps the last one below 4 * ViewsPerActor. Ids under
        // ViewsPerActor are left to scene views. An unregistered view's id is not handed out again
        // in this room.
        int id = local.ActorNumber * Protocol.ViewsPerActor + ++allocated;
        // Recorded ahead of the server's answer, so IsMine is true at once and the view's stream
        // can start.
        owners[id] = local.ActorNumber;
        Send(new ClaimViewMsg(id));
        return RegisterView(id);
    }

    /// <summary>Asks the server for the view; granted only when no other player owns it (see <see cref="OwnershipChanged"/>).</summary>
    public bool RequestOwnership(NetView view)
    {
        if (State != ClientState.Joined) return Refuse("request ownership", "not in a room");
        // Changes nothing locally: owners is updated only when OwnershipChangedMsg arrives, and a
        // refusal comes as OwnershipRefused.
        Send(new RequestOwnershipMsg(view.ViewId));
        return true;
    }

    /// <summary>Hands an owned view (or, as master, an unowned one) to another player of the room.</summary>
    public bool TransferOwnership(NetView view, int actor)
    {
        if (State != ClientState.Joined) return Refuse("transfer ownership", "not in a room");
        // Zero stands for no owner, so a view cannot be transferred to nobody.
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
        // Checked before anything is encoded, so one bad argument stops the whole call. A default
        // NetValue has kind None and is caught here too.
        foreach (var a in args)
            if (a.Kind == NetValueKind.None || !a.IsFinite) return Refuse("rpc", $"argument of '{method}' is empty or not finite");
        // The target travels only as a flag: AllBuffered sets it, every other target goes out
        // unbuffered.
        Send(new RpcMsg(view.ViewId, method, target == RpcTarget.AllBuffered, args));
        return true;
    }

    /// <summary>Processes network events, raises callbacks and writes and sends streams; call once per frame.</summary>
    public void Service()
    {
        // Callbacks and state changes happen in here, so the checks below already see a join or a
        // disconnect from this same frame.
        transport.Poll();
        if (stopAfterPoll)
        {
            stopAfterPoll = false;
            transport.Stop(tellPeers: false);
            server = null;
        }
        if (State == ClientState.Joined) ServiceStreams();
        // Also covers messages sent by operations between two Service calls; they wait for this
        // flush.
        if (sent)
        {
            sent = false;
            transport.Flush();
        }
    }

    public void Dispose()
    {
        transport.Stop();
        server = null;
        State = ClientState.Disconnected;
    }

    // ---- internals ----------------------------------------------------------------------------------------------

    internal int OwnerOf(int viewId) => owners.TryGetValue(viewId, out int owner) ? owner : 0;

    /// <summary>
    /// The order of version, key and label is part of the protocol and must match what the server
    /// reads. Connect and Redirect both use it.
    /// </summary>
    ReadOnlySpan<byte> ConnectRequest()
    {
        var request = new WireWriter(64);
        request.WriteByte(Protocol.Version);
        request.WriteString(Protocol.ConnectionKey);
        request.WriteString(appVersion);
        return request.Span;
    }

    /// <summary>Moves to the server that hosts the room a random join found, keeping the game's view of one join under way.</summary>
    void Redirect(RedirectMsg m)
    {
        var next = transport.Connect(m.Host, m.Port, ConnectRequest());
        if (next == null)
        {
            // The old server has not been touched yet, so the client is still connected to it and
            // only the join has failed.
            State = stateBeforeJoin;
            var jf = JoinRandomFailed;
            if (jf != null) Invoke(() => jf(FailureCode.NoMatchFound, $"cannot reach {m.Host}:{m.Port}"), "join random failed callback");
            return;
        }
        log($"[client] room '{m.Room}' is on {m.Host}:{m.Port}; moving there");
        var previous = server;
        // Must come before the old link is closed: OnDisconnected and OnReceive ignore peers other
        // than the current server, which keeps the old link's end from looking like a lost
        // session.
        server = next;
        // Held until OnConnected, which joins the room named in it in place of the usual greeting.
        redirect = m;
        // Violations and the measured round trip belong to one server, so both start over.
        violations = 0;
        HasRoundTripTime = false;
        if (previous != null) transport.Disconnect(previous);
    }

    /// <summary>
    /// Returns false so that an operation can log and return in one statement.
    /// </summary>
    bool Refuse(string operation, string why)
    {
        log($"[client] {operation} refused: {why}");
        return false;
    }

    void Send(ClientMessage msg)
    {
        // Without a server the message is dropped silently; the state checks in the operations
        // come first.
        if (server == null) return;
        writer.Reset();
        ClientCodec.Encode(writer, msg);
        // Order matters to the callers: OnConnected sends the nickname ahead of the join request
        // and counts on its arriving first.
        server.Send(writer.Span, Delivery.ReliableOrdered);
        sent = true;
    }

    /// <summary>
    /// Writing runs before sending, so when both are due the fresh values leave in the same call.
    /// At the default rates of 10 and 30 a written section otherwise waits for the next send tick,
    /// about 33 ms at most plus the frame time.
    /// </summary>
    void ServiceStreams()
    {
        double now = Now;
        if (now >= nextSerialize)
        {
            nextSerialize = Advance(nextSerialize, now, 1.0 / serializationRate);
            // Alone in the room there is nobody to read the streams. The due time still advances,
            // so writing keeps its pace when someone enters.
            if (players.Count > 1) SerializeOwnedViews();
        }
        if (now >= nextSend)
        {
            nextSend = Advance(nextSend, now, 1.0 / sendRate);
            FlushStream();
        }
    }

    /// <summary>Seconds since this client was made, on the clock its traffic keeps (real time, or a simulated network's).</summary>
    public double Now => clock.GetElapsedTime(started).TotalSeconds;

    /// <summary>
    /// Steps from the due time, not from now, so late frames do not add up to a slower rate. With
    /// next 5.0 and interval 0.1, now 5.02 gives 5.1; now 6.0 gives 6.1, because 5.1 has already
    /// passed.
    /// </summary>
    static double Advance(double next, double now, double interval)
    {
        next += interval;
        // After a long stall, start afresh instead of firing a burst of catch-up ticks.
        return next < now ? now + interval : next;
    }

    void SerializeOwnedViews()
    {
        // Enumerates the list itself, so observers must not register or unregister views while
        // they write.
        foreach (var view in viewOrder)
        {
            if (view.Observers.Count == 0 || !view.IsMine) continue;
            // Clears what the previous view wrote; without it the values would run together.
            stream.BeginWrite();
            var info = new StreamInfo(view, local.ActorNumber);
            var observers = view.Observers;
            // Values carry no observer's name, only their position. After a throw the later
            // observers are skipped, as their values would sit where the readers do not expect
            // them.
            for (int o = 0; o < observers.Count; o++)
                if (!Observe(observers[o], info, "stream writer")) break;
            var values = stream.Values;
            if (values.Count == 0) continue;
            // The frame is dropped whole, since a shortened one would no longer have the layout
            // the readers expect.
            if (values.Count > Protocol.MaxStreamValues) { log($"[client] view {view.ViewId} wrote {values.Count} values; at most {Protocol.MaxStreamValues} travel"); continue; }
            bool finite = true;
            for (int v = 0; v < values.Count; v++) finite &= values[v].IsFinite;
            if (!finite) { log($"[client] view {view.ViewId} wrote a value that is not finite; frame not sent"); continue; }
            section.Reset();
            section.WriteVarInt(view.ViewId);
            ValueCodec.Write(section, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values));
            // Sends the gathered message first when this section would take it over the byte limit
            // or the section limit. The test for sections comes first because streamOut still
            // holds old bytes, and so an old length, after a flush.
            if (streamSections > 0 && (streamOut.Length + section.Length > Protocol.MaxStreamMessageBytes || streamSections == Protocol.MaxStreamSections))
                FlushStream();
            if (streamSections == 0)
            {
                StreamCodec.BeginClient(streamOut);
                // Placeholder for the section count, not known yet. FlushStream patches it at
                // offset 2, so BeginClient has to leave exactly two bytes before it.
                streamOut.WriteByte(0);
            }
            // If writing is faster than sending, a message holds several frames of one view,
            // oldest first; ReceiveStream hands them on in that order.
            streamOut.WriteBytes(section.Span);
            streamSections++;
        }
    }

    void FlushStream()
    {
        if (streamSections == 0 || server == null) return;
        // The count travels in one byte, so MaxStreamSections must not exceed 255.
        streamOut.PatchByte(2, (byte)streamSections);
        server.Send(streamOut.Span, Delivery.Sequenced);
        streamSections = 0;
        sent = true;
    }

    bool Invoke(Action action, string what)
    {
        try
        {
            // All subscribers of an event run in this one call, so a throw from one also skips
            // those after it.
            action();
            return true;
        }
        catch (Exception e)
        {
            // A faulty game handler must not take the connection down with it; the fault is still reported.
            log($"[client] {what} threw {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    // The stream's own form of Invoke: streams run many times a second, and a closure each time would be garbage.
    bool Observe(IStreamObserver observer, StreamInfo info, string what)
    {
        try
        {
            // Writers and readers share this method; the observer tells the direction from the
            // stream's IsWriting.
            observer.OnSerializeView(stream, info);
            return true;
        }
        catch (Exception e)
        {
            log($"[client] {what} threw {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    void Raise(Action? handler, string name)
    {
        if (handler != null) Invoke(handler, name);
    }

    /// <summary>
    /// The client only dials out, so incoming connections are turned away with no data.
    /// </summary>
    void ITransportListener.OnConnectionRequest(IConnectionRequest request) => request.Reject([]);

    /// <summary>
    /// Only notes that a measurement exists, since 0 from RoundTripTime can also mean unmeasured;
    /// the figure itself comes from the peer.
    /// </summary>
    void ITransportListener.OnLatency(ITransportPeer peer, int roundTripMs) => HasRoundTripTime = true;

    void ITransportListener.OnNetworkError(IPEndPoint from, string error) { }

    void ITransportListener.OnConnected(ITransportPeer peer)
    {
        server = peer;
        log($"[client] connected to {peer.Address}");
        // Connected to the room's own server after a redirect: State is still Joining, so neither
        // ConnectedToMaster nor the lobby join may run here.
        if (redirect is { } target)
        {
            // Cleared before joining, because Handle rejects a redirect while another is pending.
            redirect = null;
            if (local.NickName.Length > 0) Send(new SetNicknameMsg(local.NickName));
            Send(new JoinRoomMsg(target.Room, target.Ticket));
            return;
        }
        State = ClientState.ConnectedToMaster;
        // Sent before the callback, so the server has the name before any join the handler starts.
        if (local.NickName.Length > 0) Send(new SetNicknameMsg(local.NickName));
        Raise(ConnectedToMaster, "connected callback");
        // State is tested again because the handler may already have started a join or
        // disconnected.
        if (AutoJoinLobby && State == ClientState.ConnectedToMaster) JoinLobby();
    }

    void ITransportListener.OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data)
    {
        // The server left behind by a redirect.
        if (server != null && peer != server) return;
        // Dropped here as well, in case the link was lost while moving to another server.
        redirect = null;
        var (cause, message) = Classify(loss, detail, data);
        ClearRoom();
        inLobby = false;
        server = null;
        streamSections = 0;
        State = ClientState.Disconnected;
        LastDisconnectCause = cause;
        stopAfterPoll = true;
        log($"[client] disconnected: {cause} {message}");
        // Raised last, so the handler finds the room emptied, State at Disconnected and the cause
        // recorded.
        var handler = Disconnected;
        if (handler != null) Invoke(() => handler(cause, message), "disconnected callback");
    }

    (DisconnectCause, string) Classify(LinkLoss loss, string transportDetail, ReadOnlySpan<byte> data)
    {
        string detail = "";
        RejectReason reason = RejectReason.Unknown;
        var r = new WireReader(data);
        // The farewell data is version, reason code, text. If it is empty, of another version or
        // cut short, the reason stays Unknown and the text empty, and the fallback messages below
        // apply.
        if (r.TryReadByte(out byte v) && v == Protocol.Version && r.TryReadByte(out byte code)
            && r.TryReadString(Protocol.MaxReasonBytes, out string text))
        {
            reason = (RejectReason)code;
            detail = text;
        }
        // Comes before the switch because this client closed the link itself, which would
        // otherwise read as ClientDisconnect.
        if (protocolError) return (DisconnectCause.ProtocolError, "server sent invalid messages");
        // The reason code matters only for a remote close; a rejected connection is Refused
        // whatever its code.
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

    /// <summary>
    /// Runs on joining, leaving and losing the link. It leaves State to the caller and keeps the
    /// registered views, the nickname and the lobby flag.
    /// </summary>
    void ClearRoom()
    {
        CurrentRoom = null;
        players.Clear();
        owners.Clear();
        local.ActorNumber = 0;
        local.IsMasterClient = false;
        // The next room assigns an actor number anew, so view ids are counted from the start of
        // that actor's range.
        allocated = 0;
        // Frames still waiting in streamOut belong to the room that ended and must not reach the
        // next one.
        streamSections = 0;
    }

    void BadMessage(string what, int length)
    {
        violations++;
        log($"[client] dropped {what} of {length} bytes from the server");
        // With the default limit of 10, the eleventh bad message closes the link. The flag keeps
        // further ones from asking for the disconnect again.
        if (violations > options.ViolationLimit && !protocolError && server != null)
        {
            protocolError = true;
            transport.Disconnect(server);
        }
    }

    void ITransportListener.OnReceive(ITransportPeer peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        // After a redirect the old server may still deliver messages; they no longer concern this
        // session.
        if (peer != server) return;
        // The delivery kind tells streams from control messages, so the server must send nothing
        // else as Sequenced.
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

    void ReceiveStream(ReadOnlySpan<byte> data)
    {
        // The whole message is scanned before any observer sees a value. This comes before the
        // state check, so malformed streams count as violations outside a room too.
        if (!StreamCodec.TryScan(data, fromServer: true, out int sender, sections, out int count))
        {
            BadMessage("malformed stream", data.Length);
            return;
        }
        if (State != ClientState.Joined) return;
        for (int i = 0; i < count; i++)
        {
            // Streams can arrive for views this device has not registered, or that nobody
            // observes; only that section is skipped.
            if (!views.TryGetValue(sections[i].ViewId, out var view) || view.Observers.Count == 0) continue;
            // BeginWrite serves here to empty the list, which is then filled directly; BeginRead
            // rewinds it for the observers.
            stream.BeginWrite();
            StreamCodec.TryReadSection(data, sections[i], stream.Values);
            stream.BeginRead();
            var info = new StreamInfo(view, sender);
            var observers = view.Observers;
            // The observers read one after another from one position, so after a throw the rest
            // would start at the wrong value.
            for (int o = 0; o < observers.Count; o++)
                if (!Observe(observers[o], info, "stream reader")) break;
        }
    }

    RoomPlayer? FindPlayer(int actor) => players.Find(p => p.ActorNumber == actor);

    void Handle(ServerMessage msg)
    {
        switch (msg)
        {
            case JoinedLobbyMsg:
                inLobby = true;
                // Moves on only from JoiningLobby, so a late answer does not undo a Disconnect.
                if (State == ClientState.JoiningLobby) State = ClientState.JoinedLobby;
                Raise(JoinedLobby, "joined lobby callback");
                break;
            case JoinRandomFailedMsg m:
                // Restored before the callback, so the handler can call CreateRoom at once, which
                // is refused while Joining.
                if (State == ClientState.Joining) State = stateBeforeJoin;
                var jf = JoinRandomFailed;
                if (jf != null) Invoke(() => jf(m.Code, m.Reason), "join random failed callback");
                break;
            case CreateRoomFailedMsg m:
                if (State == ClientState.Joining) State = stateBeforeJoin;
                var cf = CreateRoomFailed;
                if (cf != null) Invoke(() => cf(m.Code, m.Reason), "create room failed callback");
                break;
            case JoinedRoomMsg m:
                // Must come first, as it sets the local actor number to 0 and empties the lists
                // filled below.
                ClearRoom();
                CurrentRoom = new RoomInfo(m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible) { MasterActor = m.MasterActor };
                local.ActorNumber = m.LocalActor;
                foreach (var p in m.Players)
                {
                    // The local player stays the same object, so LocalPlayer and its entry in
                    // PlayerList cannot differ.
                    var player = p.Actor == m.LocalActor ? local : new RoomPlayer(p.Actor, p.Nickname, isLocal: false);
                    player.IsMasterClient = p.Actor == m.MasterActor;
                    players.Add(player);
                }
                players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
                CurrentRoom.PlayerCount = players.Count;
                foreach (var v in m.Views) owners[v.ViewId] = v.Owner;
                // Set only once players and owners are complete, so the callback and IsMine see
                // the whole room.
                State = ClientState.Joined;
                // Makes both ticks due now, so the first streams are written in the same Service
                // call.
                nextSerialize = nextSend = Now;
                log($"[client] joined '{m.Name}' as actor {m.LocalActor}");
                Raise(JoinedRoom, "joined room callback");
                break;
            case LeftRoomMsg:
                ClearRoom();
                State = inLobby ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;
                Raise(LeftRoom, "left room callback");
                break;
            case PlayerEnteredMsg m:
                // A player already present, or one arriving outside a room, counts as a violation
                // and keeps PlayerList free of duplicates.
                if (CurrentRoom == null || FindPlayer(m.Actor) != null) { BadMessage("player notice", 0); return; }
                var entered = new RoomPlayer(m.Actor, m.Nickname, isLocal: false);
                players.Add(entered);
                players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
                CurrentRoom.PlayerCount = players.Count;
                var pe = PlayerEnteredRoom;
                if (pe != null) Invoke(() => pe(entered), "player entered callback");
                break;
            case PlayerLeftMsg m:
                var left = FindPlayer(m.Actor);
                // An unknown player is passed over without a violation. Owners are not touched
                // here; they change by OwnershipChangedMsg.
                if (CurrentRoom == null || left == null) return;
                players.Remove(left);
                CurrentRoom.PlayerCount = players.Count;
                var pl = PlayerLeftRoom;
                if (pl != null) Invoke(() => pl(left), "player left callback");
                break;
            case MasterChangedMsg m:
                if (CurrentRoom == null) return;
                CurrentRoom.MasterActor = m.Actor;
                foreach (var p in players) p.IsMasterClient = p.ActorNumber == m.Actor;
                var master = FindPlayer(m.Actor);
                var ms = MasterClientSwitched;
                // The new master is recorded either way, but the event needs a player object and
                // is skipped when the actor is not in the list.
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
                // Read before the entry is overwritten; 0 when the view had no entry.
                int previous = OwnerOf(m.ViewId);
                owners[m.ViewId] = m.Owner;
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
                // The view's handlers run first and under their own Invoke, so a fault there does
                // not keep the call from RpcReceived. Calls for unregistered views reach
                // RpcReceived only.
                if (views.TryGetValue(m.ViewId, out var view)) Invoke(() => view.RaiseRpc(call), $"remote call '{m.Method}'");
                var rr = RpcReceived;
                if (rr != null) Invoke(() => rr(call), $"remote call '{m.Method}'");
                break;
            case RedirectMsg m:
                // Valid only during a join and one at a time; accepting it in any other state
                // would pull the client off its server.
                if (State != ClientState.Joining || redirect != null) { BadMessage("redirect", 0); return; }
                Redirect(m);
                break;
            case OperationFailedMsg m:
                // Reported only: State stays as it is, since this message does not say which
                // operation failed beyond its reason text.
                log($"[client] server refused an operation: {m.Reason}");
                var of = OperationFailed;
                if (of != null) Invoke(() => of(m.Reason), "operation failed callback");
                break;
        }
    }
}
