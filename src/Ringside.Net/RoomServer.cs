/*
 * Runs the relay from one polling loop: PollEvents moves the clock's second on, applies queued
 * directory answers, then lets the transport call the listener methods. An accepted request
 * becomes a Session stored in the peer's Tag. Its data passes the rate check in OnReceive and goes
 * to HandleStream or, once decoded, through HandleRequest to a handler that changes the room and
 * replies through Send, Broadcast or SendRaw. OpenRoom and CloseRoom change rooms, roomOrder and
 * roomCount together, and Join and Leave keep a Session and its Room in step. Violation and Kick
 * deal with peers that break the limits.
 */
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
    /// <summary>
    /// Created when a connection request is accepted and dropped in OnDisconnected; a kicked
    /// session stays in the list until then.
    /// </summary>
    sealed class Session(ITransportPeer peer, IPAddress origin)
    {
        public readonly ITransportPeer Peer = peer;
        public readonly IPAddress Origin = origin;
        /// <summary>
        /// Position in sessions, corrected whenever a removal moves this entry, so a disconnect
        /// needs no search.
        /// </summary>
        public int Index;
        public string Nickname = "";
        public bool InLobby;
        /// <summary>
        /// Set together with Actor by Join and cleared together by Leave; null means the player is
        /// in no room.
        /// </summary>
        public Room? Room;
        public int Actor;
        /// <summary>
        /// Adds up over the connection, unlike Messages, which starts again each second.
        /// </summary>
        public int Violations;
        public bool Kicked;

        // Messages in the current second, and the transport's packet count when the last second began.
        public long Second = -1;
        public int Messages;
        public long PacketsMark;

        // The player's matchmaking ticket with the directory, then its seat ticket in the room.
        public string Ticket = "";
        /// <summary>
        /// Raised by Ask and lowered when the answer runs. Joins and creations are refused while it
        /// is up, so two directory answers cannot both seat the same player.
        /// </summary>
        public bool AwaitingDirectory;
        /// <summary>
        /// Tells Ask that the player left while a request was out, so its result is given back
        /// instead of applied.
        /// </summary>
        public bool Gone;
    }

    /// <summary>
    /// A room normally lives as long as it has players: Leave closes it when the last one goes. One
    /// opened for a redirected creator starts empty and is closed at its deadline if nobody came.
    /// </summary>
    sealed class Room(string name, byte maxPlayers, bool isOpen, bool isVisible, int viewsPerPlayer)
    {
        public readonly string Name = name;
        public readonly byte MaxPlayers = maxPlayers;
        public bool IsOpen = isOpen;
        public bool IsVisible = isVisible;
        /// <summary>
        /// Only rises, so a number is not reused within a room and a late message about a departed
        /// actor cannot mean a newcomer.
        /// </summary>
        public int NextActor = 1;
        /// <summary>
        /// Actor number of the master client; 0 until the first player joins.
        /// </summary>
        public int Master;
        public readonly List<Session> Players = [];
        public readonly ViewTable Views = new(viewsPerPlayer);
        /// <summary>
        /// Encoded remote calls, in the order they arrived, replayed to each later joiner; a
        /// sender's entries go when it leaves.
        /// </summary>
        public readonly List<(int Sender, byte[] Bytes)> Buffer = [];
        public bool IsFull => Players.Count >= MaxPlayers;
        public bool IsWaiting => IsOpen && IsVisible && !IsFull;
    }

    // How the throttled lines sum up a window: {0} the count, {1} whom it is about, {2} the window in seconds.
    const string MalformedSummary = "[server] dropped {0:N0} malformed datagrams from {1} in the last {2} s";
    const string RefusedSummary = "[server] refused {0:N0} connections from {1} in the last {2} s";
    const string ConnectedSummary = "[server] {0:N0} connections from {1} in the last {2} s";
    const string DisconnectedSummary = "[server] {0:N0} disconnections from {1} in the last {2} s";
    const string RejectedSummary = "[server] dropped {0:N0} rejected messages from {1} in the last {2} s";
    const string KickedSummary = "[server] disconnected {0:N0} peers from {1} in the last {2} s";
    const string StreamSummary = "[server] dropped {0:N0} stream sections from {1} in the last {2} s: not the owner";
    const string BufferSummary = "[server] buffer of '{1}' is full: {0:N0} remote calls relayed but not kept in the last {2} s";

    readonly RoomServerOptions options;
    readonly Action<string> log;
    /// <summary>
    /// Matched exactly and by case; a method missing from this set is a violation, so an empty set
    /// refuses every call.
    /// </summary>
    readonly HashSet<string> allowedRpcs;
    readonly ITransport transport;
    readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// The same rooms as the dictionary, in the order they were opened, which JoinRandom relies on
    /// to fill the oldest first.
    /// </summary>
    readonly List<Room> roomOrder = [];
    /// <summary>
    /// Shared by Send, Broadcast and Rpc, each of which resets it. A span taken from it is good
    /// only until the next of these calls, so bytes that must last longer have to be copied.
    /// </summary>
    readonly WireWriter writer = new(512);
    readonly WireWriter streamWriter = new(Protocol.MaxStreamMessageBytes + 16);
    /// <summary>
    /// Scratch space for one stream message; only the first entries, up to the scanned count,
    /// belong to the message in hand.
    /// </summary>
    readonly StreamSection[] sections = new StreamSection[Protocol.MaxStreamSections];
    readonly IRoomDirectory? directory;
    /// <summary>
    /// Everyone let in, including peers whose connection is not complete yet. The order means
    /// nothing, as a removal moves the last entry.
    /// </summary>
    readonly List<Session> sessions = [];
    /// <summary>
    /// Rooms opened for a creator redirected from another relay of the group, with the ticket it
    /// must show. Deadline is measured on the same scale as the field second.
    /// </summary>
    readonly Dictionary<string, (Room Room, string Ticket, long Deadline)> awaitingCreators = new(StringComparer.Ordinal);
    /// <summary>
    /// Must change together with sessions: added to on acceptance, taken from on disconnect, or the
    /// limit per address drifts.
    /// </summary>
    readonly AddressCounts addresses = new();
    readonly LogThrottle throttle;
    readonly TimeProvider clock;
    readonly long started;
    /// <summary>
    /// Whole seconds since construction, not wall-clock time; message counting and creator
    /// deadlines compare against it.
    /// </summary>
    long second;
    long secondStarted;

    /// <summary>
    /// The way in from other threads: task continuations and other relays of the group enqueue work
    /// here, and ServiceDirectory runs it on the polling thread, so room state needs no lock.
    /// </summary>
    readonly ConcurrentQueue<Action> directoryAnswers = new();
    readonly Stopwatch sinceHeartbeat = new();
    /// <summary>
    /// Holds back the next heartbeat until the last one is answered, so a slow directory does not
    /// gather a pile of them.
    /// </summary>
    bool heartbeatOut;
    Thread? thread;
    /// <summary>
    /// Volatile because Stop usually sets it from another thread than the loop that reads it.
    /// </summary>
    volatile bool stopRequested;
    bool sentSomething;
    /// <summary>
    /// A copy of sessions.Count, kept so that Stats can be read from other threads without touching
    /// the list.
    /// </summary>
    int peers;
    long messagesIn, messagesOut, dropped, kicked;

    /// <param name="network">Where the server listens: UDP unless told otherwise (tests run on a <see cref="MemoryNetwork"/>).</param>
    public RoomServer(RoomServerOptions? options = null, Action<string>? log = null, IRoomDirectory? directory = null, INetwork? network = null)
    {
        this.options = options ?? new RoomServerOptions();
        this.log = log ?? (_ => { });
        this.directory = directory;
        allowedRpcs = new HashSet<string>(this.options.AllowedRpcs, StringComparer.Ordinal);
        // The listener is handed over before clock and throttle are set, so Open must not call
        // back into this object.
        transport = (network ?? UdpNetwork.Instance).Open(this, new TransportSettings
        {
            DisconnectTimeoutMs = this.options.DisconnectTimeoutMs,
            PingIntervalMs = this.options.PingIntervalMs,
            MaxMessageBytes = this.options.MaxMessageBytes,
            // Each peer's packets are counted, to catch a flood that never makes a message.
            EnableStatistics = true,
            // The transport's work happens inside PollEvents. With a receiving thread of its own, LiteNetLib sends a
            // connection's acceptance before it files the connection, and an answer that came back in between was told
            // "peer not found", which dropped the new client.
            WithoutThreads = true,
        });
        // Taken from the transport, so that both measure time alike; this is why it can only be
        // set after Open.
        clock = transport.Clock;
        started = secondStarted = clock.GetTimestamp();
        throttle = new LogThrottle(this.log, clock);
    }

    public int Port => transport.LocalPort;
    public bool IsRunning => transport.IsRunning;

    /// <summary>
    /// Each counter is read on its own, so under load the values may come from slightly different
    /// moments.
    /// </summary>
    public RoomServerStats Stats => new(Volatile.Read(ref peers), Volatile.Read(ref roomCount),
        Interlocked.Read(ref messagesIn), Interlocked.Read(ref messagesOut), Interlocked.Read(ref dropped), Interlocked.Read(ref kicked));

    /// <summary>
    /// A copy of rooms.Count for other threads, since the dictionary itself may only be used on the
    /// polling thread.
    /// </summary>
    int roomCount;

    /// <summary>The relays of this process that share its rooms, when it is one of several.</summary>
    internal RelayGroup? Group { get; set; }

    /// <summary>Rooms open here, for placing new ones; safe to read from any thread.</summary>
    internal int RoomCount => Volatile.Read(ref roomCount);

    /// <summary>Rooms the group is placing here that are not open yet; kept by the group, under its lock.</summary>
    internal int Placing;

    /// <summary>Binds the socket; port 0 picks a free port (read it back from <see cref="Port"/>).</summary>
    public void Start(int port)
    {
        // Takes an IP address literal; a host name makes Parse throw a FormatException before
        // anything is bound.
        var address = IPAddress.Parse(options.BindAddress);
        if (!transport.Listen(address, port, out string? problem))
            throw new InvalidOperationException($"room server could not bind {new IPEndPoint(address, port)}: {problem}");
        log($"[server] listening on {new IPEndPoint(address, transport.LocalPort)} (protocol {Protocol.Version}, app version {options.AppVersion ?? "any"})");
    }

    /// <summary>Runs <see cref="PollEvents"/> on a background thread of the server's own until <see cref="Stop"/>.</summary>
    public void StartPollingThread()
    {
        // Two loops would both touch the unlocked state. Stop clears the field, after which a new
        // thread may be started.
        if (thread != null) throw new InvalidOperationException("polling thread already running");
        stopRequested = false;
        thread = new Thread(() =>
        {
            while (!stopRequested)
            {
                PollEvents();
                Thread.Sleep(1);
            }
        })
        { IsBackground = true, Name = "RoomServer" };
        thread.Start();
    }

    /// <summary>Handles every pending network event on the calling thread and flushes replies.</summary>
    public void PollEvents()
    {
        // Comes first so that messages handled in this poll count towards the right second, and
        // deadlines set by posted work start from the current one.
        StartSecond();
        // Work posted here goes first: a creator sent by another relay of the group finds its room open by then.
        if (directory != null) ServiceDirectory();
        // The listener methods below run inside this call, on this thread.
        transport.Poll();
        throttle.Flush();
        // Replies from the whole poll go out in one flush, and an idle poll makes none.
        if (sentSomething)
        {
            sentSomething = false;
            transport.Flush();
        }
    }

    public void Stop()
    {
        stopRequested = true;
        // The loop must have ended before the transport is stopped under it. When Stop is called
        // from the polling thread itself, joining would mean waiting for itself, so it is skipped.
        if (thread != null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(5));
        thread = null;
        // Keeps Dispose from leaving the directory when the server was not started or has already
        // stopped.
        if (transport.IsRunning)
        {
            // Leaving first closes this relay's rooms in the directory, so nobody is sent here any more.
            if (directory != null && !directory.LeaveAsync().Wait(TimeSpan.FromSeconds(2)))
                log("[server] the room directory did not answer the leave; it drops this relay when the heartbeats stop");
            transport.Stop();
            log("[server] stopped");
        }
    }

    public void Dispose() => Stop();

    /// <summary>
    /// The checks run in a fixed order and the first that fails gives the client its reason.
    /// Nothing is stored until all have passed, so a refusal has nothing to undo.
    /// </summary>
    void ITransportListener.OnConnectionRequest(IConnectionRequest request)
    {
        var r = new WireReader(request.Data);
        // Read before the rest because the layout after this byte may differ between versions; an
        // empty request is refused here too.
        if (!r.TryReadByte(out byte version) || version != Protocol.Version)
        {
            Refuse(request, RejectReason.ProtocolMismatch, $"protocol mismatch: server speaks {Protocol.Version}, client sent {version}");
            return;
        }
        // AtEnd also refuses a request with extra bytes after the app version.
        if (!r.TryReadString(Protocol.MaxAppVersionBytes, out string key) || key != Protocol.ConnectionKey
            || !r.TryReadString(Protocol.MaxAppVersionBytes, out string appVersion) || !r.AtEnd)
        {
            Refuse(request, RejectReason.BadConnectionKey, "bad connection key");
            return;
        }
        // With no app version configured, clients of any version are let in.
        if (options.AppVersion != null && appVersion != options.AppVersion)
        {
            Refuse(request, RejectReason.AppVersionMismatch, $"app version mismatch: server '{options.AppVersion}', client '{appVersion}'");
            return;
        }
        // Counted as they are let in, not once connected, so a burst of requests in one poll cannot overshoot.
        var origin = AddressCounts.Origin(request.Address.Address);
        if (sessions.Count >= options.MaxPeers)
        {
            Refuse(request, RejectReason.ServerFull, "server full");
            return;
        }
        if (addresses.Of(origin) >= options.MaxPeersPerAddress)
        {
            Refuse(request, RejectReason.TooManyFromAddress, $"too many connections from {origin}");
            return;
        }
        var peer = request.Accept();
        // Index has to be taken before the Add below. PacketsMark starts at the peer's present
        // count, so the first window measures only what comes after acceptance.
        var s = new Session(peer, origin) { Index = sessions.Count, PacketsMark = peer.PacketsReceived };
        // Later events find the session through Tag, and those for a peer without one are ignored.
        peer.Tag = s;
        sessions.Add(s);
        addresses.Add(origin);
        peers = sessions.Count;
    }

    void Refuse(IConnectionRequest request, RejectReason reason, string message)
    {
        // The throttle governs only the log line; the rejection is sent every time.
        if (throttle.First(RefusedSummary, AddressCounts.Origin(request.Address.Address))) log($"[server] refused {request.Address}: {message}");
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
        // The session was already filed on acceptance, so there is nothing left to do but log.
        if (peer.Tag is Session s && throttle.First(ConnectedSummary, s.Origin)) log($"[server] peer {peer.Id} connected from {peer.Address}");
    }

    void ITransportListener.OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data)
    {
        if (peer.Tag is not Session s) return;
        peer.Tag = null;
        // Fills the gap with the last entry instead of shifting the list: with A, B, C and B
        // leaving, C takes index 1 and the list becomes A, C. If the leaver is itself last, it is
        // written over itself and then removed.
        var last = sessions[^1];
        sessions[s.Index] = last;
        last.Index = s.Index;
        sessions.RemoveAt(sessions.Count - 1);
        addresses.Remove(s.Origin);
        peers = sessions.Count;
        s.Gone = true;
        // A kicked player has already left its room, so Room is null and Leave does not run twice.
        if (s.Room != null) Leave(s, notify: false);
        if (throttle.First(DisconnectedSummary, s.Origin)) log($"[server] peer {peer.Id} disconnected ({(loss == LinkLoss.Other ? detail : loss)})");
    }

    void ITransportListener.OnLatency(ITransportPeer peer, int roundTripMs) { }

    void ITransportListener.OnNetworkError(IPEndPoint from, string error) => log($"[server] socket error {error} from {from}");

    void ITransportListener.OnMalformedDatagrams(IPAddress from, int count)
    {
        dropped += count;
        if (throttle.First(MalformedSummary, AddressCounts.Origin(from), count))
            log($"[server] dropped {count:N0} malformed datagram(s) from {from}");
    }

    void ITransportListener.OnReceive(ITransportPeer peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        // Messages that still arrive after a kick are ignored and not counted.
        if (peer.Tag is not Session s || s.Kicked) return;
        messagesIn++;
        // Each session's count is reset by its first message of a new second, so no pass over all
        // sessions is needed.
        if (s.Second != second)
        {
            s.Second = second;
            s.Messages = 0;
        }
        // The limit itself is allowed: at 50 a second, the 50th message is handled and the 51st
        // disconnects the peer.
        if (++s.Messages > options.MaxMessagesPerSecond)
        {
            Kick(s, $"more than {options.MaxMessagesPerSecond} messages a second");
            return;
        }
        switch (delivery)
        {
            case Delivery.Sequenced:
                HandleStream(s, data);
                break;
            case Delivery.ReliableOrdered:
                // Size is checked before decoding, so an oversized request costs no parsing.
                if (data.Length > options.MaxMessageBytes) Violation(s, $"oversized request of {data.Length} bytes");
                else if (!ClientCodec.TryDecode(data, out var msg) || msg == null) Violation(s, $"malformed request of {data.Length} bytes");
                else HandleRequest(s, msg);
                break;
            default:
                Violation(s, $"message on unexpected delivery {delivery}");
                break;
        }
    }

    /// <summary>
    /// Only counts, logs and perhaps kicks; the caller must return by itself for the message to be
    /// dropped.
    /// </summary>
    void Violation(Session s, string reason)
    {
        dropped++;
        s.Violations++;
        if (throttle.First(RejectedSummary, s.Origin)) log($"[server] dropped message from peer {s.Peer.Id} (actor {s.Actor}): {reason}");
        // With a limit of 10, the tenth violation is tolerated and the eleventh disconnects.
        if (s.Violations > options.ViolationLimit) Kick(s, $"{s.Violations} rejected messages");
    }

    void Kick(Session s, string why)
    {
        if (s.Kicked) return;
        // Set before anything else happens, so a further call for this session returns at once.
        s.Kicked = true;
        kicked++;
        if (throttle.First(KickedSummary, s.Origin)) log($"[server] disconnecting peer {s.Peer.Id} from {s.Peer.Address}: {why}");
        // Needs a writer of its own: Leave below broadcasts through the shared one, which would
        // overwrite the reason before it is sent.
        var w = new WireWriter(64);
        WriteReject(w, RejectReason.Kicked, why);
        // Leaving comes before the disconnect, which may run OnDisconnected at once; that then
        // finds no room to leave.
        if (s.Room != null) Leave(s, notify: false);
        transport.Disconnect(s.Peer, w.Span);
    }

    /// <summary>Moves the clock's second on; once a second, checks every peer's packet rate and what it leaves unacknowledged.</summary>
    void StartSecond()
    {
        long now = clock.GetTimestamp();
        // Whole division: 2,500 ticks at 1,000 a second give second 2. A long stall can skip
        // several values.
        long second = (now - started) / clock.TimestampFrequency;
        if (second == this.second) return;
        // The true length of the window. After a stall of 3 s, a limit of 100 packets allows 300.
        // Polls at 1.9 s and 2.0 s make a window of 0.1 s, which still allows the full 100.
        double elapsed = (double)(now - secondStarted) / clock.TimestampFrequency;
        this.second = second;
        secondStarted = now;
        // Must follow the update of the field, as deadlines are compared with it.
        CloseForsakenRooms();
        // A stalled poll makes the window longer, not the peers guilty.
        long allowed = (long)(options.MaxPacketsPerSecond * Math.Max(1.0, elapsed));
        // Backwards: a kick may end the connection at once, which moves the last session into its place.
        for (int i = sessions.Count - 1; i >= 0; i--)
        {
            var s = sessions[i];
            long packets = s.Peer.PacketsReceived;
            if (!s.Kicked && packets - s.PacketsMark > allowed) Kick(s, $"more than {options.MaxPacketsPerSecond} packets a second");
            s.PacketsMark = packets;
            if (!s.Kicked && s.Peer.UnacknowledgedReliable > options.MaxUnacknowledgedReliable)
                Kick(s, $"more than {options.MaxUnacknowledgedReliable} reliable packets left unacknowledged");
        }
    }

    void HandleRequest(Session s, ClientMessage msg)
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
                // Kept outside a room too; the next Join passes it on in the player list.
                s.Nickname = m.Nickname;
                if (s.Room != null) Broadcast(s.Room, new NicknameChangedMsg(s.Actor, m.Nickname), except: null);
                break;
            case SetRoomFlagsMsg m:
                if (s.Room == null) { Violation(s, "room flags outside a room"); return; }
                // Answered with a failure rather than counted as a violation; the master can
                // change while a request is on its way.
                if (s.Room.Master != s.Actor) { Send(s, new OperationFailedMsg("only the master client may change the room")); return; }
                s.Room.IsOpen = m.IsOpen;
                s.Room.IsVisible = m.IsVisible;
                Broadcast(s.Room, new RoomFlagsChangedMsg(m.IsOpen, m.IsVisible), except: null);
                // The directory settles random joins, so it has to learn when a room opens, closes
                // or hides.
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

    void JoinRandom(Session s)
    {
        // A request still waiting on the directory gets the same refusal as a player already
        // seated.
        if (s.Room != null || s.AwaitingDirectory) { Send(s, new JoinRandomFailedMsg(FailureCode.WrongState, "already in a room")); return; }
        if (directory != null)
        {
            JoinRandomAnywhere(s);
            return;
        }
        // Oldest room first, so waiting players are paired before new rooms fill.
        foreach (var room in roomOrder)
        {
            if (room.IsOpen && room.IsVisible && !room.IsFull)
            {
                Join(s, room);
                return;
            }
        }
        Send(s, new JoinRandomFailedMsg(FailureCode.NoMatchFound, "no open room"));
    }

    /// <summary>
    /// Everything that can be settled here is checked before the directory is asked, so a hopeless
    /// request does not reserve a name there.
    /// </summary>
    void CreateRoom(Session s, CreateRoomMsg m)
    {
        if (s.Room != null) { Send(s, new CreateRoomFailedMsg(FailureCode.WrongState, "already in a room")); return; }
        if (m.PlayerTtl != 0) { Send(s, new CreateRoomFailedMsg(FailureCode.InvalidOptions, "only player time-to-live 0 is supported")); return; }
        if (m.MaxPlayers < 2 || m.MaxPlayers > options.MaxRoomSize)
        {
            Send(s, new CreateRoomFailedMsg(FailureCode.InvalidOptions, $"a room takes 2 to {options.MaxRoomSize} players"));
            return;
        }
        // Covers this relay's rooms only; other relays' names are the directory's to check. The
        // name is looked up again when its answer comes, since a room may have opened meanwhile.
        if (rooms.ContainsKey(m.Name)) { Send(s, new CreateRoomFailedMsg(FailureCode.NameInUse, $"room '{m.Name}' exists")); return; }
        if (rooms.Count >= options.MaxRooms) { Send(s, new CreateRoomFailedMsg(FailureCode.TooManyRooms, "too many rooms")); return; }
        if (s.AwaitingDirectory) { Send(s, new CreateRoomFailedMsg(FailureCode.WrongState, "a room request is under way")); return; }
        if (directory != null)
        {
            CreateRoomInDirectory(s, m);
            return;
        }
        Join(s, OpenRoom(m));
    }

    /// <summary>
    /// The caller must have checked that the name is free, because Add throws on a duplicate. The
    /// room comes back empty, and the caller seats the creator or files the room in
    /// awaitingCreators.
    /// </summary>
    Room OpenRoom(CreateRoomMsg m)
    {
        var room = new Room(m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible, options.MaxViewsPerPlayer);
        rooms.Add(room.Name, room);
        roomOrder.Add(room);
        roomCount = rooms.Count;
        log($"[server] room '{room.Name}' created (max {room.MaxPlayers})");
        return room;
    }

    /// <summary>
    /// Called for rooms without players. It changes roomOrder, so a loop over that list that can
    /// lead here must walk a copy, as CloseAllRooms does.
    /// </summary>
    void CloseRoom(Room room)
    {
        rooms.Remove(room.Name);
        roomOrder.Remove(room);
        roomCount = rooms.Count;
        directory?.RoomClosed(room.Name);
        log($"[server] room '{room.Name}' closed");
    }

    /// <summary>
    /// Checks neither capacity nor flags, which is left to the callers. The newcomer gets the
    /// room's state first, then the buffered calls, and only then do the others hear of it.
    /// </summary>
    void Join(Session s, Room room)
    {
        s.Room = room;
        s.Actor = room.NextActor++;
        // The first player gets actor 1 and, as Master is still 0, becomes master.
        if (room.Master == 0) room.Master = s.Actor;
        // Added before the list is built, so the newcomer finds itself among the players.
        room.Players.Add(s);
        var players = new List<PlayerEntry>(room.Players.Count);
        foreach (var p in room.Players) players.Add(new PlayerEntry(p.Actor, p.Nickname));
        var views = new List<ViewEntry>(room.Views.Owners.Count);
        foreach (var (id, owner) in room.Views.Owners) views.Add(new ViewEntry(id, owner));
        Send(s, new JoinedRoomMsg(room.Name, room.MaxPlayers, 0, room.IsOpen, room.IsVisible, s.Actor, room.Master, players, views));
        // Ordered delivery puts these after the room state, so the client knows the players and
        // views before it replays calls.
        foreach (var (_, bytes) in room.Buffer) SendRaw(s, bytes, Delivery.ReliableOrdered);
        Broadcast(room, new PlayerEnteredMsg(s.Actor, s.Nickname), except: s);
        log($"[server] peer {s.Peer.Id} joined '{room.Name}' as actor {s.Actor}");
    }

    /// <summary>
    /// The session must be in a room. The notify flag is for a player who stays connected and
    /// expects a reply; disconnects and kicks pass false.
    /// </summary>
    void Leave(Session s, bool notify)
    {
        var room = s.Room!;
        // Actor and ticket are copied because both are cleared on the session before the steps
        // that need them.
        int actor = s.Actor;
        string ticket = s.Ticket;
        room.Players.Remove(s);
        s.Room = null;
        s.Actor = 0;
        s.Ticket = "";
        if (notify) Send(s, new LeftRoomMsg());
        log($"[server] actor {actor} left '{room.Name}'");
        // With nobody left to tell, closing the room replaces all that follows, including the
        // release of the seat.
        if (room.Players.Count == 0)
        {
            CloseRoom(room);
            return;
        }
        directory?.SeatReleased(room.Name, ticket);
        // Otherwise a later joiner would be sent calls from an actor missing from its player list.
        room.Buffer.RemoveAll(e => e.Sender == actor);
        Broadcast(room, new PlayerLeftMsg(actor), except: null);
        // The leaver's views stay in the room with owner 0, meaning nobody owns them.
        foreach (int id in room.Views.Release(actor)) Broadcast(room, new OwnershipChangedMsg(id, 0), except: null);
        if (room.Master == actor)
        {
            // The lowest remaining number wins, which is the player longest in the room: with 2, 5
            // and 3 left, 2 becomes master. At least one player remains here, so the starting
            // value does not survive.
            int next = int.MaxValue;
            foreach (var p in room.Players) next = Math.Min(next, p.Actor);
            room.Master = next;
            Broadcast(room, new MasterChangedMsg(next), except: null);
            // The directory keeps the master's ticket, which has just changed.
            TellDirectory(room);
        }
    }

    void RequestOwnership(Session s, int viewId)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "ownership request outside a room"); return; }
        Answer(s, room, viewId, room.Views.Request(s.Actor, viewId, room.Master == s.Actor));
    }

    void TransferOwnership(Session s, int viewId, int target)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "ownership transfer outside a room"); return; }
        // The target must be in this room. Actor 0 is nobody's number, so a transfer to 0 is
        // refused.
        var answer = room.Players.Exists(p => p.Actor == target)
            ? room.Views.Transfer(s.Actor, viewId, target, room.Master == s.Actor)
            : ViewAnswer.Refused;
        Answer(s, room, viewId, answer);
    }

    void ClaimView(Session s, int viewId)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "view claim outside a room"); return; }
        var answer = room.Views.Claim(s.Actor, viewId);
        // Handled here because Answer has no case for Invalid and would send nothing.
        if (answer == ViewAnswer.Invalid) Violation(s, $"claim of view {viewId} outside actor {s.Actor}'s range or already in use");
        else Answer(s, room, viewId, answer);
    }

    void Answer(Session s, Room room, int viewId, ViewAnswer answer)
    {
        // Read after the view table has decided, so a grant carries the new owner and a refusal
        // the present one.
        int owner = room.Views.OwnerOf(viewId);
        switch (answer)
        {
            case ViewAnswer.Granted:
                Broadcast(room, new OwnershipChangedMsg(viewId, owner), except: null);
                // A player waiting for the master to assign this view hears that it went elsewhere.
                var outbid = room.Players.Find(p => p.Actor == room.Views.Outbid);
                // If no player matches the outbid actor, nobody is told.
                if (outbid != null) Send(outbid, new OwnershipRefusedMsg(viewId, owner));
                break;
            case ViewAnswer.Kept:
                // Ownership did not change, so only the asker needs to hear.
                Send(s, new OwnershipChangedMsg(viewId, owner));
                break;
            case ViewAnswer.Refused:
                Send(s, new OwnershipRefusedMsg(viewId, owner));
                break;
        }
    }

    void Rpc(Session s, RpcMsg m)
    {
        var room = s.Room;
        if (room == null) { Violation(s, $"remote call '{m.Method}' outside a room"); return; }
        if (!allowedRpcs.Contains(m.Method)) { Violation(s, $"remote call '{m.Method}' is not allowed"); return; }
        writer.Reset();
        // The actor number comes from the session, not the message, so a client cannot speak for
        // another player.
        ServerCodec.Encode(writer, new RpcEventMsg(s.Actor, m.ViewId, m.Method, m.Args));
        if (m.Buffered)
        {
            // Copied because the writer is reused. When the buffer is full the call still reaches
            // the present players, but later joiners will miss it.
            if (room.Buffer.Count < options.MaxBufferedRpcsPerRoom) room.Buffer.Add((s.Actor, writer.Span.ToArray()));
            else if (throttle.First(BufferSummary, room.Name)) log($"[server] buffer of '{room.Name}' is full; '{m.Method}' from actor {s.Actor} relayed but not kept");
        }
        // The sender gets its own call back too, so every device applies calls in the server's order.
        foreach (var p in room.Players) SendRaw(p, writer.Span, Delivery.ReliableOrdered);
    }

    void HandleStream(Session s, ReadOnlySpan<byte> data)
    {
        var room = s.Room;
        if (room == null) { Violation(s, "stream outside a room"); return; }
        // The whole message is scanned before any of it is relayed, so a malformed one has no
        // partial effect.
        if (!StreamCodec.TryScan(data, fromServer: false, out _, sections, out int count))
        {
            Violation(s, $"malformed stream of {data.Length} bytes");
            return;
        }
        StreamCodec.BeginServer(streamWriter, s.Actor);
        // The number of sections is known only after filtering, so its byte is reserved here and
        // filled in below. With three sections, one of them not the sender's, it becomes 2.
        int countAt = streamWriter.ReserveByte();
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var section = sections[i];
            if (room.Views.OwnerOf(section.ViewId) == s.Actor)
            {
                streamWriter.WriteBytes(data.Slice(section.Start, section.Length));
                kept++;
            }
            else
            {
                // Counts a section here, not a message, so one stream can raise the total several
                // times.
                dropped++;
                // A transfer can race a few frames already in flight, so this is not held against the peer.
                if (throttle.First(StreamSummary, s.Origin))
                    log($"[server] dropped stream for view {section.ViewId} from actor {s.Actor}: not its owner");
            }
        }
        // A stream with no section left is not worth sending; the others receive nothing.
        if (kept == 0) return;
        streamWriter.PatchByte(countAt, (byte)kept);
        // Unlike remote calls, a stream does not go back to its sender.
        foreach (var p in room.Players)
            if (p != s) SendRaw(p, streamWriter.Span, Delivery.Sequenced);
    }

    void Send(Session s, ServerMessage msg)
    {
        writer.Reset();
        ServerCodec.Encode(writer, msg);
        SendRaw(s, writer.Span, Delivery.ReliableOrdered);
    }

    /// <summary>
    /// Encodes once for all recipients; a null except means everyone in the room, the cause of the
    /// event included.
    /// </summary>
    void Broadcast(Room room, ServerMessage msg, Session? except)
    {
        writer.Reset();
        ServerCodec.Encode(writer, msg);
        foreach (var p in room.Players)
            if (p != except) SendRaw(p, writer.Span, Delivery.ReliableOrdered);
    }

    void SendRaw(Session s, ReadOnlySpan<byte> bytes, Delivery delivery)
    {
        s.Peer.Send(bytes, delivery);
        messagesOut++;
        // Without this PollEvents would skip its flush, and the message would wait in the
        // transport.
        sentSomething = true;
    }
}
