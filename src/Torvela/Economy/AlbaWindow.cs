using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Net;
using Torvela.Platform.Ui;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Economy;

/// <summary>
/// The part-time jobs: one row a job, each locked until the player's points reach it, and the
/// two exchanges that start a job and claim it once the server's clock has passed its end. The
/// running job's pop-up belongs to this window.
/// </summary>
public sealed class AlbaWindow : GameWindow
{
    public const int MainPanelID = 1900, CloseBtnID = 1901, ListID = 1906, GridID = 1907, CountLabelID = 1908, SlotTemplateID = 1999;

    /// <summary>Jobs a player may start in a day; the server counts them and keeps the same limit.</summary>
    public const int MaxJobsPerDay = GameRules.DailyJobLimit;

    /// <summary>Jobs counted today against the daily limit.</summary>
    public static readonly string[] TodayText = ["오늘 {0} / {1}", "Today {0} / {1}"];

    public UiLabel? m_AlbaCntLabel;
    public readonly SlotList<AlbaSlot> m_List = new(vertical: true);

    /// <summary>The running job's pop-up (set in the layout).</summary>
    public AlbaPopUpWindow? m_AlbaPopUpWindow;

    /// <summary>The window's title (set in the layout); it reads like the dressing room's job button.</summary>
    public UiLabel? m_TitleLabel;

    protected override int MainPanelId => MainPanelID;

