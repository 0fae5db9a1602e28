using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "uploadcontest": enters the worn costume, checked like a saved outfit, in the current round
/// under the account's own nickname; one entry per player and round. Anything else is result
/// "2" and changes nothing.
/// </summary>
public sealed class UploadContestRequest(GameServerOptions options, IGameStore store, ServerTables tables)
{
    public static readonly string Refused = Replies.Empty(UploadContest.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        var account = request.Account!;
        var costume = OwnedCostume.Check(request.Field(RequestKeys.CostumeIndex), store, tables, account.Id);
        if (costume is null) return Refused;
        // The name others see is the one the server gave the account, never text the entrant sends along.
        var nickName = NickNames.Clean(account.NickName, options.MaxNickNameLength);
        var (start, end) = GameClock.ContestRound(request.Now, options.ContestRoundDays);
        if (store.ContestEntryId(account.Id, start) is not null) return Refused;
        if (await store.AddContestEntryAsync(account.Id, nickName, costume, start, end, GameClock.UnixSeconds(request.Now)).ConfigureAwait(false) is null) return Refused;
        return Replies.Write(UploadContest.Request, Replies.Success, [new UploadContest.Record()]);
    }
}

/// <summary>
/// "getcontestcostume": up to 20 entries of the current round to vote on, a whole number of pages
/// where there are enough: never the player's own, never one the player voted for, the least
/// shown first. Each is recorded as handed to the player, which a vote for it needs.
/// </summary>
public sealed class GetContestCostumeRequest(GameServerOptions options, IGameStore store)
{
    public const int MostHandedOut = 20;

    /// <summary>How many of <paramref name="open"/> entries one fetch hands out.</summary>
    public static int HowMany(int open)
        => open < GameRules.ContestPageSize ? open : Math.Min(open, MostHandedOut) / GameRules.ContestPageSize * GameRules.ContestPageSize;

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        var (start, _) = GameClock.ContestRound(request.Now, options.ContestRoundDays);
        var entries = await store.HandOutContestEntriesAsync(request.Account!.Id, start, HowMany, GameClock.UnixSeconds(request.Now)).ConfigureAwait(false);
        return Replies.Write(GetContestCostume.Request, Replies.Success, entries.Select(e => new GetContestCostume.Record(
            checked((int)e.Id), e.NickName, e.Costume, e.AccountId.ToString(CultureInfo.InvariantCulture))));
    }
}

/// <summary>
/// "contestvote": a like for an entry of the current round that was handed to the player, is
/// not the player's own and was not voted for by the player yet, and that "voteUserID" names
/// the entrant of; pays the set reward with a ledger row. Anything else is result "2" and
/// changes nothing.
/// </summary>
public sealed class ContestVoteRequest(GameServerOptions options, IGameStore store)
{
    public static readonly string Refused = Replies.Empty(ContestVote.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        if (!long.TryParse(request.Field(RequestKeys.VoteId), NumberStyles.None, CultureInfo.InvariantCulture, out var entry)
            || !long.TryParse(request.Field(RequestKeys.VoteUserID), NumberStyles.None, CultureInfo.InvariantCulture, out var entrant))
            return Refused;
        var (start, _) = GameClock.ContestRound(request.Now, options.ContestRoundDays);
        if (!store.MayVote(request.Account!.Id, entry, entrant, start)) return Refused;
        var balance = await store.VoteContestAsync(request.Account!.Id, entry, entrant, start, options.ContestVoteJewels, GameClock.UnixSeconds(request.Now)).ConfigureAwait(false);
        if (balance is null) return Refused;
        return Replies.Write(ContestVote.Request, Replies.Success, [new ContestVote.Record(balance.Value)]);
    }
}

/// <summary>"contestranking": the current round's leading entries, most likes first, the earlier entry first among equals.</summary>
public sealed class ContestRankingRequest(GameServerOptions options, IGameStore store)
{
    public ValueTask<string> HandleAsync(RequestContext request)
    {
        var (start, _) = GameClock.ContestRound(request.Now, options.ContestRoundDays);
        return new(Replies.Write(ContestRanking.Request, Replies.Success,
            store.ContestLeaders(start, GameRules.ContestPlaces).Select(e => new ContestRanking.Record(e.NickName, e.Costume, e.Likes))));
    }
}

/// <summary>
/// Hands out the award of every ended round once, also of rounds that ended while the server was
/// down: at start and then before the first request after each round's end.
/// </summary>
public sealed class ContestAwards(GameServerOptions options, IGameStore store, ServerTables tables)
{
    // Unix second before which no round can have ended unsettled; 0 until the first settlement.
    private long _nextEnd;

    /// <summary>The award item, or null when the configured one is not a contest item (buy type 3).</summary>
    public int? Item { get; } = tables.FindItem(options.ContestRewardIndex) is { BuyType: 3 } ? options.ContestRewardIndex : null;

    /// <summary>True when nothing can be due before <paramref name="now"/>, so no call is needed.</summary>
    public bool NothingDue(DateTimeOffset now) => Item is null || GameClock.UnixSeconds(now) < Volatile.Read(ref _nextEnd);

    public async Task SettleDueAsync(DateTimeOffset now)
    {
        var at = GameClock.UnixSeconds(now);
        // Without a contest item the awards wait, kept by the entries, until the server is started with one.
        if (Item is not { } item || at < Volatile.Read(ref _nextEnd)) return;
        foreach (var a in await store.SettleContestRoundsAsync(at, GameRules.ContestPlaces, item).ConfigureAwait(false))
            options.Log($"contest round {a.RoundStart} place {a.Place}: account {a.AccountId} entry {a.EntryId} item {a.ItemIndex}{(a.Granted ? "" : " (owned already)")}");
        Volatile.Write(ref _nextEnd, GameClock.ContestRound(now, options.ContestRoundDays).End);
    }
}
