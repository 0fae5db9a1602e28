using Torvela.Protocol;
using Torvela.Server.Storage;

namespace Torvela.Server.Rules;

/// <summary>The check of a costume a player sends: 20 slots, each empty or an owned item that belongs in that slot.</summary>
public static class OwnedCostume
{
    /// <summary>The costume in its one canonical form, or null when it breaks the rule.</summary>
    public static string? Check(string? costume, IGameStore store, ServerTables tables, long accountId)
    {
        if (costume is null || !CostumeText.TryRead(costume, out var slots)) return null;
        var owned = store.ItemStates(accountId);
        for (var slot = 0; slot < slots.Length; slot++)
        {
            var index = slots[slot];
            if (index == -1) continue;
            var item = tables.FindItem(index);
            if (item is null) return null;
            if (!tables.CategorySlots.TryGetValue(item.Category, out var home) || home != slot) return null;
            if (!item.AlwaysOwned && !(owned.TryGetValue(index, out var state) && state == 1)) return null;
        }
        // Whatever spacing or signs the sender used, the same costume is kept as the same text.
        return CostumeText.Write(slots);
    }
}
