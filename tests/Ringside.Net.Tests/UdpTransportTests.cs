/*
 * Checks what only real sockets can show: a server bound to an IPv6 address, and the error for a
 * port already in use. The second test replaces UdpNetwork.Log, which the whole process shares, so
 * the class belongs to a collection that does not run in parallel with others.
 */
using System.Collections.Concurrent;
using Ringside.Net;
using Ringside.Net.Transport;

namespace Ringside.Net.Tests;

/// <summary>Tests that swap the process-wide sink of LiteNetLib's own lines, so they run alone.</summary>
[CollectionDefinition(nameof(TransportLog), DisableParallelization = true)]
public sealed class TransportLog;

[Collection(nameof(TransportLog))]
public sealed class UdpTransportTests
{
    [Fact]
    public void A_server_on_IPv6_loopback_takes_clients_there()
    {
        using var h = new Harness(new RoomServerOptions { BindAddress = "::1" }, Link.Udp);
        // The address is put in brackets, which keeps its colons apart from the one before the
        // port.
        Assert.True(h.ServerLogged($"listening on [::1]:{h.Port}"));
        var host = h.Host("SecuredRoom40");
        var joiner = h.Joiner();
        Assert.Equal("SecuredRoom40", joiner.CurrentRoom!.Name);
        var view = host.RegisterView(1);
        view.AddObserver(new RecordingObserver(() => [NetValue.Float(7)]));
        var reader = new RecordingObserver(() => []);
        joiner.RegisterView(1).AddObserver(reader);
        host.RequestOwnership(view);
        h.Pump(() => reader.Frames.Count > 10, "the host's stream reaches the joiner");
    }

    [Fact]
    public void A_taken_port_is_reported_in_one_line_without_LiteNetLibs_stack_trace()
    {
        var lines = new ConcurrentQueue<string>();
        var before = UdpNetwork.Log;
        UdpNetwork.Log = lines.Enqueue;
        try
        {
            using var first = new RoomServer();
            // Port 0 lets the system pick a free port. first.Port then gives the number actually
            // bound, which the second server tries to take.
            first.Start(0);
            using var second = new RoomServer();
            var e = Assert.Throws<InvalidOperationException>(() => second.Start(first.Port));
            Assert.Equal($"room server could not bind 127.0.0.1:{first.Port}: Address already in use", e.Message);
            // The failure is reported by the exception alone, and the transport library's own
            // output stays silent.
            Assert.Empty(lines);
        }
        finally
        {
            // Restored even when an assertion fails, or later tests would log into this queue.
            UdpNetwork.Log = before;
        }
    }
}
