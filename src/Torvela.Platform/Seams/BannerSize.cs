namespace Torvela.Platform.Seams;

/// <summary>The banner sizes the game asks for.</summary>
public enum BannerSize
{
    /// <summary>The network's standard phone banner.</summary>
    Standard,
}
