using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ringside.Net;

namespace Ringside.Bench.Net;

/// <summary>Stamps each written frame with a sequence number and measures the relay delay where it is read.</summary>
internal sealed class FighterObserver(int room, Stopwatch clock, ConcurrentDictionary<long, long> sendTicks, List<double> latencies) : IStreamObserver
{
    private int seq;
    public long FramesRead;

    public void OnSerializeView(NetStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            int seq = ++this.seq;
            sendTicks[Key(room, info.View.ViewId, seq)] = clock.ElapsedTicks;
            // About a fighter's worth: control values, health, stamina, pose and velocity.
            stream.Write((float)seq);
            for (int i = 1; i < 12; i++) stream.Write(0.5f * i + seq * 0.001f);
            stream.Write(seq % 2 == 0);
            stream.Write(new Vector3(seq * 0.01f, 0, 1.5f));
            stream.Write(Quaternion.CreateFromYawPitchRoll(seq * 0.01f, 0, 0));
            return;
        }
        int got = (int)stream.ReadFloat();
        for (int i = 1; i < 12; i++) stream.ReadFloat();
        stream.ReadBool();
        stream.ReadVector3();
        stream.ReadQuaternion();
        FramesRead++;
        if (sendTicks.TryRemove(Key(room, info.View.ViewId, got), out long sent))
            latencies.Add((clock.ElapsedTicks - sent) * 1000.0 / Stopwatch.Frequency);
    }

    // Views share ids across rooms, so the room is part of the key.
    private static long Key(int room, int view, int seq) => ((long)room << 40) | ((long)(view & 0xFFFF) << 24) | (uint)(seq & 0xFFFFFF);
}

/// <summary>Pieces the network benches share: latency percentiles, free ports, the built relay.</summary>
internal static class NetBenchKit
{
    // Every simulated player of a bench comes from 127.0.0.1, which the per-address limit would otherwise cap at a handful.
    internal const int Crowd = 1_000_000;
    internal static readonly string[] CrowdArgs = ["--max-peers-per-address", "1000000"];
    internal static RoomServerOptions CrowdServer => new() { MaxPeersPerAddress = Crowd };

    /// <summary>
    /// The game's hand-out of scene views in a room of two: the master takes <paramref name="mine"/> and assigns
    /// <paramref name="theirs"/> to the other player, who asks for them and is granted them once the master has.
    /// </summary>
    internal static void TakeViews(RoomClient c, IEnumerable<int> mine, IEnumerable<int> theirs)
    {
        if (!c.IsMasterClient)
        {
            foreach (int id in theirs) c.RequestOwnership(c.RegisterView(id));
            return;
        }
        foreach (int id in mine) c.RequestOwnership(c.RegisterView(id));
        foreach (var other in c.PlayerList)
            if (!other.IsLocal)
                foreach (int id in theirs) c.TransferOwnership(c.RegisterView(id), other.ActorNumber);
    }

    /// <summary>A client streaming at the game's 60 Hz, counting its traffic.</summary>
    internal static RoomClient Client(bool threadless = false) => new(null, new RoomClientOptions { EnableStatistics = true, WithoutTransportThreads = threadless })
    {
        SendRate = 60,
        SerializationRate = 60,
    };

    internal static string Percentiles(List<double> ms)
    {
        if (ms.Count == 0) return "no samples";
        ms.Sort();
        double P(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        return string.Create(CultureInfo.InvariantCulture, $"median {P(0.5):F2} ms, p99 {P(0.99):F2} ms (n={ms.Count})");
    }

    internal static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    internal static string? FindServerDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Ringside.Server", "bin", "Release", "net10.0", "Ringside.Server.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
