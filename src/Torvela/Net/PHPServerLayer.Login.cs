using System.Collections;
using Torvela.Core;
using Torvela.Data;
using Torvela.Protocol.Catalogue;

namespace Torvela.Net;

// The login exchange: the state machine starts it in LOGIN and waits for it to end.
public sealed partial class PHPServerLayer
{
    /// <summary>This client's version; a login reply asking for a higher one asks the player to update.</summary>
    public const double ClientVersion = 8.1;

    /// <summary>
    /// The login request, routed as every other, with a retry of its own: whatever keeps the
    /// player from the title is said, with a way to try again.
    /// </summary>
    public IEnumerator REQ_Login()
    {
        var profile = Main.m_UserData;
        yield return Post(Login.Request, () => [profile.m_GoogleID, profile.m_GoogleUserNickName, profile.m_NickName]);
        var (_, outcome) = Receive(RES_Login, error: text => RetryLogin(text + "\n" + TwoLanguages.Pick(ServerTexts.TryAgain)));
        switch (outcome)
        {
            case ReplyOutcome.NoReply:
                RetryLogin(TwoLanguages.Pick(ServerTexts.Unreachable));
                break;
            case ReplyOutcome.Ignored:
                RetryLogin(TwoLanguages.Pick(ServerTexts.LoginRefused));
                break;
            case ReplyOutcome.Unreadable:
                RetryLogin(TwoLanguages.Pick(ServerTexts.Unreadable) + "\n" + TwoLanguages.Pick(ServerTexts.TryAgain));
                break;
        }
    }

    private static void RetryLogin(string why)
        => Main.m_MessageBoxManager.Add_Message(GameMessageType.RetryLogin, why, -1, () => Main.m_Stage.SetState(GAMEROOMSTATE.LOGIN));

    /// <summary>
    /// Applies the login record, then opens the title and checks the version. Only the last record
    /// counts: it is the one whose values would win, and one login makes one profile request.
    /// A login refused may be tried again.
    /// </summary>
    public string RES_Login(string _Result, string _text)
    {
        if (_Result != Replies.Success)
        {
            RetryLogin(TwoLanguages.Pick(ServerTexts.LoginRefused));
            return _Result;
        }
        var record = Replies.Last<Login.Record>(Login.Request, _text) ?? throw new FormatException("login reply: no record");
        // Both position lists are read before anything changes, so a damaged one changes nothing.
        var buyStates = UserData.ReadPositionList(record.BuyStates, "item buy states");
        var jobCounts = UserData.ReadPositionList(record.JobCounts, "job counts");

        var profile = Main.m_UserData;
        profile.SetNickName(record.NickName);
        profile.m_ID = record.UserId;
        profile.m_RecomCode = record.RecomCode;
        profile.m_SecurityCode = record.SecurityCode;
        profile.iLoginKey = record.LoginKey;
        profile.SetJewel(record.Jewel);
        profile.ApplyBuyItemStates(buyStates);
        profile.ApplyAlbaCounts(jobCounts);
        Main.m_GoldPanel.UpdateBuyState();
        profile.m_AlbaIndex = record.RunningJob;
        profile.m_AlbaEndTime = record.RunningJobEnd;
        Main.SetServerTime(record.ServerTime, Login.Request.Name);
        profile.m_ContestRewardIndex = record.ContestReward;
        profile.m_TodayAlbaCnt = record.TodayJobs;
        profile.m_JobRewardEvery = record.JobRewardEvery;
        profile.m_ContestRoundDays = record.ContestRoundDays;

        // The numbered texts were loaded when the game started (a table that failed then would
        // only fail again here, and trap the player in the login's retry).
        Main.m_Stage.SetState(GAMEROOMSTATE.TITLE);

        // The required version and this client's are compared as the same decimal number, so a
        // server asking for exactly this version lets it in.
        if (record.RequiredVersion > ClientVersion)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.UpdateApp, TwoLanguages.Pick(ServerTexts.Update), -1);
        else
            profile.StartTask(profile.REQ_getcharinfo(), nameof(profile.REQ_getcharinfo));
        return _Result;
    }
}
