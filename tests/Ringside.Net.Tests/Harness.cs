using System.Collections.Concurrent;
using System.Diagnostics;
using LiteNetLib;
using Ringside.Net;
using Ringside.Net.Wire;

namespace Ringside.Net.Tests;

/// <summary>A server on a free loopback port, polled on its own thread, plus the clients a test drives.</summary>
public sealed class Harness : IDisposable
{
    public readonly ConcurrentQueue<string> ServerLog = new();
    public readonly RoomServer Server;
    private readonly List<RoomClient> _clients = [];
    private readonly List<RawPeer> _raw = [];

    public Harness(RoomServerOptions? options = null)
    {
        Server = new RoomServer(options, ServerLog.Enqueue);
        Server.Start(0);
        Server.StartPollingThread();
    }

    public int Port => Server.Port;

    public RoomClient NewClient(string? appVersion = "ringside-test", RoomClientOptions? options = null, List<string>? log = null)
    {
        var client = new RoomClient(line => log?.Add(line), options ?? new RoomClientOptions { PingIntervalMs = 100 })
        {
            SendRate = 60,
            SerializationRate = 60,
        };
        _clients.Add(client);
        if (appVersion != null) Assert.True(client.Connect("127.0.0.1", Port, appVersion));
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
    public RoomClient Host(string room, byte maxPlayers = 0)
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

    public RawPeer Raw()
    {
        var raw = new RawPeer(Port);
        _raw.Add(raw);
        Pump(() => raw.Connected, "raw peer connects");
        return raw;
    }

    /// <summary>Services every client until the condition holds; fails the test after a generous timeout.</summary>
    public void Pump(Func<bool> until, string what, double seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            PumpOnce();
            if (until()) return;
            Thread.Sleep(1);
        }
        Assert.Fail($"timed out waiting for: {what}");
    }

    public void PumpOnce()
    {
        foreach (var c in _clients) c.Service();
        foreach (var r in _raw) r.Poll();
    }

    public bool ServerLogged(string fragment) => ServerLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        foreach (var r in _raw) r.Dispose();
        Server.Stop();
    }
}

/// <summary>A bare transport peer that sends hand-made bytes, to play a tampered or hostile client.</summary>
public sealed class RawPeer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private NetPeer? _peer;
    public readonly List<byte[]> Received = [];

    public RawPeer(int port)
    {
        _net = new NetManager(_listener) { AutoRecycle = true };
        _listener.PeerConnectedEvent += p => { _peer = p; Connected = true; };
        _listener.PeerDisconnectedEvent += (_, info) => { Disconnected = true; Reason = info.Reason; };
        _listener.NetworkReceiveEvent += (_, r, _, _) => Received.Add(r.GetRemainingBytes());
        _net.Start();
        var w = new WireWriter();
        w.WriteByte(Protocol.Version);
        w.WriteString(Protocol.ConnectionKey);
        w.WriteString("raw");
        var nw = new LiteNetLib.Utils.NetDataWriter();
        nw.Put(w.Buffer, 0, w.Length);
        _net.Connect("127.0.0.1", port, nw);
    }

    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }
    public DisconnectReason Reason { get; private set; }

    public void Poll() => _net.PollEvents();

    public void Send(ClientMessage message)
    {
        var w = new WireWriter();
        ClientCodec.Encode(w, message);
        SendBytes(w.Span.ToArray(), DeliveryMethod.ReliableOrdered);
    }

    public void SendBytes(byte[] bytes, DeliveryMethod method)
    {
        _peer!.Send(bytes, 0, method);
        _net.TriggerUpdate();
    }

    public void Dispose() => _net.Stop();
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
