using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;

namespace Torvela.Server;

/// <summary>Reading the client's address from the X-Forwarded-For of the trusted reverse proxies, and from nobody else.</summary>
public static class ForwardedFrom
{
    /// <summary>An address, or a network written ADDRESS/BITS.</summary>
    public static bool IsProxy(string text) => IPAddress.TryParse(text, out _) || (text.Contains('/', StringComparison.Ordinal) && System.Net.IPNetwork.TryParse(text, out _));

    /// <summary>The middleware's settings for these proxies; null for none, when no header is read.</summary>
    public static ForwardedHeadersOptions? Of(IReadOnlyList<string> proxies)
    {
        if (proxies.Count == 0) return null;
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            // Through a chain of trusted proxies to the first sender that is not one: an address a
            // client wrote into the header itself is never taken.
            ForwardLimit = null,
        };
        // Loopback is trusted by default; only the proxies named are.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var p in proxies)
        {
            if (IPAddress.TryParse(p, out var address)) options.KnownProxies.Add(address);
            else options.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(p));
        }
        return options;
    }
}
