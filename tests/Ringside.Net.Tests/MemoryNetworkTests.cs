using System.Net;
using Ringside.Net.Transport;

namespace Ringside.Net.Tests;

/// <summary>The in-memory network keeps the real transport's promises per delivery kind, and a seed replays it exactly.</summary>
public sealed class MemoryNetworkTests
{
    static readonly TimeSpan Millisecond = TimeSpan.FromMilliseconds(1);

    /// <summary>One end of a test: opens on the network, records what it hears, and answers requests as told.</summary>
    sealed class End : ITransportListener
    {
        public readonly ITransport Transport;
        public readonly List<string> Events = [];
        public readonly List<(Delivery Delivery, int Value, TimeSpan At)> Received = [];
        public ITransportPeer? Peer;
        public byte[]? RejectWith;
        public IPEndPoint? Requester;
        readonly MemoryNetwork network;

        public End(MemoryNetwork network, TransportSettings? settings = null)
        {
            this.network = network;
            Transport = network.Open(this, settings ?? new TransportSettings());
        }

        public void OnConnectionRequest(IConnectionRequest request)
        {
            Requester = request.Address;
            if (RejectWith == null) request.Accept();
            else request.Reject(RejectWith);
        }

        public void OnConnected(ITransportPeer peer)
        {
            Peer = peer;
            Events.Add("connected");
        }

        public void OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data) =>
            Events.Add(data.IsEmpty ? $"{loss}" : $"{loss} {(char)data[0]}");

        public void OnReceive(ITransportPeer peer, ReadOnlySpan<byte> message, Delivery delivery) =>
            Received.Add((delivery, BitConverter.ToInt32(message), network.Now));

        public void OnLatency(ITransportPeer peer, int roundTripMs) => Events.Add($"rtt {roundTripMs}");

        public void OnNetworkError(IPEndPoint from, string error) => Events.Add("error");
    }

    static (End Server, End Client) Connected(MemoryNetwork network)
    {
        var server = new End(network);
        Assert.True(server.Transport.Listen(IPAddress.Loopback, 5055, out _));
        var client = new End(network);
        Assert.True(client.Transport.Start());
        client.Transport.Connect("127.0.0.1", 5055, [1]);
        Run(network, () => client.Peer != null, server, client);
        return (server, client);
    }

    /// <summary>Polls the ends and moves time a millisecond at a time until <paramref name="done"/> holds (or ten simulated seconds pass).</summary>
    static void Run(MemoryNetwork network, Func<bool> done, params End[] ends)
    {
        for (int i = 0; i < 10_000 && !done(); i++) Step(network, ends);
        Assert.True(done());
    }

    static void Step(MemoryNetwork network, params End[] ends)
    {
        foreach (var end in ends) end.Transport.Poll();
        network.Advance(Millisecond);
    }

    // Two hundred of each kind, a millisecond apart, then time enough for every resend to land.
    static List<(Delivery Delivery, int Value, TimeSpan At)> Exchange(int seed, LinkConditions conditions)
    {
        var network = new MemoryNetwork(seed, conditions);
        var (server, client) = Connected(network);
        for (int i = 0; i < 200; i++)
        {
            client.Peer!.Send(BitConverter.GetBytes(i), Delivery.ReliableOrdered);
            client.Peer.Send(BitConverter.GetBytes(i), Delivery.Sequenced);
            Step(network, server, client);
        }
        for (int i = 0; i < 3000; i++) Step(network, server, client);
        return server.Received;
    }

    static readonly LinkConditions Rough = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(40), 0.2);

    [Fact]
    public void On_a_rough_link_reliable_messages_arrive_once_in_order_and_sequenced_ones_never_older()
    {
        var received = Exchange(seed: 7, Rough);

        var reliable = received.Where(r => r.Delivery == Delivery.ReliableOrdered).Select(r => r.Value);
        Assert.Equal(Enumerable.Range(0, 200), reliable);
        var sequenced = received.Where(r => r.Delivery == Delivery.Sequenced).Select(r => r.Value).ToList();
        Assert.All(sequenced.Zip(sequenced.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{pair.Second} after {pair.First}"));
        // A fifth is lost, and with ± 40 ms of jitter a millisecond apart many are overtaken and dropped; some still get through.
        Assert.InRange(sequenced.Count, 1, 199);
        Assert.All(received, r => Assert.True(r.At >= TimeSpan.FromMilliseconds(10), "nothing arrives before the delay"));
    }

    [Fact]
    public void A_seed_replays_the_same_arrivals_and_another_seed_does_not()
    {
        Assert.Equal(Exchange(seed: 3, Rough), Exchange(seed: 3, Rough));
        Assert.NotEqual(Exchange(seed: 3, Rough), Exchange(seed: 4, Rough));
    }

    [Fact]
    public void Connections_are_accepted_refused_closed_and_timed_out_as_over_udp()
    {
        var network = new MemoryNetwork(seed: 1, new LinkConditions(TimeSpan.FromMilliseconds(40), TimeSpan.Zero, 0));
        var (server, client) = Connected(network);
        Assert.Equal(["connected", "rtt 80"], client.Events);
        Assert.Equal(client.Transport.LocalPort, server.Requester!.Port);
        Assert.Equal(server.Requester, server.Peer!.Address);
        Assert.NotEqual(IPAddress.Loopback, server.Requester.Address);

        // A close after a message arrives after that message, with its reason; the closing end hears its own close.
        client.Peer!.Send(BitConverter.GetBytes(42), Delivery.ReliableOrdered);
        client.Transport.Disconnect(client.Peer, [(byte)'b']);
        Run(network, () => server.Events.Contains("RemoteClose b"), server, client);
        Assert.Equal([42], server.Received.Select(r => r.Value));
        Assert.Equal("LocalClose", client.Events[^1]);

        var refused = new End(network);
        server.RejectWith = [(byte)'f'];
        refused.Transport.Start();
        refused.Transport.Connect("127.0.0.1", 5055, []);
        Run(network, () => refused.Events.Count > 0, server, refused);
        Assert.Equal(["ConnectionRejected f"], refused.Events);

        // Nobody listening: the request gives up once its attempts run out.
        var lost = new End(network, new TransportSettings { MaxConnectAttempts = 3, ReconnectDelayMs = 100 });
        lost.Transport.Start();
        var asked = network.Now;
        lost.Transport.Connect("127.0.0.1", 6000, []);
        Run(network, () => lost.Events.Count > 0, lost);
        Assert.Equal(["ConnectionFailed"], lost.Events);
        Assert.InRange((network.Now - asked).TotalMilliseconds, 300, 302);

        // An end that vanishes without a word is timed out by the other after its disconnect timeout.
        server.RejectWith = null;
        var second = new End(network, new TransportSettings { DisconnectTimeoutMs = 1000 });
        second.Transport.Start();
        second.Transport.Connect("127.0.0.1", 5055, []);
        Run(network, () => second.Peer != null, server, second);
        server.Transport.Stop(tellPeers: false);
        var gone = network.Now;
        Run(network, () => second.Events.Contains("Timeout"), second);
        Assert.InRange((network.Now - gone).TotalMilliseconds, 1000, 1002);
    }
}
