using Torvela.Protocol;

namespace Torvela.Server.Rules;

/// <summary>
/// The packaged game tables as the server reads them, with the same reader as the game: item
/// prices, buy types and points, and the part-time jobs. Slot order is file order, which the
/// login reply's position lists follow.
/// </summary>
public sealed class ServerTables
{
    public ItemRow?[] Items { get; }
    public JobRow?[] Jobs { get; }

    /// <summary>Costume slot of each category key: an item of that category may only be worn there.</summary>
    public IReadOnlyDictionary<int, int> CategorySlots { get; }

    // By index, for the look-ups of every request; the first row of an index is the one that counts.
    private readonly Dictionary<int, ItemRow> _itemsByIndex = new();
    private readonly Dictionary<int, JobRow> _jobsByIndex = new();

    private ServerTables(ItemRow?[] items, JobRow?[] jobs, IReadOnlyDictionary<int, int> categorySlots)
    {
        Items = items;
        Jobs = jobs;
        CategorySlots = categorySlots;
        foreach (var i in items) if (i is not null) _itemsByIndex.TryAdd(i.Index, i);
        foreach (var j in jobs) if (j is not null) _jobsByIndex.TryAdd(j.Index, j);
    }

    public static ServerTables Load(string folder)
    {
        string Text(string name)
        {
            var path = Path.Combine(folder, name + ".txt");
            if (!File.Exists(path)) throw new FileNotFoundException($"no game table {path}");
            return File.ReadAllText(path);
        }
        var items = TableText.Load(Text("ITM3"), "ITM3", ItemRow.FieldCount, ItemRow.Read);
        var slots = CategoryRow.SlotsByCategory(TableText.Load(Text("CAT"), "CAT", CategoryRow.FieldCount, CategoryRow.Read));
        var jobs = TableText.Load(Text("ALB"), "ALB", JobRow.FieldCount, JobRow.Read);
        return new ServerTables(items, jobs, slots);
    }

    public JobRow? FindJob(int index) => _jobsByIndex.GetValueOrDefault(index);

    /// <summary>The player's points by the shared rule: items owned from the start count as marked 1.</summary>
    public long Points(IReadOnlyDictionary<int, int> itemStates)
        => GameRules.Points(Items, i => i.AlwaysOwned ? 1 : itemStates.GetValueOrDefault(i.Index), i => i.Points);

    public ItemRow? FindItem(int index) => _itemsByIndex.GetValueOrDefault(index);
}
