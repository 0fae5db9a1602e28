using Torvela.Core;

namespace Torvela.Economy;

/// <summary>The fallback advert network (follows with the adverts).</summary>
public sealed class FallbackRewardAds : GameComponent
{
}
