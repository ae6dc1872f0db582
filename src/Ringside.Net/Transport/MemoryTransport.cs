/*
 * Simulates one end of a connection in memory, with a shared network object carrying packets
 * between ends. Outgoing calls hand their work to that network at once; incoming packets are
 * collected by Poll, which passes them one at a time to Deliver, and Deliver updates the peer's
 * state and calls the listener. Listen or Start has to succeed before Connect or Poll does
 * anything. A peer moves from Connecting to Connected to Closed, or straight to Closed, and that
 * state decides whether data is sent or taken in.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;

namespace Ringside.Net.Transport;

/// <summary>One end of a <see cref="MemoryNetwork"/>; what reaches it waits for <see cref="Poll"/>, as with the real transport.</summary>
sealed class MemoryTransport : ITransport
{
    readonly MemoryNetwork network;
    readonly ITransportListener listener;
    readonly IPAddress host;
    /// <summary>
    /// Filled and emptied within one Poll and reused by the next. A listener must not call Poll
    /// from a callback: the inner call would clear this list while the outer loop is still walking
    /// it.
    /// </summary>
    readonly List<MemoryNetwork.Packet> arrived = new();
    readonly List<MemoryPeer> peers = new();
    int lastPeerId;
    long bytesSent, bytesReceived, packetsSent, packetsReceived;

    public MemoryTransport(MemoryNetwork network, ITransportListener listener, TransportSettings settings, IPAddress host)
    {
        this.network = network;
        this.listener = listener;
        this.host = host;
        Settings = settings;
        Address = new IPEndPoint(host, 0);
    }

    public TransportSettings Settings { get; }
    internal MemoryNetwork Network => network;

    /// <summary>Where this end is, as its peers see it.</summary>
    public IPEndPoint Address { get; private set; }

    public bool IsRunning { get; private set; }
    public int LocalPort => Address.Port;
    public TimeProvider Clock => network.Clock;

    /// <summary>
    /// Interlocked.Read keeps each 64-bit counter whole even in a 32-bit process.
    /// </summary>
    public TransportStatistics Statistics =>
        new(Interlocked.Read(ref bytesSent), Interlocked.Read(ref bytesReceived), Interlocked.Read(ref packetsSent), Interlocked.Read(ref packetsReceived));

    public void ResetStatistics() => bytesSent = bytesReceived = packetsSent = packetsReceived = 0;

    public bool Listen(IPAddress address, int port, [NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (IsRunning)
        {
            problem = "already running";
            return false;
        }
        // The port is overwritten with the one Bind returns, so a caller that passed 0 finds the
        // real port in Address; a returned 0 means nothing was bound.
        port = network.Bind(this, address, port);
        if (port == 0)
        {
            problem = "Address already in use";
            return false;
        }
        Address = new IPEndPoint(address, port);
        return IsRunning = true;
    }

    /// <summary>
    /// Unlike Listen, calling this on a running end succeeds and keeps the present address. It
    /// takes an ephemeral port without binding it.
    /// </summary>
    public bool Start()
    {
        if (IsRunning) return true;
        Address = new IPEndPoint(host, network.EphemeralPort());
        return IsRunning = true;
    }

    public ITransportPeer? Connect(string host, int port, ReadOnlySpan<byte> request)
    {
        if (!IsRunning) return null;
        // A host that is not an IP literal, such as "localhost", gives the peer the loopback
        // address, while the network still receives the host text as it was passed.
        var server = NewPeer(new IPEndPoint(IPAddress.TryParse(host, out var ip) ? ip : IPAddress.Loopback, port));
        network.Request(server, host, port, request);
        return server;
    }

    public void Disconnect(ITransportPeer peer, ReadOnlySpan<byte> reason = default)
    {
        var p = (MemoryPeer)peer;
        // A second call, or one after the other end's close was delivered, does nothing, so no
        // further close event is queued.
        if (p.State == MemoryPeer.Link.Closed) return;
        // A peer still Connecting has no established link to close; if an acceptance arrives for
        // it later, Deliver closes the other end then.
        if (p.State == MemoryPeer.Link.Connected) network.Close(p, reason, told: true);
        p.State = MemoryPeer.Link.Closed;
        network.Later(p, LinkLoss.LocalClose);
    }

    public void Poll()
    {
        if (!IsRunning) return;
        network.TakeDue(this, arrived);
        foreach (var packet in arrived)
        {
            // A callback may stop this end halfway through the batch; the packets after that are
            // released without being delivered.
            if (IsRunning) Deliver(packet);
            MemoryNetwork.Release(packet);
        }
        arrived.Clear();
    }

    public void Flush() { }

    /// <summary>
    /// Peers are closed and forgotten without OnDisconnected being raised here for any of them;
    /// tellPeers concerns the other ends.
    /// </summary>
    public void Stop(bool tellPeers = true)
    {
        if (!IsRunning) return;
        IsRunning = false;
        network.Unbind(this);
        foreach (var peer in peers)
        {
            if (peer.State == MemoryPeer.Link.Connected) network.Close(peer, default, told: tellPeers);
            peer.State = MemoryPeer.Link.Closed;
        }
        peers.Clear();
    }

    public void Dispose() => Stop();

    internal MemoryPeer NewPeer(IPEndPoint remote)
    {
        // Ids start at 1 and keep counting across Stop and a new start, so this end does not reuse
        // one short of overflow.
        var peer = new MemoryPeer(this, ++lastPeerId, remote);
        peers.Add(peer);
        return peer;
    }

    internal void CountSent(int bytes)
    {
        Interlocked.Add(ref bytesSent, bytes);
        Interlocked.Increment(ref packetsSent);
    }

    void Deliver(in MemoryNetwork.Packet packet)
    {
        Interlocked.Add(ref bytesReceived, packet.Length);
        Interlocked.Increment(ref packetsReceived);
        var peer = packet.Peer;
        switch (packet.Kind)
        {
            case MemoryNetwork.Kind.Request:
                var request = new Request(this, peer, packet.Data);
                listener.OnConnectionRequest(request);
                if (!request.Answered) request.Reject([]);
                // Announced after OnConnectionRequest has returned, so the listener can finish
                // setting up the accepted peer before OnConnected.
                if (request.Accepted != null) Connected(request.Accepted);
                break;
            case MemoryNetwork.Kind.Accept:
                // Given up on before the answer came: the other end learns at once that it is gone again.
                if (peer.State == MemoryPeer.Link.Closed) network.Close(peer, default, told: true);
                else Connected(peer);
                break;
            case MemoryNetwork.Kind.Data:
                // Data can still be waiting when the listener disconnects the peer, even later in
                // the same batch; it is dropped and not counted for the peer, though the end's
                // totals include it.
                if (peer.State != MemoryPeer.Link.Connected) break;
                peer.PacketsReceived++;
                // As over UDP, a message longer than this end takes is dropped before it is ever put together.
                if (packet.Delivery == Delivery.ReliableOrdered && packet.Length > Settings.MaxMessageBytes) break;
                if (packet.Delivery == Delivery.Sequenced)
                {
                    // Sequence numbers must start above 0, the initial mark. If 5 was delivered
                    // last, a late 3 or a repeated 5 is dropped, while 7 passes and makes a later
                    // 6 stale.
                    if (packet.Sequence <= peer.SequencedDelivered) break;
                    peer.SequencedDelivered = packet.Sequence;
                }
                listener.OnReceive(peer, packet.Data, packet.Delivery);
                break;
            case MemoryNetwork.Kind.Closed:
                // Both ends may close the same connection; the first close delivered decides the
                // reported loss and later ones are ignored.
                if (peer.Notified) break;
                peer.Notified = true;
                peer.State = MemoryPeer.Link.Closed;
                // Removed before the callback, so a listener that calls Stop from OnDisconnected
                // no longer has this peer in the list.
                peers.Remove(peer);
                listener.OnDisconnected(peer, packet.Loss, "", packet.Data);
                break;
        }
    }

    void Connected(MemoryPeer peer)
    {
        // Set before OnConnected, because Send discards messages in any other state and the
        // listener may send from that callback.
        peer.State = MemoryPeer.Link.Connected;
        peer.RoundTripTime = network.RoundTrip;
        listener.OnConnected(peer);
        listener.OnLatency(peer, peer.RoundTripTime);
    }

    sealed class Request(MemoryTransport end, MemoryPeer requester, ReadOnlySpan<byte> data) : IConnectionRequest
    {
        /// <summary>
        /// A span cannot be kept in a field, so the request bytes are copied and Data reads the
        /// copy.
        /// </summary>
        readonly byte[] data = data.ToArray();

        public bool Answered { get; private set; }

        /// <summary>The connection made by <see cref="Accept"/>; it is announced once the listener has returned.</summary>
        public MemoryPeer? Accepted { get; private set; }

        /// <summary>
        /// The requesting end's own address; requester.Address would be the one it dialled.
        /// </summary>
        public IPEndPoint Address => requester.Owner.Address;
        public ReadOnlySpan<byte> Data => data;

        public ITransportPeer Accept()
        {
            // Repeated calls return the same peer; after a Reject there is none, so the call
            // throws.
            if (!Answered)
            {
                Answered = true;
                Accepted = end.network.Accept(end, requester);
            }
            return Accepted ?? throw new InvalidOperationException("the request was rejected already");
        }

        public void Reject(ReadOnlySpan<byte> reason)
        {
            if (Answered) return;
            Answered = true;
            end.network.Reject(end, requester, reason);
        }
    }
}

/// <summary>One connection of a <see cref="MemoryTransport"/>, linked to the peer at the other end once accepted.</summary>
sealed class MemoryPeer(MemoryTransport owner, int id, IPEndPoint address) : ITransportPeer
{
    /// <summary>
    /// Connecting comes first so that a new peer's default State is Connecting.
    /// </summary>
    internal enum Link { Connecting, Connected, Closed }

    internal readonly MemoryTransport Owner = owner;
    internal MemoryPeer? Remote;
    internal Link State;

    /// <summary>Set once the owner has heard this connection end, so it hears it once.</summary>
    internal bool Notified;

    // Per direction, as the transport keeps them: reliable packets never overtake, sequenced ones carry a count.
    internal TimeSpan LastReliableDue;
    internal long SequencedSent;
    internal long SequencedDelivered;

    public int Id => id;
    public IPEndPoint Address => address;
    public int RoundTripTime { get; internal set; }
    public long PacketsReceived { get; internal set; }

    // In memory a packet is acknowledged when the other end takes it in: an end that stops polling leaves them under way.
    public int UnacknowledgedReliable => Owner.Network.ReliableUnderWay(this);

    public object? Tag { get; set; }

    public void Send(ReadOnlySpan<byte> message, Delivery delivery)
    {
        // Outside Connected the message is dropped silently, with no error to the caller.
        if (State == Link.Connected) Owner.Network.Send(this, message, delivery);
    }

    public override string ToString() => address.ToString();
}
