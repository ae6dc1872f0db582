/*
 * Runs a real `RoomServer` with tightened `RoomServerOptions` inside a `Harness` and checks what
 * it refuses, drops or disconnects, and that well-behaved clients carry on. `RawPeer` sends
 * hand-made bytes and messages, while `RoomClient` plays the ordinary player. Each test that needs
 * a server builds its own `Harness`, so counters, rooms and logs start fresh. Clients are serviced
 * only inside `Pump` and `PumpFor`, and in memory the server too, so a result can be asserted only
 * after pumping. Outcomes are read from `Server.Stats`, the server's log and the notices or events
 * each end received.
 */
using System.Net;
using System.Net.Sockets;
using Ringside.Net;
using Ringside.Net.Transport;
using Ringside.Net.Wire;

namespace Ringside.Net.Tests;

/// <summary>The server's limits against a hostile peer: message size, connections, rates, rooms and views.</summary>
public sealed class LimitTests
{
    // A tampered client whose own transport sends messages of any length.
    static readonly TransportSettings Unbounded = new() { MaxMessageBytes = 1 << 20 };

    /// <summary>
    /// Three messages go out in order, but only the first and last may raise `Dropped`, so a final
    /// count of 2 shows that the large one between them never surfaced as a message.
    /// </summary>
    [Theory]
    [InlineData(Link.Udp)]
    [InlineData(Link.Memory)]
    public void A_message_over_the_size_limit_is_dropped_in_pieces_and_never_put_together(Link link)
    {
        using var h = new Harness(link: link);
        var raw = h.Raw(Unbounded);
        // A request as long as allowed arrives (and, being garbage, is dropped by the server as malformed).
        raw.SendBytes(new byte[Protocol.MaxReliableMessageBytes], Delivery.ReliableOrdered);
        h.Pump(() => h.Server.Stats.Dropped == 1, "the longest allowed request reaches the server");
        // 256 KiB is within the 1 MiB that `Unbounded` lets this end send, so the sending side
        // does not stop it.
        raw.SendBytes(new byte[256 * 1024], Delivery.ReliableOrdered);
        raw.SendBytes([0xDE, 0xAD], Delivery.ReliableOrdered);
        // Delivery is ordered, so the short request also marks that the large one has been dealt
        // with. Waiting for at least 2, then pumping a little longer, lets the exact check below
        // catch a late third drop.
        h.Pump(() => h.Server.Stats.Dropped >= 2, "the short request after them arrives");
        h.PumpFor(0.2);
        Assert.Equal(2, h.Server.Stats.Dropped);
        Assert.False(h.ServerLogged("oversized"));
        Assert.False(raw.Disconnected);
    }

    /// <summary>
    /// The limits overlap on purpose: ten requests from one address meet the limit of 4, then four
    /// from another meet the 3 places left of 7. Each refusal must give the reason that applied to
    /// it.
    /// </summary>
    [Fact]
    public void Connections_are_counted_as_they_are_let_in_so_a_burst_in_one_poll_cannot_overshoot()
    {
        using var h = new Harness(new RoomServerOptions { MaxPeers = 7, MaxPeersPerAddress = 4 });
        // Every request reaches the server in the same poll.
        var crowd = Enumerable.Range(0, 10).Select(_ => h.Raw(host: "192.0.2.7", wait: false)).ToList();
        // `wait: false` keeps `Raw` from pumping after each peer, which would spread the requests
        // over many polls. `ToList` creates the peers once; a lazy query would open new ones at
        // each enumeration.
        var others = Enumerable.Range(0, 4).Select(_ => h.Raw(host: "192.0.2.8", wait: false)).ToList();
        h.Pump(() => crowd.Concat(others).All(r => r.Connected || r.Disconnected), "every request is answered");

        Assert.Equal(4, crowd.Count(r => r.Connected));
        Assert.All(crowd.Where(r => !r.Connected), r => Assert.Equal(RejectReason.TooManyFromAddress, r.Rejection));
        Assert.Equal(3, others.Count(r => r.Connected));
        // The second address holds only 3 connections, below its own limit of 4, so the total of 4
        // + 3 = 7 is what turns its last request away.
        Assert.Equal(RejectReason.ServerFull, others.Single(r => !r.Connected).Rejection);
        Assert.Equal(7, h.Server.Stats.Peers);

        // A place freed is a place for the next one.
        crowd.First(r => r.Connected).Dispose();
        h.Pump(() => h.Server.Stats.Peers == 6, "the server sees one go");
        // A third address keeps the per-address limit out of the picture: 6 peers are left, so
        // this one takes the seventh place.
        var late = h.Raw(host: "192.0.2.9");
        Assert.True(late.Connected);
    }

