namespace Torvela.Data;

/// <summary>One costume item of the item table.</summary>
public sealed class ItemTable
{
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
}
