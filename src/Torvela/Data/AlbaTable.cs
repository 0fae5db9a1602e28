using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One part-time job. Two-language texts are Korean first, English second.</summary>
public sealed class AlbaTable
{
    public const int FieldCount = 15;

    public int m_Index;
    public string[] m_AlbaName = ["", ""];
    public string m_ImageFileName = "";
    public string m_AlbaAniFileName = "";
    public int m_NeedMin;
    public int m_RewardRubyCnt;
    public int m_OpenPoint;
    public string[] m_BoyName = ["", ""];
    public string m_BoyFaceSpriteName = "";
    public int m_BoyMaxLovePoint;
    public string[] m_BoyTalk = ["", ""];
    public int m_RewardItemIndex;

    /// <summary>The player's count for the job, at run time.</summary>
    public int m_iCnt;

    public static AlbaTable Read(string[] f) => new()
    {
        m_Index = TableText.Int(f[0]),
        m_AlbaName = [f[1], f[2]],
        m_ImageFileName = f[3],
        m_AlbaAniFileName = f[4],
        m_NeedMin = TableText.Int(f[5]),
        m_RewardRubyCnt = TableText.Int(f[6]),
        m_OpenPoint = TableText.Int(f[7]),
        m_BoyName = [f[8], f[9]],
        m_BoyFaceSpriteName = f[10],
        m_BoyMaxLovePoint = TableText.Int(f[11]),
        m_BoyTalk = [f[12], f[13]],
        m_RewardItemIndex = TableText.Int(f[14]),
    };
}
