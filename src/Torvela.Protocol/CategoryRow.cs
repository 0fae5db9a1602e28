namespace Torvela.Protocol;

/// <summary>
/// One line of the category table, read the same way by the game, the server and the load
/// generator. Its index is also its costume slot; items name it by <see cref="CategoryIndex"/>.
/// </summary>
public sealed record CategoryRow(int Index, string Name, string BackSprite, string FrontSprite, int Show, int CategoryIndex)
{
    public const int FieldCount = 6;

    public static CategoryRow Read(string[] f) => new(
        TableText.Int(f[0]), f[1], f[2], f[3], TableText.Int(f[4]), TableText.Int(f[5]));

    /// <summary>The costume slot of each category number; the first line of a number is the one that counts.</summary>
    public static Dictionary<int, int> SlotsByCategory(IEnumerable<CategoryRow?> rows)
    {
        var slots = new Dictionary<int, int>();
        foreach (var c in rows)
            if (c is not null) slots.TryAdd(c.CategoryIndex, c.Index);
        return slots;
    }
}
