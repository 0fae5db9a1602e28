using Torvela.Protocol;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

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
