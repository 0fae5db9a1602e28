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
    public JobRule?[] Jobs { get; }

    /// <summary>Costume slot of each category key: an item of that category may only be worn there.</summary>
    public IReadOnlyDictionary<int, int> CategorySlots { get; }

    // By index, for the look-ups of every request; the first row of an index is the one that counts.
    private readonly Dictionary<int, ItemRow> _itemsByIndex = new();
    private readonly Dictionary<int, JobRule> _jobsByIndex = new();

    private ServerTables(ItemRow?[] items, JobRule?[] jobs, IReadOnlyDictionary<int, int> categorySlots)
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
        var slots = new Dictionary<int, int>();
        foreach (var c in TableText.Load(Text("CAT"), "CAT", 6, f => new { Slot = TableText.Int(f[0]), Key = TableText.Int(f[5]) }))
            if (c is not null) slots.TryAdd(c.Key, c.Slot);
        var jobs = TableText.Load(Text("ALB"), "ALB", 15, f => new JobRule(
            TableText.Int(f[0]), TableText.Int(f[5]), TableText.Int(f[6]), TableText.Int(f[7]), TableText.Int(f[14])));
        return new ServerTables(items, jobs, slots);
    }

    public JobRule? FindJob(int index) => _jobsByIndex.GetValueOrDefault(index);

    /// <summary>The player's points by the shared rule: items owned from the start count as marked 1.</summary>
    public long Points(IReadOnlyDictionary<int, int> itemStates)
        => GameRules.Points(Items, i => i.AlwaysOwned ? 1 : itemStates.GetValueOrDefault(i.Index), i => i.Points);

    public ItemRow? FindItem(int index) => _itemsByIndex.GetValueOrDefault(index);
}

/// <summary>A part-time job: minutes it takes, jewels it pays, points it needs, the item it can hand out.</summary>
public sealed record JobRule(int Index, int NeedMinutes, int RewardJewels, int OpenPoints, int RewardItem);
