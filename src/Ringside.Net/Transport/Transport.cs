using System.Diagnostics.CodeAnalysis;
using System.Net;
using Ringside.Net.Wire;

namespace Ringside.Net.Transport;

/// <summary>How a message travels; the room code sends on the first two only.</summary>
public enum Delivery
{
    /// <summary>Every message arrives once, in the order sent (room operations, remote calls).</summary>
    ReliableOrdered,

    /// <summary>A message may be lost, and one older than a message already delivered is dropped (view streams).</summary>
    Sequenced,

    /// <summary>No guarantee at all; the room code sends none and refuses what arrives so.</summary>
    Unreliable,
}

/// <summary>Why a connection ended, as one end sees it.</summary>
public enum LinkLoss
{
    /// <summary>Nobody answered the connection request.</summary>
    ConnectionFailed,

    /// <summary>The other end turned the request down; the data carries its reason.</summary>
    ConnectionRejected,

    /// <summary>The other end stopped answering.</summary>
    Timeout,

    /// <summary>This end closed the connection.</summary>
    LocalClose,

    /// <summary>The other end closed the connection; the data may carry its reason.</summary>
    RemoteClose,

    /// <summary>Anything else the transport reports; its detail names it.</summary>
    Other,
}

/// <summary>Transport settings of one end: keep-alive, timeouts, connection retries and counters.</summary>
public sealed record TransportSettings
{
    public int PingIntervalMs { get; init; } = 1000;
    public int DisconnectTimeoutMs { get; init; } = 5000;
    public int MaxConnectAttempts { get; init; } = 10;
    public int ReconnectDelayMs { get; init; } = 500;

    /// <summary>
    /// The longest reliable message this end takes. The transport drops the pieces of a longer one as they arrive, before
    /// putting any of it together, so a peer cannot make this end hold a huge message in memory.
    /// </summary>
    public int MaxMessageBytes { get; init; } = Protocol.MaxReliableMessageBytes;

    /// <summary>Count bytes and packets (see <see cref="ITransport.Statistics"/> and <see cref="ITransportPeer.PacketsReceived"/>).</summary>
    public bool EnableStatistics { get; init; }

    /// <summary>The end runs no threads of its own and does all its work inside <see cref="ITransport.Poll"/> and <see cref="ITransport.Flush"/>, for a process that drives thousands of ends.</summary>
    public bool WithoutThreads { get; init; }
}

/// <summary>Traffic of one end since the last reset: transport bytes (headers, acks and pings included where the transport has them) and packets.</summary>
public readonly record struct TransportStatistics(long BytesSent, long BytesReceived, long PacketsSent, long PacketsReceived);

/// <summary>One connection as one end sees it.</summary>
public interface ITransportPeer
{
    /// <summary>A number for logs, unique among this end's connections.</summary>
    int Id { get; }

    /// <summary>Where the other end is: the address connection limits and logs go by.</summary>
    IPEndPoint Address { get; }

    /// <summary>Round trip in milliseconds, 0 until measured.</summary>
    int RoundTripTime { get; }

    /// <summary>Packets that arrived on this connection, whether or not they made a message; counted when statistics are on.</summary>
    long PacketsReceived { get; }

    /// <summary>How far the other end is behind in acknowledging: reliable packets held back until it acknowledges earlier
    /// ones. An end that stops acknowledging while it is still sent to makes this grow without end.</summary>
    int UnacknowledgedReliable { get; }

    /// <summary>The owner's own data for this connection (the server keeps its session here).</summary>
    object? Tag { get; set; }

    void Send(ReadOnlySpan<byte> message, Delivery delivery);
}

/// <summary>A connection asking to be let in; answered once, from inside <see cref="ITransportListener.OnConnectionRequest"/>.</summary>
public interface IConnectionRequest
{
    IPEndPoint Address { get; }

    /// <summary>What the connecting end sent with its request.</summary>
    ReadOnlySpan<byte> Data { get; }

    /// <summary>Lets the other end in; the connection is announced with <see cref="ITransportListener.OnConnected"/> once the listener returns.</summary>
    ITransportPeer Accept();

    /// <summary>Turns the request down; <paramref name="reason"/> reaches the other end with <see cref="LinkLoss.ConnectionRejected"/>.</summary>
    void Reject(ReadOnlySpan<byte> reason);
}

/// <summary>What one end hears from its transport; every call comes from inside <see cref="ITransport.Poll"/>, on the polling thread.</summary>
public interface ITransportListener
{
    /// <summary>A request to connect; the listener accepts or rejects it before returning. A request left unanswered is rejected.</summary>
    void OnConnectionRequest(IConnectionRequest request);

    void OnConnected(ITransportPeer peer);

    void OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data);

    void OnReceive(ITransportPeer peer, ReadOnlySpan<byte> message, Delivery delivery);

    /// <summary>The round trip to <paramref name="peer"/> was measured (again).</summary>
    void OnLatency(ITransportPeer peer, int roundTripMs);

    /// <summary>The socket reported an error for traffic with <paramref name="from"/>.</summary>
    void OnNetworkError(IPEndPoint from, string error);

    /// <summary><paramref name="count"/> datagrams from <paramref name="from"/> were not the transport's own (random bytes, damaged or forged packets) and were dropped unread.</summary>
    void OnMalformedDatagrams(IPAddress from, int count) { }
}

/// <summary>One end of the network: a socket that listens for connections (a server) or opens them (a client).</summary>
public interface ITransport : IDisposable
{
    bool IsRunning { get; }

    /// <summary>The port this end is bound to, once started.</summary>
    int LocalPort { get; }

    /// <summary>The clock this end's traffic keeps time by.</summary>
    TimeProvider Clock { get; }

    TransportStatistics Statistics { get; }

    void ResetStatistics();

    /// <summary>Binds <paramref name="address"/>:<paramref name="port"/> (IPv4 or IPv6) and takes connection requests; port 0 picks a free one. On failure <paramref name="problem"/> says why, in a few words.</summary>
    bool Listen(IPAddress address, int port, [NotNullWhen(false)] out string? problem);

    /// <summary>Opens this end for outgoing connections only.</summary>
    bool Start();

    /// <summary>Asks <paramref name="host"/>:<paramref name="port"/> for a connection; the answer arrives as <see cref="ITransportListener.OnConnected"/> or <see cref="ITransportListener.OnDisconnected"/>. Null when the address cannot be used at all.</summary>
    ITransportPeer? Connect(string host, int port, ReadOnlySpan<byte> request);

    /// <summary>Closes one connection; <paramref name="reason"/> reaches the other end with <see cref="LinkLoss.RemoteClose"/>.</summary>
    void Disconnect(ITransportPeer peer, ReadOnlySpan<byte> reason = default);

    /// <summary>Raises every event that has arrived, on the calling thread.</summary>
    void Poll();

    /// <summary>Sends what has been queued without waiting for the transport's next tick.</summary>
    void Flush();

    /// <summary>Closes every connection, telling the other ends when <paramref name="tellPeers"/> is set, and releases the socket.</summary>
    void Stop(bool tellPeers = true);
}

/// <summary>Where transports come from: the real UDP network, or a network simulated in memory.</summary>
public interface INetwork
{
    /// <summary>A new, not yet started end whose events go to <paramref name="listener"/>.</summary>
    ITransport Open(ITransportListener listener, TransportSettings settings);
}
