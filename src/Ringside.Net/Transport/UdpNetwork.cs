using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;
using LiteNetLib.Layers;
using LiteNetLib.Utils;

namespace Ringside.Net.Transport;

/// <summary>The real network: UDP through LiteNetLib, which brings the reliability, ordering and fragmentation the room code relies on.</summary>
public sealed class UdpNetwork : INetwork
{
    public static readonly UdpNetwork Instance = new();

    /// <summary>Where LiteNetLib's own lines go, one line each and throttled: standard error unless the process says otherwise.</summary>
    public static Action<string> Log { get; set; } = Console.Error.WriteLine;

    public ITransport Open(ITransportListener listener, TransportSettings settings) => new UdpTransport(listener, settings);
}

/// <summary>One UDP end; LiteNetLib's events are held for <see cref="Poll"/>, so they all arrive on the polling thread.</summary>
sealed class UdpTransport : ITransport
{
    // Everything travels on one channel; LiteNetLib keeps each delivery method's order apart within it.
    const byte Channel = 0;

    // The smallest piece of a reliable message LiteNetLib sends: its first MTU, less the checksum and its headers.
    static readonly int SmallestFragment = NetConstants.InitialMtu - CRC32C.ChecksumSize - NetConstants.ChanneledHeaderSize - NetConstants.FragmentHeaderSize;

    readonly ITransportListener listener;
    readonly EventBasedNetListener events = new();
    readonly ChecksumLayer checksums = new();
    readonly NetManager net;
    readonly bool manual;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastUpdate;

    static UdpTransport() => LiteNetLog.Install();

    public UdpTransport(ITransportListener listener, TransportSettings settings)
    {
        this.listener = listener;
        manual = settings.WithoutThreads;
        net = new NetManager(events, checksums)
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            PingInterval = settings.PingIntervalMs,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            MaxConnectAttempts = settings.MaxConnectAttempts,
            ReconnectDelay = settings.ReconnectDelayMs,
            UpdateTime = 5,
            EnableStatistics = settings.EnableStatistics,
            // Checked against every piece as it arrives, before any is kept, so the cap is on memory as well as on messages.
            MaxFragmentsCount = (ushort)Math.Clamp(((long)settings.MaxMessageBytes + SmallestFragment - 1) / SmallestFragment, 1, ushort.MaxValue),
            // Without threads, each poll reads everything that has arrived: a cap would leave the rest to overflow the socket.
            MaxPacketPerManualReceive = 0,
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

    public bool Listen(IPAddress address, int port, [NotNullWhen(false)] out string? problem)
    {
        // LiteNetLib always binds an IPv4 and an IPv6 socket on one port. The family not asked for gets its loopback
        // address, so it takes nothing from outside this machine (and [::1]:P also holds 127.0.0.1:P).
        bool v6 = address.AddressFamily == AddressFamily.InterNetworkV6;
        if (v6 && !LiteNetManager.IPv6Support)
        {
            problem = "this machine has no IPv6";
            return false;
        }
        var v4Address = v6 ? IPAddress.Loopback : address;
        var v6Address = v6 ? address : IPAddress.IPv6Loopback;
        // A failed IPv6 bind does not fail the start; when IPv6 is the address asked for, it must.
        bool started = LiteNetLog.Binding(() => net.Start(v4Address, v6Address, port, manual), out string? failure);
        if (started && (!v6 || failure == null))
        {
            problem = null;
            return true;
        }
        if (started) net.Stop(false);
        problem = failure ?? "the socket could not be opened";
        return false;
    }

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
        checksums.Report(listener);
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
        public long PacketsReceived => NetPeer.Statistics.PacketsReceived;
        // What waits behind LiteNetLib's window of unacknowledged packets; small messages are packed together first.
        public int UnacknowledgedReliable => NetPeer.GetPacketsCountInReliableQueue(Channel, ordered: true);
        public object? Tag { get; set; }

        public void Send(ReadOnlySpan<byte> message, Delivery delivery) => NetPeer.Send(message, Channel, Method(delivery));

        public override string ToString() => NetPeer.ToString();
    }

    sealed class Request(ConnectionRequest request) : IConnectionRequest
    {
        public bool Answered { get; private set; }
        public IPEndPoint Address => request.RemoteEndPoint;
        public ReadOnlySpan<byte> Data => request.Data.GetRemainingBytesSpan();

        public ITransportPeer Accept()
        {
            Answered = true;
            return Peer.Of(request.Accept());
        }

        public void Reject(ReadOnlySpan<byte> reason)
        {
            Answered = true;
            request.Reject(reason.ToArray());
        }
    }
}

/// <summary>
/// LiteNetLib's checksum on every packet, which drops a datagram that is not one of its own before anything reads it (no
/// answer goes back to its sender either); the drops are counted by sender and reported on the polling thread.
/// </summary>
sealed class ChecksumLayer() : PacketLayerBase(CRC32C.ChecksumSize)
{
    readonly Crc32cLayer crc = new();
    // Written on LiteNetLib's receiving thread, read on the polling one.
    readonly Dictionary<IPAddress, int> dropped = [];
    volatile bool anyDropped;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        // Too short to carry a checksum and a packet: the layer below would log every one of these.
        if (length > CRC32C.ChecksumSize) crc.ProcessInboundPacket(ref endPoint, ref data, ref length);
        else length = 0;
        if (length == 0) Count(endPoint.Address);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
        crc.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);

    void Count(IPAddress from)
    {
        lock (dropped)
        {
            ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(dropped, from);
            // The receiving thread may reuse its address object, so a new sender is kept as a copy.
            if (Unsafe.IsNullRef(ref count)) dropped.Add(new IPAddress(from.GetAddressBytes()), 1);
            else count++;
            anyDropped = true;
        }
    }

    public void Report(ITransportListener listener)
    {
        if (!anyDropped) return;
        KeyValuePair<IPAddress, int>[] drops;
        lock (dropped)
        {
            drops = [.. dropped];
            dropped.Clear();
            anyDropped = false;
        }
        foreach (var (from, count) in drops) listener.OnMalformedDatagrams(from, count);
    }
}
