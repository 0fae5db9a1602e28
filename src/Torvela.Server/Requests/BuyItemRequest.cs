using System.Globalization;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "buyitem": an item sold for jewels, not owned yet, that the balance covers at the table's
/// price (the price is the server's; the client only names the item); or an advert item, free,
/// under the same limits as advert rewards. Anything else is result "2" and changes nothing.
/// </summary>
public sealed class BuyItemRequest(GameServerOptions options, IGameStore store, ServerTables tables)
{
    public static readonly string Refused = Replies.Empty(BuyItem.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        if (!int.TryParse(request.Field(RequestKeys.BuyItemIndex), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
            return Refused;
        var item = tables.FindItem(index);
        if (item is null || item.BuyType is not (1 or 4) || item.Price < 0) return Refused;
        var account = request.Account!;
        var now = GameClock.UnixSeconds(request.Now);
        // Refused from what the reads show, without waiting for the writer; the write checks again.
        if (item.BuyType == 1 && account.Jewels < item.Price) return Refused;
        if (store.ItemState(account.Id, index) == 1) return Refused;
        long? balance;
        if (item.BuyType == 1)
        {
            balance = await store.BuyItemAsync(account.Id, index, item.Price, now).ConfigureAwait(false);
        }
        else
        {
            var limit = Adverts.Limit(options, AdvertLimit.Item, options.AdvertItemsPerDay, request.Now);
            if (!limit.Allows(store.LastAdvertUse(account.Id, AdvertLimit.Item))) return Refused;
            balance = await store.UnlockAdvertItemAsync(account.Id, index, limit, now).ConfigureAwait(false);
        }
        if (balance is null) return Refused;
        return Replies.Write(BuyItem.Request, Replies.Success, [new BuyItem.Record(index, balance.Value)]);
    }
}
