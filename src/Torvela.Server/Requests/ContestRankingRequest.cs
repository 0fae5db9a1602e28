using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "contestranking": the current round's leading entries, most likes first, the earlier entry
/// first among equals, each with its place and marked when it is the player's; then, when the
/// player's entry is not among them, that entry with its place. The player's entry comes after
/// a full podium, so an older game, which shows the first three records, never shows it.
/// </summary>
public sealed class ContestRankingRequest(GameServerOptions options, IGameStore store)
{
    public ValueTask<string> HandleAsync(RequestContext request)
    {
        var me = request.Account!.Id;
        var (start, _) = GameClock.ContestRound(request.Now, options.ContestRoundDays);
        var leaders = store.ContestLeaders(start, GameRules.ContestPlaces);
        var records = leaders.Select((e, i) => new ContestRanking.Record(e.NickName, e.Costume, e.Likes, i + 1, e.AccountId == me)).ToList();
        if (!leaders.Any(e => e.AccountId == me) && store.ContestStandingOf(me, start) is { } mine)
            records.Add(new ContestRanking.Record(mine.Entry.NickName, mine.Entry.Costume, mine.Entry.Likes, mine.Place, Mine: true));
        return new(Replies.Write(ContestRanking.Request, Replies.Success, records));
    }
}
