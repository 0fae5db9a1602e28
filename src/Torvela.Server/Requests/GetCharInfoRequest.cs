using Torvela.Protocol.Catalogue;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>"getcharinfo": the player's saved outfits, one record of identifier and costume string each.</summary>
public sealed class GetCharInfoRequest(IGameStore store)
{
    public ValueTask<string> HandleAsync(RequestContext request)
    {
        var outfits = store.Outfits(request.Account!.Id);
        return new(Replies.Write(GetCharInfo.Request, Replies.Success,
            outfits.Select(o => new GetCharInfo.Record(checked((int)o.Id), o.Costume))));
    }
}
