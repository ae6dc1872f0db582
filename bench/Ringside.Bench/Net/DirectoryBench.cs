/*
 * Starts Redis and the relays as child processes, joins their cluster as an Orleans client, and
 * prints how matchmaking, latency and the room directory fare when a relay dies. Run parses
 * options and owns the processes; RunPlayers does the measuring. Worker threads each drive their
 * own share of the players, whose event handlers are set up by Wire, while the main thread moves a
 * shared phase number forward, kills the relay and reads the directory through Snapshot. Samples
 * land in the list for the current worker and phase, so the phase must change before the kill for
 * the two sets of figures to stay apart.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Ringside.Net;
using Ringside.RoomDirectory;
using Ringside.RoomDirectory.Grains;

namespace Ringside.Bench.Net;

/// <summary>
/// Three relay processes in one Redis-membership directory on loopback; simulated players arrive in bursts, follow the
/// game's matchmaking, stream fighters at 60 Hz, and one relay is killed mid-run.
/// </summary>
public static class DirectoryBench
{
    /// <summary>
    /// Defaults for a run without arguments. Workers has no switch in Run, so it stays at 8.
    /// </summary>
    private sealed class Options
    {
        public int Clients = 2000;
        public int Bursts = 10;
        public double BurstGap = 1;
        public double StreamSeconds = 10;
        public double AfterKillSeconds = 10;
        public int Workers = 8;
    }

    /// <summary>
    /// One simulated client and what was seen of it. Its worker's loop and the handlers from Wire
    /// write these fields, and the main thread reads them for the report.
    /// </summary>
    private sealed class Player(int index, RoomClient client)
    {
        public readonly int Index = index;
        public readonly RoomClient Client = client;
        /// <summary>
        /// Seconds on the clock RunPlayers starts, so they can be subtracted from one another. NaN
        /// means the event has not happened, which is why readers test IsNaN before doing
        /// arithmetic.
        /// </summary>
        public double AskedAt = double.NaN, PairedAt = double.NaN, DisconnectedAt = double.NaN;
        public int MostPlayersSeen;
        public bool Streaming;
    }

    private sealed class Relay(Process process, int port)
    {
        public readonly Process Process = process;
        public readonly int Port = port;
        /// <summary>
        /// Compared as text with the relay ids in the directory, so it must keep their host:port
        /// form; otherwise the killed relay's rooms would not be found.
        /// </summary>
        public string Id => $"127.0.0.1:{Port}";
    }

    /// <summary>
    /// Returns 0 after a completed run whatever the figures say, 1 when the server build is missing
    /// and 2 for an unknown argument. Failures while starting or measuring leave as exceptions,
    /// after the children are killed.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            // Reads the value after the current switch, in invariant culture so that 0.5 parses
            // the same everywhere. Each case that calls it also steps i past that value.
            double Num() => double.Parse(next ?? throw new ArgumentException($"{args[i]} needs a value"), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                // Rounds down to an even number because rooms hold two: 7 becomes 3 * 2 = 6, and 1
                // becomes 0, which Max lifts to 2.
                case "--clients": o.Clients = Math.Max(2, (int)Num() / 2 * 2); i++; break;
                case "--bursts": o.Bursts = Math.Max(1, (int)Num()); i++; break;
                case "--burst-gap": o.BurstGap = Num(); i++; break;
                case "--stream-seconds": o.StreamSeconds = Num(); i++; break;
                case "--after-kill-seconds": o.AfterKillSeconds = Num(); i++; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'. Options: --clients N --bursts N --burst-gap S --stream-seconds S --after-kill-seconds S");
                    return 2;
            }
        }
        string? dll = NetBenchKit.FindServerDll();
        if (dll == null)
        {
            Console.Error.WriteLine("build the relay first: dotnet build -c Release src/Ringside.Server");
            return 1;
        }
        // Filled as each process starts, so the finally block also cleans up when a later relay
        // fails to come up.
        var processes = new List<Process>();
        try
        {
            int redisPort = ClusterChoice.FreeTcpPort();
            processes.Add(Start("redis-server", ["--port", $"{redisPort}", "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"], null));
            // Redis is started without a ready event, so a fixed pause gives it time to open its
            // port before the first relay connects.
            Thread.Sleep(300);
            var relays = new List<Relay>();
            for (int r = 0; r < 3; r++)
            {
                int port = NetBenchKit.FreeUdpPort();
                // Set by the output handler in Start once the relay prints a line with "listening
                // on". Waiting here brings the relays up one at a time, each with its own UDP,
                // silo and gateway port since they share one address.
                using var ready = new ManualResetEventSlim();
                var p = Start("dotnet", [dll, "--port", $"{port}", "--cluster", $"redis://127.0.0.1:{redisPort}",
                    "--silo-port", $"{ClusterChoice.FreeTcpPort()}", "--gateway-port", $"{ClusterChoice.FreeTcpPort()}", .. NetBenchKit.CrowdArgs], ready);
                processes.Add(p);
                if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException($"relay on {port} did not start");
                relays.Add(new Relay(p, port));
            }
            Console.WriteLine($"directory: 3 relays (processes {string.Join(", ", relays.Select(r => r.Process.Id))}) and Redis on loopback; " +
                $"{o.Clients} players in {o.Bursts} bursts {o.BurstGap:F1} s apart, fighters streamed at 60 Hz");
            using var directory = ConnectClient($"127.0.0.1:{redisPort}");
            RunPlayers(o, relays, directory.Services.GetRequiredService<IGrainFactory>());
            directory.StopAsync().Wait(TimeSpan.FromSeconds(5));
        }
        finally
        {
            foreach (var p in processes)
            {
                // The relay killed during the run is in this list too, so it has usually exited by
                // now.
                if (!p.HasExited) p.Kill();
                p.WaitForExit(5000);
                p.Dispose();
            }
        }
        return 0;
    }

    /// <summary>
    /// Runs a child with both outputs redirected and read in the background; a child whose pipe is
    /// not drained can block once the pipe is full. Standard output is only searched for the ready
    /// line, while errors are echoed with the file name in front.
    /// </summary>
    private static Process Start(string file, string[] args, ManualResetEventSlim? ready)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })
            ?? throw new InvalidOperationException($"could not start {file}");
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("listening on", StringComparison.Ordinal) == true) ready?.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"  {file}: {e.Data}"); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static IHost ConnectClient(string redis)
    {
        var builder = Host.CreateApplicationBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Error);
        builder.UseOrleansClient(client =>
        {
            client.UseRedisClustering(redis);
            client.Configure<ClusterOptions>(c =>
            {
                // Both ids must equal those the relays' silos use, or the client does not become
                // part of their cluster.
                c.ClusterId = ClusterChoice.RoomsCluster;
                c.ServiceId = ClusterChoice.ServiceId;
            });
        });
        var host = builder.Build();
        host.StartAsync().Wait();
        return host;
    }

    private static void RunPlayers(Options o, List<Relay> relays, IGrainFactory grains)
    {
        var clock = Stopwatch.StartNew();
        var sendTicks = new ConcurrentDictionary<long, long>();
        var roomKeys = new ConcurrentDictionary<string, int>();
        var players = new Player[o.Clients];
        for (int i = 0; i < players.Length; i++)
            players[i] = new Player(i, new RoomClient(null, new RoomClientOptions { WithoutTransportThreads = true }) { SendRate = 60, SerializationRate = 60 });
        // Latency samples per worker and per phase: 0 settling, 1 steady, 2 after the kill.
        var latencies = new List<double>[o.Workers, 3];
        // Each worker appends to its own three lists, so samples from different threads never meet
        // in one list.
        for (int w = 0; w < o.Workers; w++) for (int ph = 0; ph < 3; ph++) latencies[w, ph] = [];
        int phase = 0;
        var stop = new ManualResetEventSlim();
        var threads = new List<Thread>();
        // Kept fractional so uneven splits still spread out: 10 clients in 4 bursts give 2.5, so
        // players 0 to 2 arrive first, 3 and 4 next, then 5 to 7, then 8 and 9.
        double burstSize = (double)o.Clients / o.Bursts;
        for (int w = 0; w < o.Workers; w++)
        {
            // The thread body needs its own copy, since the loop variable is shared by all
            // iterations and will have moved on when the thread reads it.
            int worker = w;
            var mine = players.Where(p => p.Index % o.Workers == worker).ToArray();
            var t = new Thread(() =>
            {
                var lists = new[] { latencies[worker, 0], latencies[worker, 1], latencies[worker, 2] };
                // The phase is looked up at each sample rather than here, so one wiring serves the
                // whole run.
                foreach (var p in mine) Wire(p, relays, clock, roomKeys, sendTicks, () => lists[Volatile.Read(ref phase)]);
                while (!stop.IsSet)
                {
                    double now = clock.Elapsed.TotalSeconds;
                    foreach (var p in mine)
                    {
                        // AskedAt is set once, so a player cut off by the kill does not connect
                        // again. With the defaults player 450 belongs to burst 450 / 200 = 2 and
                        // connects at 2 s.
                        if (p.Client.State == ClientState.Disconnected && double.IsNaN(p.AskedAt) && now >= (int)(p.Index / burstSize) * o.BurstGap)
                        {
                            p.AskedAt = now;
                            p.Client.Connect("127.0.0.1", relays[p.Index % relays.Count].Port, "bench");
                        }
                        p.Client.Service();
                    }
                    Thread.Sleep(1);
                }
                foreach (var p in mine) p.Client.Dispose();
            })
            { IsBackground = true, Name = $"players-{w}" };
            threads.Add(t);
            t.Start();
        }

        // With the defaults the last burst comes at 9 s, so the wait ends when all players are
        // paired and streaming, or at 39 s at the latest.
        double lastArrival = (o.Bursts - 1) * o.BurstGap;
        while (clock.Elapsed.TotalSeconds < lastArrival + 30 && players.Any(p => double.IsNaN(p.PairedAt) || !p.Streaming)) Thread.Sleep(100);
        var unpaired = players.Count(p => double.IsNaN(p.PairedAt));
        var waits = players.Where(p => !double.IsNaN(p.PairedAt)).Select(p => (p.PairedAt - p.AskedAt) * 1000).ToList();
        Console.WriteLine($"  matchmaking (connect to a room of two): {NetBenchKit.Percentiles(waits)}");
        Console.WriteLine($"  players left without a room: {unpaired}");

        var before = Snapshot(grains);
        // Adds clients and rooms together: one room with three seats, seen as such by its three
        // players, counts as 4.
        int wrong = players.Count(p => p.MostPlayersSeen > 2) + before.Rooms.Count(r => r.Seats > 2);
        Console.WriteLine($"  rooms in the directory: {before.Rooms.Count} on {before.Relays.Length} relays " +
            $"({string.Join(", ", before.Relays.Select(r => $"{r.Endpoint.Id}: {r.Rooms.Count} rooms, {r.Peers} peers"))})");
        Console.WriteLine($"  rooms with a wrong player count: {wrong} (more than 2 seats in the directory, or a client seeing more than 2); " +
            $"rooms still waiting for a second player: {before.Rooms.Count(r => r.Seats < 2)}");

        // Samples up to here went to the settling lists, keeping arrivals and matchmaking out of
        // the steady figures.
        Volatile.Write(ref phase, 1);
        Thread.Sleep(TimeSpan.FromSeconds(o.StreamSeconds));
        var victim = relays[^1];
        var victimRooms = before.Rooms.Where(r => r.Relay.Id == victim.Id).Select(r => r.Name).ToHashSet();
        // The room a player is in decides this, not the relay it first connected to. Both groups
        // are fixed as arrays before the kill, because the clients' state changes after it.
        var onVictim = players.Where(p => p.Client.CurrentRoom is { } room && victimRooms.Contains(room.Name)).ToArray();
        var others = players.Where(p => p.Client.InRoom && !onVictim.Contains(p)).ToArray();
        double killedAt = clock.Elapsed.TotalSeconds;
        Volatile.Write(ref phase, 2);
        victim.Process.Kill();
        Console.WriteLine($"  relay latency p99 before the kill: {NetBenchKit.Percentiles(Collect(latencies, 1))}");

        var sw = Stopwatch.StartNew();
        double droppedAfter = double.NaN;
        while (sw.Elapsed.TotalSeconds < o.AfterKillSeconds)
        {
            // Polled about every 100 ms, which limits the precision. Only the first absence is
            // recorded, and the value stays NaN if the relay is still listed when the time is up.
            if (double.IsNaN(droppedAfter) && grains.Registry().Relays().Result.All(r => r.Endpoint.Id != victim.Id)) droppedAfter = sw.Elapsed.TotalSeconds;
            Thread.Sleep(100);
        }
        // Taken before the players stop: their leaving would close the rooms.
        var after = Snapshot(grains);
        // Two players in one room give the same name, so the set counts rooms. These are the rooms
        // the directory should still list.
        var othersRooms = others.Select(p => p.Client.CurrentRoom?.Name).Where(n => n != null).ToHashSet();
        stop.Set();
        // After the joins no worker appends any more, so the phase 2 lists can be collected whole.
        foreach (var t in threads) t.Join();

        var told = onVictim.Where(p => !double.IsNaN(p.DisconnectedAt)).Select(p => (p.DisconnectedAt - killedAt) * 1000).ToList();
        Console.WriteLine($"  killed relay {victim.Id}: {onVictim.Length} of its players; told (disconnected) {told.Count}: {NetBenchKit.Percentiles(told)}, " +
            $"within 5 s: {told.Count(ms => ms <= 5000)}");
        Console.WriteLine($"  other players: {others.Length}, disconnected {others.Count(p => !double.IsNaN(p.DisconnectedAt))}; " +
            $"relay latency after the kill: {NetBenchKit.Percentiles(Collect(latencies, 2))}");
        Console.WriteLine($"  directory dropped the killed relay after {droppedAfter * 1000:F0} ms");

        int stale = after.Rooms.Count(r => r.Relay.Id == victim.Id);
        int missing = othersRooms.Count(n => after.Rooms.All(r => r.Name != n));
        int badSeats = after.Rooms.Count(r => r.Seats > 2);
        Console.WriteLine($"  directory afterwards: {after.Relays.Length} relays, {after.Rooms.Count} rooms; rooms of the killed relay still listed {stale}, " +
            $"rooms of the others missing {missing}, rooms with more than 2 seats {badSeats} (goal 0, 0, 0; {othersRooms.Count} rooms expected)");
    }

    /// <summary>
    /// Sets up matchmaking as a chain of events: lobby, then a random room, then a room of its own
    /// if none is found, then back to a random room if creating fails. Must run before Connect so
    /// that no event is missed.
    /// </summary>
    private static void Wire(Player p, List<Relay> relays, Stopwatch clock, ConcurrentDictionary<string, int> roomKeys,
        ConcurrentDictionary<long, long> sendTicks, Func<List<double>> latencies)
    {
        var c = p.Client;
        c.JoinedLobby += () => c.JoinRandomRoom();
        c.JoinRandomFailed += (_, _) => c.CreateRoom($"bench-{p.Index}", new RoomOptions { MaxPlayers = 2 });
        c.CreateRoomFailed += (_, _) => c.JoinRandomRoom();
        c.Disconnected += (_, _) => p.DisconnectedAt = clock.Elapsed.TotalSeconds;
        // Runs on joining and on each later arrival. The creator sees 1 and then 2, the second
        // player sees 2 at once, and either starts streaming at that point. The Streaming flag
        // keeps views from being registered twice.
        void Count()
        {
            int n = c.PlayerList.Count;
            p.MostPlayersSeen = Math.Max(p.MostPlayersSeen, n);
            if (n != 2 || p.Streaming) return;
            p.PairedAt = clock.Elapsed.TotalSeconds;
            p.Streaming = true;
            // Keyed by room name, so the second player of a pair reads the number the first one
            // stored and both observers share it.
            int key = roomKeys.GetOrAdd(c.CurrentRoom!.Name, _ => roomKeys.Count);
            for (int id = 1; id <= 2; id++) c.RegisterView(id).AddObserver(new PhasedObserver(key, clock, sendTicks, latencies));
            NetBenchKit.TakeViews(c, [1], [2]);
        }
        c.JoinedRoom += Count;
        c.PlayerEnteredRoom += _ => Count();
    }

    /// <summary>A fighter stream whose delays go to the list of the phase the run is in.</summary>
    private sealed class PhasedObserver(int room, Stopwatch clock, ConcurrentDictionary<long, long> sendTicks, Func<List<double>> latencies) : IStreamObserver
    {
        /// <summary>
        /// List compares by reference, so each phase's list gets its own observer, created at the
        /// first call in that phase, even while the lists are empty.
        /// </summary>
        private readonly Dictionary<List<double>, FighterObserver> byList = [];

        public void OnSerializeView(NetStream stream, StreamInfo info)
        {
            var list = latencies();
            if (!byList.TryGetValue(list, out var observer)) byList[list] = observer = new FighterObserver(room, clock, sendTicks, list);
            observer.OnSerializeView(stream, info);
        }
    }

    private static List<double> Collect(List<double>[,] latencies, int phase)
    {
        var all = new List<double>();
        for (int w = 0; w < latencies.GetLength(0); w++) all.AddRange(latencies[w, phase]);
        return all;
    }

    /// <summary>
    /// Asks the registry for the relays, then each named room for its state, so the two parts are
    /// read one after the other. A room that returns null is dropped, and the result can therefore
    /// hold fewer rooms than the relays list.
    /// </summary>
    private static (RelayStatus[] Relays, List<RoomSnapshot> Rooms) Snapshot(IGrainFactory grains)
    {
        var relays = grains.Registry().Relays().Result;
        var rooms = Task.WhenAll(relays.SelectMany(r => r.Rooms).Distinct().Select(n => grains.Room(n).Get())).Result;
        return (relays, rooms.Where(r => r != null).Select(r => r!).ToList());
    }
}
