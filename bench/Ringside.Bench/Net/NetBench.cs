/*
 * Parses the bench options and runs the chosen parts: a streaming pair, a load of many two-player
 * rooms, and the benches of GameStreamBench and MatchBench. RunPair and RunLoad share a pattern:
 * connect, fill rooms, attach observers, take views, wait for ownership, then measure. PumpUntil
 * carries clients through each set-up step on the calling thread; during the load run, worker
 * threads service them instead, each with its own share of clients and its own latency list.
 * CountRpc checks numbered calls for gaps and disorder, and its tallies are summed once the
 * workers have been joined.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ringside.Net;

namespace Ringside.Bench.Net;

/// <summary>Loopback bench of the room service: fighter streaming bandwidth and latency, then a many-room load run.</summary>
public static class NetBench
{
    /// <summary>
    /// The defaults hold for options not given; Run clamps some of the values it reads.
    /// </summary>
    private sealed class Options
    {
        public double Seconds = 10;
        public double LoadSeconds = 30;
        public int Rooms = 200;
        public int ViewsPerClient = 1;
        public int RpcHz = 10;
        public string Part = "all";
        public string? ServerExe;
        public int Seed = 1;
        public int Workers = 1;
    }

    /// <summary>
    /// Returns 0 when the chosen parts have run, or 2 on an unknown argument, before any part
    /// starts. A failed set-up step escapes as a TimeoutException.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            // Reads the value after the current option, with a point as the decimal sign whatever
            // the system culture. It doesn't move i, so each case that takes a value steps over it
            // with its own i++.
            double Num() => double.Parse(next ?? throw new ArgumentException($"{args[i]} needs a value"), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--seconds": o.Seconds = Num(); i++; break;
                case "--load-seconds": o.LoadSeconds = Num(); i++; break;
                case "--rooms": o.Rooms = (int)Num(); i++; break;
                case "--views-per-client": o.ViewsPerClient = Math.Clamp((int)Num(), 1, 8); i++; break;
                case "--rpc-hz": o.RpcHz = Math.Clamp((int)Num(), 1, 60); i++; break;
                case "--part": o.Part = next ?? "all"; i++; break;
                case "--server-exe": o.ServerExe = next; i++; break;
                case "--seed": o.Seed = (int)Num(); i++; break;
                case "--workers": o.Workers = Math.Clamp((int)Num(), 1, 64); i++; break;
                // The bench's own name may stand among the arguments and changes nothing.
                case "net": break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'. Options: --seconds S --load-seconds S --rooms N --views-per-client N --rpc-hz N --part a|b|game|match|all --server-exe PATH.dll --workers N --seed N");
                    return 2;
            }
        }
        if (o.Part is "a" or "all") RunPair(o);
        if (o.Part is "b" or "all") RunLoad(o);
        if (o.Part is "game" or "all") GameStreamBench.Run(o.Seconds);
        // Includes the UDP link, so this part lasts at least as long as a match in real time.
        if (o.Part is "match" or "all") MatchBench.Run(o.Seed, udp: true);
        return 0;
    }

    // ---- shared pieces --------------------------------------------------------------------------------------------

    private static bool PumpUntil(IReadOnlyList<RoomClient> clients, Func<bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // Clients are serviced before the test, so done sees what this round brought in. The
            // condition is not tested again once time is up.
            foreach (var c in clients) c.Service();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }


    // ---- (a) one pair -----------------------------------------------------------------------------------------------

    private static void RunPair(Options o)
    {
        Console.WriteLine($"net (a): 2 clients, {o.ViewsPerClient} fighter view(s) each, 60 Hz send and serialisation, {o.Seconds:F0} s, loopback");
        using var server = new RoomServer(new RoomServerOptions());
        server.Start(0);
        server.StartPollingThread();
        // Observers of both clients share this clock and the send times below, so a write on one
        // client and a read on the other are on one time scale.
        var clock = Stopwatch.StartNew();
        var sendTicks = new ConcurrentDictionary<long, long>();
        var latencies = new List<double>();
        var a = NetBenchKit.Client();
        var b = NetBenchKit.Client();
        var both = new[] { a, b };
        try
        {
            a.Connect("127.0.0.1", server.Port, "bench");
            b.Connect("127.0.0.1", server.Port, "bench");
            // Each stage waits for the one before: both in the lobby, then the room made, then
            // joined. On this fresh server the random join can find only the room just made.
            if (!PumpUntil(both, () => a.InLobby && b.InLobby, 10)) throw new TimeoutException("lobby");
            a.CreateRoom("SecuredRoom500", new RoomOptions { MaxPlayers = 2 });
            if (!PumpUntil(both, () => a.InRoom, 10)) throw new TimeoutException("create");
            b.JoinRandomRoom();
            if (!PumpUntil(both, () => b.InRoom && a.PlayerList.Count == 2, 10)) throw new TimeoutException("join");
            var observers = new List<FighterObserver>();
            for (int side = 0; side < 2; side++)
            {
                for (int k = 1; k <= o.ViewsPerClient; k++)
                {
                    // Numbers the views in two blocks: with 2 views per client, side 0 gets 1 and
                    // 2, side 1 gets 3 and 4. Both clients register every id, since each view is
                    // written on one and read on the other.
                    int id = side * o.ViewsPerClient + k;
                    foreach (var c in both)
                    {
                        var obs = new FighterObserver(0, clock, sendTicks, latencies);
                        observers.Add(obs);
                        c.RegisterView(id).AddObserver(obs);
                    }
                }
            }
            // These ranges must match the id blocks above: with 2 views per client, aViews is 1, 2
            // and bViews is 3, 4.
            var aViews = Enumerable.Range(1, o.ViewsPerClient).ToArray();
            var bViews = Enumerable.Range(o.ViewsPerClient + 1, o.ViewsPerClient).ToArray();
            foreach (var c in both) NetBenchKit.TakeViews(c, aViews, bViews);
            // Each client is asked about a view of the other's: B must see view 1 owned by actor
            // 1, and A must see the last view owned by actor 2. At least one frame must also have
            // been read, so the stream is running before measuring begins.
            if (!PumpUntil(both, () => observers.Sum(x => x.FramesRead) > 0 && b.RegisterView(1).OwnerActor == 1
                && a.RegisterView(2 * o.ViewsPerClient).OwnerActor == 2, 10)) throw new TimeoutException("ownership");
            // Drops the samples and traffic of the set-up.
            latencies.Clear();
            foreach (var c in both) c.ResetStatistics();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < o.Seconds)
            {
                a.Service();
                b.Service();
                // A message may wait out this pause before it is read, so the latencies include
                // the polling interval.
                Thread.Sleep(1);
            }
            double secs = sw.Elapsed.TotalSeconds;
            foreach (var (c, name) in new[] { (a, "A (master)"), (b, "B") })
            {
                double up = c.BytesSent / secs, down = c.BytesReceived / secs;
                // Adds 28 bytes of IPv4 and UDP headers per packet. These are bytes per second;
                // the printing turns them into kbit/s.
                double upIp = (c.BytesSent + 28.0 * c.PacketsSent) / secs, downIp = (c.BytesReceived + 28.0 * c.PacketsReceived) / secs;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  client {name}: up {up:F0} B/s = {up * 8 / 1000:F1} kbit/s, down {down:F0} B/s = {down * 8 / 1000:F1} kbit/s " +
                    $"(with UDP/IP headers: up {upIp * 8 / 1000:F1}, down {downIp * 8 / 1000:F1} kbit/s), {c.PacketsSent / secs:F0} packets/s up, rtt {c.RoundTripTime} ms"));
            }
            Console.WriteLine($"  one-way relay latency (write on owner -> read on other client): {NetBenchKit.Percentiles(latencies)}");
        }
        finally
        {
            // Clients close while the server is still up.
            foreach (var c in both) c.Dispose();
            server.Stop();
        }
    }

    // ---- (b) load --------------------------------------------------------------------------------------------------

    private sealed class LoadClient(RoomClient client, int index)
    {
        public readonly RoomClient Client = client;
        public readonly int Index = index;
        /// <summary>
        /// The last number sent. It is raised before use, so the first call carries 1, which
        /// CountRpc relies on.
        /// </summary>
        public int NextSeq;
        /// <summary>
        /// Maps each sender's actor number to the sequence number due next from it. Senders number
        /// their calls separately, and a client also receives its own.
        /// </summary>
        public readonly Dictionary<int, int> Expected = [];
        public long Received, Gaps, OutOfOrder;
    }

    private static void RunLoad(Options o)
    {
        int clientsCount = o.Rooms * 2;
        Console.WriteLine($"net (b): {o.Rooms} rooms, {clientsCount} clients, fighter stream at 60 Hz plus '{RoomServerOptions.GameRpcs[1]}' calls at {o.RpcHz} Hz per client, {o.LoadSeconds:F0} s, loopback");
        // Chosen here and not by the server, because a separate process must be told its port on
        // the command line.
        int port = NetBenchKit.FreeUdpPort();
        Process? proc = null;
        RoomServer? inProcess = null;
        // A given path wins, then a server build that is found; with neither, the server runs
        // inside this process.
        string? exe = o.ServerExe ?? NetBenchKit.FindServerDll();
        if (exe != null)
        {
            var psi = new ProcessStartInfo("dotnet", [exe, "--port", port.ToString(CultureInfo.InvariantCulture), "--workers", o.Workers.ToString(CultureInfo.InvariantCulture), .. NetBenchKit.CrowdArgs])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            proc = Process.Start(psi) ?? throw new InvalidOperationException("could not start the server");
            // Output is read and dropped: a redirected pipe that nobody reads fills up and would
            // block the server on its next write.
            proc.OutputDataReceived += (_, _) => { };
            proc.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"  server: {e.Data}"); };
            proc.BeginOutputReadLine();
            proc.BeginErrorReadLine();
            Console.WriteLine($"  server: separate process {proc.Id} ({exe}), {o.Workers} relay(s) in it");
            // A fixed pause for the process to start listening; nothing here waits for a ready
            // signal.
            Thread.Sleep(1500);
        }
        else
        {
            inProcess = new RoomServer(NetBenchKit.CrowdServer);
            inProcess.Start(port);
            inProcess.StartPollingThread();
            Console.WriteLine("  server: in-process thread (no Ringside.Server build found; CPU below includes the clients)");
        }

        var clock = Stopwatch.StartNew();
        var sendTicks = new ConcurrentDictionary<long, long>();
        var all = new List<LoadClient>(clientsCount);
        var clients = new List<RoomClient>(clientsCount);
        // Client threads of this bench, not the server's relays, which o.Workers sets. Half the
        // cores, kept within 2 to 8: 4 cores give 2, 32 give 8.
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var loadObservers = new List<FighterObserver>();
        // One list per worker, because List is not safe for concurrent adds. It works only while
        // clients are given lists and threads by the same rule, index % workers.
        var latencyLists = Enumerable.Range(0, workers).Select(_ => new List<double>()).ToArray();
        try
        {
            for (int i = 0; i < clientsCount; i++)
            {
                // Hundreds of clients with transport threads each would measure this process's scheduler, not the relay.
                var c = NetBenchKit.Client(threadless: true);
                var lc = new LoadClient(c, i);
                c.RpcReceived += call => CountRpc(lc, call);
                all.Add(lc);
                clients.Add(c);
                c.Connect("127.0.0.1", port, "bench");
            }
            if (!PumpUntil(clients, () => clients.All(c => c.InLobby), 60)) throw new TimeoutException("lobby");
            // Even indices create the rooms and odd ones join, so rooms must be open before the
            // joins begin.
            for (int r = 0; r < o.Rooms; r++) clients[2 * r].CreateRoom($"load-{r}", new RoomOptions { MaxPlayers = 2 });
            if (!PumpUntil(clients, () => Enumerable.Range(0, o.Rooms).All(r => clients[2 * r].InRoom), 60)) throw new TimeoutException("create");
            for (int r = 0; r < o.Rooms; r++)
            {
                var joiner = clients[2 * r + 1];
                // A random join can fail while many clients compete for places, so each failure
                // asks again until the wait below runs out.
                joiner.JoinRandomFailed += (_, _) => joiner.JoinRandomRoom();
                joiner.JoinRandomRoom();
            }
            if (!PumpUntil(clients, () => clients.All(c => c.InRoom && c.PlayerList.Count == 2), 60)) throw new TimeoutException("join");
            for (int i = 0; i < clientsCount; i++)
            {
                var c = clients[i];
                var lat = latencyLists[i % workers];
                // Random joins may pair clients differently from their indices, so key by the room actually joined.
                int roomKey = int.Parse(c.CurrentRoom!.Name.AsSpan("load-".Length), CultureInfo.InvariantCulture);
                for (int id = 1; id <= 2; id++)
                {
                    var obs = new FighterObserver(roomKey, clock, sendTicks, lat);
                    loadObservers.Add(obs);
                    c.RegisterView(id).AddObserver(obs);
                }
                NetBenchKit.TakeViews(c, [1], [2]);
            }
            // Calls and streams are measured only after both views in each room have an owner on
            // both clients.
            if (!PumpUntil(clients, () => clients.All(c => c.RegisterView(1).OwnerActor != 0 && c.RegisterView(2).OwnerActor != 0), 60))
                throw new TimeoutException("ownership");
            Console.WriteLine($"  {o.Rooms} rooms full after {clock.Elapsed.TotalSeconds:F1} s of setup");

            // Frames read so far are subtracted later, so only the measured stretch counts.
            long framesBefore = loadObservers.Sum(x => x.FramesRead);
            // With the server in this process, the CPU figure covers the whole process, clients
            // included.
            TimeSpan cpu0 = proc != null ? Cpu(proc) : Process.GetCurrentProcess().TotalProcessorTime;
            var stats0 = inProcess?.Stats;
            long relaySent = 0;
            // Two signals end the run in order: draining stops new calls while clients are still
            // serviced, and stop then ends the threads. With stop alone, calls still under way
            // would be counted as lost.
            var stop = new ManualResetEventSlim();
            var draining = new ManualResetEventSlim();
            var threads = new List<Thread>();
            for (int w = 0; w < workers; w++)
            {
                var mine = all.Where(x => x.Index % workers == w).ToArray();
                // From here until the joins, a client is serviced only by its own worker, so
                // PumpUntil must not be used on these clients meanwhile.
                var t = new Thread(() =>
                {
                    double interval = 1.0 / o.RpcHz;
                    double next = clock.Elapsed.TotalSeconds;
                    while (!stop.IsSet)
                    {
                        double now = clock.Elapsed.TotalSeconds;
                        if (!draining.IsSet && now >= next)
                        {
                            // Adds to the due time instead of restarting from now, so a late round
                            // is made up on later passes and the average rate holds. At 10 Hz,
                            // rounds are due every 0.1 s.
                            next += interval;
                            foreach (var lc in mine)
                            {
                                var c = lc.Client;
                                // The master calls on view 2 and the joiner on view 1.
                                // RpcTarget.All includes the sender, so one call should arrive at
                                // both clients in the room. Only calls that Rpc accepts are
                                // counted, atomically, since all workers share the counter.
                                if (c.Rpc(c.RegisterView(c.IsMasterClient ? 2 : 1), "TakeDamage", RpcTarget.All, NetValue.Int(++lc.NextSeq)))
                                    Interlocked.Increment(ref relaySent);
                            }
                        }
                        foreach (var lc in mine) lc.Client.Service();
                        Thread.Sleep(1);
                    }
                })
                { IsBackground = true, Name = $"bench-{w}" };
                threads.Add(t);
                t.Start();
            }
            var run = Stopwatch.StartNew();
            long peakRss = 0;
            while (run.Elapsed.TotalSeconds < o.LoadSeconds)
            {
                Thread.Sleep(250);
                // Process caches its figures, so without Refresh the same working set would be
                // read each time. The peak is the highest of these samples, one every 250 ms.
                if (proc != null) { proc.Refresh(); peakRss = Math.Max(peakRss, proc.WorkingSet64); }
            }
            double streamSecs = run.Elapsed.TotalSeconds;
            // Taken before draining, so that CPU time and frames cover the same stretch as
            // streamSecs.
            TimeSpan cpu1 = proc != null ? Cpu(proc) : Process.GetCurrentProcess().TotalProcessorTime;
            long frames = loadObservers.Sum(x => x.FramesRead) - framesBefore;
            draining.Set();
            Thread.Sleep(2000);
            stop.Set();
            // After the joins no worker changes the counters or latency lists, so they can be read
            // without locks.
            foreach (var t in threads) t.Join();

            long received = all.Sum(x => x.Received), gaps = all.Sum(x => x.Gaps), disorder = all.Sum(x => x.OutOfOrder);
            // Two deliveries per call, one to each client in the room. With 400 clients at 10 Hz
            // for 30 s, about 120,000 calls make 240,000 deliveries.
            long expected = relaySent * 2;
            double cpuSecs = (cpu1 - cpu0).TotalSeconds;
            // The share is of one core, so a server using several can pass 100%; 15 s of CPU over
            // 30 s is 50%.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  server CPU {cpuSecs:F2} s over {streamSecs:F1} s = {100 * cpuSecs / streamSecs:F0}% of one core"));
            if (proc != null)
            {
                proc.Refresh();
                Console.WriteLine($"  server memory: working set {proc.WorkingSet64 / 1048576.0:F1} MiB, peak seen {peakRss / 1048576.0:F1} MiB");
            }
            else
            {
                Console.WriteLine($"  process memory: {Process.GetCurrentProcess().WorkingSet64 / 1048576.0:F1} MiB; relayed {inProcess!.Stats.MessagesOut - stats0!.Value.MessagesOut} messages");
            }
            Console.WriteLine($"  reliable calls: sent {relaySent}, expected deliveries {expected}, delivered {received}, lost {expected - received} (sequence gaps {gaps}, out of order {disorder})");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  stream relay latency under load: {NetBenchKit.Percentiles(latencyLists.SelectMany(l => l).ToList())}"));
            // The expected count takes one 60 Hz stream per client, read by the other client in
            // its room: 400 clients over 30 s make 720,000 frames.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  stream frames read {frames} of about {clientsCount * 60 * streamSecs:F0} written ({100 * frames / (clientsCount * 60 * streamSecs):F0}%; the stream is sequenced, late or lost frames are skipped)"));
            long up = clients.Sum(c => c.BytesSent);
            // The 2 added seconds are the drain, in which the clients were still being serviced.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  average client upload {up / (double)clientsCount / (streamSecs + 2) * 8 / 1000:F1} kbit/s"));
        }
        finally
        {
            // Clients are disposed before either kind of server is stopped. The separate process
            // doesn't end by itself here, so it is killed and given up to 5 s to exit.
            foreach (var c in clients) c.Dispose();
            inProcess?.Stop();
            if (proc != null)
            {
                if (!proc.HasExited) proc.Kill();
                proc.WaitForExit(5000);
                proc.Dispose();
            }
        }
    }

    private static void CountRpc(LoadClient lc, RpcCall call)
    {
        // Other methods and shapes are ignored, so only the numbered calls of this bench are
        // tallied.
        if (call.Method != "TakeDamage" || call.Args.Count != 1 || call.Args[0].Kind != NetValueKind.Int) return;
        int seq = call.Args[0].AsInt;
        lc.Received++;
        lc.Expected.TryGetValue(call.Sender, out int want);
        // TryGetValue leaves 0 for a sender not seen before, and numbering starts at 1.
        if (want == 0) want = 1;
        // If 3 is due and 5 arrives, 2 gaps are counted and 6 is due next. A 4 arriving later
        // counts as out of order and leaves 6 due; a repeated number is counted the same way. Gaps
        // are not taken back when a missing call turns up.
        if (seq > want) lc.Gaps += seq - want;
        else if (seq < want) lc.OutOfOrder++;
        lc.Expected[call.Sender] = Math.Max(want, seq + 1);
    }

    private static TimeSpan Cpu(Process p)
    {
        // Drops the cached figures, so that the second reading differs from the first.
        p.Refresh();
        return p.TotalProcessorTime;
    }
}
