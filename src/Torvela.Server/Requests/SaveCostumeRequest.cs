using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "savecostume": a costume of 20 slots, each empty or an item the player owns that belongs in
/// that slot, kept as one more of at most 60 saved outfits. Anything else is result "2".
/// </summary>
public sealed class SaveCostumeRequest(IGameStore store, ServerTables tables)
{
    public static readonly string Refused = Replies.Empty(SaveCostume.Request, "2");

    public string Handle(RequestContext request)
    {
        var account = request.Account!;
        var costume = request.Field(RequestKeys.CostumeIndex);
        if (costume is null || !CostumeText.TryRead(costume, out var slots)) return Refused;
        var owned = store.ItemStates(account.Id);
        for (var slot = 0; slot < slots.Length; slot++)
        {
            var index = slots[slot];
            if (index == -1) continue;
            var item = tables.FindItem(index);
            if (item is null) return Refused;
            if (!tables.CategorySlots.TryGetValue(item.Category, out var home) || home != slot) return Refused;
            if (!item.AlwaysOwned && !(owned.TryGetValue(index, out var state) && state == 1)) return Refused;
        }
        // Stored in the one canonical form, whatever spacing or signs the sender used.
        var canonical = CostumeText.Write(slots);
        var id = store.AddOutfit(account.Id, canonical, GameClock.UnixSeconds(request.Now), GameRules.MaxSavedOutfits);
        if (id is null) return Refused;
        return Replies.Write(SaveCostume.Request, Replies.Success, [new SaveCostume.Record(checked((int)id.Value), canonical)]);
    }
}
