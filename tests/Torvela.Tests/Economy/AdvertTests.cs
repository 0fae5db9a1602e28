using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Platform.Seams;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Economy;

/// <summary>
/// The rewarded video behind the advert button and the interstitials of advert items, on the
/// simulated networks and a scripted server: what is paid, what is bought, and when.
/// </summary>
public class AdvertTests
{
    private const int AdvertItem = 207;

    private static PrimaryRewardAds Primary => Main.m_PrimaryRewardAds;

    // The server pays 50 jewels for a reward and grants the advert item, leaving 1,000 jewels.
    private static Func<HttpRequest, string?> Server(string reward = "adsreward?1&50`1234&") => post => Wire.Select(post) switch
    {
        "adsreward" => Wire.Seal(reward),
        "buyitem" => Wire.Seal($"buyitem?1&{AdvertItem}`1000&"),
        var other => Wire.Seal(other + "?2&"),
    };

    /// <summary>An open dressing room; the networks find an advert at these fill rates, load in a second and run three.</summary>
    private static TestGame Open(double primaryFill, double fallbackFill, string reward = "adsreward?1&50`1234&")
        => DressingFixture.Open(Server(reward), g =>
        {
            g.PrimaryAdSettings.FillRate = primaryFill;
            g.FallbackAdSettings.FillRate = fallbackFill;
            g.PrimaryAdSettings.LoadSeconds = g.FallbackAdSettings.LoadSeconds = 1;
            g.PrimaryAdSettings.LengthSeconds = g.FallbackAdSettings.LengthSeconds = 3;
        });

    private static List<string> Requests(TestGame game) => game.Http.Posts.Select(Wire.Select).ToList();

    private static string? Message(TestGame game)
    {
        game.Host.Frame();
        var box = Main.m_MessageBoxManager;
        return box.isShow ? box.m_CurWindowInfo!.exp : null;
    }

    private static readonly string[] AdvertLines =
        ["View Ad", "OnAdOpening", "OnAdStarted", "OnAdRewarded", "OnAdClosed", "OnAdLoaded", "OnAdFailedToLoad"];

    private static List<string> LoggedAdvertEvents(TestGame game) => game.Log.Recent.Where(AdvertLines.Contains).ToList();

    [Fact]
    public void A_rewarded_video_watched_to_the_end_pays_what_the_server_says_and_loads_the_next()
    {
        var game = Open(primaryFill: 1, fallbackFill: 0);
        Assert.True(game.Host.RunUntil(Primary.isRewardAdsLoaded, 2));

        game.Click(727);
        Assert.True(game.Shown(AdvertScreen.MainPanelID));
        game.Host.Seconds(2.5);
        Assert.DoesNotContain("adsreward", Requests(game)); // not before the end
        Assert.True(game.Host.RunUntil(() => Requests(game).Contains("adsreward"), 1));
        var sent = Wire.Open(game.Http.Posts.Single(p => Wire.Select(p) == "adsreward"));
        Assert.Equal("user-1", sent["UserID"]); // the server decides the amount: nothing else is asked for
        Assert.True(game.Shown(AdvertScreen.MainPanelID)); // paid while the player still sees the end of the advert

        game.Host.Frames(3);
        Assert.Equal(1234, Main.m_UserData.m_HaveJewel);
        game.Click(AdvertScreen.CloseBtnID);
        Assert.False(game.Shown(AdvertScreen.MainPanelID));
        Assert.Equal(ErrorList.GetErrorText(118).Replace("{0}", "50"), Message(game));

        Assert.True(game.Host.RunUntil(Primary.isRewardAdsLoaded, 2)); // the next video, loaded after the close
        Assert.Equal(["OnAdLoaded", "View Ad", "OnAdOpening", "OnAdStarted", "OnAdRewarded", "OnAdClosed", "OnAdLoaded"], LoggedAdvertEvents(game));
    }

