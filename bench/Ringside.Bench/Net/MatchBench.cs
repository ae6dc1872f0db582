/*
 * Plays one online match per link between two autoplaying headless games and prints how well they
 * agreed. Play builds the server and the link, then advances everything through its local function
 * Until, first to get both devices into the room and spawned, then to the end of the match. Over
 * the memory network the games, server and network move together one frame at a time; over UDP the
 * server polls on its own thread and Until sleeps to keep real time. A Side wraps one device and
 * gathers its measurements through Watch, which Play calls for both sides after a frame's steps.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Online;
using Ringside.Game.Scenes;
using Ringside.Net;
using Ringside.Net.Transport;

namespace Ringside.Bench.Net;

/// <summary>
/// Two self-playing game devices play a whole online match over a bad link: in lock-step over the in-memory network
/// with delay, jitter and loss, and in real time over UDP through a delaying relay on loopback. Prints what each device
/// made of the match, the hits each sent and charged, how far each device's copy of the other's fighter stood from
/// where its owner had it, and the traffic each way.
/// </summary>
public static class MatchBench
{
    /// <summary>
    /// Delay and Jitter apply to each direction, and Loss is a fraction, so 0.02 means 2%. Udp
    /// chooses between real time through the relay and lock-step in memory.
    /// </summary>
    sealed record Link(string Name, TimeSpan Delay, TimeSpan Jitter, double Loss, bool Udp);

    static readonly Link[] Links =
    [
        new("memory, 80 ms ± 20 ms each way, 2% loss", TimeSpan.FromMilliseconds(80), TimeSpan.FromMilliseconds(20), 0.02, Udp: false),
        new("memory, 200 ms ± 40 ms each way, 10% loss", TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(40), 0.10, Udp: false),
        new("UDP through a delaying relay on loopback, 80 ms ± 20 ms each way, 2% loss", TimeSpan.FromMilliseconds(80), TimeSpan.FromMilliseconds(20), 0.02, Udp: true),
    ];

    static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>A whole match over each link (the UDP one in real time, so it lasts as long as the match).</summary>
    public static void Run(int seed, bool udp)
    {
        foreach (var link in Links)
            if (udp || !link.Udp) Play(link, seed);
    }

    // One game device and what the bench measures of it.
    sealed class Side(HeadlessGame game)
    {
        public readonly HeadlessGame Game = game;
        public readonly List<float> CopyErrors = [];
        public int HitsSent;
        public Vector3? LastCopy, LastOwn;
        public float LargestCopyStep, LargestOwnStep;

        public World World => Game.World;
        public RoomClient Client => Game.Services.Online.Client;
        /// <summary>
        /// Looked up by tag on each read instead of being cached; Net, Director and all that builds
        /// on them go through it, so they need a loaded scene that holds the tagged object.
        /// </summary>
        GameObject Settings => World.Scene!.FindWithTag(HitReaction.DirectorTag)!;
        public GlobalNetworkControl Net => Settings.GetComponent<GlobalNetworkControl>()!;
        public FKManage Director => Settings.GetComponent<FKManage>()!;
        /// <summary>
        /// The master client plays HostPlayer and the other plays ClientPlayer. Opponent below is
        /// the exact mirror, so one side's Opponent and the other side's Own are the same fighter
        /// seen on two devices.
        /// </summary>
        public GameObject Own => Client.IsMasterClient ? Net.HostPlayer : Net.ClientPlayer;
        public GameObject Opponent => Client.IsMasterClient ? Net.ClientPlayer : Net.HostPlayer;
        public RoomView OwnView => Own.GetComponent<RoomView>()!;
        public bool Spawned => Director.Enabled;
        /// <summary>
        /// Limits measuring to the running round; once the outcome is ended it turns false even
        /// while the fighters still exist.
        /// </summary>
        public bool Fighting => Spawned && Director.Round.RoundStarted && !Net.Outcome.Ended;
        public int Faults => Game.Host.Memory.Errors.Count(e => e.FromEngine);

        // This device's copy of the other's fighter against where the other device has it, this frame.
        public void Watch(Side other)
        {
            var copy = Opponent.Transform.Position;
            var own = other.Own.Transform.Position;
            // One sample per call, so both devices must have been stepped equally often before it,
            // or the distance would include a frame of movement.
            CopyErrors.Add(Vector3.Distance(copy, own));
            // The first call has no earlier position and records no step. The owner's largest step
            // is kept as a yardstick: a much larger one in the copy means it jumped where the
            // owner moved smoothly.
            if (LastCopy is { } c) LargestCopyStep = MathF.Max(LargestCopyStep, Vector3.Distance(c, copy));
            if (LastOwn is { } o) LargestOwnStep = MathF.Max(LargestOwnStep, Vector3.Distance(o, own));
            (LastCopy, LastOwn) = (copy, own);
        }

        /// <summary>
        /// Won and ByKnockOut are read only once the outcome is shown; until then the answer is "no
        /// result".
        /// </summary>
        public string Result => Net.Outcome.Shown ? (Net.Outcome.Won ? "YOU WIN" : "YOU LOSE") + (Net.Outcome.ByKnockOut ? " by K.O." : " on TIME") : "no result";
    }

    static void Play(Link link, int seed)
    {
        Console.WriteLine($"net (match): {link.Name}; both fighters self-playing, seed {seed}");
        // Null stands for the UDP link, and the tests on memory below pick the mode by it.
        var memory = link.Udp ? null : new MemoryNetwork(seed, new LinkConditions(link.Delay, link.Jitter, link.Loss));
        using var server = new RoomServer(new RoomServerOptions(), network: memory);
        server.Start(0);
        DelayProxy? proxy = null;
        if (memory == null)
        {
            // Over UDP the server polls itself; in memory mode Until polls it, which keeps it in
            // step with the games.
            server.StartPollingThread();
            proxy = new DelayProxy(server.Port, link.Delay, link.Jitter, link.Loss, seed);
        }
        // With a relay the devices get its port instead of the server's, so their traffic passes
        // through the delay and loss.
        string address = $"127.0.0.1:{proxy?.Port ?? server.Port}";
        var sides = new List<Side>();
        var pace = Stopwatch.StartNew();
        long frames = 0;
        bool Until(Func<bool> done, double gameSeconds, Action? check = null)
        {
            // The limit is counted in frames, so 400 s of game time is at most 24,000 steps. The
            // last step may be the one that meets the condition, hence the second call of done at
            // the end.
            for (int i = 0; i < gameSeconds * 60 && !done(); i++)
            {
                foreach (var s in sides) s.Game.Host.Step();
                if (memory != null)
                {
                    server.PollEvents();
                    // One frame of network time follows one frame of game time, so an 80 ms delay
                    // spans about five frames however fast the machine runs.
                    memory.Advance(Frame);
                }
                else
                {
                    // The frame count and stopwatch carry on across calls of Until, giving one
                    // schedule for the whole run. Time lost between calls, as in creating the
                    // second device, is caught up by frames that don't sleep.
                    var wait = Frame * ++frames - pace.Elapsed;
                    if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                }
                check?.Invoke();
            }
            return done();
        }

        try
        {
            var first = new Side(Device(address, seed, memory));
            sides.Add(first);
            // The second device is created only after this, so that it finds a room to join
            // instead of opening one.
            if (!Until(() => first.Client.InRoom, 20)) throw new TimeoutException("the first device opened no room");
            var second = new Side(Device(address, seed + 1, memory));
            sides.Add(second);
            if (!Until(() => first.Spawned && second.Spawned, 20)) throw new TimeoutException("the devices never met");
            foreach (var s in sides)
            {
                // A hit is counted at its sender, when its own call is raised there. The "or"
                // belongs to the pattern, so the sender test holds for both method names.
                s.Client.RpcReceived += call => { if (call.Method is "TakeDamage" or "TakeStamina" && call.Sender == s.Client.LocalActorNumber) s.HitsSent++; };
                s.Client.ResetStatistics();
            }
            float clockApart = 0f;
            var wall = Stopwatch.StartNew();
            double start = first.World.Time.UnscaledTime;
            bool ended = Until(() => first.Net.Outcome.Shown && second.Net.Outcome.Shown, 400, () =>
            {
                // Frames in which either device is outside the round are skipped, so spawning and
                // the end of the match don't distort the clock gap or the copy errors.
                if (!first.Fighting || !second.Fighting) return;
                float apart = MathF.Abs(first.Net.Clock.SecondsLeft - second.Net.Clock.SecondsLeft);
                clockApart = MathF.Max(clockApart, apart);
                first.Watch(second);
                second.Watch(first);
            });
            // Game time of the first device; the traffic rates below divide by it, not by wall
            // time, which in memory mode doesn't follow the match.
            double seconds = first.World.Time.UnscaledTime - start;
            if (!ended) Console.WriteLine("  the match did not end within 400 s of game time");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  match: {seconds:F1} s of game time ({wall.Elapsed.TotalSeconds:F1} s of wall time); round trips {first.Client.RoundTripTime} and {second.Client.RoundTripTime} ms; the two clocks at most {clockApart * 1000:F0} ms apart; engine faults {first.Faults} and {second.Faults}"));
            foreach (var (side, other, name) in new[] { (first, second, "master"), (second, first, "joiner") })
            {
                // Hits are charged on the view of the fighter that takes them, so the count to set
                // against this side's hits is on the other device's own view.
                var view = other.OwnView;
                Console.WriteLine($"  {name}: {side.Result}; sent {side.HitsSent} hits, the other device charged {view.HitsTaken} " +
                    $"(refused: {view.HitsAfterEnd} after its end, {view.HitsUnanswered} answering no attack seen)");
            }
            foreach (var (side, name) in new[] { (first, "master"), (second, "joiner") })
            {
                var e = side.CopyErrors;
                // Pick reads quantiles by position and needs ascending order; the frame order of
                // the samples is no longer wanted.
                e.Sort();
                var c = side.Client;
                double up = c.BytesSent * 8 / 1000.0 / seconds, down = c.BytesReceived * 8 / 1000.0 / seconds;
                // 28 bytes a packet are the IPv4 and UDP headers, which the client's byte counts
                // are taken to leave out.
                double upIp = (c.BytesSent + 28.0 * c.PacketsSent) * 8 / 1000 / seconds, downIp = (c.BytesReceived + 28.0 * c.PacketsReceived) * 8 / 1000 / seconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name}'s copy of the other's fighter: off by median {Pick(e, 0.5):F3} m, p99 {Pick(e, 0.99):F3} m, worst {Pick(e, 1):F3} m; " +
                    $"largest step in one frame {side.LargestCopyStep:F3} m (the owner's {side.LargestOwnStep:F3} m)"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name}'s traffic: up {up:F1} kbit/s, down {down:F1} kbit/s; with UDP/IP headers up {upIp:F1}, down {downIp:F1} kbit/s"));
            }
        }
        finally
        {
            // Devices go before the relay, and the server goes last, when its using scope ends.
            foreach (var s in sides) s.Game.Dispose();
            proxy?.Dispose();
        }
    }

    /// <summary>
    /// Takes the sample at index q * count, rounded down and capped at the last. With 200 samples,
    /// 0.5 gives index 100, and 1 gives 200, capped to 199. No samples give NaN.
    /// </summary>
    static float Pick(List<float> sorted, double q) => sorted.Count == 0 ? float.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    /// <summary>
    /// Network is null for the UDP link; Autoplay lets the fighters play without input.
    /// </summary>
    static HeadlessGame Device(string address, int seed, INetwork? network) => GameBoot.Headless(new GameOptions
    {
        Seed = seed,
        ServerAddress = address,
        Network = network,
        Autoplay = true,
        RoomClient = new RoomClientOptions { EnableStatistics = true },
        StartScene = OnlineFightScene.Name,
    });
}
