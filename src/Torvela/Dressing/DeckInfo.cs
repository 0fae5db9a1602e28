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

    /// <summary>Puts this set's items into <paramref name="target"/>; its empty slots take the <paramref name="defaults"/>.</summary>
    public void CopyOver(DeckInfo target, int[] defaults)
    {
        var to = target.m_CostumeIndex;
        for (var i = 0; i < m_CostumeIndex.Length && i < to.Length; i++)
            to[i] = m_CostumeIndex[i] == -1 ? defaults[i] : m_CostumeIndex[i];
    }
}
