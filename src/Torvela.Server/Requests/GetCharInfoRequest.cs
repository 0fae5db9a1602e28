using Torvela.Protocol;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>"getcharinfo": the player's saved outfits, one record of identifier and costume string each.</summary>
public sealed class GetCharInfoRequest(IGameStore store)
{
    public string Handle(RequestContext request)
    {
        var outfits = store.Outfits(request.Account!.Id);
        return ReplyText.Records("getcharinfo", "1",
            outfits.Select(o => new[] { o.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), o.Costume }));
    }
}
