using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Platform.Io;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Economy;

/// <summary>Rewarded adverts and advert items against the real server on loopback, both reading the same small tables.</summary>
public sealed class AdvertEndToEndTests : IDisposable
{
    // A second advert item beside the fixture's advert tee (207).
    private const string Items = DressingFixture.Items + "208|3|Advert cap|i208|part_top|4|1|0|10|11|0\r\n";

    private readonly string _tables = Directory.CreateTempSubdirectory("torvela-e2e-adverts-").FullName;

    public AdvertEndToEndTests()
    {
        File.WriteAllText(Path.Combine(_tables, "CAT.txt"), DressingFixture.Categories);
        File.WriteAllText(Path.Combine(_tables, "ITM3.txt"), Items);
        File.WriteAllText(Path.Combine(_tables, "ALB.txt"), FolderResources.BesideProgram().LoadText("GameTable/ALB")!);
    }

    public void Dispose() => Directory.Delete(_tables, recursive: true);

    private static TestGame Enter(LoopbackServer loopback)
    {
        return loopback.EnterDressingRoom("player-3", null, g =>
        {
            DressingFixture.UseTables(g);
            g.Resources.Texts["GameTable/ITM3"] = Items;
            // The primary network finds nothing at first: the button's first press loads a video.
            g.PrimaryAdSettings.FillRate = 0;
            g.PrimaryAdSettings.LoadSeconds = g.FallbackAdSettings.LoadSeconds = 1;
            g.PrimaryAdSettings.LengthSeconds = g.FallbackAdSettings.LengthSeconds = 3;
        });
    }

    private static int Served(LoopbackServer loopback, string request)
    {
        lock (loopback.Log) return loopback.Log.Count(l => l.StartsWith(request + " ", StringComparison.Ordinal));
    }

    private static string? Dismiss(TestGame game)
    {
        game.Host.Frame();
        var box = Main.m_MessageBoxManager;
        if (!box.isShow) return null;
        var text = box.m_CurWindowInfo!.exp;
        game.Click(MessageBoxManager.OKBtnID);
        return text;
    }

    private static void Watch(TestGame game, bool toTheEnd, bool skip = false)
    {
        Assert.True(game.Shown(AdvertScreen.MainPanelID));
        game.Host.Seconds(toTheEnd ? 3.1 : 1);
        game.Click(skip ? AdvertScreen.SkipBtnID : AdvertScreen.CloseBtnID);
        Assert.False(game.Shown(AdvertScreen.MainPanelID));
    }

    [Fact]
    public void Rewards_are_paid_for_adverts_watched_to_the_end_and_advert_items_bought_only_so()
    {
        using var loopback = new LoopbackServer(_tables);
        var game = Enter(loopback);
        var jewels = Main.m_UserData.m_HaveJewel;

        // no video yet: text 117 and a load, which finds one; watched to its end, it pays
        game.Click(727);
        Assert.Equal(NoticeText.NoAdvert(), Dismiss(game));
        game.PrimaryAdSettings.FillRate = 1;
        Assert.True(game.Host.RunUntil(Main.m_PrimaryRewardAds.isRewardAdsLoaded, 2));
        game.Click(727);
        Watch(game, toTheEnd: true);
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_UserData.m_HaveJewel > jewels && !Main.m_PHPServerLayer.isSending()));
        var paid = Main.m_UserData.m_HaveJewel - jewels;
        Assert.Equal(ErrorList.GetErrorText(118).Replace("{0}", paid.ToString(System.Globalization.CultureInfo.InvariantCulture)), Dismiss(game));

        // the next video closed early pays nothing
        Assert.True(game.Host.RunUntil(Main.m_PrimaryRewardAds.isRewardAdsLoaded, 2));
        game.Click(727);
        Watch(game, toTheEnd: false);
        game.Host.Seconds(1);
        Assert.Equal(1, Served(loopback, "adsreward"));
        Assert.Equal(jewels + paid, Main.m_UserData.m_HaveJewel);

        // only the fallback network has an advert: the item is bought when it is watched, not skipped
        game.PrimaryAdSettings.FillRate = 0;
        DressingFixture.SelectCategory(2);
        Main.m_SelectCharWindow.ClickSubItemTab(Main.m_GameTableManager.m_SCA.First(s => s?.m_Index == 11)!);
        DressingFixture.SlotOf(207).ClickBtn();
        Watch(game, toTheEnd: false, skip: true);
        game.Host.Seconds(1.1);
        Assert.Equal(0, Served(loopback, "buyitem"));
        DressingFixture.SlotOf(207).ClickBtn();
        Watch(game, toTheEnd: true);
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_GameTableManager.Find_ITM_Table(207)!.m_isBuy == 1 && !Main.m_PHPServerLayer.isSending()));
        Assert.Equal(jewels + paid, Main.m_UserData.m_HaveJewel); // advert items cost nothing

        // neither network has one: text 117, nothing bought
        game.FallbackAdSettings.FillRate = 0;
        game.Host.Seconds(1.1);
        DressingFixture.SlotOf(208).ClickBtn();
        Assert.Equal(NoticeText.NoAdvert(), Dismiss(game));
        game.Host.Seconds(1);
        Assert.Equal(1, Served(loopback, "buyitem"));
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(208)!.m_isBuy);

        // the server remembers the reward and the item
        var again = Enter(loopback);
        Assert.Equal(jewels + paid, Main.m_UserData.m_HaveJewel);
        Assert.Equal(1, Main.m_GameTableManager.Find_ITM_Table(207)!.m_isBuy);
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(208)!.m_isBuy);
    }
}
