using System.Buffers;
using System.Net;

namespace Ringside.Net.Transport;

/// <summary>How every simulated link behaves: a one-way delay, a jitter spread evenly within ± <see cref="Jitter"/>, and the share of packets lost.</summary>
public readonly record struct LinkConditions(TimeSpan Delay, TimeSpan Jitter, double Loss);

/// <summary>
/// A network inside the process, for tests that need no sockets: ends find each other by host and port, time moves only
/// when <see cref="Advance"/> is called, and delay and loss are drawn from a seeded generator, so a run in lock-step
/// repeats exactly. Delivery keeps the real transport's promises per kind: reliable-ordered messages arrive once and in
/// order (a lost one is sent again a round trip later), sequenced ones may be lost and never arrive older than one
/// already delivered, unreliable ones may be lost or overtaken. Ends are numbered 10.0.0.1, .2, … in the order they open.
/// </summary>
public sealed class MemoryNetwork : INetwork
{
    readonly object gate = new();
    readonly Random random;
    readonly SimulatedClock clock = new();
    readonly Dictionary<(string Host, int Port), MemoryTransport> listening = new();
    readonly List<Packet> inFlight = new();
    int ends;
    int nextPort = 40000;
    long nextOrder;

    public MemoryNetwork(int seed = 0, LinkConditions conditions = default)
    {
        random = new Random(seed);
        Conditions = conditions;
    }

    /// <summary>How the links behave from now on; packets already under way keep their timing.</summary>
    public LinkConditions Conditions { get; set; }

    /// <summary>The network's time: zero at the start, moved on by <see cref="Advance"/> only.</summary>
    public TimeProvider Clock => clock;

    public TimeSpan Now => clock.Now;

    public void Advance(TimeSpan by)
    {
        lock (gate) clock.Now += by;
    }

    public ITransport Open(ITransportListener listener, TransportSettings settings)
    {
        lock (gate) return new MemoryTransport(this, listener, settings, new IPAddress([10, 0, 0, (byte)++ends]));
    }

    /// <summary>An end at <paramref name="host"/>, which other ends may share, as programs on one machine or behind one router do.</summary>
    public ITransport Open(ITransportListener listener, TransportSettings settings, IPAddress host) => new MemoryTransport(this, listener, settings, host);

    internal enum Kind { Request, Accept, Data, Closed }

    /// <summary>A packet under way to <see cref="To"/>, about <see cref="Peer"/> (that end's connection, or the requester's); closing packets say why in <see cref="Loss"/>.</summary>
    internal struct Packet
    {
        public long Order;
        public TimeSpan Due;
        public MemoryTransport To;
        public MemoryPeer Peer;
        public Kind Kind;
        public Delivery Delivery;
        public long Sequence;
        public LinkLoss Loss;
        public byte[]? Buffer;
        public int Length;

        public readonly ReadOnlySpan<byte> Data => Buffer.AsSpan(0, Length);
    }

    /// <summary>Registers <paramref name="end"/> to take requests at <paramref name="address"/>:<paramref name="port"/>; the port it got, 0 when taken.</summary>
    internal int Bind(MemoryTransport end, IPAddress address, int port)
    {
        lock (gate)
        {
            string host = address.ToString();
            if (port == 0)
            {
                while (listening.ContainsKey((host, nextPort))) nextPort++;
                port = nextPort++;
            }
            return listening.TryAdd((host, port), end) ? port : 0;
        }
    }

    internal int EphemeralPort()
    {
        lock (gate) return nextPort++;
    }

    /// <summary>Takes <paramref name="end"/> off the network: no more requests, and what was still on its way to it is dropped.</summary>
    internal void Unbind(MemoryTransport end)
    {
        lock (gate)
        {
            foreach (var (key, value) in listening)
                if (value == end) listening.Remove(key);
            for (int i = inFlight.Count - 1; i >= 0; i--)
            {
                if (inFlight[i].To != end) continue;
                Release(inFlight[i]);
                inFlight.RemoveAt(i);
            }
        }
    }

    MemoryTransport? Listener(string host, int port)
    {
        if (host == "localhost") host = "127.0.0.1";
        return listening.TryGetValue((host, port), out var end) || listening.TryGetValue(("0.0.0.0", port), out end) ? end : null;
    }

    /// <summary>Sends <paramref name="requester"/>'s connection request; with nobody listening there it fails once the connect attempts run out.</summary>
    internal void Request(MemoryPeer requester, string host, int port, ReadOnlySpan<byte> data)
    {
        lock (gate)
        {
            var listener = Listener(host, port);
            if (listener != null)
            {
                Send(requester, listener, requester, Kind.Request, Delivery.ReliableOrdered, LinkLoss.Other, data);
                return;
            }
            var settings = requester.Owner.Settings;
            Later(requester, LinkLoss.ConnectionFailed, TimeSpan.FromMilliseconds((double)settings.MaxConnectAttempts * settings.ReconnectDelayMs));
        }
    }

    /// <summary>Lets <paramref name="requester"/> in: a connection of <paramref name="listener"/>'s own, linked to it, and the acceptance on its way back.</summary>
    internal MemoryPeer Accept(MemoryTransport listener, MemoryPeer requester)
    {
        lock (gate)
        {
            var peer = listener.NewPeer(requester.Owner.Address);
            peer.Remote = requester;
            requester.Remote = peer;
            peer.State = MemoryPeer.Link.Connected;
            peer.RoundTripTime = RoundTrip;
            Send(peer, requester.Owner, requester, Kind.Accept, Delivery.ReliableOrdered, LinkLoss.Other, default);
            return peer;
        }
    }

