using System.Net;
using System.Net.Sockets;
using Ringside.Game.Online;

namespace Ringside.Game.Tests.Online;

/// <summary>The server address setting and a game that hosts the server itself.</summary>
public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    [InlineData("localhost:80", "localhost", 80)]
    [InlineData("192.168.1.20:65535", "192.168.1.20", 65535)]
    [InlineData("127.0.0.1", null, 0)]
    [InlineData(":5055", null, 0)]
    [InlineData("127.0.0.1:0", null, 0)]
    [InlineData("127.0.0.1:65536", null, 0)]
    [InlineData("127.0.0.1:+80", null, 0)]
    [InlineData("127.0.0.1:", null, 0)]
    public void Addresses_are_host_and_a_port_from_1_to_65535(string address, string host, int port)
    {
        bool ok = OnlineService.TryParse(address, out var endpoint);
        Assert.Equal(host != null, ok);
        if (ok) Assert.Equal((host, port), endpoint);
    }

    [Fact]
    public void A_game_started_to_serve_hosts_the_room_server_the_other_game_plays_through()
    {
        int port = FreePort();
        string address = $"127.0.0.1:{port}";
        var serving = new Device(address, seed: 1, serve: true);
        Device other = null;
        try
        {
            Assert.NotNull(serving.Online.HostedServer);
            // The other game starts once the first waits in its room, as the two windows of the README do.
            Run(() => serving.Client.InRoom, serving);
            other = new Device(address, seed: 2);
            Run(() => serving.Director.Enabled && other.Director.Enabled, serving, other);
        }
        finally
        {
            other?.Game.Dispose();
            serving.Game.Dispose();
        }
        Assert.Null(serving.Online.HostedServer);
    }

    static void Run(Func<bool> done, params Device[] devices)
    {
        for (int i = 0; i < 3000 && !done(); i++)
        {
            foreach (var d in devices) d.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "the games never got there");
    }

    internal static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
