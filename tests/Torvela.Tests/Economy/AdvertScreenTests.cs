using Torvela.Core;
using Torvela.Economy;
using Torvela.Platform.Ui;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Economy;

/// <summary>The advert screen: the house advert it shows, and the controls each network's advert has as it runs.</summary>
public class AdvertScreenTests
{
    // Two store items: 204 of store 2 (in the fixture), and a cap of store 1.
    private static TestGame Open() => DressingFixture.Open(_ => null, g =>
    {
        g.Resources.Texts["GameTable/ITM3"] = DressingFixture.Items + "208|3|Store cap|i208|part_top|1|1|1250|10|10|1\r\n";
        g.PrimaryAdSettings.LoadSeconds = g.FallbackAdSettings.LoadSeconds = 1;
        g.PrimaryAdSettings.LengthSeconds = g.FallbackAdSettings.LengthSeconds = 3;
    });

    private static (bool close, bool skip, bool timer, string? seconds) Controls(TestGame game)
        => (game.Shown(AdvertScreen.CloseBtnID), game.Shown(AdvertScreen.SkipBtnID), game.Shown(AdvertScreen.TimerID), game.Text(AdvertScreen.SecondsLabelID));

    // Once the advert has ended its time left is gone.
    private static (bool close, bool skip, bool timer) Shown(TestGame game)
    {
        var (close, skip, timer, _) = Controls(game);
        return (close, skip, timer);
    }

    private static string Hint(TestGame game) => game.Text(AdvertScreen.HintLabelID)!;

    [Fact]
    public void The_rewarded_video_can_be_closed_at_any_time_and_counts_down_to_its_reward()
    {
        var game = Open();
        game.Host.Seconds(1.1);
        game.Click(727);
        Assert.Equal((true, false, true, "3"), Controls(game));
        Assert.Equal(TwoLanguages.Pick(AdvertScreen.WatchForJewels), Hint(game));
        game.Host.Seconds(1.5);
        Assert.Equal("2", Controls(game).seconds);

        // The advert takes every touch: the advert button under it does nothing.
        game.Click(727);
        Assert.Single(game.Log.Recent, l => l == "View Ad");

        game.Host.Seconds(1.6);
        Assert.Equal((true, false, false), Shown(game));
        Assert.Equal(TwoLanguages.Pick(AdvertScreen.JewelsOnTheirWay), Hint(game));
    }

    [Fact]
    public void The_fallback_advert_can_be_skipped_until_its_end_and_closed_only_after_it()
    {
        var game = Open();
        game.PrimaryAdSettings.FillRate = 0;
        game.Host.Seconds(1.1); // the primary interstitial found nothing; the fallback has one ready
        Main.m_PrimaryRewardAds.ShowInterstitialAd(false);
        Assert.Equal((false, true, true, "3"), Controls(game));
        game.Click(AdvertScreen.CloseBtnID); // hidden: the tap falls on the advert itself
        Assert.True(game.Shown(AdvertScreen.MainPanelID));

        game.Host.Seconds(3.1);
        Assert.Equal((true, false, false), Shown(game));
        Assert.Equal(TwoLanguages.Pick(AdvertScreen.AllDone), Hint(game));
        game.Click(AdvertScreen.CloseBtnID);
        Assert.False(game.Shown(AdvertScreen.MainPanelID));
    }

    [Fact]
    public void Each_advert_shows_the_next_store_item_the_player_lacks_with_its_store()
    {
        var game = Open();
        game.FallbackAdSettings.FillRate = 0; // every interstitial from the primary network
        string[] Shown()
        {
            game.Host.Seconds(1.1);
            Main.m_PrimaryRewardAds.ShowInterstitialAd(false);
            var icon = UI_IDManager.FindInID<UiSprite>(AdvertScreen.IconID)!.spriteName;
            var backdrop = UI_IDManager.FindInID<UiSprite>(AdvertScreen.BackdropID)!.spriteName;
            string[] seen = [game.Text(AdvertScreen.NameLabelID)!, game.Text(AdvertScreen.PriceLabelID)!, icon, backdrop, game.Text(AdvertScreen.HeadlineLabelID)!];
            game.Click(AdvertScreen.CloseBtnID);
            return seen;
        }
        var store = Main.m_GameTableManager.Find_STO_Table(2)!;
        var headline = TwoLanguages.Pick(AdvertScreen.NewAtStore).Replace("{0}", store.m_StoreName[Main.m_UserData.m_SelectedLanguageIndex]);

        Assert.Equal(["Store shirt", "100", "i204", store.m_ImageFileName, headline], Shown());
        Assert.Equal(["Store cap", "1,250", "i208"], Shown().Take(3));
        Main.m_GameTableManager.Find_ITM_Table(204)!.m_isBuy = 1;
        Assert.Equal("Store cap", Shown()[0]); // the owned shirt is passed over
    }
}