    [Fact]
    public void Closing_the_rewarded_video_early_pays_nothing_and_loads_the_next()
    {
        var game = Open(primaryFill: 1, fallbackFill: 0);
        Assert.True(game.Host.RunUntil(Primary.isRewardAdsLoaded, 2));
        game.Click(727);
        game.Host.Seconds(1);
        game.Click(AdvertScreen.CloseBtnID);
        game.Host.Seconds(5);

        Assert.DoesNotContain("adsreward", Requests(game));
        Assert.Equal(1000, Main.m_UserData.m_HaveJewel);
        Assert.Null(Message(game));
        Assert.True(Primary.isRewardAdsLoaded());
        Assert.DoesNotContain("OnAdRewarded", LoggedAdvertEvents(game));
    }

    [Fact]
    public void The_advert_button_without_a_video_says_so_and_loads_one_that_the_next_press_shows()
    {
        var game = Open(primaryFill: 0, fallbackFill: 1);
        game.Host.Seconds(2); // the load at start found nothing, and none is tried again on its own
        var loads = game.PrimaryAds.Loads.Count(l => l.AdUnitId == Primary.rewardedVideoAdUnit);
        game.PrimaryAdSettings.FillRate = 1;
        game.Host.Seconds(2);
        Assert.False(Primary.isRewardAdsLoaded());

        game.Click(727);
        Assert.Equal(NoticeText.NoAdvert(), Message(game));
        Assert.False(game.Shown(AdvertScreen.MainPanelID)); // the fallback network is not asked for a reward
        game.Click(MessageBoxManager.OKBtnID);
        Assert.Equal(loads + 1, game.PrimaryAds.Loads.Count(l => l.AdUnitId == Primary.rewardedVideoAdUnit));

        game.Host.Seconds(1.1);
        game.Click(727);
        Assert.True(game.Shown(AdvertScreen.MainPanelID));
    }

    public enum Stocked { Primary, Fallback, Neither }

    public enum Watch { ToTheEnd, Skip }

    public static TheoryData<Stocked, bool, Watch, bool> Interstitials => new()
    {
        // which network has an advert, whether it is for an advert item, how the player watches, bought
        { Stocked.Primary, true, Watch.ToTheEnd, true },
        { Stocked.Fallback, true, Watch.ToTheEnd, true },
        { Stocked.Fallback, true, Watch.Skip, false },
        { Stocked.Neither, true, Watch.ToTheEnd, false },
        { Stocked.Primary, false, Watch.ToTheEnd, false }, // a job claim's advert buys nothing
        { Stocked.Fallback, false, Watch.ToTheEnd, false },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void An_interstitial_buys_the_pending_item_only_when_asked_to_and_watched_as_its_network_needs(Stocked stocked, bool forItem, Watch watch, bool bought)
    {
        var game = Open(primaryFill: stocked == Stocked.Primary ? 1 : 0, fallbackFill: stocked == Stocked.Fallback ? 1 : 0);
        game.Host.Seconds(1.5);
        DressingFixture.SelectCategory(2);
        Main.m_SelectCharWindow.ClickSubItemTab(Main.m_GameTableManager.m_SCA.First(s => s?.m_Index == 11)!);
        if (forItem) DressingFixture.SlotOf(AdvertItem).ClickBtn();
        else Primary.ShowInterstitialAd(false);
        game.Host.Frame();

        if (stocked == Stocked.Neither)
        {
            Assert.Equal(NoticeText.NoAdvert(), Message(game));
            Assert.False(game.Shown(AdvertScreen.MainPanelID));
        }
        else
        {
            Assert.True(game.Shown(AdvertScreen.MainPanelID));
            game.Host.Frames(2);
            // The primary network's advert buys as it starts, whatever the player does with it.
            Assert.Equal(stocked == Stocked.Primary && forItem, Requests(game).Contains("buyitem"));
            if (watch == Watch.Skip) game.Click(AdvertScreen.SkipBtnID);
            else
            {
                game.Host.Seconds(3);
                game.Click(AdvertScreen.CloseBtnID);
            }
            Assert.False(game.Shown(AdvertScreen.MainPanelID));
        }
        game.Host.Seconds(0.5);

        Assert.Equal(bought, Requests(game).Contains("buyitem"));
        Assert.Equal(bought ? 1 : 0, Main.m_GameTableManager.Find_ITM_Table(AdvertItem)!.m_isBuy);
        Assert.Equal(bought ? AdvertItem : 151, DressingFixture.Worn[2]); // worn once unlocked, not before
        Assert.Equal(bought, Main.m_ToastWindow.Has(TwoLanguages.Pick(NoticeText.Unlocked)));
    }

    [Fact]
    public void A_closed_primary_interstitial_is_replaced_by_a_fresh_one()
    {
        var game = Open(primaryFill: 1, fallbackFill: 0);
        game.Host.Seconds(1.5);
        var first = Primary.interstitialAd!;
        Primary.ShowInterstitialAd(false);
        game.Host.Seconds(3);
        game.Click(AdvertScreen.CloseBtnID);
        game.Host.Frames(2);

        Assert.NotSame(first, Primary.interstitialAd);
        Assert.Contains("HandleOnInterstitialAdClosed event received.", game.Log.Recent);
        game.Host.Seconds(1.1);
        Primary.ShowInterstitialAd(false);
        Assert.True(game.Shown(AdvertScreen.MainPanelID)); // the fallback has none: this one is the primary's
    }

    [Fact]
    public void The_server_turning_down_an_advert_item_says_it_is_the_advert_limit()
    {
        var game = DressingFixture.Open(post => Wire.Seal(Wire.Select(post) + "?2&"), g => g.PrimaryAdSettings.LoadSeconds = 1);
        game.Host.Seconds(1.1);
        DressingFixture.SelectCategory(2);
        Main.m_SelectCharWindow.ClickSubItemTab(Main.m_GameTableManager.m_SCA.First(s => s?.m_Index == 11)!);
        DressingFixture.SlotOf(AdvertItem).ClickBtn();
        game.Host.Seconds(0.5);

        Assert.Equal(TwoLanguages.Pick(RefusalText.AdvertItem), Message(game));
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(AdvertItem)!.m_isBuy);
    }

