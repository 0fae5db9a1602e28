using Torvela.Core;
using Torvela.Dressing;
using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One costume item of the item table.</summary>
public sealed class ItemTable
{
    public const int FieldCount = ItemRow.FieldCount;

    public int index;
    public int Category;
    public string ItemName = "";

    /// <summary>The name in both languages, Korean first; both are the item table's name until the names table says otherwise.</summary>
    public string[] m_ItemName = ["", ""];
    public string IconFileName = "";
    public string ResourceFileName = "";
    public int m_BuyType;
    public int m_isShow;
    public int m_isPrice;
    public int m_iPoint;
    public int m_iSubCATIndex;
    public int m_iSTOIndex;

    /// <summary>Ownership mark at run time: 1 owned, 0 not.</summary>
    public int m_isBuy;

    /// <summary>The list slot that last showed the item.</summary>
    public ItemListSlot? m_pItemListSlot;

    /// <summary>Whether every player owns the item from the start.</summary>
    public bool AlwaysOwned => GameRules.AlwaysOwned(m_BuyType);

    /// <summary>The item's name in the player's language.</summary>
    public string Name => TwoLanguages.Pick(m_ItemName);

    public static ItemTable Read(string[] f)
    {
        var row = ItemRow.Read(f);
        return new()
        {
            m_ItemName = [row.Name, row.Name],
            index = row.Index,
            Category = row.Category,
            ItemName = row.Name,
            IconFileName = row.Icon,
            ResourceFileName = row.Resource,
            m_BuyType = row.BuyType,
            m_isShow = row.Show,
            m_isPrice = row.Price,
            m_iPoint = row.Points,
            m_iSubCATIndex = row.SubCategory,
            m_iSTOIndex = row.Store,
        };
    }
}
