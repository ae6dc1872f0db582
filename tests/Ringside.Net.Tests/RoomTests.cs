/*
 * Checks matchmaking, room membership, the master role, the version check and the ways a
 * connection ends, as seen from RoomClient's events and state. Each test starts a server through
 * Harness, brings clients to the lobby or into a room, and pumps until the awaited event or state
 * appears. Handlers are attached before the call that triggers them and store what they hear in
 * locals, which are asserted after the pump. Requests return at once, and their outcome arrives
 * during a later pump.
 */
using Ringside.Net;

namespace Ringside.Net.Tests;

public sealed class RoomTests
{
    [Theory]
    [MemberData(nameof(Harness.Links), MemberType = typeof(Harness))]
    public void Two_players_matchmake_and_the_master_role_moves_when_the_master_leaves(Link link)
    {
        using var h = new Harness(link: link);
        var first = h.InLobby();
        byte failedCode = 0;
        // No room exists yet, so the random join has to fail, and the handler answers by creating
        // one. This is the join-or-create path a game client would take.
        first.JoinRandomFailed += (code, _) =>
        {
            failedCode = code;
            first.CreateRoom("SecuredRoom42", new RoomOptions { MaxPlayers = 2, PlayerTtl = 0 });
        };
        // The nickname is set only once the room is joined, so the server learns it after the room
        // already exists.
        first.JoinedRoom += () => first.SetNickname("Player Name");
        Assert.True(first.JoinRandomRoom());
        h.Pump(() => first.State == ClientState.Joined, "first player creates the room after a failed random join");
        Assert.NotEqual(0, failedCode);
        Assert.Equal("SecuredRoom42", first.CurrentRoom!.Name);
        Assert.Equal(1, first.LocalActorNumber);
        Assert.True(first.IsMasterClient);

        // Attached before the second client joins, so the entry event cannot be missed.
        var entered = new List<int>();
        first.PlayerEnteredRoom += p => entered.Add(p.ActorNumber);
        var second = h.Joiner();
        // The first player's nickname may reach the server after the second has joined; a notice brings it then.
        h.Pump(() => first.PlayerList.Count == 2 && entered.Count == 1 && second.PlayerList[0].NickName == "Player Name",
            "first sees the second player, and the second sees the first's nickname");
        Assert.Equal("SecuredRoom42", second.CurrentRoom!.Name);
        Assert.Equal(2, second.LocalActorNumber);
        Assert.False(second.IsMasterClient);
        Assert.Equal([1, 2], second.PlayerList.Select(p => p.ActorNumber));
        Assert.Equal("Player Name", second.PlayerList[0].NickName);
        Assert.True(second.PlayerList[0].IsMasterClient);
        Assert.Equal(2, entered[0]);

        var hostView = second.RegisterView(1);
        first.RequestOwnership(first.RegisterView(1));
        // The second client has to see owner 1 first. Otherwise the later check for owner 0 would
        // pass even if leaving had released nothing.
        h.Pump(() => hostView.OwnerActor == 1, "second learns who owns the host's view");

        var left = new List<int>();
        RoomPlayer? newMaster = null;
        second.PlayerLeftRoom += p => left.Add(p.ActorNumber);
        second.MasterClientSwitched += p => newMaster = p;
        Assert.True(first.LeaveRoom());
        // The two conditions come true on different clients, so both are awaited before either
        // side is examined.
        h.Pump(() => newMaster != null && first.State == ClientState.JoinedLobby, "master hands over and leaver returns to the lobby");
        Assert.Equal([1], left);
        Assert.Equal(2, newMaster!.ActorNumber);
        Assert.True(second.IsMasterClient);
        Assert.Single(second.PlayerList);
        // The leaver's view stays registered here but falls back to owner 0, which means nobody
        // owns it.
        Assert.Equal(0, hostView.OwnerActor);
        // Leaving also clears the leaver's own room state: its actor number returns to 0 and its
        // player list empties.
        Assert.Equal(0, first.LocalActorNumber);
        Assert.Empty(first.PlayerList);
    }

    /// <summary>
    /// All four combinations of the two flags. Only a room that is both open and visible may take a
    /// random joiner.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void Random_join_only_lands_in_open_visible_rooms(bool isOpen, bool isVisible, bool joins)
    {
        using var h = new Harness();
        var master = h.Host("SecuredRoom7");
        Assert.True(master.SetRoomFlags(isOpen, isVisible));
        // Waits until the new flags are in force. Without this the third client's request could
        // reach the server first and land in a room that is still open.
        h.Pump(() => master.CurrentRoom!.IsOpen == isOpen && master.CurrentRoom.IsVisible == isVisible, "flags applied");

        var third = h.InLobby();
        bool failed = false;
        third.JoinRandomFailed += (_, _) => failed = true;
        third.JoinRandomRoom();
        // Ends on either answer, so that a wrong outcome fails the assertion below with a clear
        // result instead of running out the pump.
        h.Pump(() => failed || third.State == ClientState.Joined, "random join answered");
        Assert.Equal(joins, third.State == ClientState.Joined);
        // The master hears of the newcomer in its own time; wait for it rather than race it.
        if (joins) h.Pump(() => master.PlayerList.Count == 2, "master sees the newcomer");
        Assert.Equal(joins ? 2 : 1, master.PlayerList.Count);
        if (!joins) Assert.Equal(ClientState.JoinedLobby, third.State);
    }

