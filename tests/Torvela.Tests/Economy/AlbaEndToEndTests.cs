using Torvela.Dressing;
using Torvela.Core;
using Torvela.Economy;
using Torvela.Platform.Ui;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;
using static Torvela.Tests.Economy.AlbaFixture;

namespace Torvela.Tests.Economy;

/// <summary>The part-time jobs against the real server on loopback, both on the same small tables, the server on a clock the test moves.</summary>
public sealed class AlbaEndToEndTests : IDisposable
{
    private readonly string _tables = Directory.CreateTempSubdirectory("torvela-e2e-jobs-").FullName;
    /// <summary>
    /// Starts on a whole second, so the Unix time taken from it loses no fraction and the end time
    /// can be compared exactly as start + 60.
    /// </summary>
    private readonly TestClock _clock = new() { Now = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };

    public AlbaEndToEndTests()
    {
        File.WriteAllText(Path.Combine(_tables, "CAT.txt"), DressingFixture.Categories);
        File.WriteAllText(Path.Combine(_tables, "ITM3.txt"), DressingFixture.Items);
        File.WriteAllText(Path.Combine(_tables, "ALB.txt"), Jobs);
    }

    /// <summary>
    /// Runs after the test method, whose own using has by then disposed the server that reads this
    /// directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_tables, recursive: true);

    /// <summary>
    /// Counts under the log's own lock, so that no entry is added by a holder of the same lock
    /// while the list is being enumerated.
    /// </summary>
    private int ClaimsLogged(LoopbackServer loopback)
    {
        lock (loopback.Log) return loopback.Log.Count(l => l.StartsWith("endalba", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_a_one_minute_job_claim_it_too_early_for_nothing_and_after_the_servers_minute_for_its_pay_and_item()
    {
        // every completion hands out the job's item, so the first one shows it
        using var loopback = new LoopbackServer(_tables, o => { o.Clock = _clock; o.JobRewardEvery = 1; });
        var game = loopback.EnterDressingRoom("player-7", "Mina", g =>
        {
            DressingFixture.UseTables(g);
            g.Resources.Texts["GameTable/ALB"] = Jobs;
        });
        var account = long.Parse(Main.m_UserData.m_ID!);
        var start = _clock.Now.ToUnixTimeSeconds();

        game.Click(729);
        game.Host.Frame();
        Assert.Equal("오늘 0 / 40", game.Text(AlbaWindow.CountLabelID));
        Assert.True(Row(3).m_LockObj!.activeSelf);

        game.Host.Tap(Row(1).m_btn!.GetComponent<UiSprite>()!);
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_UserData.m_AlbaIndex == 1 && !Main.m_PHPServerLayer.isSending()));
        Assert.Equal(start + 60, Main.m_UserData.m_AlbaEndTime);
        Assert.Equal("오늘 1 / 40", game.Text(AlbaWindow.CountLabelID));
        Assert.Matches("^00:00:5[89]$", State(1)); // the game has run a second or so since the login set its clock
        Assert.Equal([true, false, false], new[] { 1, 2, 3 }.Select(ButtonShown));

        // too early: the row sends nothing but opens the running job, and a claim sent anyway is turned down and pays nothing
        Row(1).ClickBtn();
        game.Host.Frame();
        Assert.Equal(0, ClaimsLogged(loopback));
        Assert.True(game.Shown(AlbaPopUpWindow.MainPanelID));
        game.Click(AlbaPopUpWindow.CloseBtnID);
        Main.m_AlbaWindow.StartTask(Main.m_AlbaWindow.REQ_endalba(), nameof(AlbaWindow.REQ_endalba));
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_MessageBoxManager.isShow && !Main.m_PHPServerLayer.isSending()));
        Assert.Equal([(TwoLanguages.Pick(RefusalText.JobClaim), -1)], Messages());
        Assert.Equal((1000L, 1), (Main.m_UserData.m_HaveJewel, Main.m_UserData.m_AlbaIndex));
        Assert.Equal(0, loopback.Server.Service.Store.JobCounts(account).GetValueOrDefault(1));
        game.Click(MessageBoxManager.OKBtnID);

        // the server's minute passes, and the game's
        _clock.Now = _clock.Now.AddSeconds(61);
        game.Host.Seconds(61);
        Assert.Equal(ErrorList.GetErrorText(20003), State(1));
        Assert.Equal(ErrorList.GetErrorText(115), game.Text(731));

        game.Host.Tap(Row(1).m_btn!.GetComponent<UiSprite>()!);
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_UserData.m_AlbaIndex == -1 && !Main.m_PHPServerLayer.isSending()));
        Assert.Equal([(ErrorList.GetErrorText(119), 202), (ErrorList.GetErrorText(112).Replace("{0}", "10"), -1)], Messages());
        Assert.Equal(1010, Main.m_UserData.m_HaveJewel);
        Assert.Equal(1, Main.m_GameTableManager.Find_ALB_Table(1)!.m_iCnt);
        Assert.Equal(1, Main.m_GameTableManager.FindItem(202)!.m_isBuy);
        Assert.Equal(ErrorList.GetErrorText(20002), State(1));
        // the server agrees
        Assert.Equal(1, loopback.Server.Service.Store.JobCounts(account)[1]);
        Assert.Equal(1, loopback.Server.Service.Store.ItemStates(account)[202]);
        Assert.Equal(1010, loopback.Server.Service.Store.FindAccount(account)!.Jewels);
    }

    // The server's reward rule reaches the card through the login reply: the bar fills toward the
    // completion that hands the item out, and the card says so once the item is had.
    [Theory]
    [InlineData(3, 1, "1 / 3 to the reward item", 1f / 3, 0)]
    [InlineData(3, 2, "2 / 3 to the reward item", 2f / 3, 0)]
    [InlineData(3, 3, "Reward item received", 0f, 1)]
    [InlineData(10, 1, "1 / 10 to the reward item", 0.1f, 0)]
    public void The_job_card_counts_toward_the_servers_reward_completion(int every, int claims, string card, float bar, int owned)
    {
        using var loopback = new LoopbackServer(_tables, o => { o.Clock = _clock; o.JobRewardEvery = every; });
        var game = loopback.EnterDressingRoom("player-8", "Mina", g =>
        {
            DressingFixture.UseTables(g);
            g.Resources.Texts["GameTable/ALB"] = Jobs;
        });
        Main.m_UserData.m_SelectedLanguageIndex = 1;
        game.Click(729);
        game.Host.Frame();
        Assert.Equal($"0 / {every} to the reward item", Row(1).m_CntLabel!.text);

        // (the claim's messages stay queued over the list: the row's own handler takes the later touches)
        for (var n = 0; n < claims; n++)
        {
            Row(1).ClickBtn();
            Assert.True(LoopbackServer.RunUntil(game, () => Main.m_UserData.m_AlbaIndex == 1 && !Main.m_PHPServerLayer.isSending()));
            _clock.Now = _clock.Now.AddSeconds(61);
            game.Host.Seconds(61);
            Row(1).ClickBtn();
            Assert.True(LoopbackServer.RunUntil(game, () => Main.m_UserData.m_AlbaIndex == -1 && !Main.m_PHPServerLayer.isSending()));
        }

        Assert.Equal(card, Row(1).m_CntLabel!.text);
        Assert.Equal(bar, Row(1).m_RewardProgressBar!.value, 3);
        Assert.Equal(owned, Main.m_GameTableManager.FindItem(202)!.m_isBuy);
    }
}
