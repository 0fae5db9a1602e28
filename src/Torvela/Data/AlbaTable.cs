/*
 * Turns one split line of the job table into a job record, with JobRow doing the parsing.
 * GameTableManager hands Read and FieldCount to its loader and keeps the records in m_ALB, where
 * Find_ALB_Table searches by m_Index. The player's counts come separately, through
 * UserData.ApplyAlbaCounts, which fills m_iCnt by position in that array and not by key, so the
 * order of the table's lines matters.
 */
using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One part-time job. Two-language texts are Korean first, English second.</summary>
public sealed class AlbaTable
{
    /// <summary>
    /// Taken from JobRow, so the count given to the loader follows the row that Read parses.
    /// </summary>
    public const int FieldCount = JobRow.FieldCount;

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

    public static AlbaTable Read(string[] f)
    {
        var row = JobRow.Read(f);
        return new()
        {
            m_Index = row.Index,
            m_AlbaName = [row.KoreanName, row.EnglishName],
            m_ImageFileName = row.Image,
            m_AlbaAniFileName = row.Animation,
            m_NeedMin = row.NeedMinutes,
            m_RewardRubyCnt = row.RewardJewels,
            m_OpenPoint = row.OpenPoints,
            m_BoyName = [row.BoyKoreanName, row.BoyEnglishName],
            m_BoyFaceSpriteName = row.BoyFace,
            m_BoyMaxLovePoint = row.BoyMaxLove,
            m_BoyTalk = [row.KoreanTalk, row.EnglishTalk],
            m_RewardItemIndex = row.RewardItem,
        };
    }
}
