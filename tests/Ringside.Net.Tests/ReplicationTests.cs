/*
 * Checks how remote calls, view streams and view ownership travel between clients through a room
 * server. Each test builds a Harness, hosts a room with client a as actor 1, usually adds b as
 * actor 2, and then pumps until an expected state shows up. Assertions on remote effects come
 * after a pump, because nothing sent by one client is visible to another before then. Several
 * tests run once per link from Harness.Links, so they wait on conditions instead of counting
 * polls.
 */
using System.Numerics;
using Ringside.Net;
using Ringside.Net.Transport;
using Ringside.Net.Wire;

namespace Ringside.Net.Tests;

public sealed class ReplicationTests
{
    /// <summary>
    /// Builds a frame of mixed value kinds in which only the first value depends on the tick. A
    /// receiver can therefore work the tick out from a frame and rebuild all of it. float.Epsilon
    /// and int.MinValue are extremes that rounding or narrowing on the wire would spoil.
    /// </summary>
    static NetValue[] Fighter(float tick) =>
    [
        NetValue.Float(0.25f + tick), NetValue.Float(-1f), NetValue.Bool(true), NetValue.Bool(false),
        NetValue.Bool(true), NetValue.Bool(false), NetValue.Float(87.5f), NetValue.Float(42.125f),
        NetValue.Vector(new Vector3(1.5f, 0, -3.25f)), NetValue.Rotation(new Quaternion(0, 0.7071068f, 0, 0.7071068f)),
        NetValue.Vector(new Vector3(0.5f, 0, float.Epsilon)), NetValue.Int(int.MinValue),
    ];

    /// <summary>
    /// Actor 1 buffers SetName, actor 2 joins late and buffers TakeStamina, then actor 1 leaves
    /// before actor 3 joins. What each newcomer hears shows what the server still holds at that
    /// moment.
    /// </summary>
    [Theory]
    [MemberData(nameof(Harness.Links), MemberType = typeof(Harness))]
    public void Buffered_calls_reach_late_joiners_until_their_sender_leaves(Link link)
    {
        using var h = new Harness(link: link);
        var a = h.Host("SecuredRoom10");
        var aCalls = new List<RpcCall>();
        var viewOnA = a.RegisterView(1);
        viewOnA.RpcReceived += aCalls.Add;
        Assert.True(a.Rpc(viewOnA, "SetName", RpcTarget.AllBuffered, NetValue.Int(a.LocalActorNumber)));
        // Sent to All and not AllBuffered, so b must not hear it when it joins later.
        Assert.True(a.Rpc(viewOnA, "TakeDamage", RpcTarget.All, NetValue.Float(5)));
        h.Pump(() => aCalls.Count == 2, "sender applies its own calls");
        Assert.All(aCalls, c => Assert.Equal(1, c.Sender));

        var b = h.InLobby();
        var bCalls = new List<RpcCall>();
        // Subscribed before joining, since buffered calls come with the join. The client's own
        // event is used because b has no view 1 registered.
        b.RpcReceived += bCalls.Add;
        b.JoinRandomRoom();
        h.Pump(() => b.State == ClientState.Joined && bCalls.Count == 1, "late joiner gets the buffered call");
        Assert.Equal(("SetName", 1, 1, 1), (bCalls[0].Method, bCalls[0].Sender, bCalls[0].ViewId, bCalls[0].Args[0].AsInt));

        Assert.True(b.Rpc(b.RegisterView(2), "TakeStamina", RpcTarget.AllBuffered, NetValue.Float(2.5f)));
        h.Pump(() => bCalls.Count == 2, "b's buffered call comes back");
        a.LeaveRoom();
        h.Pump(() => b.PlayerList.Count == 1, "a leaves");

        var c = h.InLobby();
        var cCalls = new List<RpcCall>();
        c.RpcReceived += cCalls.Add;
        c.JoinRandomRoom();
        // Had SetName outlived its sender, it would show up here as the first call or as a second
        // one.
        h.Pump(() => cCalls.Count >= 1, "third player gets what is still buffered");
        Assert.Equal(("TakeStamina", 2), (cCalls[0].Method, cCalls[0].Sender));
        Assert.Single(cCalls);
    }

    [Fact]
    public void Calls_off_the_allow_list_are_dropped_and_order_is_kept()
    {
        using var h = new Harness();
        var a = h.Host("SecuredRoom11");
        var b = h.Joiner();
        var seen = new List<string>();
        b.RpcReceived += c => seen.Add(c.Method);
        var view = a.RegisterView(1);
        // Sent ahead of the three allowed calls, so if the server passed it on it would take one
        // of the first three places in the list.
        a.Rpc(view, "Explode", RpcTarget.AllBuffered, NetValue.Float(1));
        for (int i = 0; i < 3; i++) a.Rpc(view, "TakeDamage", RpcTarget.All, NetValue.Float(i));
        h.Pump(() => seen.Count == 3, "allowed calls arrive");
        Assert.All(seen, m => Assert.Equal("TakeDamage", m));
        Assert.True(h.ServerLogged("'Explode' is not allowed"));
        // A NaN argument is refused by the sending client itself, which returns false.
        Assert.False(a.Rpc(view, "TakeDamage", RpcTarget.All, NetValue.Float(float.NaN)));
    }

