using System.Net;
using System.Threading.RateLimiting;

namespace Torvela.Server.Guards;

/// <summary>
/// Limits the accounts made from one client address and from one network (IPv4 /24, IPv6 /48),
/// each of which starts with jewels. A permit is taken only for an account that was made, so
/// logins sent again (a burst of one new identifier) cost one. Requests without an address come
/// from the server's own process and are not limited.
/// </summary>
public sealed class NewAccountGuard(GameServerOptions options) : IDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromHours(1);

    private readonly PartitionedRateLimiter<IPAddress>? _perAddress = ClockBucket.PerKey<IPAddress>(options.NewAccountsPerAddress, Period, options.Clock);
    private readonly PartitionedRateLimiter<IPAddress>? _perNetwork = ClockBucket.PerKey<IPAddress>(options.NewAccountsPerNetwork, Period, options.Clock);

    // Logins that would make an account take turns per network (a network's addresses share its
    // turn), so that the permits left are read and taken with no other such login in between.
    private readonly SemaphoreSlim[] _turns = Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    /// <summary>
    /// Runs <paramref name="login"/> from <paramref name="client"/> unless it would make an
    /// account (<paramref name="accountExists"/> is false) while the address's or the network's
    /// allowance is spent; then it is not run and the answer is false.
    /// </summary>
    public async ValueTask<(bool Admitted, T Result)> AdmitAsync<T>(IPAddress? client, Func<bool> accountExists, Func<ValueTask<T>> login)
    {
        if ((_perAddress is null && _perNetwork is null) || client is null || accountExists()) return (true, await login().ConfigureAwait(false));
        var (address, network) = (ClientAddress.Partition(client), ClientAddress.Network(client));
        var turn = _turns[(network.GetHashCode() & int.MaxValue) % _turns.Length];
        await turn.WaitAsync().ConfigureAwait(false);
        try
        {
            // A login of the same identifier that had the turn before may have made the account.
            if (!accountExists())
            {
                if (!Left(_perAddress, address) || !Left(_perNetwork, network)) return (false, default!);
                var result = await login().ConfigureAwait(false);
                if (accountExists())
                {
                    Take(_perAddress, address);
                    Take(_perNetwork, network);
                }
                return (true, result);
            }
        }
        finally
        {
            turn.Release();
        }
        return (true, await login().ConfigureAwait(false));
    }

    // Zero permits asks whether one is left without taking it.
    private static bool Left(PartitionedRateLimiter<IPAddress>? limiter, IPAddress key)
    {
        if (limiter is null) return true;
        using var lease = limiter.AttemptAcquire(key, 0);
        return lease.IsAcquired;
    }

    private static void Take(PartitionedRateLimiter<IPAddress>? limiter, IPAddress key)
    {
        if (limiter is null) return;
        using var lease = limiter.AttemptAcquire(key, 1);
    }

    public void Dispose()
    {
        _perAddress?.Dispose();
        _perNetwork?.Dispose();
        foreach (var turn in _turns) turn.Dispose();
    }
}
