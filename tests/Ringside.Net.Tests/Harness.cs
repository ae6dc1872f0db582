using System.Collections.Concurrent;
using System.Diagnostics;
using Ringside.Net;
using Ringside.Net.Transport;
using Ringside.Net.Wire;

namespace Ringside.Net.Tests;

/// <summary>What the server and clients of a test talk over.</summary>
public enum Link
{
    /// <summary>Real UDP on loopback, the server polled on its own thread.</summary>
    Udp,

    /// <summary>An in-memory network without delay or loss, everything stepped in lock-step on the test's thread.</summary>
    Memory,

    /// <summary>The same in lock-step, 80 ± 20 ms each way and 2% of packets lost.</summary>
    LossyMemory,
}

/// <summary>A server on a free port of its link (in memory unless a test needs real sockets), plus the clients a test drives.</summary>
public sealed class Harness : IDisposable
{
    /// <summary>Simulated time that passes per pump on an in-memory link.</summary>
    static readonly TimeSpan MemoryStep = TimeSpan.FromMilliseconds(5);

    public static TheoryData<Link> Links => [Link.Udp, Link.Memory, Link.LossyMemory];

    public readonly ConcurrentQueue<string> ServerLog = new();
    public readonly RoomServer Server;
    readonly MemoryNetwork? memory;
    readonly List<RoomClient> clients = [];
    readonly List<ConcurrentQueue<string>> clientLogs = [];
    readonly List<RawPeer> raw = [];

    public Harness(RoomServerOptions? options = null, Link link = Link.Memory)
    {
        memory = link switch
        {
            Link.Memory => new MemoryNetwork(seed: 1),
            Link.LossyMemory => new MemoryNetwork(seed: 1, new LinkConditions(TimeSpan.FromMilliseconds(80), TimeSpan.FromMilliseconds(20), 0.02)),
            _ => null,
        };
        Server = new RoomServer(options, ServerLog.Enqueue, network: memory);
        Server.Start(0);
        Address = (options ?? new RoomServerOptions()).BindAddress;
        if (memory == null) Server.StartPollingThread();
    }

    public int Port => Server.Port;

    /// <summary>Where the clients connect: the server's bind address.</summary>
    public string Address { get; }

    INetwork Network => (INetwork?)memory ?? UdpNetwork.Instance;

    public RoomClient NewClient(string? appVersion = "ringside-test", RoomClientOptions? options = null, List<string>? log = null)
    {
        var lines = new ConcurrentQueue<string>();
        var client = new RoomClient(line =>
        {
            lines.Enqueue(line);
            log?.Add(line);
        }, options ?? new RoomClientOptions { PingIntervalMs = 100 }, memory)
        {
            SendRate = 60,
            SerializationRate = 60,
        };
        clients.Add(client);
        clientLogs.Add(lines);
        if (appVersion != null) Assert.True(client.Connect(Address, Port, appVersion));
        return client;
    }

    /// <summary>A connected client already in the lobby.</summary>
    public RoomClient InLobby()
    {
        var c = NewClient();
        Pump(() => c.State == ClientState.JoinedLobby, "client reaches the lobby");
        return c;
    }

    /// <summary>Master of a new room, waiting in it.</summary>
    public RoomClient Host(string room, byte maxPlayers = 2)
    {
        var c = InLobby();
        Assert.True(c.CreateRoom(room, new RoomOptions { MaxPlayers = maxPlayers, PlayerTtl = 0 }));
        Pump(() => c.State == ClientState.Joined, $"host joins {room}");
        return c;
    }

    public RoomClient Joiner()
    {
        var c = InLobby();
        Assert.True(c.JoinRandomRoom());
        Pump(() => c.State == ClientState.Joined, "joiner lands in a room");
        return c;
    }

    /// <summary>A hand-driven end, connected unless <paramref name="wait"/> is off; in memory it may sit at a chosen <paramref name="host"/>.</summary>
    public RawPeer Raw(TransportSettings? settings = null, string? host = null, bool wait = true)
    {
        settings ??= new TransportSettings();
        var raw = new RawPeer(end => host == null ? Network.Open(end, settings) : memory!.Open(end, settings, System.Net.IPAddress.Parse(host)), Address, Port);
        this.raw.Add(raw);
        if (wait) Pump(() => raw.Connected, "raw peer connects");
        return raw;
    }

    /// <summary>Services every end for <paramref name="seconds"/> (of simulated time in memory).</summary>
    public void PumpFor(double seconds) => Run(() => false, seconds);

    /// <summary>Services every end until the condition holds; fails the test after a generous timeout (of simulated time in memory).</summary>
    public void Pump(Func<bool> until, string what, double seconds = 30)
    {
        if (!Run(until, seconds)) Assert.Fail($"timed out waiting for: {what}\n{Diagnosis()}");
    }

