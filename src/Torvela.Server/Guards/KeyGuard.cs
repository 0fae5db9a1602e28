using System.Globalization;
using System.Net;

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
/// The latest login's address is kept with the account, so every server and a restarted one know
/// it; the counts are kept where every server sees them (<see cref="IKeyCounts"/>). A key is one
/// of 2^31 - 1 values, so finding one takes about 2^30 tries. At the default 10 counted tries a
/// minute per account, that is some 200 years on average, however many addresses or servers the
/// guesser uses; and every login of the owner draws a new key.
/// </remarks>
public sealed class KeyGuard(GameServerOptions options, IKeyCounts counts)
{
    private static readonly TimeSpan Period = TimeSpan.FromMinutes(1);

    /// <summary>The text an address is kept as with an account, and counted under: its partition (<see cref="ClientAddress"/>).</summary>
    public static string? AddressText(IPAddress? client) => client is null ? null : ClientAddress.Partition(client).ToString();

    /// <summary>
    /// Whether a right key from <paramref name="client"/> may sign in to the account: false while
    /// a limit that holds for this address is spent. Wrong keys are refused anyway, so only the
    /// right one needs asking, and a burst of guesses cannot slip past the count.
    /// </summary>
    public async ValueTask<bool> AdmitsAsync(Storage.Account account, IPAddress? client)
    {
        if (AddressText(client) is not { } from) return true;
        if (options.WrongKeysPerAddress > 0 && !await counts.LeftAsync(AddressKey(from), options.WrongKeysPerAddress, Period).ConfigureAwait(false)) return false;
        return account.LoginAddress == from || options.WrongKeysPerAccount <= 0
            || await counts.LeftAsync(AccountKey(account.Id), options.WrongKeysPerAccount, Period).ConfigureAwait(false);
    }

    /// <summary>Counts a wrong key from <paramref name="client"/>; <paramref name="account"/> is null when no such account exists.</summary>
    public async ValueTask WrongAsync(Storage.Account? account, IPAddress? client)
    {
        if (AddressText(client) is not { } from) return;
        // Refused anyway once the address's own limit is spent: it does not count against the account.
        if (options.WrongKeysPerAddress > 0 && !await counts.TakeAsync(AddressKey(from), options.WrongKeysPerAddress, Period).ConfigureAwait(false)) return;
        if (account is not null && account.LoginAddress != from && options.WrongKeysPerAccount > 0)
            await counts.TakeAsync(AccountKey(account.Id), options.WrongKeysPerAccount, Period).ConfigureAwait(false);
    }

    private static string AddressKey(string from) => "a:" + from;

    private static string AccountKey(long id) => "u:" + id.ToString(CultureInfo.InvariantCulture);
}
