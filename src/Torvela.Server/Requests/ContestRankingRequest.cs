using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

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
