/*
 * Covers reading a server address, deciding whether this machine can host on it, and playing
 * through a server that one of the games hosts. The parsing and lookup tests call ServerEndpoint
 * directly. The hosting tests start real devices on loopback sockets, so Run steps them against
 * the wall clock and FreePort picks a port for each case.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ringside.Game.Online;
using Ringside.Net;

namespace Ringside.Game.Tests.Online;

/// <summary>The server address setting and a game that hosts the server itself.</summary>
public sealed class ServerAddressTests
{
    /// <summary>
    /// Each address must survive the round trip: parsing drops the brackets of an IPv6 host, and
    /// ToString has to put them back.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    [InlineData("localhost:80", "localhost", 80)]
    [InlineData("192.168.1.20:65535", "192.168.1.20", 65535)]
    [InlineData("[::1]:5055", "::1", 5055)]
    [InlineData("[fd00::2]:1", "fd00::2", 1)]
    public void Addresses_are_a_host_or_bracketed_IPv6_address_and_a_port(string address, string host, int port)
    {
        Assert.True(ServerEndpoint.TryParse(address, out var endpoint, out var problem), problem);
        Assert.Equal(new ServerEndpoint(host, port), endpoint);
        Assert.Equal(address, endpoint.ToString());
    }

    /// <summary>
    /// Each case pairs an address with a piece of the message it must give. The signed and spaced
    /// ports are there because ordinary integer parsing would accept both as 80.
    /// </summary>
    [Theory]
    [InlineData("", "needs a port")]
    [InlineData("127.0.0.1", "needs a port")]
    [InlineData(":5055", "needs a host")]
    [InlineData("host:", "needs a port after the colon")]
    [InlineData("127.0.0.1:0", "from 1 to 65535, not '0'")]
    [InlineData("nohost:99999", "from 1 to 65535, not '99999'")]
    [InlineData("127.0.0.1:+80", "not '+80'")]
    [InlineData("127.0.0.1: 80", "not ' 80'")]
    [InlineData("::1:5055", "goes in brackets")]
    [InlineData("[::1]5055", "[IPv6]:PORT")]
    [InlineData("[127.0.0.1]:5055", "not an IPv6 address")]
    [InlineData("bad host:5055", "not a host name or address")]
    public void Malformed_or_out_of_range_addresses_are_refused_saying_why(string address, string problem)
    {
        Assert.False(ServerEndpoint.TryParse(address, out _, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void Only_an_address_of_this_machine_can_be_hosted_on()
    {
        Assert.Equal(IPAddress.Loopback, new ServerEndpoint("127.0.0.1", 5055).LocalAddress(out _));
        Assert.Equal(IPAddress.Loopback, new ServerEndpoint("localhost", 5055).LocalAddress(out _));
        // TEST-NET-3 is never assigned to a machine.
        Assert.Null(new ServerEndpoint("203.0.113.9", 5055).LocalAddress(out var problem));
        Assert.Contains("not an address of this machine", problem);
        // The .invalid domain is reserved for names that do not exist, so this reaches the failed
        // lookup instead of the foreign address case above.
        Assert.Null(new ServerEndpoint("no-such-host.invalid", 5055).LocalAddress(out problem));
        Assert.Contains("cannot be looked up", problem);
    }

    [Fact]
    public void A_game_asked_to_serve_on_a_foreign_address_says_so_and_hosts_nothing()
    {
        var device = new Device("203.0.113.9:5055", seed: 1, serve: true);
        device.Game.Dispose();
        Assert.Null(device.Online.HostedServer);
        Assert.Contains(device.Host.Memory.Entries, e => e.Level == Engine.LogLevel.Error && e.Text.Contains("not an address of this machine"));
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void A_game_started_to_serve_hosts_the_room_server_the_other_game_plays_through(string host)
    {
        string address = new ServerEndpoint(host, FreePort()).ToString();
        var serving = new Device(address, seed: 1, serve: true);
        // Declared outside the try so that the cleanup can run even when the first wait fails and
        // no second game was made.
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
            // The guest goes first, while the server it is connected to is still up; disposing the
            // serving game then takes the server down.
            other?.Game.Dispose();
            serving.Game.Dispose();
        }
        Assert.Null(serving.Online.HostedServer);
    }

    /// <summary>
    /// Steps every device one frame per pass until the condition holds. It gives up only when both
    /// 3000 passes and the patience time are used up, so neither a fast nor a slow machine cuts the
    /// wait short. The condition is asked once more at the end, so it must stay true once reached.
    /// </summary>
    static void Run(Func<bool> done, params Device[] devices)
    {
        var wall = Stopwatch.StartNew();
        for (int i = 0; (i < 3000 || wall.Elapsed < OnlineRoom.LoopbackPatience) && !done(); i++)
        {
            foreach (var d in devices) d.Host.Step();
            // Frames run faster than real time here, and socket traffic needs real time to arrive.
            Thread.Sleep(1);
        }
        Assert.True(done(), "the games never got there");
    }

    internal static int FreePort()
    {
        // Binding to port 0 lets the system choose an unused UDP port. The socket closes on
        // return, which frees the number for the server to bind.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
