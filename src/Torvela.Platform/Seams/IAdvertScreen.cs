namespace Torvela.Platform.Seams;

/// <summary>A place over the whole game where a network without a screen of its own shows its adverts.</summary>
public interface IAdvertScreen
{
    /// <summary>Shows the advert until it closes; false when another advert is on screen.</summary>
    bool Show(AdvertShowing showing);
}
