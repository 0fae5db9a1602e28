using System.Collections.Concurrent;
using System.Net;
using System.Threading.RateLimiting;

namespace Torvela.Server.Guards;

/// <summary>
/// Limits wrong login keys, per client address and per account, so that keys cannot be guessed.
/// The per-account limit counts only wrong keys from addresses other than the one of the
/// account's latest login, and only refuses those addresses: the owner, whose address made that
/// login, is held back by nothing but the owner's own address's wrong keys, and a login always
/// passes and takes the account's address with it. Requests without an address come from the
/// server's own process and are not limited.
/// </summary>
/// <remarks>
/// A key is one of 2^31 - 1 values, so finding one takes about 2^30 tries. At the default 10
/// counted tries a minute per account, that is some 200 years on average, however many addresses
/// the guesser has; and every login of the owner draws a new key.
/// </remarks>
public sealed class KeyGuard : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress>? _perAddress;
    private readonly PartitionedRateLimiter<long>? _perAccount;
    // Kept in memory only: after a restart, the next login tells it again.
    private readonly ConcurrentDictionary<long, IPAddress> _loginAddress = new();

    public KeyGuard(GameServerOptions options)
    {
        _perAddress = ClockBucket.PerKey<IPAddress>(options.WrongKeysPerAddress, TimeSpan.FromMinutes(1), options.Clock);
        _perAccount = ClockBucket.PerKey<long>(options.WrongKeysPerAccount, TimeSpan.FromMinutes(1), options.Clock);
    }

    /// <summary>
    /// Whether a right key from <paramref name="client"/> may sign in to the account: false while
    /// a limit that holds for this address is spent. Wrong keys are refused anyway, so only the
    /// right one needs asking, and a burst of guesses cannot slip past the count.
    /// </summary>
    public bool Admits(long accountId, IPAddress? client)
    {
        if (client is null) return true;
        var from = ClientAddress.Partition(client);
        return Left(_perAddress, from) && (IsLoginAddress(accountId, from) || Left(_perAccount, accountId));
    }

    /// <summary>Counts a wrong key from <paramref name="client"/>; <paramref name="accountId"/> is null when no such account exists.</summary>
    public void Wrong(long? accountId, IPAddress? client)
    {
        if (client is null) return;
        var from = ClientAddress.Partition(client);
        if (!Take(_perAddress, from)) return; // refused anyway: it does not count against the account
        if (accountId is { } id && !IsLoginAddress(id, from)) Take(_perAccount, id);
    }

    /// <summary>The account's latest login came from <paramref name="client"/>.</summary>
    public void LoggedIn(long accountId, IPAddress? client)
    {
        if (client is not null) _loginAddress[accountId] = ClientAddress.Partition(client);
    }

    private bool IsLoginAddress(long accountId, IPAddress from)
        => _loginAddress.TryGetValue(accountId, out var owner) && owner.Equals(from);

    private static bool Left<T>(PartitionedRateLimiter<T>? limiter, T key) where T : notnull
    {
        if (limiter is null) return true;
        using var lease = limiter.AttemptAcquire(key, 0);
        return lease.IsAcquired;
    }

    private static bool Take<T>(PartitionedRateLimiter<T>? limiter, T key) where T : notnull
    {
        if (limiter is null) return true;
        using var lease = limiter.AttemptAcquire(key, 1);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _perAddress?.Dispose();
        _perAccount?.Dispose();
    }
}