    [Fact]
    public void A_full_room_takes_no_third_player_and_only_the_master_changes_flags()
    {
        using var h = new Harness();
        var master = h.Host("SecuredRoom99", maxPlayers: 2);
        var second = h.Joiner();
        // Refused on the spot: the second player is not the master, so the call returns false
        // without any pumping.
        Assert.False(second.SetRoomFlags(false, false));
        // The room is open and visible but already holds two of its two players, so capacity alone
        // has to turn this client away.
        var third = h.InLobby();
        bool failed = false;
        third.JoinRandomFailed += (_, _) => failed = true;
        third.JoinRandomRoom();
        h.Pump(() => failed, "third player's random join fails");
        Assert.Equal(2, master.PlayerList.Count);

        // Creating a room under a name in use fails through the event, and the client stays in the
        // lobby, still connected.
        var dup = h.InLobby();
        string? why = null;
        dup.CreateRoomFailed += (_, reason) => why = reason;
        dup.CreateRoom("SecuredRoom99", new RoomOptions { MaxPlayers = 2 });
        h.Pump(() => why != null, "duplicate room name refused");
        Assert.Equal(ClientState.JoinedLobby, dup.State);
    }

    /// <summary>
    /// The server runs as ringside-1.0, so only the equal string may connect. Both answers are
    /// tried over UDP and over the lossy in-memory link.
    /// </summary>
    [Theory]
    [InlineData("ringside-1.0", true, Link.Udp)]
    [InlineData("ringside-0.9", false, Link.Udp)]
    [InlineData("ringside-1.0", true, Link.LossyMemory)]
    [InlineData("ringside-0.9", false, Link.LossyMemory)]
    public void App_version_is_checked_at_connect(string clientVersion, bool accepted, Link link)
    {
        using var h = new Harness(new RoomServerOptions { AppVersion = "ringside-1.0" }, link);
        // Created without a version so that Connect below can pass the one under test.
        var client = h.NewClient(appVersion: null);
        DisconnectCause cause = DisconnectCause.None;
        string message = "";
        client.Disconnected += (c, m) => (cause, message) = (c, m);
        client.Connect("127.0.0.1", h.Port, clientVersion);
        // A refusal leaves the client in Disconnected and an acceptance in JoinedLobby, so this
        // pump ends either way.
        h.Pump(() => client.State is ClientState.JoinedLobby or ClientState.Disconnected, "connect answered");
        Assert.Equal(accepted, client.IsConnected);
        if (!accepted)
        {
            Assert.Equal(DisconnectCause.Refused, cause);
            // The reason reaches the client as text and is also logged by the server, so both ends
            // can tell why the connect failed.
            Assert.Contains("app version mismatch", message);
            Assert.True(h.ServerLogged("app version mismatch"));
        }
    }

    [Theory]
    [MemberData(nameof(Harness.Links), MemberType = typeof(Harness))]
    public void Round_trip_time_is_measured_and_disconnect_reports_its_cause(Link link)
    {
        using var h = new Harness(link: link);
        var client = h.InLobby();
        // The round trip is not known straight after connecting, so the flag is awaited before the
        // value is read.
        h.Pump(() => client.HasRoundTripTime, "a round trip is measured");
        Assert.InRange(client.RoundTripTime, 0, 1000);

        DisconnectCause cause = DisconnectCause.None;
        client.Disconnected += (c, _) => cause = c;
        client.Disconnect();
        h.Pump(() => client.State == ClientState.Disconnected, "client disconnects");
        // A disconnect the client asked for has its own cause, apart from being refused, kicked or
        // unable to reach the server.
        Assert.Equal(DisconnectCause.ClientDisconnect, cause);
        Assert.False(client.IsConnected);
    }

    [Theory]
    [MemberData(nameof(Harness.Links), MemberType = typeof(Harness))]
    public void An_unreachable_server_ends_in_disconnected_with_a_cause(Link link)
    {
        using var h = new Harness(link: link);
        // Read while the server is still running, so that the client dials an address where nobody
        // answers any more.
        int port = h.Port;
        h.Server.Stop();
        // Few attempts with a short delay make the client give up quickly, well within what a pump
        // can wait for.
        var client = h.NewClient(appVersion: null, new RoomClientOptions { MaxConnectAttempts = 3, ReconnectDelayMs = 100 });
        DisconnectCause cause = DisconnectCause.None;
        client.Disconnected += (c, _) => cause = c;
        client.Connect("127.0.0.1", port, "ringside-test");
        Assert.Equal("ConnectingToServer", client.StateName);
        h.Pump(() => client.State == ClientState.Disconnected, "connect gives up");
        Assert.Equal(DisconnectCause.ServerUnreachable, cause);
    }
}
