using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;
using static Torvela.Tests.Economy.AlbaFixture;

namespace Torvela.Tests.Economy;

public class AlbaWindowTests
{
    [Fact]
    public void The_job_button_lists_every_job_with_its_terms_and_locks_those_the_points_do_not_reach()
    {
        var game = OpenList();

        Assert.True(game.Shown(AlbaWindow.MainPanelID));
        Assert.Equal("오늘 3 / 40", game.Text(AlbaWindow.CountLabelID));
        Assert.Equal(["0", "1", "2"], Window.m_SlotList.Where(s => s.m_isUse).Select(s => s.gameObject.Name));
        (string, string, string, string, float, string, int, bool, bool, string) Look(int job)
        {
            var r = Row(job);
            return (r.m_TitleLabel!.text, r.m_ItemImageSprite!.spriteName, r.m_NeedMinLabel!.text, r.m_RewardRubyLabel!.text,
                r.m_RewardProgressBar!.value, r.m_CntLabel!.text, r.m_RewardItemSlot!.m_pITM!.index,
                r.m_LockObj!.activeSelf, ButtonShown(job), State(job));
        }
        var start = ErrorList.GetErrorText(20002);
        Assert.Equal(("전단지 돌리기", "job_flyer", "1분", "10", 0.2f, "보상 아이템까지 2 / 10", 202, false, true, start), Look(1));
        Assert.Equal(("카페 바리스타", "job_cafe", "5분", "40", 0f, "보상 아이템까지 0 / 10", 205, false, true, start), Look(2));
        Assert.Equal(("빵집 아르바이트", "job_bakery", "30분", "180", 0.5f, "보상 아이템까지 5 / 10", 202, true, true, start), Look(3));
        Assert.Equal(ErrorList.GetErrorText(124).Replace("{0}", "5000"), Row(3).m_NeedPointLabel!.text);

        game.Click(AlbaWindow.CloseBtnID);
        Assert.False(game.Shown(AlbaWindow.MainPanelID));
    }

    [Fact]
    public void A_locked_job_takes_no_touch_and_an_open_one_starts()
    {
        var game = OpenList();
        game.Host.Tap(Row(3).m_btn!.GetComponent<Torvela.Platform.Ui.UiSprite>()!);
        // Gives a request the frames it would need to go out, so the empty list means that the
        // touch was ignored.
        game.Host.Frames(2);
        Assert.Empty(Posted(game));
        game.Host.Tap(Row(1).m_btn!.GetComponent<Torvela.Platform.Ui.UiSprite>()!);
        game.Host.Frame();
        Assert.Equal(["startalba"], Posted(game));
    }

