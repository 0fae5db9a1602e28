using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Net;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Dressing;

// The dressing room's advert button and the reward of a rewarded advert.
public sealed partial class SelectCharWindow
{
    public void ClickShowAdsBtn() => Main.m_PrimaryRewardAds.ShowRewardAds();

    /// <summary>Asks the server to pay a rewarded advert watched to its end; the server decides the amount.</summary>
    public IEnumerator REQ_adsreward()
        => Main.m_PHPServerLayer.SendRequest(AdsReward.Request, () => [Main.m_UserData.m_ID], RES_adsreward, unanswered: Unanswered.SendAgainByItself);

    public string RES_adsreward(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // Every record is read before any is applied, so a bad one changes nothing.
                var paid = Replies.Read<AdsReward.Record>(AdsReward.Request, _text).ToList();
                // One advert watched earns one reward: more would pay and tell the player over and over.
                if (paid.Count > 1) throw new FormatException($"adsreward reply: {paid.Count} rewards for one advert");
                foreach (var (jewels, balance) in paid)
                {
                    // The server's balance stands, even below the one shown.
                    Main.m_UserData.SetJewel(balance);
                    Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage,
                        string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(118), jewels), -1);
                }
                break;
            case "2":
                RefusalText.Show(RefusalText.AdsReward);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }
}