    bool Run(Func<bool> until, double seconds)
    {
        var wall = Stopwatch.StartNew();
        var start = memory?.Now ?? TimeSpan.Zero;
        while ((memory != null ? (memory.Now - start).TotalSeconds : wall.Elapsed.TotalSeconds) < seconds)
        {
            PumpOnce();
            if (until()) return true;
            if (memory == null) Thread.Sleep(1);
        }
        return false;
    }

    // What each end was doing, so that a timeout says why.
    string Diagnosis()
    {
        var lines = new List<string> { "server:" };
        lines.AddRange(ServerLog.TakeLast(20).Select(l => "  " + l));
        for (int i = 0; i < clients.Count; i++)
        {
            lines.Add($"client {i}: {clients[i].State}, last cause {clients[i].LastDisconnectCause}");
            lines.AddRange(clientLogs[i].TakeLast(10).Select(l => "  " + l));
        }
        return string.Join("\n", lines);
    }

    void PumpOnce()
    {
        if (memory != null)
        {
            Server.PollEvents();
            memory.Advance(MemoryStep);
        }
        foreach (var c in clients) c.Service();
        foreach (var r in raw) r.Poll();
    }

    public bool ServerLogged(string fragment) => ServerLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        foreach (var r in raw) r.Dispose();
        Server.Stop();
    }
}

/// <summary>A bare transport end that sends hand-made bytes, to play a tampered or hostile client.</summary>
public sealed class RawPeer : IDisposable, ITransportListener
{
    readonly ITransport transport;
    ITransportPeer? peer;
    public readonly List<byte[]> Received = [];

    public RawPeer(Func<ITransportListener, ITransport> open, string host, int port)
    {
        transport = open(this);
        transport.Start();
        var w = new WireWriter();
        w.WriteByte(Protocol.Version);
        w.WriteString(Protocol.ConnectionKey);
        w.WriteString("raw");
        transport.Connect(host, port, w.Span);
    }

    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }

    /// <summary>Why the server turned this end away or dropped it, when it said.</summary>
    public RejectReason? Rejection { get; private set; }

    /// <summary>The server's notices of one kind, in the order they came.</summary>
    public List<T> Notices<T>() where T : ServerMessage =>
        [.. Received.Select(bytes => ServerCodec.TryDecode(bytes, out var m) ? m : null).OfType<T>()];

    /// <summary>A deaf end stops servicing its transport: it takes nothing in and acknowledges nothing, as when a peer's
    /// process hangs or it chooses to stop answering.</summary>
    public bool Deaf { get; set; }

    public void Poll()
    {
        if (!Deaf) transport.Poll();
    }

    public void Send(ClientMessage message)
    {
        var w = new WireWriter();
        ClientCodec.Encode(w, message);
        SendBytes(w.Span.ToArray(), Delivery.ReliableOrdered);
    }

    public void SendBytes(byte[] bytes, Delivery delivery)
    {
        peer!.Send(bytes, delivery);
        transport.Flush();
    }

    public void Dispose() => transport.Stop();

    void ITransportListener.OnConnectionRequest(IConnectionRequest request) => request.Reject([]);

    void ITransportListener.OnConnected(ITransportPeer peer)
    {
        this.peer = peer;
        Connected = true;
    }

    void ITransportListener.OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data)
    {
        Disconnected = true;
        if (data.Length >= 2 && data[0] == Protocol.Version) Rejection = (RejectReason)data[1];
    }

    void ITransportListener.OnReceive(ITransportPeer peer, ReadOnlySpan<byte> message, Delivery delivery) => Received.Add(message.ToArray());

    void ITransportListener.OnLatency(ITransportPeer peer, int roundTripMs) { }

    void ITransportListener.OnNetworkError(System.Net.IPEndPoint from, string error) { }
}

/// <summary>Writes a fixed list of values on the owner and records what arrives elsewhere.</summary>
public sealed class RecordingObserver(Func<NetValue[]> values) : IStreamObserver
{
    public readonly List<(int Sender, NetValue[] Values)> Frames = [];

    public void OnSerializeView(NetStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            foreach (var v in values())
            {
                switch (v.Kind)
                {
                    case NetValueKind.Float: stream.Write(v.AsFloat); break;
                    case NetValueKind.Bool: stream.Write(v.AsBool); break;
                    case NetValueKind.Int: stream.Write(v.AsInt); break;
                    case NetValueKind.Vector3: stream.Write(v.AsVector3); break;
                    case NetValueKind.Quaternion: stream.Write(v.AsQuaternion); break;
                }
            }
            return;
        }
        var got = new List<NetValue>();
        while (stream.TryRead(out var v)) got.Add(v);
        Frames.Add((info.SenderActor, got.ToArray()));
    }
}
