/*
 * Plays the game's flow from end to end, over loopback UDP, and compares what clients, servers and
 * directory each say. The nested Relays fixture starts either two separate servers, each linked to
 * its own silo, or a RelayGroup whose links all use silo 0. Player connects a client whose
 * callbacks carry it from lobby to room, but it advances only while Pump services it on the test's
 * thread. Directory state follows the servers with a delay, so tests pump until the clients agree
 * and then poll the directory with TwoSilos.Eventually, which does not service clients.
 */
using System.Diagnostics;
using Ringside.Net;
using Ringside.RoomDirectory.Grains;

namespace Ringside.RoomDirectory.Tests;

/// <summary>Real relays (room servers on loopback) sharing the two-silo directory, driven by real room clients.</summary>
public sealed class RelayTests
{
    sealed class Relays : IAsyncDisposable
    {
        /// <summary>
        /// A beat every 250 ms fits about six times into the 1.5 second RelayTimeout, so one late
        /// beat does not drop a relay. The short CreatorPatience lets the test of a creator who
        /// never comes finish well within Pump's limit.
        /// </summary>
        static readonly RoomServerOptions Options = new() { DirectoryHeartbeat = TwoSilos.Timings.Heartbeat, CreatorPatience = TimeSpan.FromSeconds(1) };

        public readonly TwoSilos Silos;
        public readonly IReadOnlyList<RoomServer> Servers;
        /// <summary>
        /// Written through Logged and read by Pump, both under a lock on the list itself.
        /// </summary>
        public readonly List<string> Log = [];
        readonly List<RoomClient> clients = [];
        readonly RelayGroup? group;

        Relays(TwoSilos silos, bool grouped)
        {
            Silos = silos;
            // The port given here becomes the address that redirected clients connect to, so it
            // has to be the one the server really listens on.
            IRoomDirectory Link(int silo, int relay, int port) =>
                new RelayLink(silos.Silo(silo), new RelayEndpoint($"relay-{relay}", $"127.0.0.1:{port}"), Logged, TwoSilos.Timings);
            if (grouped)
            {
                // Both in one process, and so in one silo.
                group = new RelayGroup(2, FreePorts(2), Options, (i, port) => Link(0, i, port), _ => Logged);
                group.Start();
                Servers = group.Relays;
                return;
            }
            var servers = new RoomServer[2];
            for (int i = 0; i < 2; i++)
            {
                // The port is picked before the server exists because its directory link must
                // already carry it.
                int port = FreePorts(1);
                servers[i] = new RoomServer(Options, Logged, Link(i, i, port));
                servers[i].Start(port);
                // The server polls on its own thread, which leaves only the clients for Pump to
                // drive.
                servers[i].StartPollingThread();
            }
            Servers = servers;
        }

        /// <summary>Two relays, each in a silo of its own; or, <paramref name="grouped"/>, a group of two relays in one process.</summary>
        public static async Task<Relays> StartAsync(bool grouped = false) => new(await TwoSilos.StartAsync(), grouped);

        /// <summary>
        /// Relays log from their own threads while the test may be reading, hence the lock.
        /// </summary>
        void Logged(string line)
        {
            lock (Log) Log.Add(line);
        }

        /// <summary>A client that follows the game's flow on relay <paramref name="relay"/>: lobby, random join, a room of two if none.</summary>
        public RoomClient Player(int relay, string roomIfNone, List<string> events, Action<string>? watch = null)
        {
            // The events list mixes the client's log lines with the callback entries added below;
            // tests pick the latter out by their "callback" ending.
            var c = new RoomClient(line =>
            {
                lock (events) events.Add(line);
                watch?.Invoke(line);
            }, new RoomClientOptions { PingIntervalMs = 100 });
            // These two handlers drive the flow: the lobby leads to a random join, and a failed
            // one to a new room. They are attached before Connect so that no event is missed.
            c.JoinedLobby += () => c.JoinRandomRoom();
            c.JoinRandomFailed += (_, _) => c.CreateRoom(roomIfNone, new RoomOptions { MaxPlayers = 2 });
            c.ConnectedToMaster += () => events.Add("connected callback");
            c.JoinedRoom += () => events.Add("joined room callback");
            // Registered before connecting, so DisposeAsync also cleans up a client whose Connect
            // fails.
            clients.Add(c);
            Assert.True(c.Connect("127.0.0.1", Servers[relay].Port, "ringside-test"));
            return c;
        }

