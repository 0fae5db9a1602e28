using System.Net;
using System.Threading.RateLimiting;

namespace Torvela.Server.Guards;

/// <summary>Limits the accounts made from one client address, each of which starts with jewels.</summary>
public sealed class NewAccountGuard(GameServerOptions options) : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress>? _perAddress
        = ClockBucket.PerKey<IPAddress>(options.NewAccountsPerAddress, TimeSpan.FromHours(1), options.Clock);

    /// <summary>Takes one new account from <paramref name="client"/>'s allowance; false when it is spent.</summary>
    public bool Admits(IPAddress? client)
    {
        if (_perAddress is null) return true;
        using var lease = _perAddress.AttemptAcquire(ClientAddress.Partition(client), 1);
        return lease.IsAcquired;
    }

    public void Dispose() => _perAddress?.Dispose();
}
