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
/// The voting window: the entries the server hands out, four to a page. A vote for one of the
/// four turns to the next page; the window closes when the pages run out. Whether a vote counts
/// is the server's business: every entry it sends can be voted for.
/// </summary>
public sealed class ContestWindow : GameWindow
{
    public const int MainPanelID = 1600, CountLabelID = 1601, CloseBtnID = 1602, CardID = 1603, PageID = 1604;
    public static readonly int[] SlotIDs = [1610, 1611, 1612, 1613];

    /// <summary>Centre-to-centre distance of two entries on a page.</summary>
    public const float SlotSpacing = 272;

    /// <summary>The card's width around a page: the entries and their margins, never narrower than the title and its controls need.</summary>
    public static float CardWidth(int shown) => Math.Max(820, shown * SlotSpacing + 92);

    /// <summary>Where entry <paramref name="k"/> of a page of <paramref name="shown"/> stands: the page's entries are centred.</summary>
    public static float SlotX(int k, int shown) => (k - (shown - 1) / 2f) * SlotSpacing;

    public UiLabel? m_ContestCntLabel;
    private UiSprite? m_CardSprite;
    private GameObject? m_PageObject, m_CloseObject;
    public readonly List<DeckInfo> m_ContestList = [];
    public readonly ContestSlot?[] m_ContestSlotList = new ContestSlot?[4];
    public int m_iPage;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        m_ContestCntLabel = UI_IDManager.FindInID<UiLabel>(CountLabelID);
        // A player who does not want to vote must be able to leave.
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        for (var k = 0; k < SlotIDs.Length; k++) m_ContestSlotList[k] = UI_IDManager.FindInID<ContestSlot>(SlotIDs[k]);
        m_CardSprite = UI_IDManager.FindInID<UiSprite>(CardID);
        m_PageObject = UI_IDManager.FindObject(PageID);
        m_CloseObject = UI_IDManager.FindObject(CloseBtnID);
    }

    /// <summary>Asks the server for entries; the window opens when the reply brings some.</summary>
    public void PreOpenWindow()
    {
        InitGUI();
        m_ContestList.Clear();
        StartTask(REQ_getcontestcostume(), nameof(REQ_getcontestcostume));
    }

    public override void OpenWindow()
    {
        if (m_ContestList.Count == 0)
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(106), -1);
            return;
        }
        base.OpenWindow();
        m_iPage = 0;
        UpdateContestList(m_iPage);
    }

    /// <summary>Number of pages of four for <paramref name="entries"/>, the last page partly filled.</summary>
    public static int PageCount(int entries) => (int)(entries * 0.25f + 0.999f);

    public void UpdateContestList(int page)
    {
        // m_iPage counts from 0; a player reads pages from 1 ("1 / 2" on the first of two).
        if (m_ContestCntLabel is not null)
            m_ContestCntLabel.text = string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(110), page + 1, PageCount(m_ContestList.Count));
        foreach (var slot in m_ContestSlotList) slot?.gameObject.SetActive(false);
        var filled = 0;
        for (var k = 0; k < m_ContestSlotList.Length; k++)
        {
            var at = page * 4 + k;
            if (at < 0 || at >= m_ContestList.Count) break;
            if (m_ContestSlotList[k] is not { } slot) continue;
            slot.gameObject.Name = at.ToString(CultureInfo.InvariantCulture);
            slot.gameObject.SetActive(true);
            slot.SetData(m_ContestList[at]);
            filled++;
        }
        if (filled == 0) CloseWindow();
        else FitCard(filled);
    }

    // A short page is laid out in a narrower card, its entries centred, rather than left in a row of gaps.
    private void FitCard(int shown)
    {
        for (var k = 0; k < shown; k++)
            if (m_ContestSlotList[k] is { } slot) MoveX(slot.gameObject, SlotX(k, shown));
        var half = CardWidth(shown) / 2;
        if (m_CardSprite is not null) m_CardSprite.width = half * 2;
        if (m_PageObject is not null) MoveX(m_PageObject, -half + 100);
        if (m_CloseObject is not null) MoveX(m_CloseObject, half - 44);
    }

    private static void MoveX(GameObject o, float x)
    {
        var p = o.transform.localPosition;
        o.transform.localPosition = p with { X = x };
    }

    /// <summary>Votes for <paramref name="entry"/> and turns the page at once, without waiting for the reply.</summary>
    public void ClickVote(DeckInfo entry)
    {
        StartTask(REQ_contestvote(entry.m_id, entry.m_UserID ?? ""), nameof(REQ_contestvote));
        m_iPage++;
        UpdateContestList(m_iPage);
    }

    public IEnumerator REQ_getcontestcostume()
        => Main.m_PHPServerLayer.SendRequest(GetContestCostume.Request, () => [Main.m_UserData.m_ID], RES_getcontestcostume);

    public IEnumerator REQ_contestvote(int voteId, string voteUserId)
        => Main.m_PHPServerLayer.SendRequest(ContestVote.Request, () => [Main.m_UserData.m_ID, Request.Number(voteId), voteUserId], RES_contestvote,
            unanswered: Unanswered.OfferAgain); // an entry is liked once

    public string RES_getcontestcostume(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // Read whole first: an unreadable reply leaves the list empty and the window shut.
                var records = Replies.Read<GetContestCostume.Record>(GetContestCostume.Request, _text).ToList();
                m_ContestList.Clear();
                var damaged = 0;
                foreach (var r in records)
                {
                    if (!CostumeText.TryRead(r.Costume, out var costume)) { damaged++; continue; }
                    m_ContestList.Add(new DeckInfo { m_id = r.EntryId, m_UserName = r.NickName, m_CostumeIndex = costume, m_UserID = r.UserId });
                }
                if (damaged > 0) Scene.Log.Error($"getcontestcostume reply: {damaged} entr(ies) with a damaged costume left out");
                OpenWindow();
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }

    public string RES_contestvote(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                var votes = Replies.Read<ContestVote.Record>(ContestVote.Request, _text).ToList();
                if (votes.Count == 0) break;
                // The reply carries the balance, not the pay: what the vote earned is the difference.
                var before = Main.m_UserData.m_HaveJewel;
                foreach (var v in votes) Main.m_UserData.SetJewel(v.Jewel);
                var earned = Main.m_UserData.m_HaveJewel - before;
                if (earned > 0)
                    Main.m_ToastWindow.Show(string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(NoticeText.VoteEarned), earned), "icon_jewel");
                else
                    NoticeText.Toast(NoticeText.VoteCounted, "icon_vote");
                break;
            case "2":
                // The page has turned already; the player learns the vote did not count.
                RefusalText.Show(RefusalText.ContestVote);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }
}