    public List<AlbaSlot> m_SlotList => m_List.m_SlotList;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        m_List.Bind(ListID, GridID, SlotTemplateID);
        m_AlbaCntLabel = UI_IDManager.FindInID<UiLabel>(CountLabelID);
    }

    public override void OpenWindow()
    {
        base.OpenWindow();
        if (m_TitleLabel is not null) m_TitleLabel.text = ErrorList.GetErrorText(20529);
        UpdateWindow();
    }

    public void UpdateWindow()
    {
        UpdateItemList();
        if (m_AlbaCntLabel is not null)
            m_AlbaCntLabel.text = string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(TodayText), Main.m_UserData.m_TodayAlbaCnt, MaxJobsPerDay);
    }

    public void UpdateItemList()
    {
        ClearList();
        var jobs = Main.m_GameTableManager.m_ALB;
        for (var i = 0; i < jobs.Length; i++)
        {
            if (jobs[i] is not { } job) continue;
            var slot = GetEmptySlot();
            if (slot is null) break;
            slot.gameObject.Name = i.ToString(CultureInfo.InvariantCulture);
            slot.SetData(job);
        }
        m_List.Rebuilt();
    }

    public void ClearList() => m_List.ClearList();

    public AlbaSlot? GetEmptySlot() => m_List.GetEmptySlot();

    // The job whose end the player was told of: (job, end time), so that each job is told once.
    private (int job, long end) m_ToldDone = (-1, 0);

    protected override void Update()
    {
        m_List.Update(Scene.Clock.deltaTime);
        TellWhenDone();
    }

    /// <summary>
    /// Once a running job is done, says so on whatever screen is open, once: the top strip alone is
    /// easy to miss. Not while this window or the job's pop-up shows it already, nor before the
    /// player is in (the title).
    /// </summary>
    public void TellWhenDone()
    {
        var profile = Main.m_UserData;
        if (RunningJob() is null) return; // none, or one the job list would not show
        var job = (profile.m_AlbaIndex, profile.m_AlbaEndTime);
        if (m_ToldDone == job || TimeLeft(profile, Main.m_ServerTime) > 0) return;
        var playing = Main.m_SelectCharWindow.m_isVisible || Main.m_TownWindow.m_isVisible || Main.m_TownStoreWindow.m_isVisible;
        if (!playing) return;
        m_ToldDone = job;
        if (m_isVisible || m_AlbaPopUpWindow is { m_isVisible: true }) return;
        Main.m_ToastWindow.Show(TwoLanguages.Pick(NoticeText.JobDone), "icon_job", ToastWindow.LongShowSeconds);
    }

    /// <summary>The running job's seconds left on the server's clock, truncated toward zero; zero or less once it is done.</summary>
    public static int TimeLeft(UserData profile, double serverTime) => GameRules.JobSecondsLeft(profile.m_AlbaEndTime, serverTime);

    /// <summary>Seconds as hh:mm:ss; hours are not wrapped at a day.</summary>
    public static string Countdown(int seconds)
        => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);

    /// <summary>The running job's record, or null when none runs.</summary>
    public static AlbaTable? RunningJob()
        => Main.m_UserData.m_AlbaIndex == -1 ? null : Main.m_GameTableManager.Find_ALB_Table(Main.m_UserData.m_AlbaIndex);

    /// <summary>
    /// A touch that starts or claims <paramref name="job"/>: refused at the day's limit (even a
    /// claim), a start when nothing runs, a claim once the running job is done (its pop-up
    /// before then), and a message when another job runs.
    /// </summary>
    public void StartOrClaim(AlbaTable job)
    {
        var profile = Main.m_UserData;
        if (profile.m_AlbaIndex == -1)
        {
            // The day's limit holds back a new job only: the day's last job, counted when it
            // started, must still be claimable once it is done.
            if (profile.m_TodayAlbaCnt >= MaxJobsPerDay)
            {
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(123), -1);
                return;
            }
            // On the window, whose object stays active: a row hidden mid-request would stop its task and hold the transport.
            StartTask(REQ_startalba(job.m_Index), nameof(REQ_startalba));
            return;
        }
        if (profile.m_AlbaIndex == job.m_Index)
        {
            // The running row's button is where a player looks for the running job.
            if (TimeLeft(profile, Main.m_ServerTime) > 0)
            {
                OpenPopUp();
                return;
            }
            Main.m_PrimaryRewardAds.ShowInterstitialAd(false);
            StartTask(REQ_endalba(), nameof(REQ_endalba));
            return;
        }
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(120), -1);
    }

    public IEnumerator REQ_startalba(int albaIndex)
        => Main.m_PHPServerLayer.SendRequest(StartAlba.Request, () => [Main.m_UserData.m_ID, Request.Number(albaIndex)], RES_startalba);

    // The running job is read when the request goes out, not when it was asked for.
    public IEnumerator REQ_endalba()
        => Main.m_PHPServerLayer.SendRequest(EndAlba.Request, () => [Main.m_UserData.m_ID, Request.Number(Main.m_UserData.m_AlbaIndex)], RES_endalba,
            unanswered: Unanswered.OfferAgain); // a job is claimed once

    public string RES_startalba(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                var started = Replies.Read<StartAlba.Record>(StartAlba.Request, _text).ToList();
                if (started.Count == 0) break;
                foreach (var r in started) KnownJob(r.AlbaIndex, StartAlba.Request.Name);
                var profile = Main.m_UserData;
                foreach (var r in started)
                {
                    profile.m_AlbaIndex = r.AlbaIndex;
                    profile.m_AlbaEndTime = r.EndTime;
                    profile.m_TodayAlbaCnt = r.TodayCount;
                }
                UpdateWindow();
                break;
            case "2":
                RefusalText.Show(RefusalText.JobStart);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }

    public string RES_endalba(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                var claimed = Replies.Read<EndAlba.Record>(EndAlba.Request, _text).ToList();
                // One job runs, so one is claimed: more would pay and tell the player over and over.
                if (claimed.Count > 1) throw new FormatException($"endalba reply: {claimed.Count} claims for one running job");
                foreach (var r in claimed) CheckClaim(r);
                foreach (var r in claimed) Claimed(r);
                break;
            case "2":
                RefusalText.Show(RefusalText.JobClaim);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }

    /// <summary>
    /// The job a reply names, which must be one of the table's: a job the rows do not show would
    /// leave every row busy with it and none to tap.
    /// </summary>
    public static AlbaTable KnownJob(int albaIndex, string reply)
        => Main.m_GameTableManager.Find_ALB_Table(albaIndex) ?? throw new FormatException($"{reply} reply: job {albaIndex} is not in the job table");

    // A claim hands out the claimed job's own reward item or none, never another item.
    private static void CheckClaim(EndAlba.Record r)
    {
        var job = KnownJob(r.AlbaIndex, EndAlba.Request.Name);
        if (r.RewardItem != -1 && r.RewardItem != job.m_RewardItemIndex)
            throw new FormatException($"endalba reply: item {r.RewardItem} is not the reward of job {r.AlbaIndex}");
    }

    private void Claimed(EndAlba.Record r)
    {
        var tables = Main.m_GameTableManager;
        var profile = Main.m_UserData;
        var box = Main.m_MessageBoxManager;
        KnownJob(r.AlbaIndex, EndAlba.Request.Name).m_iCnt = r.Count;
        profile.SetJewel(r.Jewel);
        if (r.RewardItem != -1)
        {
            if (tables.Find_ITM_Table(r.RewardItem) is { } item)
            {
                // Owned is exactly 1: a mark of 2 would drop the item out of the points.
                item.m_isBuy = 1;
                Main.m_GoldPanel.UpdatePoint();
                Main.m_SelectCharWindow.UpdateItemList();
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(119), r.RewardItem);
            }
            else
            {
                Scene.Log.Error($"endalba reply: reward item {r.RewardItem} is not in the item table");
            }
        }
        profile.m_AlbaIndex = -1;
        profile.m_AlbaEndTime = 0;
        m_AlbaPopUpWindow?.CloseWindow();
        CloseWindow();
        Main.m_AlbaWindow.OpenWindow();
        box.Add_Message(GameMessageType.NorMessage, string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(112), r.Earned), -1);
    }

    /// <summary>Opens the running job's pop-up; with no job running there is nothing to show.</summary>
    public void OpenPopUp()
    {
        if (RunningJob() is null) return;
        m_AlbaPopUpWindow?.OpenWindow();
    }
}
