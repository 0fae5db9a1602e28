using System.Collections;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Net;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Contest;

/// <summary>
/// The contest's podium: the three leading entries with their likes and outfits, and the item the
/// contest awards. The same reply dresses the town's stage with the leader.
/// </summary>
public sealed class ContestRankingWindow : GameWindow
{
    public const int MainPanelID = 1500, CloseBtnID = 1501, RewardItemID = 1508;
    public static readonly int[] RowIDs = [1502, 1503, 1504];

    public readonly ContestRankingListSlot?[] m_RankingSlot = new ContestRankingListSlot?[3];
    public readonly List<DeckInfo> m_RankingList = [];
    public ItemListSlot? m_RewardItemSlot;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        for (var i = 0; i < RowIDs.Length; i++) m_RankingSlot[i] = UI_IDManager.FindInID<ContestRankingListSlot>(RowIDs[i]);
        m_RewardItemSlot = UI_IDManager.FindInID<ItemListSlot>(RewardItemID);
    }

    /// <summary>Shows the ranking held from the last reply at once and asks for a fresh one.</summary>
    public override void OpenWindow()
    {
        StartTask(REQ_contestranking(), nameof(REQ_contestranking));
        UpdateWindow();
        base.OpenWindow();
    }

    public void UpdateWindow()
    {
        foreach (var row in m_RankingSlot) row?.gameObject.SetActive(false);
        for (var i = 0; i < m_RankingList.Count && i < m_RankingSlot.Length; i++)
        {
            if (m_RankingSlot[i] is not { } row) continue;
            row.SetData(m_RankingList[i]);
            row.gameObject.SetActive(true);
        }
        // An award the item table does not know leaves the card as it was.
        if (Main.m_GameTableManager.Find_ITM_Table(Main.m_UserData.m_ContestRewardIndex) is { } award)
            m_RewardItemSlot?.SetData(award);
    }

    public IEnumerator REQ_contestranking() => REQ_contestranking(Unanswered.Tell);

    /// <summary>The ranking asked for; the town asks for it in passing and says nothing when no answer comes.</summary>
    public IEnumerator REQ_contestranking(Unanswered unanswered)
        => Main.m_PHPServerLayer.SendRequest(ContestRanking.Request, () => [Main.m_UserData.m_ID], RES_contestranking, unanswered: unanswered);

    public string RES_contestranking(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // Read and decoded whole before the held ranking changes: places must not shift
                // because one entry could not be read.
                var records = Replies.Read<ContestRanking.Record>(ContestRanking.Request, _text).ToList();
                var ranking = new List<DeckInfo>(records.Count);
                foreach (var r in records)
                {
                    if (!CostumeText.TryRead(r.Costume, out var costume))
                        throw new FormatException($"contestranking reply: place {ranking.Count + 1} has a damaged costume");
                    ranking.Add(new DeckInfo { m_iRanking = ranking.Count + 1, m_UserName = r.NickName, m_CostumeIndex = costume, m_iLikeCnt = r.Likes });
                }
                m_RankingList.Clear();
                m_RankingList.AddRange(ranking);
                if (ranking.Count > 0) Main.m_TownWindow.m_Contest1Dress?.SetData(ranking[0]);
                UpdateWindow();
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }
}