    public static TheoryData<string, long, string?> RewardReplies => new()
    {
        // the reply, the balance after it (1,000 before), the message
        { "adsreward?1&20`980&", 980, "118:20" }, // the server's balance stands even when it is lower
        { "adsreward?1&20`1020&30`1050&", 1000, "unreadable" }, // one advert pays once: a reply of two rewards is not applied
        { "adsreward?0&", 1000, "" },
        { "adsreward?2&", 1000, "refused" },
        { "adsreward?7&", 1000, null },
        { "adsreward?1&20`lots&", 1000, "unreadable" },
        { "adsreward?1&20`-5&", 1000, "unreadable" },
        { "adsreward?1&20`1020&x`1050&", 1000, "unreadable" }, // nothing of a reply with a bad record is applied
    };

    [Theory]
    [MemberData(nameof(RewardReplies))]
    public void A_reward_reply_sets_the_balance_and_says_what_was_paid_or_why_not(string reply, long balance, string? message)
    {
        var game = Open(primaryFill: 0, fallbackFill: 0, reward: reply);
        Main.m_SelectCharWindow.StartTask(Main.m_SelectCharWindow.REQ_adsreward(), "REQ_adsreward");
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count > 0 && !Main.m_PHPServerLayer.isSending(), 1));

        Assert.Equal(balance, Main.m_UserData.m_HaveJewel);
        var shown = Message(game);
        switch (message)
        {
            case null: Assert.Null(shown); break;
            case "unreadable": Assert.Equal(TwoLanguages.Pick(Torvela.Net.ServerTexts.Unreadable), shown); break;
            case "refused": Assert.Equal(TwoLanguages.Pick(RefusalText.AdsReward), shown); break;
            case var m when m.StartsWith("118:", StringComparison.Ordinal): Assert.Equal(ErrorList.GetErrorText(118).Replace("{0}", m[4..]), shown); break;
            default: Assert.Equal(message, shown); break;
        }
    }
}
