/*
 * Measures the traffic of two headless games sharing one room on an in-process RoomServer, and
 * prints it per client. Run lets the first game enter its room, adds the second, waits until the
 * RoomViews in both scenes have an owner, then resets the counters and steps both games for the
 * asked time. Pace is the loop behind all three phases: it steps the games in turn on the calling
 * thread, while the server polls on a thread of its own.
 */
using System.Diagnostics;
using System.Globalization;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Online;
using Ringside.Game.Scenes;
using Ringside.Net;

namespace Ringside.Bench.Net;

/// <summary>Two game devices in the online fight scene on loopback, paced at 60 frames a second: what the fighters' real streams cost each client.</summary>
public static class GameStreamBench
{
    public static void Run(double seconds)
    {
        Console.WriteLine($"net (game): 2 game devices in '{OnlineFightScene.Name}', one view per fighter (8 control + 3 movement values), 60 Hz, {seconds:F0} s, loopback");
        using var server = new RoomServer(new RoomServerOptions());
        server.Start(0);
        server.StartPollingThread();
        // The second device starts once the first waits in its room, or both would open rooms of their own.
        var first = Device(server.Port, 1);
        // The finally block disposes whatever this array holds, so the first device is covered
        // even if creating the second throws.
        var devices = new[] { first };
        try
        {
            Pace(devices, () => first.Services.Online.Client.InRoom, 15);
            devices = [first, Device(server.Port, 2)];
            Pace(devices, () => devices.All(d => d.World.Scene!.All<RoomView>().All(v => v.View.OwnerActor != 0)), 15);
            // Counters restart here so that connecting, joining and taking ownership stay out of
            // the rates.
            foreach (var d in devices) d.Services.Online.Client.ResetStatistics();
            var sw = Stopwatch.StartNew();
            Pace(devices, () => sw.Elapsed.TotalSeconds >= seconds, seconds + 5);
            double secs = sw.Elapsed.TotalSeconds;
            foreach (var (d, name) in new[] { (devices[0], "master"), (devices[1], "joiner") })
            {
                var c = d.Services.Online.Client;
                // The 28 bytes are the IPv4 (20) and UDP (8) headers of each packet; at 60
                // packets/s they add 60 * 28 * 8 / 1000 = 13.4 kbit/s.
                double up = (c.BytesSent + 28.0 * c.PacketsSent) * 8 / 1000 / secs, down = (c.BytesReceived + 28.0 * c.PacketsReceived) * 8 / 1000 / secs;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name}: up {c.BytesSent * 8 / 1000 / secs:F1} kbit/s, down {c.BytesReceived * 8 / 1000 / secs:F1} kbit/s; with UDP/IP headers up {up:F1}, down {down:F1} kbit/s; {c.PacketsSent / secs:F0} packets/s up"));
            }
        }
        finally
        {
            foreach (var d in devices) d.Dispose();
        }
    }

    static HeadlessGame Device(int port, int seed) => GameBoot.Headless(new GameOptions
    {
        Seed = seed,
        ServerAddress = $"127.0.0.1:{port}",
        RoomClient = new RoomClientOptions { EnableStatistics = true },
        StartScene = OnlineFightScene.Name,
    });

    // Steps both devices once per 1/60 s of real time, as two windows would.
    static void Pace(HeadlessGame[] devices, Func<bool> done, double limit)
    {
        var sw = Stopwatch.StartNew();
        long frame = 0;
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > limit)
                throw new TimeoutException("online fight scene did not get going:\n" + string.Join("\n", devices.SelectMany(d => d.Host.LogLines.TakeLast(12))));
            foreach (var d in devices) d.Host.Step();
            frame++;
            // Due times count from the start, not from the last step, so a slow step is made up by
            // later ones that don't sleep. Frame 3 is due at 0.05 s; reached at 0.04 s, it sleeps
            // 10 ms.
            double wait = frame / 60.0 - sw.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
