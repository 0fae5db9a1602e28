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

    /// <summary>
    /// The network an address belongs to, its IPv4 /24 or IPv6 /48: what one provider usually
    /// hands to one site, so that the many addresses of one holder count together.
    /// </summary>
    public static IPAddress Network(IPAddress client)
    {
        if (client.IsIPv4MappedToIPv6) client = client.MapToIPv4();
        Span<byte> bytes = stackalloc byte[16];
        client.TryWriteBytes(bytes, out var length);
        bytes[(client.AddressFamily == AddressFamily.InterNetworkV6 ? 6 : 3)..length].Clear();
        return new IPAddress(bytes[..length]);
    }
}
