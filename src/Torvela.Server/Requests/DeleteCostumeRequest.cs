using System.Globalization;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>"deletecostume": deletes one of the player's own saved outfits; any other id is result "2" and changes nothing.</summary>
public sealed class DeleteCostumeRequest(IGameStore store)
{
    public static readonly string Refused = Replies.Empty(DeleteCostume.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        if (!int.TryParse(request.Field(RequestKeys.DeleteCostumeIndex), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return Refused;
        // As a save's: the delete itself takes only the player's own outfit.
        if (store.KnownOutfits(request.Account!.Id) is { } kept && !kept.Any(o => o.Id == id)) return Refused;
        if (!await store.DeleteOutfitAsync(request.Account!.Id, id).ConfigureAwait(false)) return Refused;
        return Replies.Write(DeleteCostume.Request, Replies.Success, [new DeleteCostume.Record(id)]);
    }
}
