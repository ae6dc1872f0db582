/*
 * Checks that two separately started directory hosts find each other through Redis and then act as
 * one directory. RedisFactAttribute decides whether the test can run, and RedisServer supplies an
 * address, either the configured one or that of a process it starts. The test starts both hosts
 * under one cluster id, waits until both are active, and then opens a room through one and joins
 * it through the other. The hosts are stopped before the Redis they depend on is disposed.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Ringside.Net;
using Ringside.RoomDirectory.Grains;

namespace Ringside.RoomDirectory.Tests;

/// <summary>
/// Runs against the redis-server CI starts (its address in RINGSIDE_TEST_REDIS), or one of its own when redis-server is
/// installed; skipped only when there is none at all outside CI.
/// </summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        // In CI, Skip stays unset even when no server is found, so the test runs and fails on the
        // assertion in RedisServer instead of passing unnoticed as skipped.
        if (RedisServer.Configured == null && RedisServer.Program == null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "redis-server is not installed (Debian: apt-get install redis-server); CI installs and starts it";
    }
}

/// <summary>The Redis the test uses, and the process it started if it had to start one.</summary>
public sealed class RedisServer : IDisposable
{
    public static readonly string? Configured = Environment.GetEnvironmentVariable("RINGSIDE_TEST_REDIS");
    /// <summary>
    /// Null when neither path exists; PATH is not searched.
    /// </summary>
    public static readonly string? Program = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    readonly Process? process;

    public RedisServer()
    {
        // A configured server belongs to someone else: process stays null, and Dispose then leaves
        // that server running.
        if (Configured != null)
        {
            Endpoint = Configured;
            return;
        }
        Assert.True(Program != null, "CI is meant to install and start redis-server, and set RINGSIDE_TEST_REDIS");
        int port = ClusterChoice.FreeTcpPort();
        process = Process.Start(new ProcessStartInfo(Program, ["--port", $"{port}", "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Endpoint = $"127.0.0.1:{port}";
        // The process exists before it listens, so its port is tried every 50 ms for up to 10
        // seconds. Running out of time does not fail here; the hosts would then meet the missing
        // server when they start.
        var sw = Stopwatch.StartNew();
        while (!Answers(port) && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
    }

    public string Endpoint { get; }

    static bool Answers(int port)
    {
        // A refused connection surfaces as a SocketException, which here just means "not listening
        // yet".
        try
        {
            using var tcp = new System.Net.Sockets.TcpClient();
            tcp.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (process == null) return;
        process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
    }
}

public sealed class RedisMembershipTests
{
    [RedisFact]
    public async Task TwoSilosJoinThroughRedisMembershipAndShareOneDirectory()
    {
        // Declared outside the try, so it is disposed only after the finally block has stopped the
        // hosts.
        using var redis = new RedisServer();
        // A cluster of its own, so that nothing else kept in the same Redis joins in.
        string clusterId = $"ringside-test-{Guid.NewGuid():N}";
        var hosts = new List<IHost>();
        try
        {
            // Each host joins the list as soon as it has started, so if the second fails to start,
            // the first is still stopped below.
            for (int i = 0; i < 2; i++)
                hosts.Add(await DirectoryHost.StartAsync(new ClusterChoice(redis.Endpoint, IPAddress.Loopback, ClusterChoice.FreeTcpPort(), 0, clusterId), TwoSilos.Timings));
            var grains = hosts.Select(h => h.Services.GetRequiredService<IGrainFactory>()).ToArray();

            var management = grains[1].GetGrain<IManagementGrain>(0);
            // A started host may not see the other one yet, so membership is polled for up to 30
            // seconds. The assertion after the loop reports the actual count if that was not
            // enough.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while ((await management.GetHosts(onlyActive: true)).Count < 2 && DateTime.UtcNow < deadline) await Task.Delay(100);
            Assert.Equal(2, (await management.GetHosts(onlyActive: true)).Count);

            var a = new RelayLink(grains[0], new RelayEndpoint("relay-a", "127.0.0.1:7001"), options: TwoSilos.Timings);
            var b = new RelayLink(grains[1], new RelayEndpoint("relay-b", "127.0.0.1:7002"), options: TwoSilos.Timings);
            // The heartbeat puts relay-a in the directory before it opens a room.
            Assert.True(await a.HeartbeatAsync(new RelayReport(0, [], [])));
            Assert.Equal(CreateOutcome.Created, await a.CreateRoomAsync("SecuredRoom64", 2, true, true, "host"));
            var seat = await b.JoinRandomAsync("guest");
            Assert.Equal(("SecuredRoom64", "relay-a"), (seat.Room, seat.RelayId));
            // Read through the second host, the registry knows relay-a's room although the report
            // sent above carried empty lists.
            Assert.Contains(await grains[1].Registry().Relays(), r => r.Endpoint.Id == "relay-a" && r.Rooms.Contains("SecuredRoom64"));
        }
        finally
        {
            // Each host gets up to 5 seconds to shut down in order while Redis is still there.
            foreach (var host in hosts)
            {
                await host.StopAsync(TimeSpan.FromSeconds(5));
                host.Dispose();
            }
        }
    }
}
