using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Ringside.RoomDirectory;

/// <summary>Where the directory's silos meet: this process alone, or a cluster whose membership is kept in Redis.</summary>
public sealed record ClusterChoice(string? RedisEndpoint, IPAddress Advertised, int SiloPort, int GatewayPort, string ClusterId = ClusterChoice.RoomsCluster)
{
    public const string RoomsCluster = "ringside-rooms";
    public const string ServiceId = "ringside";

    /// <summary>One silo in this process on loopback, on free ports, with no gateway: nothing outside can reach it.</summary>
    public static ClusterChoice Embedded() => new(null, IPAddress.Loopback, FreeTcpPort(), 0);

    /// <summary>Reads "redis://HOST:PORT" (port 6379 when left out); null with a reason when it is not one.</summary>
    public static string? ParseRedis(string text, out string endpoint)
    {
        endpoint = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != "redis" || uri.Host.Length == 0
            || uri.AbsolutePath is not ("" or "/") || uri.UserInfo.Length > 0 || uri.Query.Length > 0)
            return $"'{text}' is not of the form redis://HOST:PORT";
        endpoint = $"{uri.Host}:{(uri.IsDefaultPort ? 6379 : uri.Port)}";
        return null;
    }

    public static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>Starts the silo that holds this process's share of the directory.</summary>
public static class DirectoryHost
{
    public static async Task<IHost> StartAsync(ClusterChoice cluster, DirectoryOptions? options = null, CancellationToken cancel = default)
    {
        var builder = Host.CreateApplicationBuilder();
        // The relay writes its own log; Orleans says only what goes wrong.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.UseOrleans(silo =>
        {
            silo.AddRoomDirectory(options);
            if (cluster.RedisEndpoint == null)
            {
                silo.UseLocalhostClustering(cluster.SiloPort, cluster.GatewayPort, serviceId: ClusterChoice.ServiceId, clusterId: cluster.ClusterId);
                return;
            }
            silo.UseRedisClustering(cluster.RedisEndpoint);
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = cluster.ClusterId;
                o.ServiceId = ClusterChoice.ServiceId;
            });
            silo.ConfigureEndpoints(cluster.Advertised, cluster.SiloPort, cluster.GatewayPort);
        });
        var host = builder.Build();
        await host.StartAsync(cancel);
        return host;
    }
}
