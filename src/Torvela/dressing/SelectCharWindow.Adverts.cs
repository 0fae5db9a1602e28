using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's advert button and the reward of a rewarded advert.
public sealed partial class SelectCharWindow
{
    public void ClickShowAdsBtn() { }

    public string RES_adsreward(string _Result, string _text) => _Result;
}