        /// <summary>
        /// Services every client, then tests the condition, about once a millisecond for up to 20
        /// seconds. A timeout fails the test with the last 30 relay log lines, as the cause often
        /// lies on the server's side.
        /// </summary>
        public void Pump(Func<bool> until, string what)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(20))
            {
                foreach (var c in clients) c.Service();
                if (until()) return;
                Thread.Sleep(1);
            }
            string log;
            lock (Log) log = string.Join("\n  ", Log.TakeLast(30));
            Assert.Fail($"timed out waiting for: {what}\nrelays:\n  {log}");
        }

        public async ValueTask DisposeAsync()
        {
            // The silos go last because the servers' links work through grain factories that live
            // inside them.
            foreach (var c in clients) c.Dispose();
            foreach (var s in Servers) s.Stop();
            await Silos.DisposeAsync();
        }

        /// <summary>
        /// Counts the rooms the server itself hosts, which can differ for a moment from what the
        /// directory lists.
        /// </summary>
        public int Rooms(int relay) => Servers[relay].Stats.Rooms;
    }

    [Fact]
    public async Task A_random_join_on_another_relay_is_redirected_into_the_room_and_the_game_sees_one_ordinary_join()
    {
        await using var relays = await Relays.StartAsync();
        var hostEvents = new List<string>();
        var host = relays.Player(0, "SecuredRoom11", hostEvents);
        relays.Pump(() => host.InRoom, "host opens its room on relay 0");

        var guestEvents = new List<string>();
        var guest = relays.Player(1, "SecuredRoom12", guestEvents);
        // Both sides are awaited, since the guest can be in the room before the host has heard of
        // it.
        relays.Pump(() => guest.InRoom && host.PlayerList.Count == 2, "guest lands in the host's room");

        Assert.Equal("SecuredRoom11", guest.CurrentRoom!.Name);
        Assert.Equal(2, guest.LocalActorNumber);
        // One room on relay 0 and none on relay 1 shows that the guest's fallback, SecuredRoom12,
        // was never opened.
        Assert.Equal(1, relays.Servers[0].Stats.Rooms);
        Assert.Equal(0, relays.Servers[1].Stats.Rooms);
        // The guest connects to two relays, yet the game must see each callback just once.
        Assert.Equal(["connected callback", "joined room callback"], guestEvents.Where(e => e.EndsWith("callback")));
        Assert.Contains(guestEvents, e => e.Contains("'SecuredRoom11' is on 127.0.0.1:" + relays.Servers[0].Port));
        var room = await relays.Silos.Silo(1).Room("SecuredRoom11").Get();
        // Two present and none pending: the seat held during the redirect was claimed on arrival,
        // not left to lapse.
        Assert.Equal((2, 0), (room!.Present.Count, room.Pending.Count));
        Assert.Equal("relay-0", room.Relay.Id);

        // The game closes the full room; the directory stops offering it, so a third player opens its own.
        Assert.True(host.SetRoomFlags(false, false));
        var thirdEvents = new List<string>();
        // Clients are not serviced during this wait, so the flag change has to reach the relay
        // without another Pump.
        await TwoSilos.Eventually(async () => (await relays.Silos.Silo(1).Room("SecuredRoom11").Get())?.Terms.IsOpen == false, "the directory hears the room closed");
        var third = relays.Player(1, "SecuredRoom13", thirdEvents);
        relays.Pump(() => third.InRoom, "third player opens a room");
        Assert.Equal("SecuredRoom13", third.CurrentRoom!.Name);
    }

    [Fact]
    public async Task Players_leaving_free_their_seats_and_the_last_one_closes_the_room_in_the_directory()
    {
        await using var relays = await Relays.StartAsync();
        var host = relays.Player(0, "SecuredRoom20", []);
        relays.Pump(() => host.InRoom, "host in room");
        var guest = relays.Player(1, "SecuredRoom21", []);
        relays.Pump(() => guest.InRoom && host.PlayerList.Count == 2, "guest in room");
        var rooms = relays.Silos.Silo(0);

        host.Disconnect();
        relays.Pump(() => guest.PlayerList.Count == 1, "guest sees the host go");
        // The room must outlive its creator: Present drops from 2 to 1 while the guest stays.
        await TwoSilos.Eventually(async () => (await rooms.Room("SecuredRoom20").Get())?.Present.Count == 1, "directory frees the host's seat");
        guest.LeaveRoom();
        // Get returns null once the room is closed, so this waits for the record to go, not for a
        // count of zero.
        await TwoSilos.Eventually(async () => await rooms.Room("SecuredRoom20").Get() == null, "directory closes the empty room");
    }

    [Fact]
    public async Task In_a_group_a_new_room_goes_to_the_least_busy_relay_and_its_players_are_sent_after_it()
    {
        await using var relays = await Relays.StartAsync(grouped: true);
        var first = relays.Player(0, "SecuredRoom60", []);
        relays.Pump(() => first.InRoom, "the first room opens where its creator is");
        // With no rooms on either relay, the new one stays where its creator is.
        Assert.Equal((1, 0), (relays.Rooms(0), relays.Rooms(1)));
        // This room still has a free seat. Unless the directory knows it is closed, the next
        // player's random join would land in it and no second room would be created.
        first.SetRoomFlags(false, false);
        await TwoSilos.Eventually(async () => (await relays.Silos.Silo(0).Room("SecuredRoom60").Get())?.Terms.IsOpen == false, "the directory hears it closed");

        var creatorEvents = new List<string>();
        var creator = relays.Player(0, "SecuredRoom61", creatorEvents);
        relays.Pump(() => creator.InRoom, "the second room's creator lands in it");
        // Relay 0 already had one room and relay 1 none, so SecuredRoom61 went to relay 1 although
        // its creator had asked relay 0.
        Assert.Equal((1, 1), (relays.Rooms(0), relays.Rooms(1)));
        Assert.Equal("SecuredRoom61", creator.CurrentRoom!.Name);
        Assert.Equal(["connected callback", "joined room callback"], creatorEvents.Where(e => e.EndsWith("callback")));
        Assert.Contains(creatorEvents, e => e.Contains("'SecuredRoom61' is on 127.0.0.1:" + relays.Servers[1].Port));

        var joiner = relays.Player(0, "SecuredRoom62", []);
        relays.Pump(() => joiner.InRoom && creator.PlayerList.Count == 2, "a random join on the first relay finds the room on the second");
        Assert.Equal("SecuredRoom61", joiner.CurrentRoom!.Name);
    }

    [Fact]
    public async Task A_room_placed_on_another_relay_of_the_group_closes_when_its_creator_never_comes()
    {
        await using var relays = await Relays.StartAsync(grouped: true);
        // Gives relay 0 a room, closed to joiners, so that the next one is placed on relay 1.
        var busy = relays.Player(0, "SecuredRoom70", []);
        relays.Pump(() => busy.InRoom, "the first relay gets a room");
        busy.SetRoomFlags(false, false);
        await TwoSilos.Eventually(async () => (await relays.Silos.Silo(0).Room("SecuredRoom70").Get())?.Terms.IsOpen == false, "the directory hears it closed");

        bool sent = false;
        // Watches the client's log for the line that announces its move; rewording that message in
        // RoomClient would make the next Pump time out.
        var deserter = relays.Player(0, "SecuredRoom71", [], line => sent |= line.Contains("moving there", StringComparison.Ordinal));
        relays.Pump(() => sent, "the creator is sent to the other relay");
        // The client leaves before it can complete the move. It stays in the fixture's list, so
        // Pump still calls Service on it and DisposeAsync disposes it again; RoomClient has to
        // bear both.
        deserter.Dispose();
        // Seeing 1 first matters: the count starts at 0, so the next wait alone would pass before
        // the room had ever opened.
        relays.Pump(() => relays.Rooms(1) == 1, "the other relay opens the room for its creator");
        relays.Pump(() => relays.Rooms(1) == 0, "the forsaken room closes");
        await TwoSilos.Eventually(async () => await relays.Silos.Silo(0).Room("SecuredRoom71").Get() == null, "and is gone from the directory");
    }

    /// <summary>The first of <paramref name="count"/> consecutive free UDP ports on loopback.</summary>
    static int FreePorts(int count)
    {
        // Up to 50 failed attempts are retried; after that the filter no longer matches and the
        // SocketException reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            int first;
            // Port 0 lets the system choose a free port. The probe is closed at once because the
            // loop below binds the same port again.
            using (var probe = Bound(0)) first = ((System.Net.IPEndPoint)probe.LocalEndPoint!).Port;
            // Ports end at 65535: for a count of 2, a first port of 65535 gives 65537 and is
            // rejected, while 65534 gives 65536 and passes.
            if (first + count > 65536) continue;
            var held = new List<System.Net.Sockets.Socket>();
            try
            {
                // The sockets are held together, so the whole run is free at the same moment; one
                // taken port throws and starts a new attempt.
                for (int i = 0; i < count; i++) held.Add(Bound(first + i));
                return first;
            }
            catch (System.Net.Sockets.SocketException) when (attempt < 50)
            {
            }
            finally
            {
                // Runs on success too, releasing the ports so that the servers can bind them.
                foreach (var s in held) s.Dispose();
            }
        }
    }

    /// <summary>
    /// The relays speak UDP, so the probe must be a datagram socket: a port free for TCP says
    /// nothing about UDP. Bind throws a SocketException when the port is taken.
    /// </summary>
    static System.Net.Sockets.Socket Bound(int port)
    {
        var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        s.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
        return s;
    }
}
