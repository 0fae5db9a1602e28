namespace Torvela.Platform.Seams;

/// <summary>The primary network's rewarded video: one advert at a time, a reward when it is watched to the end.</summary>
public interface IRewardedVideo
{
    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    /// <summary>Shows the loaded video; without one it does nothing.</summary>
    void Show();

    event Action? Loaded;

    /// <summary>The load found no video; the text says why.</summary>
    event Action<string>? FailedToLoad;

    event Action? Opening;
    event Action? Started;

    /// <summary>The video was watched far enough to earn its reward.</summary>
    event Action<AdReward>? Rewarded;

    event Action? Closed;

    /// <summary>The player followed the advert out of the game.</summary>
    event Action? LeavingApplication;
}
