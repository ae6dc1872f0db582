using Microsoft.Extensions.DependencyInjection;
using Orleans.TestingHost;
using Ringside.Net;

namespace Ringside.RoomDirectory.Tests;

/// <summary>A fresh cluster of two silos in this process, with the directory's timings shortened; one per test, so no directory state leaks between tests.</summary>
public sealed class TwoSilos : IAsyncDisposable
{
    public static readonly DirectoryOptions Timings = new()
    {
        SeatHold = TimeSpan.FromSeconds(2),
        Reservation = TimeSpan.FromSeconds(3),
        RelayTimeout = TimeSpan.FromSeconds(1.5),
        Heartbeat = TimeSpan.FromMilliseconds(250),
    };

    sealed class Configurator : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo) => silo.AddRoomDirectory(Timings);
    }

    TwoSilos(TestCluster cluster) => Cluster = cluster;

    public TestCluster Cluster { get; }

    public static async Task<TwoSilos> StartAsync()
    {
        var builder = new TestClusterBuilder(2);
        builder.AddSiloBuilderConfigurator<Configurator>();
        var cluster = builder.Build();
        await cluster.DeployAsync();
        return new TwoSilos(cluster);
    }

    /// <summary>The grain factory inside silo <paramref name="index"/>, as a relay hosted by that silo uses it.</summary>
    public IGrainFactory Silo(int index) => ((InProcessSiloHandle)Cluster.Silos[index]).SiloHost.Services.GetRequiredService<IGrainFactory>();

    /// <summary>A relay's link to the directory through silo <paramref name="index"/>.</summary>
    public RelayLink Relay(int index, string id, List<string>? log = null) =>
        new(Silo(index), new RelayEndpoint(id, $"127.0.0.1:{6000 + index}"), line => { lock (log ?? []) log?.Add(line); }, Timings);

    /// <summary>Sends the relay's heartbeats, as its server would, until disposed; the first has landed when this returns,
    /// so the relay is in the directory before the test goes on.</summary>
    public static async Task<IAsyncDisposable> Beating(RelayLink relay)
    {
        var report = new RelayReport(0, [], []);
        await relay.HeartbeatAsync(report);
        var stop = new CancellationTokenSource();
        var loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(Timings.Heartbeat);
                await relay.HeartbeatAsync(report);
            }
        });
        return new Stopper(stop, loop);
    }

    sealed class Stopper(CancellationTokenSource stop, Task loop) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await stop.CancelAsync();
            await loop;
            stop.Dispose();
        }
    }

    /// <summary>Waits for the directory to settle into the condition; fails the test after a generous timeout.</summary>
    public static async Task Eventually(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            if (await condition()) return;
            await Task.Delay(50);
        }
        Assert.Fail($"timed out waiting for: {what}");
    }

    public async ValueTask DisposeAsync() => await Cluster.DisposeAsync();
}
