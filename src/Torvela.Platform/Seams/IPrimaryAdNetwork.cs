namespace Torvela.Platform.Seams;

/// <summary>
/// The primary advert network: a banner, interstitials, and one rewarded video shared by the
/// whole run. Loads and showings answer later, through the events of the objects it hands out,
/// always on the frame loop.
/// </summary>
public interface IPrimaryAdNetwork
{
    void Initialize(string appId);

    /// <summary>Makes a banner view; nothing is loaded into it until asked.</summary>
    IBannerView CreateBanner(string adUnitId, BannerSize size, AdPosition position);

    /// <summary>Makes a new interstitial for the ad unit; it holds nothing until loaded.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's single rewarded-video object: the same one every time.</summary>
    IRewardedVideo RewardedVideo { get; }

    /// <summary>
    /// Where the network shows its adverts when it has no screen of its own (the simulated one
    /// has none); a network that draws its own ignores it.
    /// </summary>
    void UseScreen(IAdvertScreen screen) { }
}
