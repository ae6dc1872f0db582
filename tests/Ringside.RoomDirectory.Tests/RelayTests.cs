using Ringside.RoomDirectory.Grains;
using System.Diagnostics;
using Ringside.Net;

namespace Ringside.RoomDirectory.Tests;

/// <summary>Real relays (room servers on loopback) sharing the two-silo directory, driven by real room clients.</summary>
public sealed class RelayTests
{
    private sealed class Relays : IAsyncDisposable
    {
        public readonly TwoSilos Silos;
        public readonly RoomServer[] Servers = new RoomServer[2];
        public readonly List<string> Log = [];
        private readonly List<RoomClient> _clients = [];

        private Relays(TwoSilos silos)
        {
            Silos = silos;
            for (int i = 0; i < 2; i++)
            {
                int port = FreePort();
                var link = new RelayLink(silos.Silo(i), new RelayEndpoint($"relay-{i}", $"127.0.0.1:{port}"), Logged, TwoSilos.Timings);
                Servers[i] = new RoomServer(new RoomServerOptions { DirectoryHeartbeat = TwoSilos.Timings.Heartbeat }, Logged, link);
                Servers[i].Start(port);
                Servers[i].StartPollingThread();
            }
        }

        public static async Task<Relays> StartAsync() => new(await TwoSilos.StartAsync());

        private void Logged(string line)
        {
            lock (Log) Log.Add(line);
        }

        /// <summary>A client that follows the game's flow on relay <paramref name="relay"/>: lobby, random join, a room of two if none.</summary>
        public RoomClient Player(int relay, string roomIfNone, List<string> events)
        {
            var c = new RoomClient(line => { lock (events) events.Add(line); }, new RoomClientOptions { PingIntervalMs = 100 });
            c.JoinedLobby += () => c.JoinRandomRoom();
            c.JoinRandomFailed += (_, _) => c.CreateRoom(roomIfNone, new RoomOptions { MaxPlayers = 2 });
            c.ConnectedToMaster += () => events.Add("connected callback");
            c.JoinedRoom += () => events.Add("joined room callback");
            _clients.Add(c);
            Assert.True(c.Connect("127.0.0.1", Servers[relay].Port, "ringside-test"));
            return c;
        }

        public void Pump(Func<bool> until, string what)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(20))
            {
                foreach (var c in _clients) c.Service();
                if (until()) return;
                Thread.Sleep(1);
            }
            Assert.Fail($"timed out waiting for: {what}");
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var c in _clients) c.Dispose();
            foreach (var s in Servers) s.Stop();
            await Silos.DisposeAsync();
        }
    }

    [Fact]
    public async Task ARandomJoinOnAnotherRelayIsRedirectedIntoTheRoomAndTheGameSeesOneOrdinaryJoin()
    {
        await using var relays = await Relays.StartAsync();
        var hostEvents = new List<string>();
        var host = relays.Player(0, "SecuredRoom11", hostEvents);
        relays.Pump(() => host.InRoom, "host opens its room on relay 0");

        var guestEvents = new List<string>();
        var guest = relays.Player(1, "SecuredRoom12", guestEvents);
        relays.Pump(() => guest.InRoom && host.PlayerList.Count == 2, "guest lands in the host's room");

        Assert.Equal("SecuredRoom11", guest.CurrentRoom!.Name);
        Assert.Equal(2, guest.LocalActorNumber);
        Assert.Equal(1, relays.Servers[0].Stats.Rooms);
        Assert.Equal(0, relays.Servers[1].Stats.Rooms);
        Assert.Equal(["connected callback", "joined room callback"], guestEvents.Where(e => e.EndsWith("callback")));
        Assert.Contains(guestEvents, e => e.Contains("'SecuredRoom11' is on 127.0.0.1:" + relays.Servers[0].Port));
        var room = await relays.Silos.Silo(1).Room("SecuredRoom11").Get();
        Assert.Equal((2, 0), (room!.Present.Count, room.Pending.Count));
        Assert.Equal("relay-0", room.Relay.Id);

        // The game closes the full room; the directory stops offering it, so a third player opens its own.
        Assert.True(host.SetRoomFlags(false, false));
        var thirdEvents = new List<string>();
        await TwoSilos.Eventually(async () => (await relays.Silos.Silo(1).Room("SecuredRoom11").Get())?.Spec.IsOpen == false, "the directory hears the room closed");
        var third = relays.Player(1, "SecuredRoom13", thirdEvents);
        relays.Pump(() => third.InRoom, "third player opens a room");
        Assert.Equal("SecuredRoom13", third.CurrentRoom!.Name);
    }

    [Fact]
    public async Task PlayersLeavingFreeTheirSeatsAndTheLastOneClosesTheRoomInTheDirectory()
    {
        await using var relays = await Relays.StartAsync();
        var host = relays.Player(0, "SecuredRoom20", []);
        relays.Pump(() => host.InRoom, "host in room");
        var guest = relays.Player(1, "SecuredRoom21", []);
        relays.Pump(() => guest.InRoom && host.PlayerList.Count == 2, "guest in room");
        var rooms = relays.Silos.Silo(0);

        host.Disconnect();
        relays.Pump(() => guest.PlayerList.Count == 1, "guest sees the host go");
        await TwoSilos.Eventually(async () => (await rooms.Room("SecuredRoom20").Get())?.Present.Count == 1, "directory frees the host's seat");
        guest.LeaveRoom();
        await TwoSilos.Eventually(async () => await rooms.Room("SecuredRoom20").Get() == null, "directory closes the empty room");
    }

    private static int FreePort()
    {
        using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        s.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)s.LocalEndPoint!).Port;
    }
}
