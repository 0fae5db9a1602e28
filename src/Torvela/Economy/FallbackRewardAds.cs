using Torvela.Core;
using Torvela.Dressing;
using Torvela.Platform.Seams;

namespace Torvela.Economy;

/// <summary>
/// The fallback advert network's side of the game: asked for an interstitial whenever the primary
/// network has none loaded. Its placements are only asked about when needed; nothing is kept.
/// </summary>
public sealed class FallbackRewardAds : GameComponent
{
    public const string InterstitialPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>The log line of an advert the game wanted and neither network had.</summary>
    public const string NoInterstitialLog = "no interstitial to show";

    /// <summary>The fallback network's game identifier (a setting).</summary>
    public string gameId = "";

    /// <summary>Whether the interstitial on screen was asked for to buy the pending item.</summary>
    public bool m_isBuyItem;

    private IFallbackAdNetwork Network => Platform.FallbackAds;

    protected override void Start() => Network.Initialize(gameId);

    /// <summary>Shows the interstitial placement; <paramref name="_IsBuyItem"/> buys the pending item once it has been watched to its end.</summary>
    public void ShowInterstitialAd(bool _IsBuyItem)
    {
        if (!Network.IsReady(InterstitialPlacement))
        {
            // Told only when the player asked for the advert (to unlock an item); the advert of a
            // job's claim is the game's own idea, and the claim goes on without it.
            if (_IsBuyItem) Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, NoticeText.NoAdvert(), -1);
            else Scene.Log.Info(NoInterstitialLog);
            return;
        }
        m_isBuyItem = _IsBuyItem;
        Network.Show(InterstitialPlacement, HandleShowResult2);
    }

    /// <summary>Shows the rewarded placement. No control of the game calls it: the advert button uses the primary network's video.</summary>
    public void ShowFallbackRewardAds()
    {
        if (!Network.IsReady(RewardedPlacement))
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, NoticeText.NoAdvert(), -1);
            return;
        }
        Network.Show(RewardedPlacement, HandleShowResult);
    }

    public bool isRewardAdsLoaded() => Network.IsReady(RewardedPlacement);

    /// <summary>How the rewarded placement's showing ended: only a finished one is paid.</summary>
    public void HandleShowResult(PlacementResult result)
    {
        if (Log(result)) StartTask(Main.m_SelectCharWindow.REQ_adsreward(), nameof(SelectCharWindow.REQ_adsreward));
    }

    /// <summary>How the interstitial placement's showing ended: only a finished one buys the pending item.</summary>
    public void HandleShowResult2(PlacementResult result)
    {
        var buy = m_isBuyItem;
        m_isBuyItem = false;
        if (Log(result) && buy) StartTask(Main.m_SelectCharWindow.REQ_buyitem(), nameof(SelectCharWindow.REQ_buyitem));
    }

    // True when the advert was watched to its end.
    private bool Log(PlacementResult result)
    {
        switch (result)
        {
            case PlacementResult.Finished:
                Scene.Log.Info("The ad was successfully shown.");
                return true;
            case PlacementResult.Skipped:
                Scene.Log.Info("The ad was skipped before reaching the end.");
                return false;
            default:
                Scene.Log.Error("The ad failed to be shown.");
                return false;
        }
    }
}
