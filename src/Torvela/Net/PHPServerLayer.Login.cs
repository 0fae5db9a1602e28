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

    /// <summary>The login request. Whatever keeps the player from the title is said, with a way to try again.</summary>
    public IEnumerator REQ_Login()
    {
        var profile = Main.m_UserData;
        yield return Post(() => Login.Request.Build(profile.m_GoogleID, profile.m_GoogleUserNickName, profile.m_NickName));
        if (!TryReadReply(out var name, out var result, out var payload))
        {
            RetryLogin(TwoLanguages.Pick(ServerTexts.Unreachable));
            yield break;
        }
        if (name == Replies.Error)
        {
            RetryLogin(payload + "\n" + TwoLanguages.Pick(ServerTexts.TryAgain));
            yield break;
        }
        if (name != Login.Request.Name || result != Replies.Success)
        {
            // A ban or a rejected key ends the game with its own message; anything else may pass.
            if (Replies.AnswersAnyRequest(name)) Dispatch(name, result, payload);
            else RetryLogin(TwoLanguages.Pick(ServerTexts.LoginRefused));
            yield break;
        }
        try
        {
            RES_Login(result, payload);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Scene.Log.Error($"login reply could not be read: {e.Message}");
            RetryLogin(TwoLanguages.Pick(ServerTexts.Unreadable) + "\n" + TwoLanguages.Pick(ServerTexts.TryAgain));
        }
    }

    private static void RetryLogin(string why)
    {
        Main.m_MessageBoxManager.Add_Message(GameMessageType.RetryLogin, why, -1);
    }

    /// <summary>
    /// Applies the login record, then opens the title and checks the version. Only the last record
    /// counts: it is the one whose values would win, and one login makes one profile request.
    /// </summary>
    public string RES_Login(string _Result, string _text)
    {
        if (_Result != Replies.Success) return _Result;
        var record = Replies.Last<Login.Record>(Login.Request, _text) ?? throw new FormatException("login reply: no record");
        // Both position lists are read before anything changes, so a damaged one changes nothing.
        var buyStates = UserData.ReadPositionList(record.BuyStates, "item buy states");
        var jobCounts = UserData.ReadPositionList(record.JobCounts, "job counts");
        if (record.Jewel < 0) throw new FormatException("login reply: a negative jewel balance");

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
