using System.Net;
using System.Net.Sockets;

namespace Ringside.Bench.Net;

/// <summary>
/// A bad link on loopback: a UDP relay between game clients and a room server that holds every datagram, each way, for
/// a delay with jitter spread evenly within ± jitter, and drops a share of them.
/// </summary>
/// <remarks>Each client gets a socket of its own towards the server, so the server sees one peer per client, as through a NAT.</remarks>
internal sealed class DelayProxy : IDisposable
{
    readonly IPEndPoint server;
    readonly TimeSpan delay;
    readonly TimeSpan jitter;
    readonly double loss;
    readonly Random random;
    readonly Socket front;
    readonly Dictionary<IPEndPoint, Socket> backs = [];
    readonly PriorityQueue<(Socket Via, IPEndPoint To, byte[] Data), long> due = new();
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    readonly List<Thread> threads = [];
    volatile bool stopping;

    public DelayProxy(int serverPort, TimeSpan delay, TimeSpan jitter, double loss, int seed)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        (this.delay, this.jitter, this.loss) = (delay, jitter, loss);
        random = new Random(seed);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Start(() => Pump(front, toServer: true, client: null));
        Start(Deliver);
    }

    /// <summary>The port clients connect to.</summary>
    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    void Start(ThreadStart body)
    {
        var thread = new Thread(body) { IsBackground = true, Name = "DelayProxy" };
        lock (threads) threads.Add(thread);
        thread.Start();
    }

    // Reads one socket: the front from clients, or a client's own socket from the server.
    void Pump(Socket from, bool toServer, IPEndPoint? client)
    {
        var buffer = new byte[2048];
        EndPoint sender = new IPEndPoint(IPAddress.Any, 0);
        while (!stopping)
        {
            int n;
            try
            {
                n = from.ReceiveFrom(buffer, ref sender);
            }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            var data = buffer.AsSpan(0, n).ToArray();
            if (toServer) Hold(BackFor((IPEndPoint)sender), server, data);
            else Hold(front, client!, data);
        }
    }

    Socket BackFor(IPEndPoint client)
    {
        lock (backs)
        {
            if (backs.TryGetValue(client, out var back)) return back;
            back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            backs.Add(client, back);
            var to = new IPEndPoint(client.Address, client.Port);
            Start(() => Pump(back, toServer: false, client: to));
            return back;
        }
    }

    void Hold(Socket via, IPEndPoint to, byte[] data)
    {
        lock (due)
        {
            if (random.NextDouble() < loss) return;
            double ms = delay.TotalMilliseconds + (random.NextDouble() * 2 - 1) * jitter.TotalMilliseconds;
            due.Enqueue((via, to, data), clock.ElapsedTicks + (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000));
        }
    }

    void Deliver()
    {
        while (!stopping)
        {
            while (true)
            {
                (Socket Via, IPEndPoint To, byte[] Data) next;
                lock (due)
                {
                    if (!due.TryPeek(out next, out long at) || at > clock.ElapsedTicks) break;
                    due.Dequeue();
                }
                try { next.Via.SendTo(next.Data, next.To); }
                catch (SocketException) { }
                catch (ObjectDisposedException) { return; }
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        stopping = true;
        front.Dispose();
        lock (backs)
            foreach (var back in backs.Values) back.Dispose();
        Thread[] all;
        lock (threads) all = [.. threads];
        foreach (var thread in all) thread.Join(TimeSpan.FromSeconds(2));
    }
}
