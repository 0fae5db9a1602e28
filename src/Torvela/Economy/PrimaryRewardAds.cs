using Torvela.App;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Platform.Seams;

namespace Torvela.Economy;

/// <summary>
/// The primary advert network's side of the game: the rewarded video behind the dressing room's
/// advert button, and the interstitials shown when a job is claimed or an advert item is taken.
/// It keeps one video and one interstitial loading or loaded; when it has no interstitial it asks
/// the fallback network.
/// </summary>
public sealed class PrimaryRewardAds : GameComponent
{
    public string appId = "";
    public bool isTest;
    public string bannerAdUnit = "", bannerTestAdUnit = "";
    public string interstitialAdUnit = "", interstitialTestAdUnit = "";
    public string rewardedVideoAdUnit = "", rewardedVideoTestAdUnit = "";
    public string testDevice = "";

    public IRewardedVideo? ad;
    public IInterstitialAd? interstitialAd;

    /// <summary>Made at start and never loaded: no banner is shown.</summary>
    public IBannerView? bannerView;

    private IPrimaryAdNetwork Network => Platform.PrimaryAds;

    /// <summary>Takes the identifiers of the deployment; the host calls it before the object starts.</summary>
    public void Configure(AdvertIdentifiers ids)
    {
        appId = ids.AppId;
        isTest = ids.IsTest;
        bannerAdUnit = ids.BannerUnit;
        bannerTestAdUnit = ids.BannerTestUnit;
        interstitialAdUnit = ids.InterstitialUnit;
        interstitialTestAdUnit = ids.InterstitialTestUnit;
        rewardedVideoAdUnit = ids.RewardedVideoUnit;
        rewardedVideoTestAdUnit = ids.RewardedVideoTestUnit;
        testDevice = ids.TestDevice;
    }

    protected override void Start()
    {
        Network.Initialize(appId);
        RequestInterstitialAd();
        bannerView = Network.CreateBanner(isTest ? bannerTestAdUnit : bannerAdUnit, BannerSize.Standard, AdPosition.Top);
        ad = Network.RewardedVideo;
        ad.Loaded += OnAdLoaded;
        ad.FailedToLoad += OnAdFailedToLoad;
        ad.Opening += OnAdOpening;
        ad.Started += OnAdStarted;
        ad.Rewarded += OnAdRewarded;
        ad.Closed += OnAdClosed;
        ad.LeavingApplication += OnAdLeavingApplication;
        LoadAd();
    }

    private AdRequest NewRequest() => AdRequest.ForTestDevices(testDevice);

    public void LoadAd() => ad?.LoadAd(NewRequest(), isTest ? rewardedVideoTestAdUnit : rewardedVideoAdUnit);

    public bool isRewardAdsLoaded() => ad?.IsLoaded() ?? false;

    /// <summary>Shows the rewarded video; the dressing room's advert button calls it.</summary>
    public void ShowRewardAds()
    {
        if (ad is not null && ad.IsLoaded())
        {
            Scene.Log.Info("View Ad");
            ad.Show();
            return;
        }
        LoadAd();
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, NoticeText.NoAdvert(), -1);
    }

    public void RequestInterstitialAd()
    {
        // The one it replaces has not been shown (an interstitial is asked for only when none
        // is loaded, and a shown one is destroyed when it closes): destroyed, it stays silent.
        interstitialAd?.Destroy();
        var next = Network.CreateInterstitial(isTest ? interstitialTestAdUnit : interstitialAdUnit);
        interstitialAd = next;
        next.LoadAd(NewRequest());
        next.Closed += () => HandleOnInterstitialAdClosed(next);
        next.FailedToLoad += OnAdFailedToLoad2;
    }

    /// <summary>
    /// Shows an interstitial; with <paramref name="_IsBuyItem"/> the dressing room's pending
    /// purchase is bought: at once when this network shows it, or when the fallback's advert is
    /// watched to its end.
    /// </summary>
    public void ShowInterstitialAd(bool _IsBuyItem)
    {
        if (interstitialAd is { } shown && shown.IsLoaded())
        {
            if (_IsBuyItem) StartTask(Main.m_SelectCharWindow.REQ_buyitem(), nameof(SelectCharWindow.REQ_buyitem));
            shown.Show();
            return;
        }
        RequestInterstitialAd();
        Main.m_FallbackRewardAds.ShowInterstitialAd(_IsBuyItem);
    }

    // ---- rewarded-video events ----

    public void OnAdLoaded() => Scene.Log.Info("OnAdLoaded");

    // The next load waits for the next press of the advert button.
    public void OnAdFailedToLoad(string message) => Scene.Log.Info("OnAdFailedToLoad");

    public void OnAdOpening() => Scene.Log.Info("OnAdOpening");

    public void OnAdStarted() => Scene.Log.Info("OnAdStarted");

    public void OnAdRewarded(AdReward reward)
    {
        Scene.Log.Info("OnAdRewarded");
        StartTask(Main.m_SelectCharWindow.REQ_adsreward(), nameof(SelectCharWindow.REQ_adsreward));
    }

    public void OnAdClosed()
    {
        Scene.Log.Info("OnAdClosed");
        LoadAd();
    }

    public void OnAdLeavingApplication() => Scene.Log.Info("OnAdLeavingApplication");

    // ---- interstitial events ----

    public void HandleOnInterstitialAdClosed(IInterstitialAd closed)
    {
        Scene.Log.Info("HandleOnInterstitialAdClosed event received.");
        closed.Destroy();
        RequestInterstitialAd();
    }

    public void OnAdFailedToLoad2(string message) => Scene.Log.Info("OnAdFailedToLoad " + message);
}
