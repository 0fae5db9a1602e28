namespace Torvela.Dressing;

/// <summary>One costume set: the item in each of the 20 costume slots (-1 for empty), and who owns it.</summary>
public sealed class DeckInfo
{
    public const int SlotCount = Protocol.CostumeText.SlotCount;

    public int m_id;
    public int m_iRanking;
    public int m_iLikeCnt;
    public string? m_UserName;
    public int[] m_CostumeIndex = Enumerable.Repeat(-1, SlotCount).ToArray();
    public string? m_UserID;
}