    [Fact]
    public void A_start_leaves_only_the_running_row_counting_down_once_a_second_on_the_servers_clock()
    {
        Dictionary<string, string?>? sent = null;
        var game = OpenList(post =>
        {
            sent = Wire.Open(post);
            // ends 1 h 2 min 5.5 s after the clock of the moment
            return Wire.Seal($"startalba?1&0`2`{(long)Now + 3726}`4&");
        });
        Row(2).ClickBtn();
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_AlbaIndex == 2, 2));

        Assert.Equal(("startalba", "user-1", "2"), (sent!["select"], sent["UserID"], sent["AlbaIndex"]));
        Assert.Equal((long)Now + 3726, Main.m_UserData.m_AlbaEndTime);
        Assert.Equal("오늘 4 / 40", game.Text(AlbaWindow.CountLabelID));
        Assert.Equal([false, true, false], new[] { 1, 2, 3 }.Select(ButtonShown));
        Assert.Equal(ErrorList.GetErrorText(20007), State(1));
        Assert.Equal(ErrorList.GetErrorText(20007), State(3));
        Assert.Equal("01:02:05", State(2));

        game.Host.Seconds(0.6); // the truncated time left is 3724 by now, but the label waits for its second
        Assert.Equal("01:02:05", State(2));
        game.Host.Seconds(0.5);
        Assert.Equal("01:02:04", State(2));

        // the server's clock, not the machine's: a reply that moves it moves the countdown
        Main.m_ServerTime += 3600;
        game.Host.Seconds(1.1);
        Assert.Equal("00:02:03", State(2));
    }

    /// <summary>
    /// Hours do not roll over into days, and they grow to three digits when needed: 360,000 seconds
    /// are 100 hours.
    /// </summary>
    [Theory]
    [InlineData(3725.5, "01:02:05")]
    [InlineData(90_000.5, "25:00:00")]
    [InlineData(360_000.5, "100:00:00")]
    [InlineData(0.9, "done")]      // truncated to 0
    [InlineData(0, "done")]
    [InlineData(-40, "done")]
    public void The_running_rows_time_left(double secondsLeft, string shown)
    {
        var game = Open();
        // Set before the list is opened, so the text checked is the one from the first drawing and
        // not from a later refresh.
        Running(1, secondsLeft);
        game.Click(729);
        Assert.Equal(shown == "done" ? ErrorList.GetErrorText(20003) : shown, State(1));
        Assert.True(ButtonShown(1));
    }

    // A row's touch, by the day's count and the running job (-1 none; its time left): what goes out, what is said, and whether the running job's pop-up opens.
    [Theory]
    [InlineData(3, -1, 0, "startalba", 0, false)]
    [InlineData(3, 1, 10, "", 0, true)]           // still running: the job's pop-up, no message
    [InlineData(3, 1, 0, "endalba", 0, false)]
    [InlineData(3, 2, 10, "", 120, false)]        // another job runs
    [InlineData(40, -1, 0, "", 123, false)]
    [InlineData(40, 1, -5, "endalba", 0, false)]  // the day's last job, counted when it started, can still be claimed
    [InlineData(39, -1, 0, "startalba", 0, false)]
    public void Touching_job_1(int today, int running, double secondsLeft, string posted, int text, bool popUp)
    {
        var game = OpenList(post => Wire.Seal(Wire.Select(post) + "?0&"));
        Main.m_UserData.m_TodayAlbaCnt = today;
        if (running != -1) Running(running, secondsLeft);
        Window.UpdateWindow();
        if (today == 40) Assert.Equal("오늘 40 / 40", game.Text(AlbaWindow.CountLabelID));

        // (while another job runs, this row's button is hidden: the touch reaches its handler directly)
        if (running == 2) Row(1).ClickBtn();
        else game.Host.Tap(Row(1).m_btn!.GetComponent<Torvela.Platform.Ui.UiSprite>()!);
        game.Host.Frame();

        Assert.Equal(posted.Length == 0 ? [] : [posted], Posted(game));
        if (posted.Length > 0) Assert.Equal("1", Wire.Open(game.Http.Posts[0])["AlbaIndex"]);
        Assert.Equal(text == 0 ? [] : [(ErrorList.GetErrorText(text), -1)], Messages().Where(m => m.text.Length > 0));
        Assert.Equal(popUp, game.Shown(AlbaPopUpWindow.MainPanelID));
    }

    [Theory]
    [InlineData(1, 202, 0, new[] { 119, 112 })]   // the job shirt, not owned yet: its message first
    [InlineData(2, 205, 1, new[] { 119, 112 })]   // an item already owned stays owned, and counts once
    [InlineData(1, -1, -1, new[] { 112 })]
    public void A_claim_pays_counts_and_hands_out_the_item(int job, int item, int ownedBefore, int[] texts)
    {
        Dictionary<string, string?>? sent = null;
        var game = OpenList(post =>
        {
            sent = Wire.Open(post);
            return Wire.Seal($"endalba?1&0`{job}`3`900`10`{item}&");
        });
        Running(job, 0);
        Window.UpdateWindow();
        if (item != -1) Assert.Equal(ownedBefore, Main.m_GameTableManager.FindItem(item)!.m_isBuy);
        var points = Main.m_UserData.m_Point;

        Row(job).ClickBtn();
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_AlbaIndex == -1, 2));

        Assert.Equal(("endalba", "user-1", $"{job}"), (sent!["select"], sent["UserID"], sent["AlbaIndex"]));
        Assert.Equal(3, Main.m_GameTableManager.Find_ALB_Table(job)!.m_iCnt);
        Assert.Equal(900, Main.m_UserData.m_HaveJewel); // replaced, though lower than before
        Assert.Equal("900", game.Text(GoldPanel.JewelLabelID));
        Assert.Equal(0, Main.m_UserData.m_AlbaEndTime);
        Assert.Equal(
            texts.Select(t => (t == 112 ? ErrorList.GetErrorText(112).Replace("{0}", "10") : ErrorList.GetErrorText(t), t == 119 ? item : -1)),
            Messages());
        Assert.True(AdvertAsked(game)); // the claim shows an interstitial first
        if (item != -1) Assert.Equal(1, Main.m_GameTableManager.FindItem(item)!.m_isBuy);
        Assert.Equal(points + (item == 202 ? 20 : 0), Main.m_UserData.m_Point);

        // the list is open again, every job startable, the claimed one counted
        Assert.True(game.Shown(AlbaWindow.MainPanelID));
        Assert.Equal([true, true, true], new[] { 1, 2, 3 }.Select(ButtonShown));
        Assert.Equal(ErrorList.GetErrorText(20002), State(job));
        // job 1's reward item is 202: once it is had, the card says so instead of counting toward it
        // (job 2's, 205, is everyone's from the start, so its card keeps counting)
        Assert.Equal(item == 202 ? AlbaSlot.RewardOwned[0] : "보상 아이템까지 3 / 10", Row(job).m_CntLabel!.text);
        game.Host.Seconds(1.1);
        Assert.Equal("", game.Text(731)); // the dressing room's countdown is gone
    }

    [Fact]
    public void A_handed_out_item_is_owned_in_the_dressing_room_at_once()
    {
        var game = OpenList(_ => Wire.Seal("endalba?1&0`1`3`900`10`202&"));
        Running(1, 0);
        Assert.Equal("알바 보상", DressingFixture.SlotOf(202).m_BuyPriceLabel!.text);
        Window.StartOrClaim(Main.m_GameTableManager.Find_ALB_Table(1)!);
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_AlbaIndex == -1, 2));
        Assert.False(DressingFixture.SlotOf(202).m_PriceRoot!.activeSelf);
        Main.m_MessageBoxManager.ClickYes(); // the item's message
        DressingFixture.SlotOf(202).ClickBtn();
        Assert.Equal(202, DressingFixture.Worn[2]);
    }

    [Theory]
    [InlineData("startalba", "0", 0)]
    [InlineData("startalba", "2", 0)]
    [InlineData("startalba", "2", 1)]
    [InlineData("endalba", "0", 0)]
    [InlineData("endalba", "2", 1)]
    public void A_reply_without_success_changes_nothing_and_a_refusal_says_why(string request, string result, int language)
    {
        var game = OpenList(post => Wire.Seal($"{Wire.Select(post)}?{result}&"));
        Main.m_UserData.m_SelectedLanguageIndex = language;
        // Ended 3 seconds ago, so the touch sends a claim; with no job running the same touch
        // sends a start.
        if (request == "endalba") Running(1, -3);
        // Remembered before the touch, so the end time can be shown to have survived the failed
        // reply.
        var end = Main.m_UserData.m_AlbaEndTime;
        Window.UpdateWindow();

        Row(1).ClickBtn();
        Assert.True(game.Host.RunUntil(() => Main.m_MessageBoxManager.isShow, 2));

        // Result 0 still opens a message, but an empty one; result 2 brings the refusal for that
        // request in the language selected above.
        var expected = result == "0" ? "" : TwoLanguages.Pick(request == "startalba" ? RefusalText.JobStart : RefusalText.JobClaim);
        Assert.Equal([(expected, -1)], Messages());
        Assert.Equal((request == "endalba" ? 1 : -1, end, 3, 1000L), (Main.m_UserData.m_AlbaIndex, Main.m_UserData.m_AlbaEndTime, Main.m_UserData.m_TodayAlbaCnt, Main.m_UserData.m_HaveJewel));
        Assert.Equal(2, Main.m_GameTableManager.Find_ALB_Table(1)!.m_iCnt);
        // The buttons stay as they were: after a failed claim the job still runs and can be
        // claimed again, after a failed start each job can still be started.
        Assert.Equal(request == "endalba" ? [true, false, false] : [true, true, true], new[] { 1, 2, 3 }.Select(ButtonShown));
    }

    public enum Elsewhere { DressingRoom, Town, JobList }

    [Theory]
    [InlineData(Elsewhere.DressingRoom, true)]
    [InlineData(Elsewhere.Town, true)]
    [InlineData(Elsewhere.JobList, false)]   // its row says so already
    public void A_job_that_ends_is_told_once_on_the_screen_that_is_open(Elsewhere where, bool told)
    {
        var game = Open();
        Running(1, 3); // done once less than a second is left
        if (where == Elsewhere.Town) game.Click(735);
        if (where == Elsewhere.JobList) game.Click(729);
        game.Host.Seconds(1.5);
        Assert.Null(Main.m_ToastWindow.m_CurText); // still running

        game.Host.Seconds(1);
        var text = TwoLanguages.Pick(NoticeText.JobDone);
        Assert.Equal(told ? text : null, Main.m_ToastWindow.m_CurText);
        Assert.Equal(told, game.Shown(ToastWindow.MainPanelID));
        Assert.Empty(Messages()); // a line that goes by itself, not a box

        game.Host.Seconds(ToastWindow.LongShowSeconds + 1);
        Assert.Null(Main.m_ToastWindow.m_CurText); // once, not again

        // The next job is told of in its turn.
        Running(2, 3);
        if (where == Elsewhere.JobList) game.Click(AlbaWindow.CloseBtnID);
        game.Host.Seconds(2.5);
        Assert.Equal(text, Main.m_ToastWindow.m_CurText);
    }
}
