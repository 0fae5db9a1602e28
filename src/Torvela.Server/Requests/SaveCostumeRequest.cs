using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "savecostume": a costume of 20 slots, each empty or an item the player owns that belongs in
/// that slot, kept as one more of at most 60 saved outfits unless the player keeps the same costume already.
/// Anything else is result "2".
/// </summary>
public sealed class SaveCostumeRequest(IGameStore store, ServerTables tables)
{
    public static readonly string Refused = Replies.Empty(SaveCostume.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        var account = request.Account!;
        var canonical = OwnedCostume.Check(request.Field(RequestKeys.CostumeIndex), store, tables, account.Id);
        if (canonical is null) return Refused;
        // The write checks this again as it commits: outfits the store knows at no cost refuse without a write.
        if (store.KnownOutfits(account.Id) is { } kept && (kept.Count >= GameRules.MaxSavedOutfits || kept.Any(o => o.Costume == canonical)))
            return Refused;
        var id = await store.AddOutfitAsync(account.Id, canonical, GameClock.UnixSeconds(request.Now), GameRules.MaxSavedOutfits).ConfigureAwait(false);
        if (id is null) return Refused;
        return Replies.Write(SaveCostume.Request, Replies.Success, [new SaveCostume.Record(checked((int)id.Value), canonical)]);
    }
}
