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
            if (!Fits(slots[slot], slot, owned, tables)) return null;
        // Whatever spacing or signs the sender used, the same costume is kept as the same text.
        return CostumeText.Write(slots);
    }

    /// <summary>
    /// The costume as others may see it, in its canonical form: each slot that breaks the rule (an
    /// item not owned, of another slot, or of no table) shows that slot's default instead; null
    /// for a text of the wrong shape.
    /// </summary>
    public static string? Shown(string? costume, IGameStore store, ServerTables tables, long accountId)
    {
        if (costume is null || !CostumeText.TryRead(costume, out var slots)) return null;
        IReadOnlyDictionary<int, int>? owned = null;
        for (var slot = 0; slot < slots.Length; slot++)
        {
            // Empty slots and the items everyone owns need no read of the player's items.
            if (slots[slot] == -1 || tables.FindItem(slots[slot]) is { AlwaysOwned: true } && Fits(slots[slot], slot, Everyone, tables)) continue;
            owned ??= store.ItemStates(accountId);
            if (!Fits(slots[slot], slot, owned, tables)) slots[slot] = GameRules.DefaultCostume[slot];
        }
        return CostumeText.Write(slots);
    }

    private static readonly IReadOnlyDictionary<int, int> Everyone = new Dictionary<int, int>();

    private static bool Fits(int index, int slot, IReadOnlyDictionary<int, int> owned, ServerTables tables)
    {
        if (index == -1) return true;
        var item = tables.FindItem(index);
        if (item is null) return false;
        if (!tables.CategorySlots.TryGetValue(item.Category, out var home) || home != slot) return false;
        return item.AlwaysOwned || (owned.TryGetValue(index, out var state) && state == 1);
    }
}
