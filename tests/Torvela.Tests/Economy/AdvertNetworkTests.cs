/*
 * Drives the simulated primary and fallback networks frame by frame, with no game around them, and
 * checks on which frame their answers arrive. Loop steps a scene that shares its callback queue
 * with the network under test, so time passes only when a test calls Frames. Screen accepts a
 * showing and holds on to it so that the test can close the advert itself. The last test boots a
 * whole game instead and reads what it asked of both networks.
 */
using Torvela.App;
using Torvela.Core;
using Torvela.Economy;
using Torvela.Platform.Adverts;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Tests.Support;

namespace Torvela.Tests.Economy;

/// <summary>The simulated advert networks on their own, on a bare frame loop, and what the game asks of them.</summary>
public class AdvertNetworkTests
{
    private sealed class Loop
    {
        /// <summary>
        /// The scene and the network under test must share this queue: answers put on another one
        /// would not be reached by Frames.
        /// </summary>
        public readonly CallbackQueue Callbacks = new();
        private readonly SceneWorld _scene;

        public Loop() => _scene = new SceneWorld(new Logger(), new DateTime(2026, 12, 23), Callbacks);

        /// <summary>
        /// A step is a thirtieth of a second, so 30 frames cover a LoadSeconds of 1 and 60 cover a
        /// LengthSeconds of 2.
        /// </summary>
        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) _scene.Step(1f / 30, new DateTime(2026, 12, 23));
        }
    }

    // Takes every advert it is given.
    private sealed class Screen : IAdvertScreen
    {
        public AdvertShowing? Current;

        public bool Show(AdvertShowing showing)
        {
            Current = showing;
            return true;
        }
    }

    [Theory]
    [InlineData(1.0, true, "loaded")]
    [InlineData(0.0, true, "failed: No fill")]
    [InlineData(1.0, false, "failed: the network was not initialised")]
    public void A_load_answers_after_its_time_on_a_later_frame_as_the_fill_rate_draws(double fill, bool initialised, string outcome)
    {
        var loop = new Loop();
        var network = new SimulatedPrimaryAdNetwork(loop.Callbacks, new SimulatedAdSettings { FillRate = fill, LoadSeconds = 1 });
        if (initialised) network.Initialize("app");
        var events = new List<string>();
        var video = network.RewardedVideo;
        video.Loaded += () => events.Add("loaded");
        video.FailedToLoad += why => events.Add("failed: " + why);

        video.LoadAd(AdRequest.ForTestDevices(""), "unit");
        video.LoadAd(AdRequest.ForTestDevices(""), "unit"); // one load at a time
        Assert.Empty(events);
        // With the network initialised, 29 frames come to 29/30 of a second, just short of the
        // load time, and the one frame below completes it. Without it there is no load to wait
        // for, so the failure is expected on the very first frame.
        loop.Frames(initialised ? 29 : 0);
        Assert.Empty(events);
        loop.Frames(1);

        // Comparing the whole list also shows that the second LoadAd added no answer of its own,
        // neither a load nor a failure.
        Assert.Equal([outcome], events);
        Assert.Equal(outcome == "loaded", video.IsLoaded());
    }

    [Fact]
    public void A_fallback_network_without_an_advert_keeps_trying_and_fails_a_showing_a_frame_later()
    {
        var loop = new Loop();
        var settings = new SimulatedAdSettings { FillRate = 0, LoadSeconds = 1, LengthSeconds = 2 };
        var network = new SimulatedFallbackAdNetwork(loop.Callbacks, settings);
        var screen = new Screen();
        network.UseScreen(screen);
        Assert.False(network.IsReady("video")); // nothing before it is initialised
        network.Initialize("1234567");
        // A second and a half: the first one-second try has ended with nothing by now, so the
        // showing below has no advert to use.
        loop.Frames(45);

        var results = new List<PlacementResult>();
        network.Show("video", results.Add);
        Assert.Empty(results);
        loop.Frames(1);
        Assert.Equal([PlacementResult.Failed], results);
        Assert.Null(screen.Current);

        settings.FillRate = 1;
        // The fill rate was raised at frame 46 and this runs on to frame 76, long enough for a
        // one-second try to end under the new rate.
        loop.Frames(30); // the next try finds one
        Assert.True(network.IsReady("video"));
        network.Show("video", results.Add);
        Assert.False(network.IsReady("rewardedVideo")); // one advert for every placement
        // Two seconds, the full length of the advert. Closing it only after that is what makes the
        // result Finished.
        loop.Frames(60);
        screen.Current!.Close();
        loop.Frames(1);
        // Both showings report into the same list, so the earlier Failed is still first, and each
        // showing has answered exactly once.
        Assert.Equal([PlacementResult.Failed, PlacementResult.Finished], results);
    }

    [Fact]
    public void A_destroyed_interstitial_raises_nothing()
    {
        var loop = new Loop();
        var network = new SimulatedPrimaryAdNetwork(loop.Callbacks, new SimulatedAdSettings { FillRate = 0, LoadSeconds = 0 });
        network.Initialize("app");
        var ad = network.CreateInterstitial("unit");
        var raised = 0;
        ad.FailedToLoad += _ => raised++;
        ad.LoadAd(AdRequest.ForTestDevices(""));
        // Destroyed before any frame has run, while the failure is still to come: with no load
        // time and no fill it would be due within the five frames below.
        ad.Destroy();
        loop.Frames(5);
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData(false, "banner", "interstitial", "video")]
    [InlineData(true, "banner-test", "interstitial-test", "video-test")]
    public void The_game_asks_with_the_test_or_production_units_and_names_the_test_devices(bool test, string banner, string interstitial, string video)
    {
        var game = TestGame.Boot(g =>
        {
            g.SignIn.Manual = true;
            g.Config = g.Config with
            {
                Adverts = new AdvertIdentifiers
                {
                    AppId = "app-7", IsTest = test,
                    BannerUnit = "banner", BannerTestUnit = "banner-test",
                    InterstitialUnit = "interstitial", InterstitialTestUnit = "interstitial-test",
                    RewardedVideoUnit = "video", RewardedVideoTestUnit = "video-test",
                    TestDevice = "0123456789ABCDEF0123456789ABCDEF", FallbackGameId = "1234567",
                },
            };
        });
        game.Host.Frame();

        Assert.Equal(("app-7", "1234567"), (game.PrimaryAds.AppId, game.FallbackAds.GameId));
        // The order counts: the interstitial is requested before the rewarded video. The banner is
        // not among these loads, so its unit is read from its view further down.
        Assert.Equal([interstitial, video], game.PrimaryAds.Loads.Select(l => l.AdUnitId));
        Assert.All(game.PrimaryAds.Loads, l => Assert.Equal([AdRequest.Emulator, "0123456789ABCDEF0123456789ABCDEF"], l.Request.TestDevices));
        var bannerView = Main.m_PrimaryRewardAds.bannerView!;
        Assert.Equal((banner, BannerSize.Standard, AdPosition.Top), (bannerView.AdUnitId, bannerView.Size, bannerView.Position));
    }
}
