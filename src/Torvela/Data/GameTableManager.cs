using Torvela.Core;
using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>
/// The packaged game tables and their look-ups, each an array of records in file order (an empty
/// slot for a line without a key or name). Loaded when the manager wakes, before the first frame.
/// </summary>
public sealed class GameTableManager : GameComponent
{
    public ItemTable?[] m_ITM = [];
    public CategoryTable?[] m_CAT = [];
    public AlbaTable?[] m_ALB = [];
    public SoundDataTable?[] m_SDT = [];
    public StoreTable?[] m_STO = [];
    public SubCategoryTable?[] m_SCA = [];

    protected override void Awake() => LoadGameTable();

    /// <summary>
    /// Loads the six tables in order. A table that does not read leaves it and every later one
    /// unloaded; the fault is logged, nothing is shown.
    /// </summary>
    public void LoadGameTable()
    {
        try
        {
            m_ITM = Load("GameTable/ITM3", ItemTable.FieldCount, ItemTable.Read);
            m_CAT = Load("GameTable/CAT", CategoryTable.FieldCount, CategoryTable.Read);
            m_ALB = Load("GameTable/ALB", AlbaTable.FieldCount, AlbaTable.Read);
            m_SDT = Load("GameTable/SDT", SoundDataTable.FieldCount, SoundDataTable.Read);
            m_STO = Load("GameTable/STO", StoreTable.FieldCount, StoreTable.Read);
            m_SCA = Load("GameTable/SCA", SubCategoryTable.FieldCount, SubCategoryTable.Read);
        }
        catch (Exception e) when (e is FormatException or FileNotFoundException)
        {
            Scene.Log.Error("LoadGameTable: " + e.Message);
        }
        LoadItemNames();
    }

    /// <summary>
    /// Gives each item its names in both languages from the names table. Without that table (or
    /// with a line it cannot read) an item keeps the item table's name in both.
    /// </summary>
    private void LoadItemNames()
    {
        if (LoadTextResource(ItemNamesTable) is not { } text)
        {
            Scene.Log.Info($"no packaged table {ItemNamesTable}: item names in the item table's language");
            return;
        }
        var items = new Dictionary<int, ItemTable>();
        foreach (var item in m_ITM) if (item is not null) items.TryAdd(item.index, item);
        try
        {
            foreach (var f in TableText.Records(text))
            {
                if (f.Length < 3 || f[1].Length == 0 || f[2].Length == 0) continue;
                if (items.TryGetValue(TableText.Int(f[0]), out var item)) item.m_ItemName = [f[1], f[2]];
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Scene.Log.Error($"{ItemNamesTable}: {e.Message}");
        }
    }

    /// <summary>Item names in Korean and English by item key, beside the item table.</summary>
    public const string ItemNamesTable = "GameTable/ITMNAME";

    private T?[] Load<T>(string name, int fields, Func<string[], T> read) where T : class
    {
        var text = LoadTextResource(name) ?? throw new FileNotFoundException($"no packaged table {name}");
        return TableText.Load(text, name, fields, read);
    }

    /// <summary>The packaged text resource of that name, or null.</summary>
    public string? LoadTextResource(string name) => Platform.Resources.LoadText(name);

    public ItemTable? Find_ITM_Table(int _Index)
    {
        foreach (var r in m_ITM) if (r is not null && r.index == _Index) return r;
        return null;
    }

    /// <summary>The costume slot an item is worn in (its category's slot), or -1 for an item the tables lack.</summary>
    public int SlotOfItem(int index)
    {
        if (Find_ITM_Table(index) is not { } item) return -1;
        foreach (var category in m_CAT)
            if (category is not null && category.m_CategoryIndex == item.Category) return category.m_Index;
        return -1;
    }

    /// <summary>The item whose key is <paramref name="index"/>, or null.</summary>
    public ItemTable? FindItem(int index) => Find_ITM_Table(index);

    public CategoryTable? Find_CAT_Table(int _Index)
    {
        foreach (var r in m_CAT) if (r is not null && r.m_Index == _Index) return r;
        return null;
    }

    public AlbaTable? Find_ALB_Table(int _Index)
    {
        foreach (var r in m_ALB) if (r is not null && r.m_Index == _Index) return r;
        return null;
    }

    public StoreTable? Find_STO_Table(int _Index)
    {
        foreach (var r in m_STO) if (r is not null && r.m_Index == _Index) return r;
        return null;
    }

    /// <summary>By sound file name, exact and case-sensitive.</summary>
    public SoundDataTable? Find_SDT_Table(string _SoundFileName)
    {
        foreach (var r in m_SDT) if (r is not null && string.Equals(r.m_SoundFileName, _SoundFileName, StringComparison.Ordinal)) return r;
        return null;
    }

    /// <summary>Writes the comma list of integers in <paramref name="_Source"/> into <paramref name="_pDest"/>.</summary>
    public static void DotSplit(ref int[] _pDest, string _Source) => _pDest = TableText.DotSplit(_Source);
}
