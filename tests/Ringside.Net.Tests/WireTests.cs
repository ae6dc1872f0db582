/*
 * Checks the binary wire format in two ways: by the codecs alone, and by a live server receiving
 * bad input. Samples builds valid messages, and Decode sends each to the matching decoder and
 * encodes the result again, which lets the tests demand that every accepted message has just one
 * encoding. The sample's name steers this: its prefix gives the direction, and the ending "stream"
 * selects StreamCodec. The last tests go through Harness to see that bad messages cost the sender
 * its connection while the server keeps serving others.
 */
using System.Numerics;
using Ringside.Net;
using Ringside.Net.Transport;
using Ringside.Net.Wire;

namespace Ringside.Net.Tests;

public sealed class WireTests
{
    /// <summary>
    /// Five kinds of value, so that each sample carrying them exercises float, bool, int, vector
    /// and rotation together.
    /// </summary>
    static readonly NetValue[] Args =
        [NetValue.Float(-2.5f), NetValue.Bool(true), NetValue.Int(-7), NetValue.Vector(new Vector3(1, 2, 3)), NetValue.Rotation(Quaternion.Identity)];

    /// <summary>
    /// Each row pairs a name with encoded bytes. The prefix "c:" marks messages sent by clients and
    /// "s:" those sent by the server, and Decode relies on both.
    /// </summary>
    public static TheoryData<string, byte[]> Samples()
    {
        var data = new TheoryData<string, byte[]>();
        void Client(ClientMessage m) { var w = new WireWriter(); ClientCodec.Encode(w, m); data.Add("c:" + m.GetType().Name, w.Span.ToArray()); }
        void Server(ServerMessage m) { var w = new WireWriter(); ServerCodec.Encode(w, m); data.Add("s:" + m.GetType().Name, w.Span.ToArray()); }
        Client(new CreateRoomMsg("SecuredRoom42", 2, 0, true, false));
        Client(new SetNicknameMsg("Player Name"));
        Client(new TransferOwnershipMsg(1001, 300));
        Client(new RpcMsg(2, "TakeDamage", true, Args));
        Client(new JoinRoomMsg("SecuredRoom42", "9F86D081884C7D65"));
        Server(new JoinedRoomMsg("SecuredRoom42", 2, 0, true, true, 2, 1,
            [new PlayerEntry(1, "Player Name"), new PlayerEntry(2, "")], [new ViewEntry(1, 1), new ViewEntry(2, 0)]));
        Server(new RpcEventMsg(1, 2, "SetName", [NetValue.Int(1)]));
        Server(new JoinRandomFailedMsg(FailureCode.NoMatchFound, "no open room"));
        Server(new OwnershipRefusedMsg(5, 1));
        Server(new RedirectMsg("127.0.0.1", 5056, "SecuredRoom42", "9F86D081884C7D65"));
        // Streams are put together by hand: a header from StreamCodec, a byte with the number of
        // views, then an id and a value list for each view. This one declares two views and writes
        // ids 1 and 2.
        var s = new WireWriter();
        StreamCodec.BeginClient(s);
        s.WriteByte(2);
        s.WriteVarInt(1);
        ValueCodec.Write(s, Args);
        s.WriteVarInt(2);
        ValueCodec.Write(s, [NetValue.Bool(false)]);
        data.Add("c:stream", s.Span.ToArray());
        var e = new WireWriter();
        // A server stream also names the sending actor, here 3, which a client stream leaves out.
        StreamCodec.BeginServer(e, 3);
        e.WriteByte(1);
        e.WriteVarInt(1);
        ValueCodec.Write(e, Args);
        data.Add("s:stream", e.Span.ToArray());
        return data;
    }

