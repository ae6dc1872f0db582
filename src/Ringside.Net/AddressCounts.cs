using System.Net;
using System.Net.Sockets;

namespace Ringside.Net;

/// <summary>Connections held per origin: an IPv4 address, or the /64 network of an IPv6 one, since one host commonly has all of its /64.</summary>
sealed class AddressCounts
{
    readonly Dictionary<IPAddress, int> counts = [];

    public static IPAddress Origin(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    public int Of(IPAddress origin) => counts.GetValueOrDefault(origin);

    public void Add(IPAddress origin) => counts[origin] = Of(origin) + 1;

    public void Remove(IPAddress origin)
    {
        int left = Of(origin) - 1;
        if (left > 0) counts[origin] = left;
        else counts.Remove(origin);
    }
}
