using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "adsreward": pays the set reward of a rewarded advert, at most once per advert length and a set
/// number of times per day (Korean time). Beyond that, result "2" and nothing paid.
/// </summary>
public sealed class AdsRewardRequest(GameServerOptions options, IGameStore store)
{
    public static readonly string Refused = Replies.Empty(AdsReward.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        var limit = Adverts.Limit(options, AdvertLimit.Reward, options.AdvertRewardsPerDay, request.Now);
        if (!limit.Allows(store.LastAdvertUse(request.Account!.Id, AdvertLimit.Reward))) return Refused;
        var balance = await store.PayAdvertRewardAsync(request.Account!.Id, options.AdvertRewardJewels, limit, GameClock.UnixSeconds(request.Now)).ConfigureAwait(false);
        if (balance is null) return Refused;
        return Replies.Write(AdsReward.Request, Replies.Success, [new AdsReward.Record((int)options.AdvertRewardJewels, balance.Value)]);
    }
}
