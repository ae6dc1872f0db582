using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ringside.Net.Transport;

/// <summary>The real network: UDP through LiteNetLib, which brings the reliability, ordering and fragmentation the room code relies on.</summary>
public sealed class UdpNetwork : INetwork
{
    public static readonly UdpNetwork Instance = new();

    public ITransport Open(ITransportListener listener, TransportSettings settings) => new UdpTransport(listener, settings);
}

/// <summary>One UDP end; LiteNetLib's events are held for <see cref="Poll"/>, so they all arrive on the polling thread.</summary>
sealed class UdpTransport : ITransport
{
    // Everything travels on one channel; LiteNetLib keeps each delivery method's order apart within it.
    const byte Channel = 0;

    readonly ITransportListener listener;
    readonly EventBasedNetListener events = new();
    readonly NetManager net;
    readonly bool manual;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastUpdate;

    public UdpTransport(ITransportListener listener, TransportSettings settings)
    {
        this.listener = listener;
        manual = settings.WithoutThreads;
        net = new NetManager(events)
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            PingInterval = settings.PingIntervalMs,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            MaxConnectAttempts = settings.MaxConnectAttempts,
            ReconnectDelay = settings.ReconnectDelayMs,
            UpdateTime = 5,
            EnableStatistics = settings.EnableStatistics,
        };
        events.ConnectionRequestEvent += request =>
        {
            var answer = new Request(request);
            listener.OnConnectionRequest(answer);
            if (!answer.Answered) answer.Reject([]);
        };
        events.PeerConnectedEvent += peer => listener.OnConnected(Peer.Of(peer));
        events.PeerDisconnectedEvent += (peer, info) =>
        {
            var (loss, detail) = Loss(info.Reason);
            var data = info.AdditionalData is { AvailableBytes: > 0 } extra ? extra.GetRemainingBytesSpan() : default;
            listener.OnDisconnected(Peer.Of(peer), loss, detail, data);
        };
        events.NetworkReceiveEvent += (peer, reader, _, method) => listener.OnReceive(Peer.Of(peer), reader.GetRemainingBytesSpan(), Kind(method));
        events.NetworkLatencyUpdateEvent += (peer, latency) => listener.OnLatency(Peer.Of(peer), peer.RoundTripTime);
        events.NetworkErrorEvent += (from, error) => listener.OnNetworkError(from, error.ToString());
    }

    public bool IsRunning => net.IsRunning;
    public int LocalPort => net.LocalPort;
    public TimeProvider Clock => TimeProvider.System;

    public TransportStatistics Statistics =>
        new(net.Statistics.BytesSent, net.Statistics.BytesReceived, net.Statistics.PacketsSent, net.Statistics.PacketsReceived);

    public void ResetStatistics() => net.Statistics.Reset();

    public bool Listen(IPAddress address, int port) => net.Start(address, IPAddress.IPv6Loopback, port);

    public bool Start() => net.IsRunning || (manual ? net.StartInManualMode(0) : net.Start());

    public ITransportPeer? Connect(string host, int port, ReadOnlySpan<byte> request)
    {
        var data = new NetDataWriter();
        data.Put(request.ToArray());
        var peer = net.Connect(host, port, data);
        return peer == null ? null : Peer.Of(peer);
    }

    public void Disconnect(ITransportPeer peer, ReadOnlySpan<byte> reason = default)
    {
        var netPeer = ((Peer)peer).NetPeer;
        if (reason.IsEmpty) net.DisconnectPeer(netPeer);
        else net.DisconnectPeer(netPeer, reason.ToArray());
    }

    public void Poll()
    {
        if (!net.IsRunning) return;
        net.PollEvents();
        if (manual) Update();
    }

    public void Flush()
    {
        if (manual) Update();
        else net.TriggerUpdate();
    }

    // Without threads of its own the transport sends, resends and times out only when given the time that has passed.
    void Update()
    {
        if (!net.IsRunning) return;
        double now = clock.Elapsed.TotalMilliseconds;
        net.ManualUpdate((float)(now - lastUpdate));
        lastUpdate = now;
    }

    public void Stop(bool tellPeers = true) => net.Stop(tellPeers);

    public void Dispose() => Stop();

    static Delivery Kind(DeliveryMethod method) => method switch
    {
        DeliveryMethod.ReliableOrdered => Delivery.ReliableOrdered,
        DeliveryMethod.Sequenced => Delivery.Sequenced,
        // The other methods give the room code none of the guarantees it sends with.
        _ => Delivery.Unreliable,
    };

    static DeliveryMethod Method(Delivery delivery) => delivery switch
    {
        Delivery.ReliableOrdered => DeliveryMethod.ReliableOrdered,
        Delivery.Sequenced => DeliveryMethod.Sequenced,
        _ => DeliveryMethod.Unreliable,
    };

    static (LinkLoss, string) Loss(DisconnectReason reason) => reason switch
    {
        DisconnectReason.ConnectionRejected => (LinkLoss.ConnectionRejected, ""),
        DisconnectReason.ConnectionFailed => (LinkLoss.ConnectionFailed, ""),
        DisconnectReason.Timeout => (LinkLoss.Timeout, ""),
        DisconnectReason.DisconnectPeerCalled => (LinkLoss.LocalClose, ""),
        DisconnectReason.RemoteConnectionClose => (LinkLoss.RemoteClose, ""),
        _ => (LinkLoss.Other, reason.ToString()),
    };

    /// <summary>A LiteNetLib peer behind the seam, made once per connection and kept in its tag.</summary>
    sealed class Peer(NetPeer peer) : ITransportPeer
    {
        public readonly NetPeer NetPeer = peer;

        public static Peer Of(NetPeer peer) => peer.Tag as Peer ?? (Peer)(peer.Tag = new Peer(peer));

        public int Id => NetPeer.Id;
        public IPEndPoint Address => NetPeer;
        public int RoundTripTime => NetPeer.RoundTripTime;
        public object? Tag { get; set; }

        public void Send(ReadOnlySpan<byte> message, Delivery delivery) => NetPeer.Send(message, Channel, Method(delivery));

        public override string ToString() => NetPeer.ToString();
    }

    sealed class Request(ConnectionRequest request) : IConnectionRequest
    {
        public bool Answered { get; private set; }
        public IPEndPoint Address => request.RemoteEndPoint;
        public ReadOnlySpan<byte> Data => request.Data.GetRemainingBytesSpan();

        public void Accept()
        {
            Answered = true;
            request.Accept();
        }

        public void Reject(ReadOnlySpan<byte> reason)
        {
            Answered = true;
            request.Reject(reason.ToArray());
        }
    }
}
