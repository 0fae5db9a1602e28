namespace Torvela.Platform.Seams;

/// <summary>
/// The fallback advert network, addressed by placement names. It keeps its placements loaded
/// itself; a showing ends with one result, delivered on the frame loop.
/// </summary>
public interface IFallbackAdNetwork
{
    void Initialize(string gameId);

    /// <summary>Whether the placement has an advert ready to show now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the placement's advert; <paramref name="resultHandler"/> receives how it ended (failed when none was ready).</summary>
    void Show(string placementId, Action<PlacementResult> resultHandler);

    /// <summary>Where the network shows its adverts when it has no screen of its own; see <see cref="IPrimaryAdNetwork.UseScreen"/>.</summary>
    void UseScreen(IAdvertScreen screen) { }
}
