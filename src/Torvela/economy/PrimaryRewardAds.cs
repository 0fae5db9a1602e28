using Torvela.Core;

namespace Torvela.Economy;

/// <summary>The primary advert network's rewarded video and interstitials (follows with the adverts).</summary>
public sealed class PrimaryRewardAds : GameComponent
{
    /// <summary>Shows the rewarded video; the dressing room's advert button calls it.</summary>
    public void ShowRewardAds() { }

    /// <summary>Shows an interstitial; with <paramref name="_IsBuyItem"/> the dressing room's pending purchase is bought after it.</summary>
    public void ShowInterstitialAd(bool _IsBuyItem) { }
}