    internal void Reject(MemoryTransport listener, MemoryPeer requester, ReadOnlySpan<byte> reason)
    {
        lock (gate)
        {
            listener.CountSent(reason.Length);
            Enqueue(NewPacket(requester.Owner, requester, Kind.Closed, LinkLoss.ConnectionRejected, reason, clock.Now + Transit(Conditions)));
        }
    }

    /// <summary>One message from <paramref name="from"/> to its other end.</summary>
    internal void Send(MemoryPeer from, ReadOnlySpan<byte> message, Delivery delivery)
    {
        lock (gate) Send(from, from.Remote!.Owner, from.Remote, Kind.Data, delivery, LinkLoss.Other, message);
    }

    /// <summary>Reliable packets from <paramref name="from"/> that its other end has not taken in yet.</summary>
    internal int ReliableUnderWay(MemoryPeer from)
    {
        lock (gate)
        {
            int count = 0;
            foreach (var packet in inFlight)
                if (packet.Peer == from.Remote && packet.Kind == Kind.Data && packet.Delivery == Delivery.ReliableOrdered) count++;
            return count;
        }
    }

    /// <summary>Tells the other end that <paramref name="peer"/> went: in order after what was sent when closed, after its timeout when this end just vanished.</summary>
    internal void Close(MemoryPeer peer, ReadOnlySpan<byte> reason, bool told)
    {
        lock (gate)
        {
            var remote = peer.Remote;
            if (remote == null) return;
            if (told) Send(peer, remote.Owner, remote, Kind.Closed, Delivery.ReliableOrdered, LinkLoss.RemoteClose, reason);
            else Later(remote, LinkLoss.Timeout, TimeSpan.FromMilliseconds(remote.Owner.Settings.DisconnectTimeoutMs));
        }
    }

    /// <summary>A closing event for <paramref name="peer"/>'s own end, after <paramref name="after"/>.</summary>
    internal void Later(MemoryPeer peer, LinkLoss loss, TimeSpan after = default)
    {
        lock (gate) Enqueue(NewPacket(peer.Owner, peer, Kind.Closed, loss, default, clock.Now + after));
    }

    void Send(MemoryPeer from, MemoryTransport to, MemoryPeer about, Kind kind, Delivery delivery, LinkLoss loss, ReadOnlySpan<byte> data)
    {
        from.Owner.CountSent(data.Length);
        var conditions = Conditions;
        TimeSpan due;
        long sequence = 0;
        if (delivery == Delivery.ReliableOrdered)
        {
            due = clock.Now + Transit(conditions);
            // A lost packet goes again a round trip later, as often as it takes, and nothing sent after it overtakes it.
            while (Lost(conditions)) due += 2 * conditions.Delay + conditions.Jitter;
            if (due < from.LastReliableDue) due = from.LastReliableDue;
            from.LastReliableDue = due;
        }
        else
        {
            if (Lost(conditions)) return;
            due = clock.Now + Transit(conditions);
            if (delivery == Delivery.Sequenced) sequence = ++from.SequencedSent;
        }
        var packet = NewPacket(to, about, kind, loss, data, due);
        packet.Delivery = delivery;
        packet.Sequence = sequence;
        Enqueue(packet);
    }

    static Packet NewPacket(MemoryTransport to, MemoryPeer about, Kind kind, LinkLoss loss, ReadOnlySpan<byte> data, TimeSpan due)
    {
        var packet = new Packet { To = to, Peer = about, Kind = kind, Loss = loss, Due = due, Length = data.Length };
        if (!data.IsEmpty)
        {
            packet.Buffer = ArrayPool<byte>.Shared.Rent(data.Length);
            data.CopyTo(packet.Buffer);
        }
        return packet;
    }

    void Enqueue(Packet packet)
    {
        packet.Order = nextOrder++;
        inFlight.Add(packet);
    }

    TimeSpan Transit(LinkConditions c)
    {
        var transit = c.Delay + c.Jitter * (random.NextDouble() * 2.0 - 1.0);
        return transit < TimeSpan.Zero ? TimeSpan.Zero : transit;
    }

    bool Lost(LinkConditions c) => c.Loss > 0 && random.NextDouble() < c.Loss;

    internal int RoundTrip => (int)(2 * Conditions.Delay.TotalMilliseconds);

    /// <summary>Takes out the packets due at <paramref name="end"/>, in the order they arrive.</summary>
    internal void TakeDue(MemoryTransport end, List<Packet> into)
    {
        into.Clear();
        lock (gate)
        {
            for (int i = inFlight.Count - 1; i >= 0; i--)
            {
                var p = inFlight[i];
                if (p.To != end || p.Due > clock.Now) continue;
                into.Add(p);
                inFlight[i] = inFlight[^1];
                inFlight.RemoveAt(inFlight.Count - 1);
            }
        }
        into.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
    }

    internal static void Release(in Packet packet)
    {
        if (packet.Buffer != null) ArrayPool<byte>.Shared.Return(packet.Buffer);
    }

    sealed class SimulatedClock : TimeProvider
    {
        static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public TimeSpan Now;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Now.Ticks;
        public override DateTimeOffset GetUtcNow() => Epoch + Now;
    }
}
