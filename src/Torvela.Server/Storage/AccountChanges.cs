namespace Torvela.Server.Storage;

/// <summary>
/// Tells, once a write has committed and before its task ends, which account's login key or ban
/// it may have changed, so that whoever keeps those beside the store forgets them in time.
/// </summary>
public sealed class AccountChanges
{
    /// <summary>Raised with the account's id on the thread that saw the commit.</summary>
    public event Action<long>? Changed;

    /// <summary>The result of <paramref name="write"/>, once the account that <paramref name="account"/> names (null: none) was told of.</summary>
    internal async Task<T> After<T>(Task<T> write, Func<T, long?> account)
    {
        var result = await write.ConfigureAwait(false);
        if (account(result) is { } id) Changed?.Invoke(id);
        return result;
    }
}
