using Torvela.Dressing;
using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One costume item of the item table.</summary>
public sealed class ItemTable
{
    public const int FieldCount = 11;

    public int index;
    public int Category;
    public string ItemName = "";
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

    public static ItemTable Read(string[] f) => new()
    {
        index = TableText.Int(f[0]),
        Category = TableText.Int(f[1]),
        ItemName = f[2],
        IconFileName = f[3],
        ResourceFileName = f[4],
        m_BuyType = TableText.Int(f[5]),
        m_isShow = TableText.Int(f[6]),
        m_isPrice = TableText.Int(f[7]),
        m_iPoint = TableText.Int(f[8]),
        m_iSubCATIndex = TableText.Int(f[9]),
        m_iSTOIndex = TableText.Int(f[10]),
    };
}
