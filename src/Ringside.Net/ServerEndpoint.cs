using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Ringside.Net;

/// <summary>A room server's address: a host name, an IPv4 address or an IPv6 address, and a port from 1 to 65535.</summary>
/// <remarks>Written host:port; an IPv6 address goes in brackets ([::1]:5055), since its own colons would hide the port.</remarks>
public readonly record struct ServerEndpoint(string Host, int Port)
{
    public override string ToString() => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";

    public static bool TryParse(string? text, out ServerEndpoint endpoint) => TryParse(text, out endpoint, out _);

    /// <summary>An address known to be well formed (a default, or one checked before); a malformed one is a fault.</summary>
    public static ServerEndpoint Parse(string text) =>
        TryParse(text, out var endpoint, out string? problem) ? endpoint : throw new FormatException($"'{text}' is not a server address: {problem}");

    /// <summary>Reads host:port or [IPv6]:port; on failure <paramref name="problem"/> says what is wrong with it.</summary>
    public static bool TryParse(string? text, out ServerEndpoint endpoint, [NotNullWhen(false)] out string? problem)
    {
        endpoint = default;
        problem = Split(text ?? "", out var host, out var portText) ?? HostProblem(host);
        if (problem != null) return false;
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            problem = portText.Length == 0 ? "it needs a port after the colon" : $"the port must be a number from 1 to 65535, not '{portText}'";
            return false;
        }
        endpoint = new ServerEndpoint(host, port);
        return true;
    }

    static string? Split(string text, out string host, out string port)
    {
        host = port = "";
        if (text.StartsWith('['))
        {
            int close = text.IndexOf("]:", StringComparison.Ordinal);
            if (close < 0) return "an address in brackets is written [IPv6]:PORT";
            (host, port) = (text[1..close], text[(close + 2)..]);
            return IPAddress.TryParse(host, out var ip) && ip.AddressFamily == AddressFamily.InterNetworkV6
                ? null : $"'{host}' is not an IPv6 address";
        }
        int colon = text.LastIndexOf(':');
        if (colon < 0) return "it needs a port, as in 127.0.0.1:5055";
        (host, port) = (text[..colon], text[(colon + 1)..]);
        return host.Contains(':') ? "an IPv6 address goes in brackets, as in [::1]:5055" : null;
    }

    static string? HostProblem(string host) =>
        host.Length == 0 ? "it needs a host before the port"
        : Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6 ? null
        : $"'{host}' is not a host name or address";

    /// <summary>
    /// The address of this machine a server for this endpoint binds: the host itself when it is an address, else the first
    /// address the name resolves to that this machine can bind (IPv4 first). Null, with the reason, when there is none.
    /// </summary>
    public IPAddress? LocalAddress(out string? problem)
    {
        problem = null;
        IPAddress[] candidates;
        if (IPAddress.TryParse(Host, out var literal)) candidates = [literal];
        else
        {
            try
            {
                candidates = Dns.GetHostAddresses(Host);
            }
            catch (SocketException e)
            {
                problem = $"'{Host}' cannot be looked up ({e.Message})";
                return null;
            }
        }
        foreach (var address in candidates.OrderBy(a => a.AddressFamily != AddressFamily.InterNetwork))
            if (CanBind(address)) return address;
        problem = $"'{Host}' is not an address of this machine";
        return null;
    }

    static bool CanBind(IPAddress address)
    {
        try
        {
            using var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(address, 0));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
