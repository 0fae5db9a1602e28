using System.Net;
using System.Net.Sockets;

namespace Torvela.Server.Guards;

/// <summary>The partition a client address is counted in.</summary>
internal static class ClientAddress
{
    /// <summary>
    /// One per IPv4 address and one per IPv6 /64, since a single subscriber is usually handed a
    /// whole /64.
    /// </summary>
    public static IPAddress Partition(IPAddress client)
    {
        if (client.IsIPv4MappedToIPv6) return client.MapToIPv4();
        if (client.AddressFamily != AddressFamily.InterNetworkV6) return client;
        Span<byte> bytes = stackalloc byte[16];
        client.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }
}
