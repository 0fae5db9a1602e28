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
    public IEnumerator REQ_Login() => LogIn(again: false);

    /// <summary>Whether a login again is out: the refusals of requests sent before it are not told again.</summary>
    public bool m_isLoggingInAgain;

    // After a refused key: before the dressing room the first login starts over; in the game, a
    // login again takes a fresh key and the player stays where they are.
    private void LogInAgain()
    {
        if (Main.m_Stage.GetState() is GAMEROOMSTATE.LOGIN or GAMEROOMSTATE.TITLE)
        {
            Main.m_Stage.SetState(GAMEROOMSTATE.LOGIN);
            return;
        }
        m_isLoggingInAgain = true;
        StartTask(LogIn(again: true), nameof(REQ_Login));
    }

    private IEnumerator LogIn(bool again)
    {
        var profile = Main.m_UserData;
        yield return Post(Login.Request, () => [profile.m_GoogleID, profile.m_GoogleUserNickName, profile.m_NickName]);
        m_isLoggingInAgain = false;
        var (_, outcome) = Receive((result, text) => ApplyLogin(result, text, again),
            error: text => RetryLogin(text + "\n" + TwoLanguages.Pick(ServerTexts.TryAgain), again));
        switch (outcome)
        {
            case ReplyOutcome.NoReply:
                RetryLogin(TwoLanguages.Pick(ServerTexts.Unreachable), again);
                break;
            case ReplyOutcome.Ignored:
                RetryLogin(TwoLanguages.Pick(ServerTexts.LoginRefused), again);
                break;
            case ReplyOutcome.Unreadable:
                RetryLogin(TwoLanguages.Pick(ServerTexts.Unreadable) + "\n" + TwoLanguages.Pick(ServerTexts.TryAgain), again);
                break;
        }
    }

    private void RetryLogin(string why, bool again)
        => Main.m_MessageBoxManager.Add_Message(GameMessageType.RetryLogin, why, -1, again ? LogInAgain : () => Main.m_Stage.SetState(GAMEROOMSTATE.LOGIN));

    /// <summary>
    /// Applies the login record, then opens the title and checks the version. Only the last record
    /// counts: it is the one whose values would win, and one login makes one profile request.
    /// A login refused may be tried again.
    /// </summary>
    public string RES_Login(string _Result, string _text) => ApplyLogin(_Result, _text, again: false);

    // A login again (in the game, after a refused key) refreshes the profile where the player is:
    // no title, and the saved outfits on screen stay.
    private string ApplyLogin(string _Result, string _text, bool again)
    {
        if (_Result != Replies.Success)
        {
            RetryLogin(TwoLanguages.Pick(ServerTexts.LoginRefused), again);
            return _Result;
        }
        var record = Replies.Last<Login.Record>(Login.Request, _text) ?? throw new FormatException("login reply: no record");
        // Both position lists are read before anything changes, so a damaged one changes nothing.
        var buyStates = UserData.ReadPositionList(record.BuyStates, "item buy states");
        var jobCounts = UserData.ReadPositionList(record.JobCounts, "job counts");
        if (record.RunningJob != -1) Economy.AlbaWindow.KnownJob(record.RunningJob, Login.Request.Name);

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
        profile.m_ChatLength = record.ChatLength;

        // The numbered texts were loaded when the game started (a table that failed then would
        // only fail again here, and trap the player in the login's retry).
        if (again)
        {
            Main.m_SelectCharWindow.UpdateItemList();
            if (Main.m_AlbaWindow.m_isVisible) Main.m_AlbaWindow.UpdateWindow();
        }
        else
        {
            Main.m_Stage.SetState(GAMEROOMSTATE.TITLE);
        }

        // The required version and this client's are compared as the same decimal number, so a
        // server asking for exactly this version lets it in.
        if (record.RequiredVersion > ClientVersion)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.UpdateApp, TwoLanguages.Pick(ServerTexts.Update), -1);
        else if (!again)
            profile.StartTask(profile.REQ_getcharinfo(), nameof(profile.REQ_getcharinfo));
        return _Result;
    }
}
