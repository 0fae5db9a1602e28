namespace Torvela.Server.Storage;

/// <summary>
/// Everything the server keeps. Each operation that touches a balance or an ownership is one
/// transaction, and every balance change writes a ledger row in it. Writes are asynchronous, so a
/// store may queue them and commit several at once; reads answer at once from what is committed.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>
    /// How long a request may wait on the store before the player is answered with an error (the
    /// store's work goes on, and is not acknowledged); null for a store that cannot stop answering
    /// without the server stopping too.
    /// </summary>
    TimeSpan? MaxWait { get; }

    /// <summary>Tells of every committed login and ban of this store (this process's own writes).</summary>
    AccountChanges SignIns { get; }


    /// <summary>
    /// A number that differs from the one before whenever another process has committed to the
    /// store in between; null for a store that cannot tell.
    /// </summary>
    Task<long?> OutsideWritesAsync();

    /// <summary>
    /// Finds the account of <paramref name="googleId"/> or makes it (with <paramref name="nickName"/>
    /// and the starting jewels); unless it is banned, gives it <paramref name="loginKey"/> and, when
    /// given, <paramref name="loginAddress"/> as the address of its latest login.
    /// </summary>
    Task<LoginOutcome> LoginAsync(string googleId, string nickName, string securityCode, long startingJewels, int loginKey, long now, string? loginAddress = null);

    Account? FindAccount(long id);

    /// <summary>The account of a sign-in identifier, without making one.</summary>
    long? FindAccountId(string googleId);

    /// <summary>The account of a sign-in identifier, or null when there is none; a login refuses a ban from it without queueing a write.</summary>
    Account? FindAccountByGoogleId(string googleId);

    /// <summary>Item index to buy state, for the items the account has a state for.</summary>
    IReadOnlyDictionary<int, int> ItemStates(long accountId);

    /// <summary>The buy state of one item for the account (0 when it has none).</summary>
    int ItemState(long accountId, int itemIndex);

    /// <summary>Part-time job index to the account's count.</summary>
    IReadOnlyDictionary<int, int> JobCounts(long accountId);

    /// <summary>The saved outfits in the order they were saved: identifier and costume string.</summary>
    IReadOnlyList<(long Id, string Costume)> Outfits(long accountId);

    /// <summary>
    /// As <see cref="Outfits"/> where the store knows them without a round trip; null for a shared
    /// database, where only a read would tell, and the write that follows checks them anyway.
    /// </summary>
    IReadOnlyList<(long Id, string Costume)>? KnownOutfits(long accountId);

    /// <summary>
    /// Saves an outfit unless the account already keeps <paramref name="limit"/> or keeps the same
    /// costume string already; returns its identifier, or null with nothing changed.
    /// </summary>
    Task<long?> AddOutfitAsync(long accountId, string costume, long now, int limit);

    /// <summary>Deletes one of the account's own outfits; false when it has none with that identifier.</summary>
    Task<bool> DeleteOutfitAsync(long accountId, long outfitId);

    /// <summary>
    /// Buys an item in one transaction: records the ownership, takes the price and writes the
    /// ledger row. Null, with nothing changed, when the item is owned already or the jewels do not
    /// cover it; otherwise the new balance.
    /// </summary>
    Task<long?> BuyItemAsync(long accountId, int itemIndex, long price, long now);

    /// <summary>
    /// Starts a job in one transaction, if none runs and fewer than <paramref name="dailyLimit"/>
    /// were started on Korean day <paramref name="day"/> (a count of another day starts again at
    /// zero). Returns the day's new count, or null with nothing changed.
    /// </summary>
    Task<int?> StartJobAsync(long accountId, int jobIndex, long endTime, long day, int dailyLimit);

    /// <summary>
    /// Claims the running job <paramref name="jobIndex"/> in one transaction, if it ends no later
    /// than <paramref name="latestEnd"/>: clears it, pays <paramref name="jewels"/> with a ledger
    /// row, raises the job's count, and hands out the item that <paramref name="rewardFor"/> names
    /// for the new count (-1 for none) unless the player owns it already. Null, with nothing
    /// changed, when no such job is finished.
    /// </summary>
    Task<JobClaim?> ClaimJobAsync(long accountId, int jobIndex, long latestEnd, long jewels, Func<int, int> rewardFor, long now);

    /// <summary>
    /// Pays an advert's reward with a ledger row, in one transaction with the advert's use
    /// (<see cref="AdvertLimit"/>). Returns the new balance, or null with nothing changed when the
    /// limit is reached.
    /// </summary>
    Task<long?> PayAdvertRewardAsync(long accountId, long jewels, AdvertLimit limit, long now);

    /// <summary>
    /// Unlocks an advert item, free, in one transaction with the advert's use. Returns the
    /// balance, or null with nothing changed when the item is owned already or the limit is reached.
    /// </summary>
    Task<long?> UnlockAdvertItemAsync(long accountId, int itemIndex, AdvertLimit limit, long now);

    /// <summary>
    /// Enters a costume in the round that starts at <paramref name="roundStart"/> and ends at
    /// <paramref name="roundEnd"/>. Returns the entry's identifier, or null with nothing changed
    /// when the account has an entry in that round already.
    /// </summary>
    Task<long?> AddContestEntryAsync(long accountId, string nickName, string costume, long roundStart, long roundEnd, long now);

    /// <summary>
    /// Hands entries of a round out to a player in one transaction: of the entries that are not
    /// the player's own and that the player has not voted for, the least shown first (shown: to
    /// how many players an entry was handed), then those not handed to this player yet, in random
    /// order among equals; <paramref name="take"/> says how many of that many to hand out. Each is
    /// recorded as handed to the player, and counted as shown once more only the first time, so
    /// fetching again moves no entry's place.
    /// </summary>
    Task<IReadOnlyList<ContestEntry>> HandOutContestEntriesAsync(long accountId, long roundStart, Func<int, int> take, long now);

    /// <summary>
    /// Records a vote in one transaction: entry <paramref name="entryId"/> of the round must be
    /// <paramref name="entrantId"/>'s, not the voter's own, handed to the voter and not voted for
    /// by the voter yet. Adds a like only when the voter's account was made before
    /// <paramref name="countedBefore"/> (Unix second), and pays <paramref name="jewels"/> with a
    /// ledger row either way. Returns the voter's balance, or null with nothing changed.
    /// </summary>
    Task<long?> VoteContestAsync(long accountId, long entryId, long entrantId, long roundStart, long countedBefore, long jewels, long now);

    /// <summary>The round's leading entries: most likes first, the earlier entry first among equals.</summary>
    IReadOnlyList<ContestEntry> ContestLeaders(long roundStart, int count);

    /// <summary>The account's entry in the round and its place in the order of <see cref="ContestLeaders"/>, or null when it has none.</summary>
    ContestStanding? ContestStandingOf(long accountId, long roundStart);

    /// <summary>
    /// Settles every round whose end is no later than <paramref name="now"/> and that was not
    /// settled yet, each once: its first <paramref name="places"/> leaders own
    /// <paramref name="itemIndex"/> from then on, and each place is written to the award ledger.
    /// Returns the awards made by this call.
    /// </summary>
    Task<IReadOnlyList<ContestAward>> SettleContestRoundsAsync(long now, int places, int itemIndex);

    /// <summary>The award ledger: every place of every settled round, oldest first.</summary>
    IReadOnlyList<ContestAward> ContestAwards();

    /// <summary>
    /// The last use of an advert kind, or null when there is none. A request refuses from it
    /// without queueing a write; the write checks again.
    /// </summary>
    AdvertUse? LastAdvertUse(long accountId, string kind);

    /// <summary>The account's entry in the round, or null when there is none; the entry's write checks again.</summary>
    long? ContestEntryId(long accountId, long roundStart);

    /// <summary>False when <see cref="VoteContestAsync"/> with these values would surely count nothing; the vote's write checks again.</summary>
    bool MayVote(long accountId, long entryId, long entrantId, long roundStart);

    /// <summary>Bans until a Unix second (<see cref="long.MaxValue"/> for no end), or lifts the ban with null; false for no such account.</summary>
    Task<bool> SetBanAsync(long accountId, long? until, string reason);
}
