using System.Globalization;
using Torvela.Protocol;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>"deletecostume": deletes one of the player's own saved outfits; any other id is result "2" and changes nothing.</summary>
public sealed class DeleteCostumeRequest(IGameStore store)
{
    public const string Refused = "deletecostume?2&";

    public string Handle(RequestContext request)
    {
        if (!long.TryParse(request.Field("DeleteCostumeIndex"), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return Refused;
        if (!store.DeleteOutfit(request.Account!.Id, id)) return Refused;
        return ReplyText.Records("deletecostume", "1", [["0", id.ToString(CultureInfo.InvariantCulture)]]);
    }
}