    /// <summary>
    /// An IPv6 address keeps its first 64 bits and the rest becomes zero, so hosts differing only
    /// in the last four groups share one origin; `::1` therefore becomes `::`. A mapped IPv4
    /// address must equal its plain form, or one host would count under two origins.
    /// </summary>
    [Theory]
    [InlineData("192.0.2.1", "192.0.2.1")]
    [InlineData("::ffff:192.0.2.1", "192.0.2.1")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::")]
    [InlineData("::1", "::")]
    public void An_IPv6_address_counts_by_its_network_and_a_mapped_IPv4_one_as_IPv4(string address, string origin) =>
        Assert.Equal(IPAddress.Parse(origin), AddressCounts.Origin(IPAddress.Parse(address)));

    /// <summary>
    /// With default options the accepted sizes run from 2 to 4; the cases sit on both sides of each
    /// bound, plus 255, the largest value the byte can hold.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(255, false)]
    public void Rooms_take_two_to_the_servers_maximum_of_players(int maxPlayers, bool created)
    {
        using var h = new Harness();
        var creator = h.InLobby();
        byte? code = null;
        creator.CreateRoomFailed += (c, _) => code = c;
        creator.CreateRoom("SecuredRoom31", new RoomOptions { MaxPlayers = (byte)maxPlayers });
        // Waiting for either answer lets one test body serve both outcomes; waiting only for the
        // expected one would turn a wrong answer into a timeout.
        h.Pump(() => code != null || creator.InRoom, "the creation is answered");
        Assert.Equal(created, creator.InRoom);
        if (created) return;
        Assert.Equal(FailureCode.InvalidOptions, code);

        // Nothing was left behind to catch a random join.
        var seeker = h.InLobby();
        bool failed = false;
        seeker.JoinRandomFailed += (_, _) => failed = true;
        seeker.JoinRandomRoom();
        h.Pump(() => failed || seeker.InRoom, "the random join is answered");
        Assert.False(seeker.InRoom);
    }

    /// <summary>
    /// A request for a scene view stays pending until the master acts: taking the view itself
    /// refuses the waiting request, and transferring it grants it. Running on all links also covers
    /// delay and packet loss.
    /// </summary>
    [Theory]
    [MemberData(nameof(Harness.Links), MemberType = typeof(Harness))]
    public void A_joiner_gets_a_scene_view_only_when_the_master_assigns_it(Link link)
    {
        using var h = new Harness(link: link);
        var master = h.Host("SecuredRoom32");
        var joiner = h.Joiner();
        var seen = new List<(int View, int Owner)>();
        var refused = new List<int>();
        joiner.OwnershipChanged += (view, owner, _) => seen.Add((view, owner));
        joiner.OwnershipRefused += (view, _) => refused.Add(view);
        var hostView = master.RegisterView(1);
        var clientView = master.RegisterView(2);

        // As it joins, the second player asks for both fighters; neither is handed over by itself.
        joiner.RequestOwnership(joiner.RegisterView(1));
        joiner.RequestOwnership(joiner.RegisterView(2));
        // Nothing is expected to happen, so there is no condition to wait for. Half a second
        // leaves room for a round trip of up to 200 ms on the lossy link.
        h.PumpFor(0.5);
        Assert.Empty(seen);

        // The master takes its own fighter: the waiting request for it is turned down.
        master.RequestOwnership(hostView);
        h.Pump(() => refused.Contains(1) && hostView.IsMine, "the joiner hears that view 1 went to the master");
        // and assigns the other fighter: the waiting request for it is met.
        master.TransferOwnership(clientView, joiner.LocalActorNumber);
        // `RegisterView` is called again with the same id to reach the view registered earlier, so
        // this relies on repeated registration being harmless.
        h.Pump(() => joiner.RegisterView(2).IsMine, "the joiner owns the view it was assigned");
        Assert.DoesNotContain(seen, s => s.Owner == joiner.LocalActorNumber && s.View == 1);
        Assert.DoesNotContain(2, refused);

        // A view of the master's own range is not the joiner's to ask for.
        int mastersOwn = master.LocalActorNumber * Protocol.ViewsPerActor + 1;
        // Ids are grouped by actor number times `ViewsPerActor`, which puts this one in the
        // master's range. The server refuses it outright instead of leaving it pending.
        joiner.RequestOwnership(joiner.RegisterView(mastersOwn));
        h.Pump(() => refused.Contains(mastersOwn), "a request for a view of another player's range is refused");
    }

    [Fact]
    public void A_player_owns_a_few_views_of_its_own_range_and_loses_them_when_it_leaves()
    {
        using var h = new Harness(new RoomServerOptions { MaxViewsPerPlayer = 4, MaxRoomSize = 3 });
        var master = h.Host("SecuredRoom33", maxPlayers: 3);
        var raw = h.Raw();
        raw.Send(new JoinRandomMsg());
        h.Pump(() => raw.Notices<JoinedRoomMsg>().Count == 1, "the hostile peer joins");
        int actor = raw.Notices<JoinedRoomMsg>()[0].LocalActor;

        // The list mixes scene views, ids outside the player's range and 245 ids inside it, 251 in
        // all, so both the range rule and the limit of 4 are exercised.
        int[] asked = [1, 2, 999, int.MaxValue, 1001, 1002, .. Enumerable.Range(actor * Protocol.ViewsPerActor + 1, 245)];
        foreach (int view in asked) raw.Send(new RequestOwnershipMsg(view));
        // Three of the requests wait for the master and get no answer, so 251 - 3 = 248 notices
        // complete the exchange.
        h.Pump(() => raw.Notices<OwnershipRefusedMsg>().Count + raw.Notices<OwnershipChangedMsg>().Count >= asked.Length - 3,
            "every request that is not left to the master is answered");
        var granted = raw.Notices<OwnershipChangedMsg>().Where(n => n.Owner == actor).Select(n => n.ViewId).ToList();
        Assert.Equal(4, granted.Count);
        // Integer division undoes the numbering: any id from the actor's own range gives back the
        // actor number.
        Assert.All(granted, view => Assert.Equal(actor, view / Protocol.ViewsPerActor));
        Assert.False(raw.Disconnected);

        // The honest master's share is untouched by all that, and a claim past it is refused, not held against the master.
        master.RequestOwnership(master.RegisterView(1));
        h.Pump(() => master.RegisterView(1).IsMine, "the master takes its fighter");
        int masterRefused = 0;
        master.OwnershipRefused += (_, _) => masterRefused++;
        // View 1 already counts towards the master's limit of 4, so three of these claims fit and
        // the fourth is the single refusal.
        for (int i = 0; i < 4; i++) master.AllocateView();
        h.Pump(() => masterRefused == 1, "the claim past the master's share is refused");
        Assert.Equal(0, h.Server.Stats.Kicked);

        // Gone with its player: a late joiner finds none of its views in the room.
        raw.Dispose();
        h.Pump(() => master.PlayerList.Count == 1, "the hostile peer leaves");
        var late = h.Raw();
        late.Send(new JoinRandomMsg());
        h.Pump(() => late.Notices<JoinedRoomMsg>().Count == 1, "a late player joins");
        var snapshot = late.Notices<JoinedRoomMsg>()[0].Views;
        Assert.All(snapshot, v => Assert.Equal(master.LocalActorNumber, v.Owner));
        // The master's view 1 and its three granted allocations make up the four; a view left over
        // from the departed player would break the owner check above.
        Assert.Equal(4, snapshot.Count);
    }

    /// <summary>
    /// The ordinary stream at 60 Hz has to stay under 100 messages a second, and the burst has to
    /// exceed it, so the test holds the limit from both sides.
    /// </summary>
    [Theory]
    [InlineData(Link.Udp)]
    [InlineData(Link.Memory)]
    public void A_peer_sending_more_messages_a_second_than_allowed_is_disconnected_and_honest_streams_are_not(Link link)
    {
        using var h = new Harness(new RoomServerOptions { MaxMessagesPerSecond = 100 }, link);
        var a = h.Host("SecuredRoom34");
        var b = h.Joiner();
        // This end never owns the view, so it only reads and its list of values to write can be
        // empty.
        var reader = new RecordingObserver(() => []);
        b.RegisterView(1).AddObserver(reader);
        var aView = a.RegisterView(1);
        aView.AddObserver(new RecordingObserver(() => [NetValue.Float(1)]));
        a.RequestOwnership(aView);
        // Two seconds of a fighter at 60 Hz, with a few hits, stay within the limit.
        h.PumpFor(2);
        for (int i = 0; i < 5; i++) a.Rpc(aView, "TakeDamage", RpcTarget.All, NetValue.Float(1));
        h.PumpFor(0.5);
        // About 2.5 seconds at 60 Hz gives some 150 frames; the wide range allows for uneven
        // timing on real sockets.
        Assert.InRange(reader.Frames.Count, 60, 200);
        Assert.Equal(0, h.Server.Stats.Kicked);

        var flooder = h.Raw();
        // All 500 go out before the next pump, five times what a second allows.
        for (int i = 0; i < 500; i++) flooder.Send(new SetNicknameMsg("x"));
        h.Pump(() => flooder.Disconnected, "the flooder is disconnected");
        Assert.Equal(RejectReason.Kicked, flooder.Rejection);
        Assert.True(h.ServerLogged("more than 100 messages a second"));
        Assert.True(a.IsConnected && b.IsConnected);
    }

    [Theory]
    [InlineData(Link.Udp)]
    [InlineData(Link.Memory)]
    public void A_player_that_stops_acknowledging_is_disconnected_before_it_times_out_and_the_other_stays(Link link)
    {
        // The message and packet limits are raised and the timeout set to 30 s so that none of
        // them acts first; only the limit of 100 unacknowledged packets is left to trigger.
        using var h = new Harness(new RoomServerOptions { MaxMessagesPerSecond = 10_000, MaxPacketsPerSecond = 100_000, MaxUnacknowledgedReliable = 100, DisconnectTimeoutMs = 30_000 }, link);
        var a = h.Host("SecuredRoom35");
        var raw = h.Raw(new TransportSettings { WithoutThreads = true, DisconnectTimeoutMs = 30_000 });
        raw.Send(new JoinRandomMsg());
        h.Pump(() => raw.Notices<JoinedRoomMsg>().Count == 1, "the raw player joins");
        // Set only after the join, because a deaf end no longer polls and could not complete it.
        raw.Deaf = true;
        var view = a.RegisterView(1);
        a.RequestOwnership(view);
        h.PumpFor(0.2);

        // Every call is relayed to the deaf player reliably, and it acknowledges none of them; the transport packs small
        // messages together, so it takes a few thousand to fill more than its window of packets.
        for (int batch = 0; batch < 80; batch++)
        {
            for (int i = 0; i < 100; i++) a.Rpc(view, "TakeDamage", RpcTarget.All, NetValue.Float(1));
            // 100 calls per 0.02 s is about 5000 a second, half the message limit, so the caller
            // itself is not disconnected.
            h.PumpFor(0.02);
        }
        // The server's log is checked because the deaf end does not poll and so cannot learn that
        // it was disconnected. The 5 s limit keeps the wait well short of the 30 s timeout.
        h.Pump(() => h.ServerLogged("reliable packets left unacknowledged"), "the deaf player is disconnected", seconds: 5);
        Assert.Equal(1, h.Server.Stats.Kicked);
        Assert.True(a.IsConnected);
    }

    /// <summary>
    /// The pieces never complete a message, so a count of messages would not see them; only the
    /// packet limit of 200 can end this connection.
    /// </summary>
    [Fact]
    public void A_flood_of_packets_is_disconnected_even_when_they_make_no_message()
    {
        using var h = new Harness(new RoomServerOptions { MaxPacketsPerSecond = 200 }, Link.Udp);
        var raw = h.Raw(Unbounded);
        // Some 520 pieces of a message the server will never put together.
        raw.SendBytes(new byte[512 * 1024], Delivery.ReliableOrdered);
        h.Pump(() => raw.Disconnected, "the sender of the pieces is disconnected");
        Assert.Equal(RejectReason.Kicked, raw.Rejection);
        Assert.True(h.ServerLogged("more than 200 packets a second"));
    }

    [Fact]
    public void Datagrams_that_are_not_the_transports_own_are_dropped_unanswered_and_logged_once_with_their_sender()
    {
        using var h = new Harness(link: Link.Udp);
        var honest = h.InLobby();
        using var junk = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        junk.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var server = new IPEndPoint(IPAddress.Loopback, h.Port);
        // The fixed seed makes the same junk on each run. Lengths cycle from 1 to 40 bytes, 50
        // times over.
        var rng = new Random(5);
        var bytes = new byte[40];
        for (int i = 0; i < 2000; i++)
        {
            rng.NextBytes(bytes.AsSpan(0, 1 + i % bytes.Length));
            junk.SendTo(bytes.AsSpan(0, 1 + i % bytes.Length), server);
        }
        // UDP may lose datagrams even on loopback, so 1500 of the 2000 is enough.
        h.Pump(() => h.Server.Stats.Dropped >= 1500, "the server counts the junk");
        Assert.Single(h.ServerLog, l => l.Contains("malformed datagram", StringComparison.Ordinal));
        Assert.Contains(h.ServerLog, l => l.Contains("malformed datagram(s) from 127.0.0.1", StringComparison.Ordinal));
        // Nothing went back: a datagram that is not a packet of the transport is not read at all.
        junk.ReceiveTimeout = 200;
        // With nothing to read, `Receive` throws once the 200 ms have passed; a reply of any kind
        // would make it return and fail the test.
        Assert.Throws<SocketException>(() => junk.Receive(new byte[64]));
        Assert.True(honest.IsConnected);
    }

    /// <summary>
    /// The room keeps 2 of the 30 calls for later joiners, and the other 28 are still relayed. The
    /// log gets one line when the buffer fills and one count when the window ends, not a line per
    /// call.
    /// </summary>
    [Fact]
    public void A_full_call_buffer_is_logged_once_a_window_with_the_count()
    {
        using var h = new Harness(new RoomServerOptions { MaxBufferedRpcsPerRoom = 2 });
        var a = h.Host("SecuredRoom35");
        var view = a.RegisterView(1);
        int back = 0;
        view.RpcReceived += _ => back++;
        for (int i = 0; i < 30; i++) a.Rpc(view, "TakeStamina", RpcTarget.AllBuffered, NetValue.Float(i));
        h.Pump(() => back == 30, "every call is still relayed");
        Assert.Single(h.ServerLog, l => l.Contains("is full", StringComparison.Ordinal));
        // The count comes only after the 10 s window closes, hence 15 s of waiting, which is
        // simulated time on this in-memory link.
        h.Pump(() => h.ServerLogged("28 remote calls relayed but not kept in the last 10 s"), "the window's count", seconds: 15);
    }
}
