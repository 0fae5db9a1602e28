namespace Torvela.Platform.Seams;

/// <summary>A banner view of the primary network: where it would sit, and nothing shown until it is loaded.</summary>
public interface IBannerView
{
    string AdUnitId { get; }
    BannerSize Size { get; }
    AdPosition Position { get; }

    void Destroy();
}
