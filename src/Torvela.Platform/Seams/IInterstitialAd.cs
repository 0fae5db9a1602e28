namespace Torvela.Platform.Seams;

/// <summary>One interstitial of the primary network: loaded once, shown once, then destroyed.</summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the advert when one is loaded; otherwise does nothing.</summary>
    void Show();

    /// <summary>Lets go of the interstitial: it raises no event afterwards.</summary>
    void Destroy();

    /// <summary>The player closed the shown advert.</summary>
    event Action? Closed;

    /// <summary>The load found no advert; the text says why.</summary>
    event Action<string>? FailedToLoad;
}
