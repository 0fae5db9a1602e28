namespace Torvela.App;

/// <summary>
/// The advert networks' identifiers, as the advert components carry them. None is built in: a
/// deployment names its own in the settings.
/// </summary>
public sealed record AdvertIdentifiers
{
    /// <summary>The primary network's application identifier.</summary>
    public string AppId { get; init; } = "";

    /// <summary>Use the test ad units instead of the production ones.</summary>
    public bool IsTest { get; init; }

    public string BannerUnit { get; init; } = "";
    public string BannerTestUnit { get; init; } = "";
    public string InterstitialUnit { get; init; } = "";
    public string InterstitialTestUnit { get; init; } = "";
    public string RewardedVideoUnit { get; init; } = "";
    public string RewardedVideoTestUnit { get; init; } = "";

    /// <summary>A device that must only ever get test adverts: 32 hexadecimal digits, or empty.</summary>
    public string TestDevice { get; init; } = "";

    /// <summary>The fallback network's numeric game identifier.</summary>
    public string FallbackGameId { get; init; } = "";
}
