using System.Globalization;
using Torvela.Protocol;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "savecostume": a costume of 20 slots, each empty or an item the player owns that belongs in
/// that slot, kept as one more of at most 60 saved outfits. Anything else is result "2".
/// </summary>
public sealed class SaveCostumeRequest(IGameStore store, ServerTables tables)
{
    public const int Slots = 20, MaxOutfits = 60;
    public const string Refused = "savecostume?2&";

    public string Handle(RequestContext request)
    {
        var account = request.Account!;
        var costume = request.Field("CostumeIndex");
        if (costume is null || !TryRead(costume, out var slots)) return Refused;
        var owned = store.ItemStates(account.Id);
        for (var slot = 0; slot < Slots; slot++)
        {
            var index = slots[slot];
            if (index == -1) continue;
            var item = tables.FindItem(index);
            if (item is null) return Refused;
            if (!tables.CategorySlots.TryGetValue(item.Category, out var home) || home != slot) return Refused;
            if (!item.AlwaysOwned && !(owned.TryGetValue(index, out var state) && state == 1)) return Refused;
        }
        // Stored in the one canonical form, whatever spacing or signs the sender used.
        var canonical = string.Join(',', slots.Select(v => v.ToString(CultureInfo.InvariantCulture)));
        var id = store.AddOutfit(account.Id, canonical, GameClock.UnixSeconds(request.Now), MaxOutfits);
        if (id is null) return Refused;
        return ReplyText.Records("savecostume", "1", [["0", id.Value.ToString(CultureInfo.InvariantCulture), canonical]]);
    }

    private static bool TryRead(string text, out int[] slots)
    {
        var pieces = text.Split(',');
        slots = new int[pieces.Length];
        if (pieces.Length != Slots) return false;
        for (var i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out slots[i]) || slots[i] < -1)
                return false;
        return true;
    }
}
