using System.Globalization;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "buyitem": an item sold for jewels (or unlocked by an advert), not owned yet, that the balance
/// covers at the table's price. The price is the server's; the client only names the item.
/// Anything else is result "2" and changes nothing.
/// </summary>
public sealed class BuyItemRequest(IGameStore store, ServerTables tables)
{
    public static readonly string Refused = Replies.Empty(BuyItem.Request, "2");

    public string Handle(RequestContext request)
    {
        if (!int.TryParse(request.Field(RequestKeys.BuyItemIndex), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
            return Refused;
        var item = tables.FindItem(index);
        if (item is null || item.BuyType is not (1 or 4) || item.Price < 0) return Refused;
        var account = request.Account!;
        var balance = store.BuyItem(account.Id, index, item.BuyType == 1 ? item.Price : 0, GameClock.UnixSeconds(request.Now));
        if (balance is null) return Refused;
        return Replies.Write(BuyItem.Request, Replies.Success, [new BuyItem.Record(index, balance.Value)]);
    }
}
