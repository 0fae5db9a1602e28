using System.Collections;
using Torvela.Core;
using Torvela.Net;
using Torvela.Protocol.Catalogue;

namespace Torvela.Dressing;

// The dressing room's contest buttons: entering the worn outfit, voting and the ranking.
public sealed partial class SelectCharWindow
{
    /// <summary>Opens the voting window, entered or not: the server decides what may be voted on.</summary>
    public void ClickContestBtn() => Main.m_ContestWindow.PreOpenWindow();

    public void ClickContestRankingBtn() => Main.m_ContestRankingWindow.OpenWindow();

    /// <summary>Asks before the worn outfit is entered; yes starts <see cref="REQ_uploadcontest"/>.</summary>
    public void ClickUploadContestBtn()
        => Main.m_MessageBoxManager.Add_Message(GameMessageType.UploadContest, ErrorList.GetErrorText(111), -1,
            () => StartTask(REQ_uploadcontest(), nameof(REQ_uploadcontest)));

    public IEnumerator REQ_uploadcontest()
        => Main.m_PHPServerLayer.SendRequest(UploadContest.Request, () => [Main.m_UserData.m_ID, Main.m_UserData.m_NickName, GetCurDeckString()], RES_uploadcontest);

    public string RES_uploadcontest(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // One entry is made per upload: however many records come, the player is told once
                // and the entries are fetched once.
                var entered = Replies.Read<UploadContest.Record>(UploadContest.Request, _text).ToList();
                if (entered.Count == 0) break;
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(105), -1);
                Main.m_ContestWindow.PreOpenWindow();
                break;
            case "2":
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(116), -1);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }
}
