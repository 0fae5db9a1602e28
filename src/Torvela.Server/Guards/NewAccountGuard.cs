using System.Net;
using System.Threading.RateLimiting;

namespace Torvela.Server.Guards;

/// <summary>
/// Limits the accounts made from one client address, each of which starts with jewels. Requests
/// without an address come from the server's own process and are not limited.
/// </summary>
public sealed class NewAccountGuard(GameServerOptions options) : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress>? _perAddress
        = ClockBucket.PerKey<IPAddress>(options.NewAccountsPerAddress, TimeSpan.FromHours(1), options.Clock);

    /// <summary>
    /// Whether a login from <paramref name="client"/> may go on: one that <paramref name="makesAccount"/>
    /// takes a new account from the address's allowance, and is refused when that is spent.
    /// </summary>
    public bool Admits(IPAddress? client, Func<bool> makesAccount)
    {
        if (_perAddress is null || client is null || !makesAccount()) return true;
        using var lease = _perAddress.AttemptAcquire(ClientAddress.Partition(client), 1);
        return lease.IsAcquired;
    }

    public void Dispose() => _perAddress?.Dispose();
}
