using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Net;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Contest;

/// <summary>
/// The contest's podium: the three leading entries with their likes and outfits, the item the
/// round's top three win, when the round ends, and where the player's own entry stands. The same
/// reply dresses the town's stage with the leader.
/// </summary>
public sealed class ContestRankingWindow : GameWindow
{
    public const int MainPanelID = 1500, CloseBtnID = 1501, RewardItemID = 1508;
    public const int RoundEndLabelID = 1505, EmptyNoticeID = 1506, MyEntryID = 1507, MyPlaceLabelID = 1509, MyLikesID = 1510, MyLikeCntLabelID = 1511, NotEnteredLabelID = 1512;
    public static readonly int[] RowIDs = [1502, 1503, 1504];

    public readonly ContestRankingListSlot?[] m_RankingSlot = new ContestRankingListSlot?[3];
    public readonly List<DeckInfo> m_RankingList = [];
    public ItemListSlot? m_RewardItemSlot;

    /// <summary>A ranking has come from the server: before that an empty list says nothing about the round.</summary>
    public bool m_isRankingKnown;

    /// <summary>The server said which entry is the player's (a server older than that does not): then no entry means none this round.</summary>
    public bool m_isMyEntryKnown;

    /// <summary>The player's entry in this round's ranking, or null when there is none or it is not known.</summary>
    public DeckInfo? m_pMyEntry;

    private UiLabel? m_RoundEndLabel, m_MyPlaceLabel, m_MyLikeCntLabel, m_NotEnteredLabel;
    private GameObject? m_EmptyNotice, m_MyEntryPanel, m_MyLikes;
    private float fUpdateRoundEnd;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        for (var i = 0; i < RowIDs.Length; i++) m_RankingSlot[i] = UI_IDManager.FindInID<ContestRankingListSlot>(RowIDs[i]);
        m_RewardItemSlot = UI_IDManager.FindInID<ItemListSlot>(RewardItemID);
        m_RoundEndLabel = UI_IDManager.FindInID<UiLabel>(RoundEndLabelID);
        m_EmptyNotice = UI_IDManager.FindObject(EmptyNoticeID);
        m_MyEntryPanel = UI_IDManager.FindObject(MyEntryID);
        m_MyPlaceLabel = UI_IDManager.FindInID<UiLabel>(MyPlaceLabelID);
        m_MyLikes = UI_IDManager.FindObject(MyLikesID);
        m_MyLikeCntLabel = UI_IDManager.FindInID<UiLabel>(MyLikeCntLabelID);
        m_NotEnteredLabel = UI_IDManager.FindInID<UiLabel>(NotEnteredLabelID);
    }

    // The time left counts down while the window is open.
    protected override void Update()
    {
        if (!m_isVisible) return;
        fUpdateRoundEnd -= Scene.Clock.deltaTime;
        if (fUpdateRoundEnd >= 0) return;
        fUpdateRoundEnd = 1;
        LabelText.Set(m_RoundEndLabel, ContestText.RoundEnd(Main.m_ServerTime, Main.m_UserData.m_ContestRoundDays));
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
        m_EmptyNotice?.SetActive(m_isRankingKnown && m_RankingList.Count == 0);
        // With nobody entered, the player has not entered either, whatever the server's age.
        var told = m_isRankingKnown && (m_isMyEntryKnown || m_RankingList.Count == 0);
        m_MyEntryPanel?.SetActive(told);
        m_MyPlaceLabel?.gameObject.SetActive(m_pMyEntry is not null);
        m_MyLikes?.SetActive(m_pMyEntry is not null);
        m_NotEnteredLabel?.gameObject.SetActive(m_pMyEntry is null);
        LabelText.Set(m_NotEnteredLabel, TwoLanguages.Pick(ContestText.NotEntered));
        if (m_pMyEntry is { } mine)
        {
            LabelText.Set(m_MyPlaceLabel, ContestText.PlaceText(mine.m_iRanking));
            LabelText.Set(m_MyLikeCntLabel, mine.m_iLikeCnt.ToString("N0", CultureInfo.InvariantCulture));
        }
        LabelText.Set(m_RoundEndLabel, ContestText.RoundEnd(Main.m_ServerTime, Main.m_UserData.m_ContestRoundDays));
        fUpdateRoundEnd = 1;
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
                DeckInfo? mine = null;
                foreach (var r in records)
                {
                    if (!CostumeText.TryRead(r.Costume, out var costume))
                        throw new FormatException($"contestranking reply: place {ranking.Count + 1} has a damaged costume");
                    // An older server sends no place: the record's position is its place.
                    var entry = new DeckInfo { m_iRanking = r.Place ?? ranking.Count + 1, m_UserName = r.NickName, m_CostumeIndex = costume, m_iLikeCnt = r.Likes };
                    if (r.Mine) mine ??= entry;
                    ranking.Add(entry);
                }
                m_RankingList.Clear();
                m_RankingList.AddRange(ranking);
                m_isRankingKnown = true;
                m_isMyEntryKnown = records.Any(r => r.Place is not null);
                m_pMyEntry = mine;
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
