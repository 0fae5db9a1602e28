using Torvela.Core;

namespace Torvela.Economy;

/// <summary>The primary advert network's rewarded video (follows with the adverts).</summary>
public sealed class PrimaryRewardAds : GameComponent
{
}
