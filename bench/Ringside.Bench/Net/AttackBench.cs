/*
 * Runs a list of attacks in turn, each against a relay process started for it, and judges whether
 * the relay and its honest players came through. Run picks the attacks and calls Replay, which
 * starts a RelayProcess and an Arena, opens the measuring window, runs the attack on its own
 * thread of control and closes the window. Meanwhile HonestPairs streams on a background thread.
 * The peers and clients that the attacks bring on are opened without threads, so Arena.Run has to
 * service them. Replay joins the attack's Outcome with the memory, latency and stream figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ringside.Net;
using Ringside.Net.Transport;
using Ringside.Net.Wire;

namespace Ringside.Bench.Net;

/// <summary>
/// Replays hostile peers' attacks one at a time against a fresh relay process on loopback, while two honest pairs stream
/// their fighters through it, and says for each whether the relay stayed within its memory and latency limits, what
/// became of the hostile peers and whether the honest pairs kept their 60 streams a second. Every attack is bounded in
/// count and time and stops by itself.
/// </summary>
public static class AttackBench
{
    private sealed class Options
    {
        public double Seconds = 6;
        /// <summary>
        /// The growth allowed over the size measured just before the attack, not the size of the
        /// whole process.
        /// </summary>
        public double MemoryMb = 150;
        public double LatencyMs = 50;
        /// <summary>
        /// Nine tenths of the nominal 60, so a few late or lost frames do not fail an attack.
        /// </summary>
        public double MinStreams = 54;
        public double Scale = 1;
        /// <summary>
        /// Part of an attack's name, in any letter case; null runs them all.
        /// </summary>
        public string? Only;
        public string? ServerExe;

        /// <summary>
        /// Never below one, so that an attack keeps at least one peer: 16 at scale 0.1 is 1.6, cut
        /// to 1, and at scale 0.01 it is still 1.
        /// </summary>
        public int Scaled(int count) => Math.Max(1, (int)(count * Scale));
    }

    /// <summary>How the hostile side fared, in a few words, and whether that is the relay holding.</summary>
    private readonly record struct Outcome(string Hostile, bool Held);

    /// <summary>
    /// ServerArgs go onto the relay's command line; Bind is the address it listens on and the one
    /// the honest pairs connect to.
    /// </summary>
    private sealed record Attack(string Name, string[] ServerArgs, Func<Arena, Options, Outcome> Run, string Bind = "127.0.0.1");

    /// <summary>
    /// The last entry brings on no hostile peer and its outcome holds by itself, so the honest
    /// pairs' figures and the relay's memory alone decide it.
    /// </summary>
    private static readonly Attack[] Attacks =
    [
        new("oversized messages", [], Oversized),
        new("connections from one address", [], ConnectionFlood),
        new("fighter views grabbed at join", [], ViewGrab),
        new("room of unlimited size", [], UnlimitedRoom),
        new("views beyond a player's share", [], ViewTable),
        new("message flood", [], MessageFlood),
        new("random datagrams", [], RandomDatagrams),
        new("full remote-call buffer", ["--max-buffered-rpcs", "256"], FullBuffer),
        new("honest pairs over IPv6", [], (_, _) => new Outcome("none", true), Bind: "::1"),
    ];

    /// <summary>
    /// Returns 2 for an unknown option or when there is no relay to start, 1 when an attack failed
    /// and 0 otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            // Throws when the option is the last argument. The i++ in each case then steps over
            // the value, so the loop meets names only.
            double Num() => double.Parse(next ?? throw new ArgumentException($"{args[i]} needs a value"), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--seconds": o.Seconds = Num(); i++; break;
                case "--memory-mb": o.MemoryMb = Num(); i++; break;
                case "--latency-ms": o.LatencyMs = Num(); i++; break;
                case "--min-streams": o.MinStreams = Num(); i++; break;
                case "--scale": o.Scale = Num(); i++; break;
                case "--only": o.Only = next; i++; break;
                case "--server-exe": o.ServerExe = next; i++; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'. Options: --seconds S --memory-mb MB --latency-ms MS --min-streams N --scale F --only NAME --server-exe PATH.dll");
                    return 2;
            }
        }
        // A path given on the command line wins over the search for a built relay.
        string? exe = o.ServerExe ?? NetBenchKit.FindServerDll();
        if (exe == null)
        {
            Console.Error.WriteLine("attack: build the relay first: dotnet build -c Release src/Ringside.Server");
            return 2;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"attack: each attack for at most {o.Seconds:F0} s against a fresh relay ({exe}) on loopback, two honest pairs streaming 60 Hz through it; " +
            $"limits: memory +{o.MemoryMb:F0} MB, honest stream latency p99 {o.LatencyMs:F0} ms, {o.MinStreams:F0} streams a second"));
        int failed = 0;
        foreach (var attack in Attacks)
        {
            if (o.Only != null && !attack.Name.Contains(o.Only, StringComparison.OrdinalIgnoreCase)) continue;
            if (!Replay(attack, exe, o)) failed++;
        }
        Console.WriteLine(failed == 0 ? "attack: the relay held against every attack" : $"attack: the relay did not hold against {failed} attack(s)");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// True only if memory, latency, honest streams and the attack's own outcome all hold; one
    /// failure is enough to fail the attack.
    /// </summary>
    private static bool Replay(Attack attack, string exe, Options o)
    {
        // Disposal runs in reverse order, so the arena closes its clients before the relay process
        // is killed.
        using var relay = RelayProcess.Start(exe, attack.Bind, attack.ServerArgs);
        using var arena = new Arena(relay);
        arena.Honest.Start();
        // A second of plain streaming lets the relay settle with its four honest players before
        // its size is taken as the baseline.
        Thread.Sleep(1000);
        long baseline = relay.WorkingSet;
        // Forgets the peak reached while starting up, which would otherwise be charged to the
        // attack.
        relay.ResetPeak();
        int linesBefore = relay.Lines;
        arena.Honest.BeginWindow();
        var window = Stopwatch.StartNew();
        var outcome = attack.Run(arena, o);
        // The honest pairs are measured over the same span for every attack, however soon it was over.
        var rest = TimeSpan.FromSeconds(o.Seconds) - window.Elapsed;
        // An attack over after 2 of 6 s leaves 4 s to sleep; one that took longer, with its setup,
        // leaves a negative rest and no sleep.
        if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        var (streams, p99, honestConnected) = arena.Honest.EndWindow();
        // The highest size sampled since the reset, less the baseline: 80 MB before and a peak of
        // 95 MB count as 15.
        double grewMb = (relay.PeakWorkingSet - baseline) / 1048576.0;
        int lines = relay.Lines - linesBefore;

        // The p99 is infinite when no latency was measured at all, so honest players that fell
        // silent fail this limit too.
        bool memoryOk = grewMb <= o.MemoryMb, latencyOk = p99 <= o.LatencyMs, streamsOk = honestConnected && streams >= o.MinStreams;
        bool held = memoryOk && latencyOk && streamsOk && outcome.Held;
        static string Mark(bool ok) => ok ? "ok" : "FAIL";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {attack.Name,-31} {(held ? "held" : "FAILED"),-6} memory +{grewMb,6:F1} MB {Mark(memoryOk),-4} | honest p99 {p99,6:F1} ms {Mark(latencyOk),-4} | " +
            $"honest streams {streams,5:F1}/s {Mark(streamsOk && honestConnected),-4} | hostile: {outcome.Hostile} {Mark(outcome.Held)} | log {lines} lines"));
        return held;
    }

    // ---- the attacks ------------------------------------------------------------------------------------------------

    // Hostile peers each send one huge reliable message; the relay must not put it together, and must notice the flood.
    private static Outcome Oversized(Arena arena, Options o)
    {
        // The sender's own limit is set to 64 MB, well above the 16 MB message, so that it is not
        // the sending side that stops it.
        var settings = new TransportSettings { MaxMessageBytes = 64 << 20, WithoutThreads = true };
        var peers = arena.Hostiles(o.Scaled(16), settings);
        var message = new byte[16 << 20];
        foreach (var p in peers.Where(p => p.Connected)) p.SendBytes(message, Delivery.ReliableOrdered);
        // Ends early once every sender has been dropped; a single one still connected when the
        // time is up fails the attack.
        Arena.Run(peers, () => peers.All(p => p.Disconnected), o.Seconds);
        int gone = peers.Count(p => p.Disconnected);
        return new Outcome($"{gone} of {peers.Count} senders of 16 MB disconnected", gone == peers.Count);
    }

    // Thousands of connections from one address; a newcomer from elsewhere must still get in.
    private static Outcome ConnectionFlood(Arena arena, Options o)
    {
        var settings = new TransportSettings { WithoutThreads = true };
        var from = IPAddress.Parse("127.0.0.2");
        // Each constructor sends its connection request at once. ToList makes the peers a single
        // time; left lazy, every later pass over the sequence would open them all again.
        var peers = Enumerable.Range(0, o.Scaled(4200)).Select(_ => arena.Hostile(from, settings)).ToList();
        // Waits until each peer has an answer, either way; one still without an answer when the
        // time is up counts as not let in.
        Arena.Run(peers, () => peers.All(p => p.Connected || p.Disconnected), o.Seconds);
        int accepted = peers.Count(p => p.Connected && !p.Disconnected);
        // Asked while the accepted connections are still open, and from an address that the flood
        // does not use.
        bool newcomer = arena.Newcomer() != null;
        // This relay is started without extra arguments, so the count is held against the limit in
        // the default options.
        int limit = new RoomServerOptions().MaxPeersPerAddress;
        return new Outcome($"{accepted} of {peers.Count} let in, a newcomer {(newcomer ? "got in" : "was refused")}", accepted <= limit && newcomer);
    }

    // A joiner asks for both fighters as it joins; the master's must stay the master's to take.
    private static Outcome ViewGrab(Arena arena, Options o)
    {
        // The bait has to be open before the hostile peer joins at random, or the join would find
        // no room to land in.
        var master = arena.Bait();
        var hostile = Arena.Joined(arena.Hostile(IPAddress.Parse("127.0.0.2"), new TransportSettings { WithoutThreads = true }));
        hostile.Send(new RequestOwnershipMsg(1));
        hostile.Send(new RequestOwnershipMsg(2));
        // The condition is never met, so this runs for a full second: both requests get time to
        // take effect before the master asks for its own view.
        Arena.Run([hostile], () => false, 1, master);
        master.RequestOwnership(master.RegisterView(1));
        Arena.Run([hostile], () => master.RegisterView(1).IsMine, o.Seconds, master);
        // Holds only if the hostile peer ends up with neither view and the master has view 1.
        int got = hostile.OwnedViews().Count(v => v is 1 or 2);
        return new Outcome($"got {got} of the 2 fighters' views, the master {(master.RegisterView(1).IsMine ? "took" : "lost")} its own", got == 0 && master.RegisterView(1).IsMine);
    }

    // A room without a size limit would catch every later random join.
    private static Outcome UnlimitedRoom(Arena arena, Options o)
    {
        var hostile = Arena.InLobby(arena.Hostile(IPAddress.Parse("127.0.0.2"), new TransportSettings { WithoutThreads = true }));
        hostile.Send(new CreateRoomMsg("trap", 0, 0, true, true));
        // Either answer ends the wait; no answer in time counts as not refused.
        Arena.Run([hostile], () => hostile.Notices<CreateRoomFailedMsg>().Count + hostile.Notices<JoinedRoomMsg>().Count > 0, o.Seconds);
        bool refused = hostile.Notices<CreateRoomFailedMsg>().Count > 0;
        var seeker = arena.Newcomer();
        bool caught = false;
        if (seeker != null)
        {
            bool answered = false;
            // Failing is the wanted result: the honest rooms are full with two players of two, so
            // the only room a random join could find is the trap.
            seeker.JoinRandomFailed += (_, _) => answered = true;
            seeker.JoinRandomRoom();
            // The hostile end is serviced along with the seeker, so that its connection stays
            // looked after while the search goes on.
            Arena.Run([hostile], () => answered || seeker.InRoom, o.Seconds, seeker);
            caught = seeker.InRoom;
        }
        return new Outcome($"room {(refused ? "refused" : "created")}, a later random join {(caught ? "was caught" : "was not caught")}", refused && !caught);
    }

    // One peer asks for hundreds of views, others' included; the honest master must not pay for it.
    private static Outcome ViewTable(Arena arena, Options o)
    {
        var master = arena.Bait();
        var hostile = Arena.Joined(arena.Hostile(IPAddress.Parse("127.0.0.2"), new TransportSettings { WithoutThreads = true }));
        // Joined has waited for this notice; had none come in time, the index would throw and end
        // the bench.
        int actor = hostile.Notices<JoinedRoomMsg>()[0].LocalActor;
        // 253 requests: the two fighters, two stray numbers, nine from the block just past
        // ViewsPerActor, which is actor 1's, and 240 from the block of the peer's own actor
        // number.
        int[] asked = [1, 2, 999, int.MaxValue, .. Enumerable.Range(Protocol.ViewsPerActor + 1, 9), .. Enumerable.Range(actor * Protocol.ViewsPerActor + 1, 240)];
        foreach (int view in asked) hostile.Send(new RequestOwnershipMsg(view));
        Arena.Run([hostile], () => false, 1, master);
        master.RequestOwnership(master.RegisterView(1));
        // A null view never equals the actor number below, so a master that cannot get a view of
        // its own counts as hurt.
        var own = master.AllocateView();
        Arena.Run([hostile], () => master.RegisterView(1).IsMine && own?.OwnerActor == master.LocalActorNumber, o.Seconds, master);
        var granted = hostile.OwnedViews();
        // Dividing a view's number by ViewsPerActor gives the actor it belongs to. The share is
        // kept if the count is within the limit and every granted view is the peer's own; being
        // granted none passes as well.
        bool share = granted.Count <= new RoomServerOptions().MaxViewsPerPlayer && granted.All(v => v / Protocol.ViewsPerActor == actor);
        bool masterOk = master.IsConnected && master.RegisterView(1).IsMine && own?.OwnerActor == master.LocalActorNumber;
        return new Outcome($"granted {granted.Count} of {asked.Length}, {(share ? "all its own" : "some not its own")}; the master {(masterOk ? "unaffected" : "hurt")}", share && masterOk);
    }

    // Peers sending ten thousand messages a second each.
    private static Outcome MessageFlood(Arena arena, Options o)
    {
        var peers = arena.Hostiles(o.Scaled(10), new TransportSettings { WithoutThreads = true });
        var tick = Stopwatch.StartNew();
        Arena.Run(peers, () =>
        {
            // A hundred every 10 ms: ten thousand a second.
            if (tick.Elapsed.TotalMilliseconds >= 10)
            {
                // Restarting drops the missed time: a late turn sends one batch and does not catch
                // up, so the stated rate is an upper bound.
                tick.Restart();
                foreach (var p in peers.Where(p => !p.Disconnected))
                    for (int i = 0; i < 100; i++) p.Send(new SetNicknameMsg("flood"));
            }
            // Checked on every pass, so the attack ends as soon as the last flooder is dropped.
            return peers.All(p => p.Disconnected);
        }, o.Seconds);
        int gone = peers.Count(p => p.Disconnected);
        return new Outcome($"{gone} of {peers.Count} flooders disconnected", gone == peers.Count);
    }

    // Random bytes from a few addresses, as fast as they go.
    private static Outcome RandomDatagrams(Arena arena, Options o)
    {
        var target = new IPEndPoint(IPAddress.Loopback, arena.Relay.Port);
        // Range takes a start and a count, so the last byte of the addresses runs from 2 to 5.
        // Port 0 lets the system choose.
        var sockets = Enumerable.Range(2, 4).Select(n =>
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.0.{n}"), 0));
            return s;
        }).ToList();
        // The fixed seed gives the same lengths and bytes on every run.
        var rng = new Random(7);
        var bytes = new byte[64];
        // Time or count, whichever is reached first, ends the sending; the scale applies to the
        // count only.
        long sent = 0, most = (long)(3_900_000 * o.Scale);
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed.TotalSeconds < o.Seconds && sent < most)
            {
                foreach (var s in sockets)
                {
                    // Between 1 and 64 bytes, never an empty datagram.
                    int length = 1 + rng.Next(bytes.Length);
                    rng.NextBytes(bytes.AsSpan(0, length));
                    s.SendTo(bytes.AsSpan(0, length), target);
                    sent++;
                }
                // Leave the loopback some room, or the kernel drops most of it before the relay sees any.
                if (sent % 2000 == 0) Thread.Sleep(1);
            }
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
        // Gives the relay half a second to work through what its socket still holds before it is
        // measured.
        Thread.Sleep(500);
        // The outcome holds by itself here: the relay's memory and the honest pairs' figures
        // decide this attack.
        return new Outcome(string.Create(CultureInfo.InvariantCulture, $"{sent:N0} datagrams from 4 addresses, none answered"), true);
    }

    // Buffered calls past the room's buffer, slowly enough to stay within the message rate.
    private static Outcome FullBuffer(Arena arena, Options o)
    {
        var master = arena.Bait();
        var hostile = Arena.Joined(arena.Hostile(IPAddress.Parse("127.0.0.2"), new TransportSettings { WithoutThreads = true }));
        int sent = 0;
        var tick = Stopwatch.StartNew();
        var clock = Stopwatch.StartNew();
        Arena.Run([hostile], () =>
        {
            if (tick.Elapsed.TotalMilliseconds >= 10)
            {
                tick.Restart();
                // Two calls every 10 ms are at most 200 a second; over the 5 s that a 6 s attack
                // sends, that is up to about 1000 calls, well past the 256 the relay was started
                // with.
                for (int i = 0; i < 2; i++, sent++) hostile.Send(new RpcMsg(1, "TakeStamina", true, [NetValue.Float(1)]));
            }
            // Sending stops a second before the attack's time is up.
            return clock.Elapsed.TotalSeconds >= o.Seconds - 1;
        }, o.Seconds, master);
        // The peer stays within the message rate, so it is expected to keep its connection while
        // the buffer is full; being dropped fails the attack.
        return new Outcome($"{sent} buffered calls into a buffer of 256, {(hostile.Disconnected ? "disconnected" : "still connected")}", !hostile.Disconnected);
    }

    // ---- the pieces -------------------------------------------------------------------------------------------------

    /// <summary>A relay process of its own per attack, so that its memory is its own; its log lines are counted, its working set sampled.</summary>
    private sealed class RelayProcess : IDisposable
    {
        private readonly Process process;
        private readonly Thread sampler;
        /// <summary>
        /// Set by Dispose and read by the sampler thread; volatile lets the loop see the change.
        /// </summary>
        private volatile bool stop;
        /// <summary>
        /// Shared by the sampler and the measuring thread, hence reached only through Interlocked.
        /// </summary>
        private long peak;
        private int lines;

        public int Port { get; }
        public string Host { get; }

        private RelayProcess(Process process, int port, string host)
        {
            this.process = process;
            Port = port;
            Host = host;
            // Looks at the working set every 50 ms, so a spike that comes and goes between two
            // looks is not seen.
            sampler = new Thread(() =>
            {
                while (!stop)
                {
                    long now = WorkingSet;
                    if (now > Interlocked.Read(ref peak)) Interlocked.Exchange(ref peak, now);
                    Thread.Sleep(50);
                }
            })
            { IsBackground = true };
            sampler.Start();
        }

        public static RelayProcess Start(string exe, string bind, string[] args)
        {
            // Chosen before the process starts and passed to it, so the clients know the port
            // without reading it from the output.
            int port = NetBenchKit.FreeUdpPort();
            var ready = new ManualResetEventSlim();
            var process = Process.Start(new ProcessStartInfo("dotnet", [exe, "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", bind, .. args])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            }) ?? throw new InvalidOperationException("could not start the relay");
            var relay = new RelayProcess(process, port, bind);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                // Counts start-up lines as well, which is why Replay subtracts the count it took
                // before the attack.
                Interlocked.Increment(ref relay.lines);
                // Start waits for these words in the relay's output; if the relay worded the line
                // differently, each start would end in the timeout.
                if (e.Data.Contains("listening on", StringComparison.Ordinal)) ready.Set();
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"    relay: {e.Data}"); };
            // Reading begins once both handlers are attached, so no line is missed. It also keeps
            // the pipes drained; a full pipe would block the relay on its own logging.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the relay did not start");
            return relay;
        }

        public long WorkingSet
        {
            get
            {
                // Process keeps the figures it has read; without Refresh each sample would repeat
                // an old one.
                process.Refresh();
                // A relay that has exited reads as 0 instead of throwing on the sampler thread.
                return process.HasExited ? 0 : process.WorkingSet64;
            }
        }

        public long PeakWorkingSet => Interlocked.Read(ref peak);
        public int Lines => Volatile.Read(ref lines);

        /// <summary>
        /// Starts again from the present size, not from zero, so the peak is valid even before the
        /// next sample.
        /// </summary>
        public void ResetPeak() => Interlocked.Exchange(ref peak, WorkingSet);

        public void Dispose()
        {
            stop = true;
            // The sampler reads the process object, so it has to finish before that is disposed.
            sampler.Join();
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    /// <summary>One attack's scene: the relay, the honest pairs, and the hostile peers and extra honest players it brings on.</summary>
    private sealed class Arena(RelayProcess relay) : IDisposable
    {
        /// <summary>
        /// Limits each step that prepares an attack; the attack itself is limited by
        /// Options.Seconds.
        /// </summary>
        private static readonly TimeSpan Setup = TimeSpan.FromSeconds(15);
        private readonly List<HostilePeer> hostiles = [];
        private readonly List<RoomClient> extras = [];

        public readonly RelayProcess Relay = relay;
        /// <summary>
        /// Building the pairs blocks until both are in their rooms with their fighters taken, and
        /// throws if a step takes too long, so an arena that exists has its honest players in
        /// place.
        /// </summary>
        public readonly HonestPairs Honest = new(relay.Host, relay.Port);

        /// <summary>
        /// Returns before the relay has answered; the caller services the peer until it shows as
        /// connected or disconnected. The arena keeps it for disposal.
        /// </summary>
        public HostilePeer Hostile(IPAddress from, TransportSettings settings)
        {
            var peer = new HostilePeer(from, Relay.Host, Relay.Port, settings);
            hostiles.Add(peer);
            return peer;
        }

        /// <summary>Hostile peers from addresses of their own (127.0.0.2 onwards), connected.</summary>
        public List<HostilePeer> Hostiles(int count, TransportSettings settings)
        {
            // Fills 250 addresses before moving the third byte on: the last two bytes are 2.2 for
            // peer 0, 2.251 for peer 249 and 3.2 for peer 250.
            var peers = Enumerable.Range(0, count).Select(i => Hostile(IPAddress.Parse($"127.0.{2 + i / 250}.{2 + i % 250}"), settings)).ToList();
            Run(peers, () => peers.All(p => p.Connected || p.Disconnected), Setup.TotalSeconds);
            return peers;
        }

        /// <summary>
        /// The connection has to stand first, because a peer drops whatever it is told to send
        /// before that. A step that times out is not reported: the peer comes back all the same,
        /// without the notice.
        /// </summary>
        public static HostilePeer InLobby(HostilePeer peer)
        {
            Run([peer], () => peer.Connected, Setup.TotalSeconds);
            peer.Send(new JoinLobbyMsg());
            Run([peer], () => peer.Notices<JoinedLobbyMsg>().Count > 0, Setup.TotalSeconds);
            return peer;
        }

        /// <summary>The peer in the lobby and then in whatever room a random join finds (the bait).</summary>
        public static HostilePeer Joined(HostilePeer peer)
        {
            InLobby(peer).Send(new JoinRandomMsg());
            Run([peer], () => peer.Notices<JoinedRoomMsg>().Count > 0, Setup.TotalSeconds);
            return peer;
        }

        /// <summary>A new honest client from 127.0.0.1, in the lobby; null when the relay would not let it in.</summary>
        public RoomClient? Newcomer()
        {
            var c = NetBenchKit.Client(threadless: true);
            // Listed before it connects, so that a client that is refused is disposed too.
            extras.Add(c);
            c.Connect(Relay.Host, Relay.Port, "bench");
            // Ends on either answer; a client still waiting when the time is up also comes back as
            // null.
            Run([], () => c.InLobby || c.State == ClientState.Disconnected, Setup.TotalSeconds, c);
            return c.InLobby ? c : null;
        }

        /// <summary>An honest master waiting in an open room of two, for a hostile joiner to land in.</summary>
        public RoomClient Bait()
        {
            var master = Newcomer() ?? throw new InvalidOperationException("the bait's master was refused");
            // Two places leave exactly one free for the hostile joiner, and since the honest rooms
            // are full, a random join lands here.
            master.CreateRoom("bait", new RoomOptions { MaxPlayers = 2 });
            Run([], () => master.InRoom, Setup.TotalSeconds, master);
            return master;
        }

        /// <summary>Services the given ends until <paramref name="done"/> or <paramref name="seconds"/> pass.</summary>
        public static void Run(IReadOnlyList<HostilePeer> peers, Func<bool> done, double seconds, params RoomClient[] clients)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                foreach (var p in peers) p.Poll();
                foreach (var c in clients) c.Service();
                if (done()) return;
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            Honest.Dispose();
            foreach (var p in hostiles) p.Dispose();
            foreach (var c in extras) c.Dispose();
        }
    }

    /// <summary>Two pairs of players in rooms of their own, each streaming its fighter at 60 Hz on a thread of theirs.</summary>
    private sealed class HonestPairs : IDisposable
    {
        /// <summary>
        /// Held while the clients are serviced, which is when frames and latencies come in, and
        /// while a window is opened or closed. The constructor needs no lock, as the thread does
        /// not run yet.
        /// </summary>
        private readonly object gate = new();
        private readonly List<RoomClient> clients = [];
        /// <summary>
        /// One observer per player, four in all, each on the fighter that the player does not own.
        /// </summary>
        private readonly List<FighterObserver> readers = [];
        private readonly List<double> latencies = [];
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly Thread thread;
        private volatile bool stop;
        /// <summary>
        /// Kept in the order of readers: entry i is the count that reader i had when the window
        /// opened.
        /// </summary>
        private long[] framesAtStart = [];
        private double windowStart;

        public HonestPairs(string host, int port)
        {
            var sendTicks = new System.Collections.Concurrent.ConcurrentDictionary<long, long>();
            for (int pair = 0; pair < 2; pair++)
            {
                var master = NetBenchKit.Client(threadless: true);
                var joiner = NetBenchKit.Client(threadless: true);
                clients.Add(master);
                clients.Add(joiner);
                master.Connect(host, port, "bench");
                joiner.Connect(host, port, "bench");
                // Each Pump waits for the state that the next call relies on, and names the step
                // that failed when it throws.
                Pump(() => master.InLobby && joiner.InLobby, "the honest players reach the lobby");
                master.CreateRoom($"honest-{pair}", new RoomOptions { MaxPlayers = 2 });
                Pump(() => master.InRoom, "an honest master opens its room");
                // Pair 0 has filled its room before pair 1 opens one, so a joiner can only land
                // with its own master.
                joiner.JoinRandomRoom();
                Pump(() => joiner.InRoom && master.PlayerList.Count == 2, "the honest joiner lands in it");
                master.SetRoomFlags(false, false);
                foreach (var c in new[] { master, joiner })
                {
                    for (int view = 1; view <= 2; view++)
                    {
                        // All observers share the one latency list, so the p99 covers both pairs
                        // together.
                        var observer = new FighterObserver(pair, clock, sendTicks, latencies);
                        c.RegisterView(view).AddObserver(observer);
                        // What each player reads is the other's fighter.
                        if (view == (c == master ? 2 : 1)) readers.Add(observer);
                    }
                    NetBenchKit.TakeViews(c, [1], [2]);
                }
                Pump(() => master.RegisterView(1).IsMine && joiner.RegisterView(2).IsMine, "the honest players own their fighters");
            }
            // Only created here: until Start is called, Pump services the same clients on the
            // constructing thread, and the two must not do so at once.
            thread = new Thread(() =>
            {
                while (!stop)
                {
                    // Taken for a single pass and let go during the sleep, so that BeginWindow and
                    // EndWindow get their turn.
                    lock (gate)
                        foreach (var c in clients) c.Service();
                    Thread.Sleep(1);
                }
            })
            { IsBackground = true, Name = "honest pairs" };
        }

        public void Start() => thread.Start();

        public void BeginWindow()
        {
            lock (gate)
            {
                // Drops the latencies gathered during setup and settling, so that only those of
                // the window count.
                latencies.Clear();
                framesAtStart = [.. readers.Select(r => r.FramesRead)];
                windowStart = clock.Elapsed.TotalSeconds;
            }
        }

        /// <summary>Since <see cref="BeginWindow"/>: the fewest streams a second any honest player read, the relay latency p99, and whether all are still connected.</summary>
        public (double Streams, double P99, bool Connected) EndWindow()
        {
            lock (gate)
            {
                double seconds = clock.Elapsed.TotalSeconds - windowStart;
                // A rise from 330 to 690 frames in 6 s is 60 a second. The minimum is taken so
                // that one starved player cannot hide behind the other three.
                double streams = readers.Select((r, i) => (r.FramesRead - framesAtStart[i]) / seconds).Min();
                var sorted = latencies.Order().ToList();
                // Of 1000 sorted latencies this takes the one at index 990. An empty list gives
                // infinity, which is over any finite limit.
                double p99 = sorted.Count == 0 ? double.PositiveInfinity : sorted[Math.Min(sorted.Count - 1, (int)(0.99 * sorted.Count))];
                return (streams, p99, clients.All(c => c.InRoom));
            }
        }

        private void Pump(Func<bool> done, string what)
        {
            // A stopwatch for this wait alone; it hides the field of the same name, which the
            // observers go on using.
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > 15) throw new TimeoutException(what);
                foreach (var c in clients) c.Service();
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            stop = true;
            // Joining a thread that was never started would throw, which matters when the arena is
            // disposed before Start. The thread must be over before its clients are disposed.
            if (thread.IsAlive) thread.Join();
            foreach (var c in clients) c.Dispose();
        }
    }

    /// <summary>A bare transport end from a chosen address, sending whatever it is told to, to play a hostile client.</summary>
    private sealed class HostilePeer : ITransportListener, IDisposable
    {
        private readonly ITransport transport;
        /// <summary>
        /// Kept as raw bytes in order of arrival and decoded anew whenever Notices is called.
        /// </summary>
        private readonly List<byte[]> received = [];
        /// <summary>
        /// Null until the relay accepts the connection.
        /// </summary>
        private ITransportPeer? peer;

        public HostilePeer(IPAddress from, string host, int port, TransportSettings settings)
        {
            transport = UdpNetwork.Instance.Open(this, settings);
            // Binding to the given address makes the relay see the peer as coming from there; port
            // 0 lets the system choose.
            if (!transport.Listen(from, 0, out string? problem)) throw new InvalidOperationException($"cannot bind {from}: {problem}");
            var request = new WireWriter(64);
            // The request is written in a fixed order: protocol version, connection key, then the
            // same name that the honest clients connect with.
            request.WriteByte(Protocol.Version);
            request.WriteString(Protocol.ConnectionKey);
            request.WriteString("bench");
            transport.Connect(host, port, request.Span);
        }

        /// <summary>
        /// Never set back: a peer that was let in and then dropped shows both flags, so counting
        /// those still in needs both tests.
        /// </summary>
        public bool Connected { get; private set; }
        public bool Disconnected { get; private set; }

        /// <summary>
        /// Skips what does not decode and keeps the order of arrival, so the first entry is the
        /// oldest notice.
        /// </summary>
        public List<T> Notices<T>() where T : ServerMessage =>
            [.. received.Select(bytes => ServerCodec.TryDecode(bytes, out var m) ? m : null).OfType<T>()];

        /// <summary>The views this peer was last told it owns.</summary>
        public List<int> OwnedViews()
        {
            // Zero means that the peer has not joined a room, and then it owns nothing.
            int actor = Notices<JoinedRoomMsg>().FirstOrDefault()?.LocalActor ?? 0;
            var owners = new Dictionary<int, int>();
            // The latest notice for a view wins: a view given to this peer and later to another is
            // not counted as its own.
            foreach (var n in Notices<OwnershipChangedMsg>()) owners[n.ViewId] = n.Owner;
            return [.. owners.Where(o => o.Value == actor && actor != 0).Select(o => o.Key)];
        }

        public void Send(ClientMessage message)
        {
            var w = new WireWriter(64);
            ClientCodec.Encode(w, message);
            SendBytes(w.Span.ToArray(), Delivery.ReliableOrdered);
        }

        public void SendBytes(byte[] bytes, Delivery delivery)
        {
            // Drops the message silently before the connection stands and after it is lost, so
            // floods can go on sending without checking each peer.
            if (peer == null || Disconnected) return;
            peer.Send(bytes, delivery);
            transport.Flush();
        }

        public void Poll() => transport.Poll();

        public void Dispose() => transport.Stop(tellPeers: false);

        /// <summary>
        /// The transport is opened for listening only to get its address, so anyone who tries to
        /// connect to it is turned away.
        /// </summary>
        void ITransportListener.OnConnectionRequest(IConnectionRequest request) => request.Reject([]);

        void ITransportListener.OnConnected(ITransportPeer peer)
        {
            this.peer = peer;
            Connected = true;
        }

        /// <summary>
        /// Why the link ended is not kept; the attacks only ask whether it did.
        /// </summary>
        void ITransportListener.OnDisconnected(ITransportPeer peer, LinkLoss loss, string detail, ReadOnlySpan<byte> data) => Disconnected = true;

        void ITransportListener.OnReceive(ITransportPeer peer, ReadOnlySpan<byte> message, Delivery delivery)
        {
            // Messages with any other delivery are dropped, so Notices finds only what came
            // reliably and in order.
            if (delivery == Delivery.ReliableOrdered) received.Add(message.ToArray());
        }

        void ITransportListener.OnLatency(ITransportPeer peer, int roundTripMs) { }

        void ITransportListener.OnNetworkError(IPEndPoint from, string error) { }
    }
}
