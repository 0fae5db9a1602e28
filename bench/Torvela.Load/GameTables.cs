using Torvela.Protocol;

namespace Torvela.Load;

/// <summary>What the generator needs of the packaged tables to send requests a real player could.</summary>
public sealed class GameTables
{
    /// <summary>Items in table order, as the login reply lists their states.</summary>
    public ItemRow?[] Items { get; }

    /// <summary>Items sold for jewels, cheapest first.</summary>
    public ItemRow[] ForSale { get; }

    /// <summary>The costume slot each item may be worn in, by item index.</summary>
    public IReadOnlyDictionary<int, int> SlotOf { get; }

    /// <summary>For each costume slot, the items every player owns that fit it.</summary>
    public int[][] AlwaysOwnedBySlot { get; }

    /// <summary>The shortest job open to a player with no points.</summary>
    public int FirstJob { get; }

    private GameTables(ItemRow?[] items, Dictionary<int, int> slotOf, int firstJob)
    {
        Items = items;
        SlotOf = slotOf;
        FirstJob = firstJob;
        ForSale = items.OfType<ItemRow>().Where(i => i.BuyType == 1 && i.Price >= 0 && slotOf.ContainsKey(i.Index)).OrderBy(i => i.Price).ToArray();
        AlwaysOwnedBySlot = Enumerable.Range(0, CostumeText.SlotCount)
            .Select(s => items.OfType<ItemRow>().Where(i => i.AlwaysOwned && slotOf.TryGetValue(i.Index, out var home) && home == s).Select(i => i.Index).ToArray())
            .ToArray();
    }

    public static GameTables Load(string? folder = null)
    {
        folder ??= Path.Combine(AppContext.BaseDirectory, "Content", "GameTable");
        string Text(string name) => File.ReadAllText(Path.Combine(folder, name + ".txt"));
        var items = TableText.Load(Text("ITM3"), "ITM3", ItemRow.FieldCount, ItemRow.Read);
        var slotOfCategory = CategoryRow.SlotsByCategory(TableText.Load(Text("CAT"), "CAT", CategoryRow.FieldCount, CategoryRow.Read));
        var slotOf = new Dictionary<int, int>();
        foreach (var i in items)
            if (i is not null && slotOfCategory.TryGetValue(i.Category, out var slot) && slot is >= 0 and < CostumeText.SlotCount) slotOf.TryAdd(i.Index, slot);
        var jobs = TableText.Load(Text("ALB"), "ALB", JobRow.FieldCount, JobRow.Read);
        var first = jobs.OfType<JobRow>().Where(j => j.OpenPoints == 0).OrderBy(j => j.NeedMinutes).FirstOrDefault()
            ?? throw new FormatException("ALB: no job is open without points");
        return new GameTables(items, slotOf, first.Index);
    }
}
