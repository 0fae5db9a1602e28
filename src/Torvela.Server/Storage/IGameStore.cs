namespace Torvela.Server.Storage;

/// <summary>
/// Everything the server keeps. Each operation that touches a balance or an ownership is one
/// transaction, and every balance change writes a ledger row in it.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>
    /// Finds the account of <paramref name="googleId"/> or makes it (with <paramref name="nickName"/>
    /// and the starting jewels); unless it is banned, gives it <paramref name="loginKey"/>.
    /// </summary>
    LoginOutcome Login(string googleId, string nickName, string securityCode, long startingJewels, int loginKey, long now);

    Account? FindAccount(long id);

    /// <summary>Item index to buy state, for the items the account has a state for.</summary>
    IReadOnlyDictionary<int, int> ItemStates(long accountId);

    /// <summary>Part-time job index to the account's count.</summary>
    IReadOnlyDictionary<int, int> JobCounts(long accountId);

    /// <summary>The saved outfits in the order they were saved: identifier and costume string.</summary>
    IReadOnlyList<(long Id, string Costume)> Outfits(long accountId);

    /// <summary>Saves an outfit; returns its identifier.</summary>
    long AddOutfit(long accountId, string costume, long now);

    /// <summary>Saves an outfit unless the account already keeps <paramref name="limit"/>; returns its identifier, or null.</summary>
    long? AddOutfit(long accountId, string costume, long now, int limit);

    /// <summary>Deletes one of the account's own outfits; false when it has none with that identifier.</summary>
    bool DeleteOutfit(long accountId, long outfitId);

    /// <summary>
    /// Buys an item in one transaction: records the ownership, takes the price and writes the
    /// ledger row. Null, with nothing changed, when the item is owned already or the jewels do not
    /// cover it; otherwise the new balance.
    /// </summary>
    long? BuyItem(long accountId, int itemIndex, long price, long now);

    /// <summary>Sets the buy state of one item for the account (1 owned).</summary>
    void SetItemState(long accountId, int itemIndex, int state);

    /// <summary>Adds <paramref name="delta"/> jewels (negative to spend) and writes the ledger row; false when the balance would go below zero.</summary>
    bool AdjustJewels(long accountId, long delta, string reason, long now);

    IReadOnlyList<LedgerEntry> Ledger(long accountId);

    /// <summary>Bans until a Unix second (<see cref="long.MaxValue"/> for no end), or lifts the ban with null; false for no such account.</summary>
    bool SetBan(long accountId, long? until, string reason);
}