    /// <summary>Runs whichever decoder the sample belongs to; reports acceptance and the canonical re-encoding.</summary>
    static (bool Ok, byte[]? Again) Decode(string name, byte[] bytes)
    {
        // Only the prefix and the ending matter, so a made-up name such as "c:any" is enough to
        // pick the client message decoder.
        bool fromServer = name.StartsWith("s:", StringComparison.Ordinal);
        if (name.EndsWith("stream", StringComparison.Ordinal))
        {
            if (!StreamCodec.TryDecode(bytes, fromServer, out int sender, out var views)) return (false, null);
            var w = new WireWriter();
            if (fromServer) StreamCodec.BeginServer(w, sender); else StreamCodec.BeginClient(w);
            // Writes the views back in the layout Samples uses, so that equal content has to give
            // equal bytes.
            w.WriteByte((byte)views.Count);
            foreach (var (id, values) in views) { w.WriteVarInt(id); ValueCodec.Write(w, values.ToArray()); }
            return (true, w.Span.ToArray());
        }
        var again = new WireWriter();
        if (fromServer)
        {
            if (!ServerCodec.TryDecode(bytes, out var sm)) return (false, null);
            ServerCodec.Encode(again, sm!);
        }
        else
        {
            if (!ClientCodec.TryDecode(bytes, out var cm)) return (false, null);
            ClientCodec.Encode(again, cm!);
        }
        return (true, again.Span.ToArray());
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_message_round_trips_and_every_truncation_or_extension_is_rejected(string name, byte[] bytes)
    {
        var (ok, again) = Decode(name, bytes);
        Assert.True(ok);
        Assert.Equal(bytes, again);
        // Tries every shorter length from the empty message up to one byte less than the whole, so
        // a decoder may neither read past the end nor accept a partial message.
        for (int length = 0; length < bytes.Length; length++)
            Assert.False(Decode(name, bytes[..length]).Ok, $"prefix of {length} bytes accepted");
        // A decoder must use up all its input, so even a single zero after a valid message makes
        // it invalid.
        Assert.False(Decode(name, [.. bytes, 0]).Ok, "trailing byte accepted");
        var wrongVersion = (byte[])bytes.Clone();
        // The first byte of every message is the protocol version, and raising it by one must be
        // enough for a refusal.
        wrongVersion[0] = Protocol.Version + 1;
        Assert.False(Decode(name, wrongVersion).Ok, "other protocol version accepted");
    }

    [Theory]
    [InlineData("c:any", 1)]
    [InlineData("s:any", 2)]
    [InlineData("c:stream", 3)]
    [InlineData("s:stream", 4)]
    public void Random_and_mutated_bytes_never_throw_and_only_canonical_messages_pass(string decoder, int seed)
    {
        // A fixed seed makes each run try the same inputs, so a failure can be repeated.
        var rng = new Random(seed);
        var samples = Samples().Select(row => (byte[])row[1]).ToArray();
        for (int i = 0; i < 20_000; i++)
        {
            byte[] bytes;
            // Even rounds use noise of 0 to 63 bytes, odd rounds a damaged copy of a valid sample,
            // which gets deeper into the decoders.
            if (i % 2 == 0)
            {
                bytes = new byte[rng.Next(0, 64)];
                rng.NextBytes(bytes);
                // About half of the noise gets the right version byte, since otherwise nearly all
                // of it would be turned away at the first byte.
                if (bytes.Length > 0 && rng.Next(2) == 0) bytes[0] = Protocol.Version;
            }
            else
            {
                bytes = (byte[])samples[rng.Next(samples.Length)].Clone();
                // Overwrites one to three bytes. A position or value may repeat, so a copy can
                // stay valid, which is why acceptance is allowed as long as the re-encoding
                // matches.
                for (int k = rng.Next(1, 4); k > 0; k--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            }
            var (ok, again) = Decode(decoder, bytes);
            // Whatever gets through must be a message in its one valid encoding.
            if (ok) Assert.Equal(bytes, again);
        }
    }

    /// <summary>
    /// In order, the rows hold: a NaN argument (00 00 C0 7F, low byte first), the number 1 spread
    /// over two bytes where one would do, a flag of 2, text that is not valid UTF-8, a control
    /// character in a nickname, view id 0, an opcode only the server sends, and a room join with an
    /// empty ticket.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { Protocol.Version, (byte)OpCode.Rpc, 1, 1, (byte)'X', 0, 1, 1, 0, 0, 0xC0, 0x7F })]
    [InlineData(new byte[] { Protocol.Version, (byte)OpCode.RequestOwnership, 0x81, 0x00 })]
    [InlineData(new byte[] { Protocol.Version, (byte)OpCode.SetRoomFlags, 2, 0 })]
    [InlineData(new byte[] { Protocol.Version, (byte)OpCode.SetNickname, 2, 0xC3, 0x28 })]
    [InlineData(new byte[] { Protocol.Version, (byte)OpCode.SetNickname, 1, 0x07 })]
    [InlineData(new byte[] { Protocol.Version, (byte)OpCode.RequestOwnership, 0 })]
    [InlineData(new byte[] { Protocol.Version, (byte)OpCode.JoinedLobby })]
    [InlineData(new byte[] { Protocol.Version, (byte)OpCode.JoinRoom, 1, (byte)'R', 0 })]
    public void Values_that_look_plausible_but_are_invalid_are_rejected(byte[] bytes) =>
        Assert.False(ClientCodec.TryDecode(bytes, out _));

    /// <summary>
    /// Each row spoils one field of an otherwise good redirect. Ports must lie between 1 and 65535,
    /// so 0 and 65536 sit just outside either end.
    /// </summary>
    [Theory]
    [InlineData("", 5056, "SecuredRoom42", "T")]
    [InlineData("127.0.0.1", 0, "SecuredRoom42", "T")]
    [InlineData("127.0.0.1", 65536, "SecuredRoom42", "T")]
    [InlineData("127.0.0.1", 5056, "", "T")]
    [InlineData("127.0.0.1", 5056, "SecuredRoom42", "")]
    public void Redirects_without_a_usable_address_room_or_ticket_are_rejected(string host, int port, string room, string ticket)
    {
        var w = new WireWriter();
        // Encoding does not object to these values, so the refusal has to come from the decoder on
        // the receiving side.
        ServerCodec.Encode(w, new RedirectMsg(host, port, room, ticket));
        Assert.False(ServerCodec.TryDecode(w.Span, out _));
    }

    public static TheoryData<string, byte[], Delivery> Hostile()
    {
        // Written field by field because a client's Rpc refuses NaN before anything is sent. The
        // bytes are a view id, a name, the buffered flag, one argument, its kind and the float
        // itself.
        var nan = new WireWriter();
        nan.WriteByte(Protocol.Version); nan.WriteByte((byte)OpCode.Rpc); nan.WriteVarInt(1); nan.WriteString("TakeDamage"); nan.WriteBool(false);
        nan.WriteByte(1); nan.WriteByte(1); nan.WriteSingle(float.NaN);
        // The five rows fail for different reasons. The stream outside a room is well formed, but
        // its sender never joined one, and the last row is a plain JoinLobby sent with the wrong
        // delivery kind.
        return new TheoryData<string, byte[], Delivery>
        {
            { "garbage", [0xDE, 0xAD, 0xBE, 0xEF], Delivery.ReliableOrdered },
            { "NaN argument", nan.Span.ToArray(), Delivery.ReliableOrdered },
            { "stream outside a room", [Protocol.Version, (byte)OpCode.Stream, 1, 1, 1, 1, 0, 0, 0, 0], Delivery.Sequenced },
            { "truncated stream", [Protocol.Version, (byte)OpCode.Stream, 1, 1], Delivery.Sequenced },
            { "wrong channel", [Protocol.Version, (byte)OpCode.JoinLobby], Delivery.Unreliable },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_peer_that_keeps_sending_bad_messages_is_disconnected_and_the_server_carries_on(string kind, byte[] bytes, Delivery method)
    {
        // With a limit of 5, the first bad message is only dropped and logged. The ten that follow
        // bring the total to 11, enough to cross the limit.
        using var h = new Harness(new RoomServerOptions { ViolationLimit = 5 });
        var bystander = h.Host("SecuredRoom20");
        var raw = h.Raw();
        raw.SendBytes(bytes, method);
        h.Pump(() => h.ServerLogged("dropped message from peer"), $"server drops one {kind} message");
        Assert.False(raw.Disconnected);
        for (int i = 0; i < 10; i++) raw.SendBytes(bytes, method);
        h.Pump(() => raw.Disconnected, $"peer sending {kind} is disconnected");
        Assert.True(h.ServerLogged("rejected messages"));

        // A new client can still join the bystander's room, and the kick count of 1 shows that
        // only the raw peer was removed.
        var joiner = h.Joiner();
        Assert.Equal("SecuredRoom20", joiner.CurrentRoom!.Name);
        Assert.Equal(1, h.Server.Stats.Kicked);
        Assert.True(bystander.IsConnected);
    }

    [Fact]
    public void A_kicked_client_reports_the_cause()
    {
        // With a limit of 0, a single call off the allow list is enough to be disconnected.
        using var h = new Harness(new RoomServerOptions { ViolationLimit = 0 });
        var client = h.Host("SecuredRoom21");
        DisconnectCause cause = DisconnectCause.None;
        client.Disconnected += (c, _) => cause = c;
        client.Rpc(client.RegisterView(1), "Explode", RpcTarget.All);
        h.Pump(() => client.State == ClientState.Disconnected, "client is disconnected");
        Assert.Equal(DisconnectCause.Kicked, cause);
    }
}
