using System.Globalization;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "endalba": claims the running job once its time is up on the server's clock: pays its jewels,
/// counts it, and at every <see cref="GameServerOptions.JobRewardEvery"/>th completion hands out
/// its reward item (a job item, buy type 2) if the player lacks it. A claim too early, a second
/// claim, or a claim of a job that is not the running one is result "2" and pays nothing.
/// </summary>
public sealed class EndAlbaRequest(GameServerOptions options, IGameStore store, ServerTables tables)
{
    public static readonly string Refused = Replies.Empty(EndAlba.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        if (!int.TryParse(request.Field(RequestKeys.AlbaIndex), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
            return Refused;
        var job = tables.FindJob(index);
        if (job is null) return Refused;
        var latest = GameClock.LatestFinishedEnd(request.Now);
        if (request.Account!.RunningJob != index || request.Account.JobEnd > latest) return Refused;
        var reward = tables.FindItem(job.RewardItem) is { BuyType: 2 } ? job.RewardItem : -1;
        var claim = await store.ClaimJobAsync(request.Account.Id, index, latest, job.RewardJewels,
            count => count % options.JobRewardEvery == 0 ? reward : -1, GameClock.UnixSeconds(request.Now)).ConfigureAwait(false);
        if (claim is null) return Refused;
        return Replies.Write(EndAlba.Request, Replies.Success,
            [new EndAlba.Record(index, claim.Count, claim.Balance, job.RewardJewels, claim.RewardItem)]);
    }
}