    [Theory]
    [MemberData(nameof(Harness.Links), MemberType = typeof(Harness))]
    public void Owner_streams_arrive_intact_and_ownership_of_an_owned_view_is_refused(Link link)
    {
        using var h = new Harness(link: link);
        var a = h.Host("SecuredRoom12");
        var b = h.Joiner();
        float tick = 0;
        var writer = new RecordingObserver(() => Fighter(tick++));
        var aView = a.RegisterView(1);
        aView.AddObserver(writer);
        var reader = new RecordingObserver(() => []);
        var bView = b.RegisterView(1);
        bView.AddObserver(reader);

        a.RequestOwnership(aView);
        // Waits for both sides: a has to own the view before it streams, and b has to know the
        // owner before its own request can be refused as one for an owned view.
        h.Pump(() => aView.IsMine && bView.OwnerActor == 1, "a owns view 1");
        h.Pump(() => reader.Frames.Count >= 5, "b receives a's stream");
        var (sender, values) = reader.Frames[^1];
        Assert.Equal(1, sender);
        // Undoes the 0.25 offset to find the tick: a first value of 3.25 means tick 3, and
        // Fighter(3) must equal the whole frame. Any frame will do, so lost ones don't matter.
        Assert.Equal(Fighter(values[0].AsFloat - 0.25f), values);

        (int View, int Owner)? refused = null;
        b.OwnershipRefused += (v, o) => refused = (v, o);
        b.RequestOwnership(bView);
        h.Pump(() => refused != null, "request for an owned view is refused");
        Assert.Equal((1, 1), refused);
        Assert.Equal(1, bView.OwnerActor);
        Assert.False(bView.IsMine);

        // 2 is b's actor number. The same view that b could not take by asking does move when its
        // owner gives it away.
        a.TransferOwnership(aView, 2);
        h.Pump(() => bView.IsMine && !aView.IsMine, "owner hands the view over");
    }

    [Theory]
    [MemberData(nameof(Harness.Links), MemberType = typeof(Harness))]
    public void A_stream_for_a_view_the_sender_does_not_own_is_dropped(Link link)
    {
        using var h = new Harness(link: link);
        // Room for three, so that the raw peer can get in as actor 3. A member of the room passes
        // the membership check, which leaves ownership as the reason for the drop.
        var a = h.Host("SecuredRoom13", maxPlayers: 3);
        var b = h.Joiner();
        var aView = a.RegisterView(1);
        aView.AddObserver(new RecordingObserver(() => [NetValue.Float(1)]));
        var reader = new RecordingObserver(() => []);
        b.RegisterView(1).AddObserver(reader);
        a.RequestOwnership(aView);
        h.Pump(() => reader.Frames.Count > 0, "owner's stream flows");

        var raw = h.Raw();
        raw.Send(new JoinRandomMsg());
        h.Pump(() => a.PlayerList.Count == 3, "tamperer joins the room");
        var forged = new WireWriter();
        // A well-formed client stream with one view, id 1, holding a single float. The value 999
        // differs from the owner's 1, so a leak would show in the reader's frames.
        StreamCodec.BeginClient(forged);
        forged.WriteByte(1);
        forged.WriteVarInt(1);
        ValueCodec.Write(forged, [NetValue.Float(999)]);
        // Sequenced messages are not resent when lost, so the stream is repeated until at least
        // one copy is likely to arrive.
        for (int i = 0; i < 20; i++) raw.SendBytes(forged.Span.ToArray(), Delivery.Sequenced);
        h.Pump(() => h.ServerLogged("dropped stream for view 1 from actor 3"), "server drops the forged stream");
        int before = reader.Frames.Count;
        // Collects more than ten further frames after the drop, so that the check below also
        // covers what came after the forged streams.
        h.Pump(() => reader.Frames.Count > before + 10, "owner's stream keeps flowing");
        Assert.All(reader.Frames, f => Assert.Equal((1, 1f), (f.Sender, f.Values[0].AsFloat)));
        Assert.False(raw.Disconnected);
    }

    [Fact]
    public void Allocated_views_belong_to_their_creator_and_stream()
    {
        using var h = new Harness();
        var a = h.Host("SecuredRoom14");
        var b = h.Joiner();
        var view = b.AllocateView()!;
        // The first view allocated by actor 2 gets the number 2001. Client a must register that
        // same number below to receive its stream.
        Assert.Equal(2001, view.ViewId);
        Assert.True(view.IsMine);
        view.AddObserver(new RecordingObserver(() => [NetValue.Vector(new Vector3(1, 2, 3))]));
        var reader = new RecordingObserver(() => []);
        var remote = a.RegisterView(2001);
        remote.AddObserver(reader);
        h.Pump(() => remote.OwnerActor == 2 && reader.Frames.Count > 0, "allocated view's stream arrives");
        Assert.Equal(new Vector3(1, 2, 3), reader.Frames[0].Values[0].AsVector3);
    }
}
